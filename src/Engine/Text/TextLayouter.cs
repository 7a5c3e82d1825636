/*
 * Turns a label's text and settings into placed glyphs and sprites, written into a TextLayout the
 * caller passes in. Layout runs the steps in order: RichText.Parse fills Chars, PrepareChars maps
 * them to set indices, BreakLines measures advances and splits lines at one size, and Emit places
 * the result. The steps share that layout's buffers, so each relies on what the one before left
 * there. Best fit repeats only BreakLines, since parsing and set indices do not depend on size.
 */
using System.Numerics;

namespace Trovala.Engine.Text;

/// <summary>
/// Greedy line breaking, alignment and best fit over a face's metrics. Pure arithmetic on font units, so
/// every host gets the same lines and positions.
/// </summary>
public static class TextLayouter
{
    /// <summary>A sprite's place in a line, in ems of its size: its square's side and the pen's advance past it.</summary>
    public const float SpriteEm = 1.15f;
    public const float SpriteAdvanceEm = 1.25f;

    /// <summary>How far above the baseline a sprite's square begins, in ems: it sits on the line as the letters do.</summary>
    public const float SpriteRiseEm = 0.9f;

    // The set index of a sprite's place (a line break is -1).
    private const int SpriteIndex = -2;

    public static void Layout(string text, in TextSettings settings, TextLayout into)
    {
        var family = settings.Family ?? throw new InvalidOperationException("Text layout needs a font family.");
        into.Family = family;
        RichText.Parse(text ?? "", settings.RichText, into.Chars);
        PrepareChars(settings, into);

        var size = settings.Size;
        if (settings.BestFit && settings.MaxSize > 0)
        {
            // A MinSize above MaxSize is lowered to it, and sizes start at 1: a MaxSize of 0.5
            // gives lo 1 and hi 0, which skips the search and yields 1.
            var lo = (int)MathF.Max(1, MathF.Floor(MathF.Min(settings.MinSize, settings.MaxSize)));
            var hi = (int)MathF.Floor(settings.MaxSize);
            // Largest integer size that fits; the smallest allowed when nothing fits.
            var best = lo;
            // The binary search takes a fit at one size to mean that smaller sizes fit too. From
            // 10 to 20, with 16 the largest that fits, it tries 15, 18, 16 and 17 and keeps 16.
            while (lo <= hi)
            {
                var mid = (lo + hi) / 2;
                BreakLines(settings, mid, into, out var w, out var h);
                if (Fits(settings, w, h)) { best = mid; lo = mid + 1; }
                else hi = mid - 1;
            }
            size = best;
        }
        // The search can end on a size that failed, so lines and advances are measured again at
        // the chosen size before Emit reads them.
        BreakLines(settings, size, into, out var width, out var height);
        Emit(settings, size, into, width, height);
        into.FontSize = size;
        into.Overflows = !Fits(settings, width, height);
        into.Version++;
    }

    private static bool Fits(in TextSettings s, float width, float height) =>
        width <= s.Box.X + 0.01f && height <= s.Box.Y + 0.01f;

    private static void PrepareChars(in TextSettings s, TextLayout into)
    {
        var n = into.Chars.Count;
        // Both arrays grow together, so one length check covers both. Nothing is copied over,
        // because SetIndices is refilled below and Advances in BreakLines.
        if (into.SetIndices.Length < n)
        {
            var cap = Math.Max(n, into.SetIndices.Length * 2);
            into.SetIndices = new int[cap];
            into.Advances = new float[cap];
        }
        var chars = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(into.Chars);
        for (var i = 0; i < n; i++)
        {
            ref var c = ref chars[i];
            if (s.Bold) c.Bold = true;
            var cp = c.Codepoint == '\t' ? ' ' : c.Codepoint;
            if (cp == '\r') cp = '\n';
            c.Codepoint = cp;
            // The sprite test comes first because a sprite's codepoint is not in GlyphSet and
            // would otherwise turn into the replacement glyph.
            into.SetIndices[i] = c.Sprite is not null ? SpriteIndex : cp == '\n' ? -1 : Index(cp);
        }
    }

