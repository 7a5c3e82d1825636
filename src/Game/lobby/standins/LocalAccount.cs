using System.Security.Cryptography;
using System.Text;

namespace Trovala.Lobby.StandIns;

/// <summary>
/// An account of the desktop sign-in stand-ins. The account id is made from the name alone, so the same name
/// always reaches the same platform player, on this machine and on any other.
/// </summary>
public sealed record LocalAccount(string Subject, string Name, string Email)
{
    public const int MaxNameLength = 40;

    /// <summary>The ready-made profiles the account chooser offers.</summary>
    public static IReadOnlyList<LocalAccount> Profiles { get; } =
    [
        FromName("Ana Souza"),
        FromName("Bruno Lima"),
        FromName("Carla Dias"),
    ];

    /// <summary>The account of a typed name: blanks trimmed and collapsed, none when nothing is left.</summary>
    public static LocalAccount? TryFromName(string? name)
    {
        var clean = Clean(name);
        return clean.Length == 0 ? null : FromName(clean);
    }

    private static LocalAccount FromName(string name)
    {
        var key = name.ToLowerInvariant();
        var hash = SHA256.HashData(Encoding.UTF8.GetBytes(key));
        var subject = "local-" + Convert.ToHexStringLower(hash)[..24];
        var mailbox = new StringBuilder();
        foreach (var c in key.Normalize(NormalizationForm.FormD))
        {
            if (c is >= 'a' and <= 'z' or >= '0' and <= '9') mailbox.Append(c);
            else if (c == ' ' && mailbox.Length > 0 && mailbox[^1] != '.') mailbox.Append('.');
        }
        var local = mailbox.ToString().Trim('.');
        return new LocalAccount(subject, name, (local.Length > 0 ? local : subject) + "@trovala.example");
    }

    private static string Clean(string? name)
    {
        if (string.IsNullOrWhiteSpace(name)) return "";
        var parts = name.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
        var text = string.Join(' ', parts);
        var sb = new StringBuilder(text.Length);
        foreach (var c in text)
            if (!char.IsControl(c)) sb.Append(c);
        var clean = sb.ToString();
        return clean.Length <= MaxNameLength ? clean : clean[..MaxNameLength].TrimEnd();
    }
}
