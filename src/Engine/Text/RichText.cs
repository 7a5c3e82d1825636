using System.Globalization;
using Trovala.Engine.Rendering;

namespace Trovala.Engine.Text;

/// <summary>One character after markup is resolved, with the style its tags gave it.</summary>
public struct StyledChar
{
    public int Codepoint;
    public bool Bold;
    /// <summary>Size from a &lt;size&gt; tag, or 0 for the label's size; a negative value is a share of the label's size ("60%" is -0.6).</summary>
    public float Size;
    public Color Color;
    public bool HasColor;
    /// <summary>The name a &lt;sprite&gt; tag gave this place (its codepoint is <see cref="RichText.SpriteCodepoint"/>), else null.</summary>
    public string? Sprite;
}

/// <summary>A run of characters sharing one style, for callers that want the parse without laying it out.</summary>
public readonly record struct TextRun(string Text, bool Bold, Color? Color, float? Size);

/// <summary>
/// The markup labels understand: &lt;b&gt;, &lt;color=#RRGGBB&gt; (or #RRGGBBAA or a plain colour name) and
/// &lt;size=N&gt; (or N% of the label's size), each closed by its own end tag and nestable, and
/// &lt;sprite="name" index=N&gt;, one picture in the line (the label looks the name up; the index is not read). A
/// tag that is not one of these, or an end tag with nothing open, stays in the text as written, so a stray '&lt;'
/// never swallows a message.
/// </summary>
public static class RichText
{
    private const int MaxDepth = 16;

    /// <summary>The codepoint a sprite's place carries (the object replacement character).</summary>
    public const int SpriteCodepoint = 0xFFFC;

    /// <summary>Resolves markup into <paramref name="into"/> (cleared first). Without markup, every char is literal.</summary>
    public static void Parse(string text, bool markup, List<StyledChar> into)
    {
        into.Clear();
        Span<Color> colors = stackalloc Color[MaxDepth];
        Span<float> sizes = stackalloc float[MaxDepth];
        int colorDepth = 0, sizeDepth = 0, boldDepth = 0;
        var i = 0;
        while (i < text.Length)
        {
            var ch = text[i];
            if (markup && ch == '<')
            {
                var close = text.IndexOf('>', i + 1);
                if (close > i)
                {
                    var tag = text.AsSpan(i + 1, close - i - 1);
                    if (TryApply(tag, colors, sizes, ref colorDepth, ref sizeDepth, ref boldDepth))
                    {
                        i = close + 1;
                        continue;
                    }
                    if (SpriteName(tag) is { } sprite)
                    {
                        into.Add(new StyledChar
                        {
                            Codepoint = SpriteCodepoint,
                            Sprite = sprite,
                            Size = sizeDepth > 0 ? sizes[sizeDepth - 1] : 0,
                        });
                        i = close + 1;
                        continue;
                    }
                }
            }
            int cp = ch;
            if (char.IsHighSurrogate(ch) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                cp = char.ConvertToUtf32(ch, text[i + 1]);
                i++;
            }
            i++;
            into.Add(new StyledChar
            {
                Codepoint = cp,
                Bold = boldDepth > 0,
                Size = sizeDepth > 0 ? sizes[sizeDepth - 1] : 0,
                Color = colorDepth > 0 ? colors[colorDepth - 1] : default,
                HasColor = colorDepth > 0,
            });
        }
    }

    /// <summary>Parses markup into style runs (allocates; for tools and tests).</summary>
    public static List<TextRun> ParseRuns(string text)
    {
        var chars = new List<StyledChar>();
        Parse(text, true, chars);
        chars.RemoveAll(c => c.Sprite is not null);
        var runs = new List<TextRun>();
        var sb = new System.Text.StringBuilder();
        for (var i = 0; i < chars.Count; i++)
        {
            var c = chars[i];
            sb.Append(char.ConvertFromUtf32(c.Codepoint));
            var last = i == chars.Count - 1;
            if (last || !SameStyle(c, chars[i + 1]))
            {
                runs.Add(new TextRun(sb.ToString(), c.Bold, c.HasColor ? c.Color : null, c.Size > 0 ? c.Size : null));
                sb.Clear();
            }
        }
        return runs;
    }