    private static int Index(int cp)
    {
        var i = GlyphSet.IndexOf(cp);
        return i >= 0 ? i : GlyphSet.ReplacementIndex;
    }

    /// <summary>
    /// With a label size of 20, a char size of 0 gives 20, -0.6 gives 12 and 14 stays 14, so best
    /// fit does not shrink text with an absolute size tag.
    /// </summary>
    private static float SizeOf(in StyledChar c, float size) => c.Size > 0 ? c.Size : c.Size < 0 ? -c.Size * size : size;

    /// <summary>Measures advances at <paramref name="size"/> and splits the chars into lines.</summary>
    private static void BreakLines(in TextSettings s, float size, TextLayout into, out float maxWidth, out float height)
    {
        var family = into.Family!;
        var chars = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(into.Chars);
        var set = into.SetIndices;
        var adv = into.Advances;
        var n = chars.Length;
        for (var i = 0; i < n; i++)
        {
            if (set[i] == SpriteIndex) { adv[i] = SizeOf(chars[i], size) * SpriteAdvanceEm; continue; }
            if (set[i] < 0) { adv[i] = 0; continue; }
            var face = family.Face(chars[i].Bold);
            var cs = SizeOf(chars[i], size);
            var a = face.Advance(set[i]);
            // Kerning needs two neighbouring glyphs of the same weight and size; a line break or
            // sprite has a negative index and is kept out here.
            if (i > 0 && set[i - 1] >= 0 && chars[i - 1].Bold == chars[i].Bold && chars[i - 1].Size == chars[i].Size)
                a += face.Kerning(set[i - 1], set[i]);
            adv[i] = a * cs / face.UnitsPerEm;
        }

        into.Lines.Clear();
        var wrapWidth = s.Wrap ? s.Box.X : float.PositiveInfinity;
        var lineStart = 0;
        var x = 0f;
        var lastSpace = -1;
        var i2 = 0;
        while (i2 < n)
        {
            var cp = chars[i2].Codepoint;
            if (cp == '\n')
            {
                AddLine(into, lineStart, i2, chars, size);
                lineStart = i2 + 1;
                x = 0;
                lastSpace = -1;
                i2++;
                continue;
            }
            if (cp == ' ') lastSpace = i2;
            var nx = x + adv[i2];
            // A space never forces a break, so it may hang past the edge. Requiring i2 > lineStart
            // leaves at least one char on each wrapped line, so a char wider than the box cannot
            // loop forever.
            if (nx > wrapWidth + 0.01f && cp != ' ' && i2 > lineStart)
            {
                if (lastSpace >= lineStart)
                {
                    // The space at the break belongs to neither line. With advances of 10 and a
                    // wrap width of 45, "aa bbb" overflows at the second b and becomes "aa" and
                    // "bbb".
                    AddLine(into, lineStart, lastSpace, chars, size);
                    lineStart = lastSpace + 1;
                }
                else
                {
                    AddLine(into, lineStart, i2, chars, size);
                    lineStart = i2;
                }
                // Re-measure the carried-over part of the word on the new line.
                x = 0;
                for (var k = lineStart; k < i2; k++) x += adv[k];
                // i2 has not moved, so the same char is tested again on the new line.
                lastSpace = -1;
                continue;
            }
            x = nx;
            i2++;
        }
        // The tail is added even when empty, so empty text or a trailing line break still yields a
        // line.
        AddLine(into, lineStart, n, chars, size);

        maxWidth = 0;
        height = 0;
        var lines = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(into.Lines);
        var spacing = s.LineSpacing > 0 ? s.LineSpacing : 1f;
        var metrics = family.Regular;
        var lineUnits = (float)(metrics.Ascender - metrics.Descender + metrics.LineGap) / metrics.UnitsPerEm;
        for (var l = 0; l < lines.Length; l++)
        {
            ref var line = ref lines[l];
            var w = 0f;
            // Trailing spaces stay in the line's range but not in its width, so they do not shift
            // centred or right-aligned text.
            var end = line.End;
            while (end > line.Start && chars[end - 1].Codepoint == ' ') end--;
            for (var k = line.Start; k < end; k++) w += adv[k];
            line.Width = w;
            maxWidth = MathF.Max(maxWidth, w);
            var lh = line.MaxSize * lineUnits;
            // The last line leaves out line gap and spacing. With 1000 units per em, ascender 900,
            // descender -200, gap 100 and spacing 1, two lines of size 10 measure 12 + 11 = 23.
            height += l == lines.Length - 1 ? line.MaxSize * (metrics.Ascender - metrics.Descender) / metrics.UnitsPerEm : lh * spacing;
        }
    }

