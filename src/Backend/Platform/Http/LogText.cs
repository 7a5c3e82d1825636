using System.Text;

namespace Trovala.Backend.Platform.Http;

/// <summary>
/// Client text (paths, key names, device ids) made safe for a log line: control characters and anything that is
/// not a whole character written as escapes, and the length capped, so a request can neither add lines of its
/// own nor fill the log with one.
/// </summary>
public static class LogText
{
    public const int DefaultMaxLength = 160;

    public static string Escape(string? text, int maxLength = DefaultMaxLength)
    {
        if (string.IsNullOrEmpty(text))
            return "";
        var sb = new StringBuilder(Math.Min(text.Length, maxLength) + 8);
        for (var i = 0; i < text.Length; i++)
        {
            if (sb.Length >= maxLength)
            {
                sb.Append("...");
                break;
            }
            var c = text[i];
            switch (c)
            {
                case '\n': sb.Append("\\n"); continue;
                case '\r': sb.Append("\\r"); continue;
                case '\t': sb.Append("\\t"); continue;
                case '\\': sb.Append("\\\\"); continue;
            }
            if (char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                sb.Append(c).Append(text[++i]);
                continue;
            }
            // Other controls, line and paragraph separators, and halves of surrogate pairs.
            if (char.IsControl(c) || char.IsSurrogate(c) || c is '\u2028' or '\u2029' or '\u0085')
                sb.Append("\\u").Append(((int)c).ToString("x4"));
            else
                sb.Append(c);
        }
        return sb.ToString();
    }
}
