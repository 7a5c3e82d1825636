/*
 * Checks text from markup to placed glyphs, calling RichText, TextLayout, GlyphSet and FontLibrary
 * directly, with no host or canvas. Settings builds the input for TextLayout.Create from the
 * default font family, which is loaded once and shared by the tests. Early tests cover parsing,
 * inline sprites and relative sizes; later ones cover fonts, wrapping, alignment, best fit and
 * colour. Most compare two layouts or check a relation, such as double the size giving double the
 * width, so few of them depend on the font's exact measurements.
 */
using System.Numerics;
using Trovala.Engine.Rendering;
using Trovala.Engine.Text;

namespace Trovala.Engine.Tests.UI;

public class TextTests
{
    private static readonly FontFamily Family = FontLibrary.LoadDefault().Default;

    private static TextSettings Settings(float size, Vector2 box, bool wrap = true, TextAnchor align = TextAnchor.UpperLeft) => new()
    {
        Family = Family, Size = size, Box = box, Wrap = wrap, Alignment = align, RichText = true, LineSpacing = 1,
    };

    /// <summary>
    /// Text that does not form a known, well-formed tag stays in the output as typed, as in "1 &lt;
    /// 2 &gt; 0" or the bad colour. An opened tag that is never closed applies to the end, and
    /// closing an inner tag brings back the outer style: in the size and bold row, y loses the size
    /// of 30 but stays bold.
    /// </summary>
    public static TheoryData<string, string> RunCases => new()
    {
        // markup -> runs as text|b|color|size, joined by " / "
        { "plain", "plain|-|-|-" },
        { "a <b>bold</b> word", "a |-|-|- / bold|b|-|- /  word|-|-|-" },
        { "<color=#FF0000>red</color>", "red|-|#FF0000FF|-" },
        { "<color=#00FF0080>half</color>", "half|-|#00FF0080|-" },
        { "<color=yellow><b>both</b></color>", "both|b|#FFFF00FF|-" },
        { "<size=40>big</size>n", "big|-|-|40 / n|-|-|-" },
        { "<b><size=30>x</size>y</b>", "x|b|-|30 / y|b|-|-" },
        { "1 < 2 > 0", "1 < 2 > 0|-|-|-" },               // not a tag
        { "</b>stray", "</b>stray|-|-|-" },                // closing with nothing open stays literal
        { "<i>kept</i>", "<i>kept</i>|-|-|-" },            // not a markup we draw
        { "<color=#XYZ>bad</color>", "<color=#XYZ>bad</color>|-|-|-" },
        { "<b>unclosed", "unclosed|b|-|-" },
        { "<sprite=>x", "<sprite=>x|-|-|-" },              // a sprite tag needs a name
        { "<sprite=\"coin>x", "<sprite=\"coin>x|-|-|-" },
    };

    [Theory]
    [MemberData(nameof(RunCases))]
    public void Markup_parses_into_styled_runs(string markup, string expected)
    {
        // A style the markup did not set is null and prints as a dash, so the test tells "not set"
        // from a set value. Colours print with their alpha, hence the FF after a six-digit code.
        var runs = RichText.ParseRuns(markup).Select(r =>
            $"{r.Text}|{(r.Bold ? "b" : "-")}|{(r.Color is { } c ? c.ToString() : "-")}|{(r.Size is { } s ? s.ToString() : "-")}");
        Assert.Equal(expected, string.Join(" / ", runs));
    }

    [Theory]
    [InlineData("<sprite=\"ic_coins\" index=1>2.500", "ic_coins", "2.500")]
    [InlineData("<size=180%><sprite=ic_dinero>7</size>", "ic_dinero", "7")]
    [InlineData("Ganhe <sprite='x' index=0> já", "x", "Ganhe  já")]
    public void A_sprite_tag_takes_a_place_in_its_line_and_no_glyph(string markup, string name, string text)
    {
        // Laid out from the same text without the tag, so any extra glyph or width in the other
        // layout comes from the markup.
        var plain = TextLayout.Create(text, Settings(40, new Vector2(600, 200), wrap: false));
        var layout = TextLayout.Create(markup, Settings(40, new Vector2(600, 200), wrap: false));
        var sprite = Assert.Single(layout.Sprites);
        Assert.Equal(name, sprite.Name);
        Assert.Equal(plain.GlyphCount, layout.GlyphCount);
        // The square is as tall as an em of its size, sits on the baseline's line and pushes the text after it on.
        var em = sprite.Box.Height / TextLayouter.SpriteEm;
        // Covers both sizes in the cases: 40 as set, and 72 for the 180% tag.
        Assert.True(em is > 39 and < 73, $"em {em}");
        var baseline = layout.Glyphs[^1].Y;
        Assert.InRange(sprite.Box.Bottom, baseline, baseline + em * 0.4f);
        Assert.True(layout.Size.X > plain.Size.X + em);
        Assert.Equal(text, RichText.Strip(markup));
    }