    private static void AddLine(TextLayout into, int start, int end, ReadOnlySpan<StyledChar> chars, float size)
    {
        var max = 0f;
        for (var k = start; k < end; k++) max = MathF.Max(max, SizeOf(chars[k], size));
        // An empty line has no char to take a size from, so the label's size gives it height.
        if (max <= 0) max = size;
        into.Lines.Add(new TextLayout.LineInfo { Start = start, End = end, MaxSize = max });
    }

    private static void Emit(in TextSettings s, float size, TextLayout into, float width, float height)
    {
        var family = into.Family!;
        var chars = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(into.Chars);
        var lines = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(into.Lines);
        var metrics = family.Regular;
        var upm = (float)metrics.UnitsPerEm;
        var spacing = s.LineSpacing > 0 ? s.LineSpacing : 1f;
        var lineUnits = (metrics.Ascender - metrics.Descender + metrics.LineGap) / upm;
        // The anchor's value is read as rows of three: 5 gives h = 2 (right) and v = 1 (middle).
        var h = (int)s.Alignment % 3;
        var v = (int)s.Alignment / 3;
        var top = v switch { 0 => 0f, 1 => (s.Box.Y - height) * 0.5f, _ => s.Box.Y - height };

        var count = 0;
        into.SpriteList.Clear();
        if (into.GlyphBuffer.Length < chars.Length) into.GlyphBuffer = new TextGlyph[Math.Max(chars.Length, into.GlyphBuffer.Length * 2)];
        var glyphs = into.GlyphBuffer;
        var y = top;
        var shownLines = 0;
        for (var l = 0; l < lines.Length; l++)
        {
            ref var line = ref lines[l];
            var ascent = line.MaxSize * metrics.Ascender / upm;
            var lineBottom = y + line.MaxSize * (metrics.Ascender - metrics.Descender) / upm;
            // The first line is kept even when it is taller than the box.
            if (s.Truncate && l > 0 && lineBottom > s.Box.Y + 0.01f) break;
            shownLines++;
            var baseline = y + ascent;
            var x = h switch { 0 => 0f, 1 => (s.Box.X - line.Width) * 0.5f, _ => s.Box.X - line.Width };
            for (var k = line.Start; k < line.End; k++)
            {
                var si = into.SetIndices[k];
                ref readonly var c = ref chars[k];
                if (si == SpriteIndex)
                {
                    var em = SizeOf(c, size);
                    var side = em * SpriteEm;
                    // The square is centred in its advance: at an em of 20 the pen moves 25 and
                    // the side is 23, which leaves 1 on each side.
                    into.SpriteList.Add(new TextSprite(c.Sprite!, new Rendering.RectF(x + (em * SpriteAdvanceEm - side) * 0.5f, baseline - em * SpriteRiseEm, side, side)));
                    x += into.Advances[k];
                    continue;
                }
                if (si < 0) continue;
                if (c.Codepoint != ' ' && c.Codepoint != 0xA0)
                {
                    glyphs[count++] = new TextGlyph
                    {
                        X = x, Y = baseline, Size = SizeOf(c, size), SetIndex = si,
                        Bold = c.Bold, HasColor = c.HasColor, Color = c.Color,
                    };
                }
                x += into.Advances[k];
            }
            // This step must match the one BreakLines adds to the height, or middle and bottom
            // alignment would be off.
            y += line.MaxSize * lineUnits * spacing;
        }
        into.GlyphCount = count;
        into.LineCount = shownLines;
        // Size covers the lines Truncate dropped as well, while LineCount holds only those placed.
        into.Size = new Vector2(width, height);
    }
}
