namespace Trovala.Toolkit.Utilities;

public static class StringExtensions
{
    /// <summary>Whether the name ends in ".png", ".jpg" or ".jpeg", letter case counting.</summary>
    public static bool IsImageExtension(this string? text) =>
        !string.IsNullOrEmpty(text) &&
        (text.EndsWith(".png", StringComparison.Ordinal) || text.EndsWith(".jpg", StringComparison.Ordinal) ||
         text.EndsWith(".jpeg", StringComparison.Ordinal));

    /// <summary>Platform texts mark line breaks with HTML tags; labels want line feeds.</summary>
    public static string ParseHtmlNewLineTags(this string text) =>
        text.Replace("<br>", "\n").Replace("<br/>", "\n").Replace("</br>", "\n");
}