    [Fact]
    public void A_size_in_percent_is_a_share_of_the_labels_size()
    {
        var layout = TextLayout.Create("<size=60%>B\n<size=100%>7", Settings(50, new Vector2(200, 200)));
        // 60% of 50 is 30. The second tag comes while the first is still open and gives 50, so a
        // percentage refers to the label's size and not to the size around it. Rounding removes
        // float noise.
        Assert.Equal([30f, 50f], layout.Glyphs.ToArray().Select(g => MathF.Round(g.Size, 3)));
        Assert.Equal("B\n7", RichText.Strip("<size=60%>B\n<size=100%>7"));
    }

    [Fact]
    public void Every_character_Portuguese_texts_use_has_a_glyph_and_advance()
    {
        const string texts = "ÁÂÃÀÇÉÊÍÓÔÕÚÜáâãàçéêíóôõúü ªº €£¢R$ –—‘’“”„…•·«» ŒœŠšŽž ★✓";
        foreach (var ch in texts)
        {
            var i = GlyphSet.IndexOf(ch);
            Assert.True(i >= 0, $"'{ch}' (U+{(int)ch:X4}) is not in the glyph set");
            // A space is only required to be in the set, while every other character must also
            // have a width in both the regular and the bold face.
            if (ch != ' ') Assert.True(Family.Regular.Advance(i) > 0 && Family.Bold.Advance(i) > 0, $"'{ch}' has no advance");
        }
        var layout = TextLayout.Create("Ação 日本", Settings(20, new Vector2(500, 40)));
        Assert.Equal(GlyphSet.ReplacementIndex, layout.Glyphs[^1].SetIndex); // outside the set: drawn as '?'
    }

    [Fact]
    public void Missing_font_file_fails_loudly_with_its_path()
    {
        var dir = TempFolder.NewPath();
        // The folder exists but is empty, so the failure is about the file itself. The message
        // must name it, so that a bad install can be diagnosed.
        Directory.CreateDirectory(Path.Combine(dir, "fonts"));
        var e = Assert.Throws<FileNotFoundException>(() => FontLibrary.LoadDefault(dir));
        Assert.Contains("DejaVuSans.ttf", e.Message);
        // 64 blank bytes are a file that exists but is no font, which must give a different
        // exception from a missing one.
        File.WriteAllBytes(Path.Combine(dir, "fonts", "DejaVuSans.ttf"), new byte[64]);
        Assert.Throws<InvalidDataException>(() => FontLibrary.LoadDefault(dir));
    }

    [Fact]
    public void Metrics_scale_with_size_and_bold_is_wider_and_kerning_applies()
    {
        // Wrapping is off here so that each text stays on one line and its width can be compared
        // directly.
        var small = TextLayout.Create("Olá, você", Settings(20, new Vector2(1000, 100), wrap: false));
        var large = TextLayout.Create("Olá, você", Settings(40, new Vector2(1000, 100), wrap: false));
        var bold = TextLayout.Create("<b>Olá, você</b>", Settings(20, new Vector2(1000, 100), wrap: false));
        Assert.Equal(small.Size.X * 2, large.Size.X, 2);
        Assert.True(bold.Size.X > small.Size.X);
        Assert.True(Family.Regular.KerningPairs > 0);
        var av = TextLayout.Create("AV", Settings(100, new Vector2(1000, 200), wrap: false));
        var a = TextLayout.Create("A", Settings(100, new Vector2(1000, 200), wrap: false));
        var v = TextLayout.Create("V", Settings(100, new Vector2(1000, 200), wrap: false));
        // At size 100 the pair must be more than 1 unit narrower than the two letters apart, which
        // rules out a mere rounding difference.
        Assert.True(av.Size.X < a.Size.X + v.Size.X - 1, "the pair A-V should be kerned closer");
    }

