using System.Security.Cryptography;
using System.Text;

namespace Trovala.Backend.Platform.Signing;

/// <summary>
/// A test account of the sign-in provider stand-ins, made from a display name alone: the same name (any case,
/// any spacing) is always the same account id, on every machine, so the same name reaches the same player.
/// Ids made here all start with "local-": a stand-in token can never name an account of a real provider.
/// </summary>
public sealed record StandInAccount(string Subject, string Name, string Email)
{
    public const int MaxNameLength = 40;

    /// <summary>The account of a name: blanks trimmed and collapsed, controls dropped; none when nothing is left.</summary>
    public static StandInAccount? FromName(string? name)
    {
        var clean = Clean(name);
        if (clean.Length == 0) return null;
        var key = clean.ToLowerInvariant();
        var hash = SHA256.HashData(Encoding.UTF8.GetBytes(key));
        var subject = "local-" + Convert.ToHexStringLower(hash)[..24];
        var mailbox = new StringBuilder();
        foreach (var c in key.Normalize(NormalizationForm.FormD))
        {
            if (c is >= 'a' and <= 'z' or >= '0' and <= '9') mailbox.Append(c);
            else if (c == ' ' && mailbox.Length > 0 && mailbox[^1] != '.') mailbox.Append('.');
        }
        var local = mailbox.ToString().Trim('.');
        return new StandInAccount(subject, clean, (local.Length > 0 ? local : subject) + "@trovala.example");
    }

    private static string Clean(string? name)
    {
        if (string.IsNullOrWhiteSpace(name)) return "";
        var text = string.Join(' ', name.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries));
        var sb = new StringBuilder(text.Length);
        foreach (var c in text)
            if (!char.IsControl(c)) sb.Append(c);
        var clean = sb.ToString();
        return clean.Length <= MaxNameLength ? clean : clean[..MaxNameLength].TrimEnd();
    }
}