    /// <summary>The text without its markup (sprites included).</summary>
    public static string Strip(string text)
    {
        var chars = new List<StyledChar>();
        Parse(text, true, chars);
        var sb = new System.Text.StringBuilder(chars.Count);
        foreach (var c in chars)
            if (c.Sprite is null) sb.Append(char.ConvertFromUtf32(c.Codepoint));
        return sb.ToString();
    }

    private static bool SameStyle(in StyledChar a, in StyledChar b) =>
        a.Bold == b.Bold && a.Size == b.Size && a.HasColor == b.HasColor && a.Color == b.Color;

    /// <summary>The name of a sprite tag ("sprite=name" or "sprite=\"name\"", then any attributes), else null.</summary>
    private static string? SpriteName(ReadOnlySpan<char> tag)
    {
        if (!tag.StartsWith("sprite=")) return null;
        var v = tag[7..];
        ReadOnlySpan<char> name;
        if (v.Length > 0 && (v[0] == '"' || v[0] == '\''))
        {
            var end = v[1..].IndexOf(v[0]);
            if (end < 0) return null;
            name = v.Slice(1, end);
        }
        else
        {
            var end = v.IndexOf(' ');
            name = end < 0 ? v : v[..end];
        }
        return name.IsEmpty || name.ContainsAny(" <>") ? null : name.ToString();
    }

    private static bool TryApply(ReadOnlySpan<char> tag, Span<Color> colors, Span<float> sizes,
        ref int colorDepth, ref int sizeDepth, ref int boldDepth)
    {
        if (tag.SequenceEqual("b")) { boldDepth++; return true; }
        if (tag.SequenceEqual("/b"))
        {
            if (boldDepth == 0) return false;
            boldDepth--;
            return true;
        }
        if (tag.SequenceEqual("/color"))
        {
            if (colorDepth == 0) return false;
            colorDepth--;
            return true;
        }
        if (tag.SequenceEqual("/size"))
        {
            if (sizeDepth == 0) return false;
            sizeDepth--;
            return true;
        }
        if (tag.StartsWith("color=") && colorDepth < MaxDepth)
        {
            if (!TryColor(Unquote(tag[6..]), out var c)) return false;
            colors[colorDepth++] = c;
            return true;
        }
        if (tag.StartsWith("size=") && sizeDepth < MaxDepth)
        {
            var v = Unquote(tag[5..]);
            // "N%" is relative to the label's size, kept as the negative fraction until layout knows that size.
            var relative = v.Length > 1 && v[^1] == '%';
            if (relative) v = v[..^1];
            if (!float.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out var size) || size <= 0 || size > 1000)
                return false;
            sizes[sizeDepth++] = relative ? -size / 100f : size;
            return true;
        }
        return false;
    }

    private static ReadOnlySpan<char> Unquote(ReadOnlySpan<char> v) =>
        v.Length >= 2 && (v[0] == '"' || v[0] == '\'') && v[^1] == v[0] ? v[1..^1] : v;

    private static bool TryColor(ReadOnlySpan<char> v, out Color c)
    {
        c = default;
        if (v.Length > 0 && v[0] == '#')
        {
            var hex = v[1..];
            if (hex.Length is not (6 or 8) || !uint.TryParse(hex, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var n))
                return false;
            c = hex.Length == 6
                ? new Color((byte)(n >> 16), (byte)(n >> 8), (byte)n)
                : new Color((byte)(n >> 24), (byte)(n >> 16), (byte)(n >> 8), (byte)n);
            return true;
        }
        switch (v)
        {
            case "white": c = Color.White; return true;
            case "black": c = Color.Black; return true;
            case "red": c = new Color(255, 0, 0); return true;
            case "green": c = new Color(0, 128, 0); return true;
            case "blue": c = new Color(0, 0, 255); return true;
            case "yellow": c = new Color(255, 255, 0); return true;
            case "orange": c = new Color(255, 165, 0); return true;
            case "grey" or "gray": c = Color.Gray; return true;
            default: return false;
        }
    }
}