    [Fact]
    public void Wrapping_breaks_at_spaces_and_inside_words_too_long_for_a_line()
    {
        var s = Settings(20, new Vector2(120, 500));
        var words = TextLayout.Create("parabéns você ganhou um prêmio", s);
        Assert.True(words.LineCount >= 3);
        Assert.True(words.Size.X <= 120.01f);
        // Glyphs on one line share the same Y, so the number of distinct values must equal
        // LineCount. The 120.01 bounds allow for float error on a box 120 wide.
        var glyphsPerLine = words.Glyphs.ToArray().GroupBy(g => g.Y).Select(g => g.Count()).ToList();
        Assert.Equal(words.LineCount, glyphsPerLine.Count);

        var longWord = TextLayout.Create("Inconstitucionalissimamente", s);
        Assert.True(longWord.LineCount >= 2);
        Assert.True(longWord.Size.X <= 120.01f);

        // Three breaks give four lines: the empty one between the two adjacent breaks counts too.
        var hard = TextLayout.Create("um\ndois\n\ntrês", Settings(20, new Vector2(500, 500)));
        Assert.Equal(4, hard.LineCount);
    }

    [Theory]
    [InlineData(TextAnchor.UpperLeft, 0f, 0f)]
    [InlineData(TextAnchor.MiddleCenter, 0.5f, 0.5f)]
    [InlineData(TextAnchor.LowerRight, 1f, 1f)]
    public void Alignment_places_the_block_in_the_box(TextAnchor anchor, float fx, float fy)
    {
        var box = new Vector2(400, 200);
        var layout = TextLayout.Create("Olá", Settings(30, box, align: anchor));
        var first = layout.Glyphs[0];
        var leftGap = first.X;
        // A glyph's Y is its baseline, so taking off the ascender, scaled from font units to size
        // 30, gives the top of the line. The gaps must then be the spare room times the anchor's
        // share: none, half or all of it.
        var topGap = first.Y - 30f * Family.Regular.Ascender / Family.Regular.UnitsPerEm;
        Assert.Equal((box.X - layout.Size.X) * fx, leftGap, 1);
        Assert.Equal((box.Y - layout.Size.Y) * fy, topGap, 1);
    }

    [Fact]
    public void Best_fit_picks_the_largest_size_that_fits()
    {
        var text = "Texto longo que encolhe até caber na caixa";
        // Starts at the maximum of 40 and lets best fit go down to 8. The box decides the rest.
        TextSettings Fit(Vector2 box, bool wrap) => Settings(40, box, wrap) with { BestFit = true, MinSize = 8, MaxSize = 40 };

        var narrow = TextLayout.Create(text, Fit(new Vector2(200, 30), wrap: false));
        var wide = TextLayout.Create(text, Fit(new Vector2(600, 30), wrap: false));
        var roomy = TextLayout.Create("Oi", Fit(new Vector2(600, 300), wrap: false));
        var wrapped = TextLayout.Create(text, Fit(new Vector2(200, 200), wrap: true));

        Assert.True(narrow.FontSize < wide.FontSize);
        Assert.False(narrow.Overflows);
        Assert.False(wide.Overflows);
        Assert.Equal(40, roomy.FontSize);
        Assert.False(wrapped.Overflows);
        // One size up no longer fits: the choice is the largest.
        var bigger = TextLayout.Create(text, Settings(narrow.FontSize + 1, new Vector2(200, 30), wrap: false));
        Assert.True(bigger.Overflows);
        var tiny = TextLayout.Create(text, Fit(new Vector2(20, 5), wrap: false));
        Assert.Equal(8, tiny.FontSize); // nothing fits: the minimum, reported as overflowing
        Assert.True(tiny.Overflows);
    }

    [Fact]
    public void Tagged_colour_keeps_its_hue_under_the_labels_alpha()
    {
        // Only "b" has a colour of its own. The untagged "a" takes the whole tint, while "b" keeps
        // its red and takes only the alpha: 0.5 of 255, rounded to 128.
        var layout = TextLayout.Create("a<color=#FF0000>b</color>", Settings(20, new Vector2(200, 40)));
        var tint = Color.White.WithAlpha(0.5f);
        Assert.Equal(tint, layout.Glyphs[0].ColorUnder(tint));
        Assert.Equal(new Color(255, 0, 0, 128), layout.Glyphs[1].ColorUnder(tint));
    }
}
