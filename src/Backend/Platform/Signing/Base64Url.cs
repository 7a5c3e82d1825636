/*
 * Turns bytes into text and back by way of Convert, with malformed text decoding to null instead
 * of throwing.
 */
namespace Trovala.Backend.Platform.Signing;

/// <summary>Base64 with the URL-safe alphabet and no padding.</summary>
public static class Base64Url
{
    public static string Encode(ReadOnlySpan<byte> data) =>
        Convert.ToBase64String(data).TrimEnd('=').Replace('+', '-').Replace('/', '_');

    public static byte[]? TryDecode(string text)
    {
        // A remainder of 1 holds only 6 bits, less than one byte.
        if (text.Length == 0 || text.Length % 4 == 1)
            return null;
        // Convert itself would skip white space and accept '+', '/' and '='.
        foreach (var c in text)
            if (!(c is >= 'A' and <= 'Z' or >= 'a' and <= 'z' or >= '0' and <= '9' or '-' or '_'))
                return null;
        // Length 6 gets two '='; the outer % 4 gives length 8 none instead of four.
        var padded = text.Replace('-', '+').Replace('_', '/') + new string('=', (4 - text.Length % 4) % 4);
        try
        {
            return Convert.FromBase64String(padded);
        }
        catch (FormatException)
        {
            return null;
        }
    }
}
