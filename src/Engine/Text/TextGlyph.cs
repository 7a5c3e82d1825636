using Trovala.Engine.Rendering;

namespace Trovala.Engine.Text;

/// <summary>A glyph placed by layout: pen position on its baseline, in the label's local units.</summary>
public struct TextGlyph
{
    public float X;
    public float Y;
    /// <summary>Em size in local units.</summary>
    public float Size;
    /// <summary>Index in <see cref="GlyphSet"/>.</summary>
    public int SetIndex;
    public bool Bold;
    public bool HasColor;
    public Color Color;

    /// <summary>The colour to draw with: a tagged colour keeps its hue under the label's alpha; untagged glyphs take the tint.</summary>
    public readonly Color ColorUnder(Color tint) =>
        HasColor ? new Color(Color.R, Color.G, Color.B, (byte)(Color.A * tint.A / 255)) : tint;
}
