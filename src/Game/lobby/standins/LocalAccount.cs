using System.Security.Cryptography;
using System.Text;

namespace Trovala.Lobby.StandIns;

/// <summary>
/// An account of the desktop sign-in stand-ins: its id, made at random and kept only in this machine's data folder
/// (<see cref="LocalAccountBook"/>), and its name, a label. The provider stand-in signs for the id; the name alone
/// reaches nobody, so typing another player's display name on another machine does not sign in as them.
/// </summary>
public sealed record LocalAccount(string Id, string Name)
{
    public const int MaxNameLength = 40;

    /// <summary>The names of the ready-made profiles the account chooser offers.</summary>
    public static IReadOnlyList<string> ProfileNames { get; } = ["Ana Souza", "Bruno Lima", "Carla Dias"];

    /// <summary>The provider's account id of this account, as the provider stand-in makes it from the id.</summary>
    public string Subject => "local-" + Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes("standin-account:" + Id)))[..24];

    /// <summary>The mailbox the provider gives the account, made from its name.</summary>
    public string Email => EmailOf(Name) ?? Subject + "@trovala.example";

    /// <summary>A new id: 16 random bytes as 32 lower-case hexadecimal digits.</summary>
    public static string NewId() => Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(16));

    /// <summary>A typed name cleaned: blanks trimmed and collapsed, controls dropped, cut at the limit; empty when nothing is left.</summary>
    public static string CleanName(string? name)
    {
        if (string.IsNullOrWhiteSpace(name)) return "";
        var text = string.Join(' ', name.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries));
        var sb = new StringBuilder(text.Length);
        foreach (var c in text)
            if (!char.IsControl(c)) sb.Append(c);
        var clean = sb.ToString();
        return clean.Length <= MaxNameLength ? clean : clean[..MaxNameLength].TrimEnd();
    }

    /// <summary>The mailbox of a cleaned name ("ze.pedro@trovala.example"); none when it has no letter or digit to use.</summary>
    public static string? EmailOf(string name)
    {
        var mailbox = new StringBuilder();
        foreach (var c in name.ToLowerInvariant().Normalize(NormalizationForm.FormD))
        {
            if (c is >= 'a' and <= 'z' or >= '0' and <= '9') mailbox.Append(c);
            else if (c == ' ' && mailbox.Length > 0 && mailbox[^1] != '.') mailbox.Append('.');
        }
        var local = mailbox.ToString().Trim('.');
        return local.Length > 0 ? local + "@trovala.example" : null;
    }
}
