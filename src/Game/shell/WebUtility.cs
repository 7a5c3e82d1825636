namespace Trovala.Shell;

/// <summary>URI data escaping: every character outside RFC 3986's unreserved set as percent-encoded UTF-8.</summary>
public static class WebUtility
{
    public static string EscapeString(string stringToEscape) => Uri.EscapeDataString(stringToEscape);

    public static string UnescapeString(string stringToUnescape) => Uri.UnescapeDataString(stringToUnescape);
}
