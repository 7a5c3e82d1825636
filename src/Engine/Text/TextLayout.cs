using System.Numerics;

namespace Trovala.Engine.Text;

/// <summary>
/// The result of laying out a label's text: glyphs with positions relative to the box's top-left corner,
/// plus measurements. A label keeps one and lays out again only when its text or settings change; the
/// buffers grow but are reused, so relayout allocates nothing once warm.
/// </summary>
public sealed class TextLayout
{
    internal TextGlyph[] GlyphBuffer = new TextGlyph[16];
    internal readonly List<StyledChar> Chars = new();
    internal readonly List<LineInfo> Lines = new();
    internal float[] Advances = new float[16];
    internal int[] SetIndices = new int[16];
    internal readonly List<TextSprite> SpriteList = new();

    public FontFamily? Family { get; internal set; }
    public int GlyphCount { get; internal set; }
    public ReadOnlySpan<TextGlyph> Glyphs => GlyphBuffer.AsSpan(0, GlyphCount);

    /// <summary>The pictures of the text's sprite tags, placed in their lines (the glyphs leave their room free).</summary>
    public IReadOnlyList<TextSprite> Sprites => SpriteList;

    /// <summary>Widest line and total height of the laid-out block, in local units.</summary>
    public Vector2 Size { get; internal set; }
    public int LineCount { get; internal set; }

    /// <summary>The size used for untagged text (the best-fit result when best fit is on).</summary>
    public float FontSize { get; internal set; }

    /// <summary>True when the text does not fit the box (wider or taller than it).</summary>
    public bool Overflows { get; internal set; }

    /// <summary>Bumped on every layout, so renderers can cache per-layout work.</summary>
    public int Version { get; internal set; }

    /// <summary>Lays out <paramref name="text"/> into a new layout (allocates; for measuring outside a label).</summary>
    public static TextLayout Create(string text, in TextSettings settings)
    {
        var layout = new TextLayout();
        TextLayouter.Layout(text, settings, layout);
        return layout;
    }

    internal struct LineInfo
    {
        public int Start;     // first char
        public int End;       // one past the last char drawn on the line
        public float Width;
        public float MaxSize;
    }
}
