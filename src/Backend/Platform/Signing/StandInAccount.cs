using System.Security.Cryptography;
using System.Text;

namespace Trovala.Backend.Platform.Signing;

/// <summary>
/// A test account of the sign-in provider stand-ins. The account is its id, made at random by the client's account
/// chooser and kept only in that machine's data folder; the display name is a label and reaches nobody by itself.
/// The provider's subject is a hash of the id, so what the platform stores and hands out never gives the id back.
/// Subjects made here all start with "local-": a stand-in token can never name an account of a real provider.
/// </summary>
public sealed record StandInAccount(string Subject, string Name, string Email)
{
    public const int MaxNameLength = 40;
    public const int MinIdLength = 16;
    public const int MaxIdLength = 128;

    /// <summary>
    /// The account of an id (16 to 128 letters, digits, '-' or '_') with its label (blanks trimmed and collapsed,
    /// controls dropped); none when the id does not hold or no name is left.
    /// </summary>
    public static StandInAccount? FromId(string? accountId, string? name)
    {
        if (!IsId(accountId)) return null;
        var clean = Clean(name);
        if (clean.Length == 0) return null;
        return new StandInAccount(SubjectOf(accountId!), clean, EmailOf(clean, SubjectOf(accountId!)));
    }

    public static string SubjectOf(string accountId) =>
        "local-" + Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes("standin-account:" + accountId)))[..24];

    private static bool IsId(string? id) =>
        id is { Length: >= MinIdLength and <= MaxIdLength } && id.All(c => c is >= 'a' and <= 'z' or >= 'A' and <= 'Z' or >= '0' and <= '9' or '-' or '_');

    private static string EmailOf(string name, string subject)
    {
        var mailbox = new StringBuilder();
        foreach (var c in name.ToLowerInvariant().Normalize(NormalizationForm.FormD))
        {
            if (c is >= 'a' and <= 'z' or >= '0' and <= '9') mailbox.Append(c);
            else if (c == ' ' && mailbox.Length > 0 && mailbox[^1] != '.') mailbox.Append('.');
        }
        var local = mailbox.ToString().Trim('.');
        return (local.Length > 0 ? local : subject) + "@trovala.example";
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
