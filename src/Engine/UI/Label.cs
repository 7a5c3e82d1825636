using System.Numerics;
using Trovala.Engine.Rendering;
using Trovala.Engine.Sprites;
using Trovala.Engine.Text;

namespace Trovala.Engine.UI;

/// <summary>
/// Text in a box: font, size, colour, alignment, wrapping, best fit between a minimum and maximum size, and
/// markup (&lt;b&gt;, &lt;color=#RRGGBB&gt;, &lt;size=N&gt;, &lt;sprite="name"&gt;). A sprite tag draws the
/// picture the world's <see cref="SpriteLibrary"/> gives that name (<see cref="SpriteLibrary.TryGetTag"/>) in its
/// place in the line; a name it does not know leaves the place empty. Layout is redone only when the text, a
/// setting or the box size changes; drawing reuses it.
/// </summary>
public sealed class Label : Graphic
{
    private readonly TextLayout _layout = new();
    private string _text = "";
    private FontFamily? _font;
    private float _fontSize = 24;
    private bool _bold;
    private TextAnchor _alignment = TextAnchor.MiddleCenter;
    private bool _wrap = true;
    private bool _truncate;
    private bool _richText = true;
    private bool _bestFit;
    private float _minSize = 10;
    private float _maxSize = 40;
    private float _lineSpacing = 1f;
    private bool _dirty = true;
    private Vector2 _laidOutBox = new(-1, -1);
    private TextLayout?[] _singles = [];

    public Label() => RaycastTarget = false;

    public string Text { get => _text; set => SetField(ref _text, value ?? ""); }

    /// <summary>The font family; the world's default family when never set.</summary>
    public FontFamily Font
    {
        get => _font ??= World.Get<FontLibrary>()?.Default
            ?? throw new InvalidOperationException("The world has no FontLibrary service: a label cannot pick its font.");
        set { if (!ReferenceEquals(_font, value)) { _font = value; _dirty = true; } }
    }

    public float FontSize { get => _fontSize; set => SetField(ref _fontSize, value); }
    public bool Bold { get => _bold; set => SetField(ref _bold, value); }
    public TextAnchor Alignment { get => _alignment; set => SetField(ref _alignment, value); }
    public bool Wrap { get => _wrap; set => SetField(ref _wrap, value); }
    public bool Truncate { get => _truncate; set => SetField(ref _truncate, value); }
    public bool RichText { get => _richText; set => SetField(ref _richText, value); }
    public bool BestFit { get => _bestFit; set => SetField(ref _bestFit, value); }
    public float MinSize { get => _minSize; set => SetField(ref _minSize, value); }
    public float MaxSize { get => _maxSize; set => SetField(ref _maxSize, value); }
    public float LineSpacing { get => _lineSpacing; set => SetField(ref _lineSpacing, value); }

    /// <summary>The current layout (laid out again first if anything changed).</summary>
    public TextLayout Layout
    {
        get
        {
            EnsureTextLayout(RectTransform.Rect.Size);
            return _layout;
        }
    }

    /// <summary>
    /// Per-glyph transforms in layout space (glyph i of <see cref="Layout"/> is drawn through entry i before the
    /// label's own placement), for effects that bend or shake the text; null draws the glyphs as laid out.
    /// Glyphs beyond the array's end are drawn untransformed.
    /// </summary>
    public Matrix3x2[]? GlyphTransforms { get; set; }

    /// <summary>The size untagged text is drawn at (the best-fit result when best fit is on).</summary>
    public float ResolvedFontSize => Layout.FontSize;

    /// <summary>Width and height the text needs without wrapping, at the current size.</summary>
    public Vector2 PreferredSize() =>
        TextLayout.Create(_text, Settings(new Vector2(float.PositiveInfinity, float.PositiveInfinity)) with { Wrap = false, BestFit = false }).Size;

    internal override void Draw(IRenderer renderer, in Matrix3x2 toWindow, float groupAlpha)
    {
        var color = DrawColor(groupAlpha);
        if (color.A == 0 || _text.Length == 0) return;
        var rect = RectTransform.Rect;
        EnsureTextLayout(rect.Size);
        if (_layout.GlyphCount == 0 && _layout.SpriteList.Count == 0) return;
        var m = Matrix3x2.CreateTranslation(rect.X, rect.Y) * toWindow;
        if (_layout.GlyphCount > 0)
        {
            if (GlyphTransforms is { } warp) DrawWarped(renderer, warp, m, color);
            else renderer.DrawText(_layout, m, color);
        }
        if (_layout.SpriteList.Count > 0) DrawSprites(renderer, m, color);
    }

    // A picture keeps its own colours; only the label's fading reaches it.
    private void DrawSprites(IRenderer renderer, in Matrix3x2 m, Color color)
    {
        var library = World.Get<SpriteLibrary>();
        if (library is null) return;
        var tint = new Color(255, 255, 255, color.A);
        var placed = _layout.SpriteList;
        for (var i = 0; i < placed.Count; i++)
        {
            if (!library.TryGetTag(placed[i].Name, out var sprite)) continue;
            renderer.DrawImage(sprite.Image, sprite.Rect, placed[i].Box.Fit(sprite.Rect.Size), m, tint);
        }
    }

    private void DrawWarped(IRenderer renderer, Matrix3x2[] warp, in Matrix3x2 m, Color color)
    {
        // One glyph at a time, each through a one-glyph layout of its own kept across frames: a renderer may hold
        // on to a layout until the frame is drawn, and an unchanged glyph keeps its layout's version.
        var glyphs = _layout.Glyphs;
        if (_singles.Length < glyphs.Length) Array.Resize(ref _singles, glyphs.Length);
        for (var i = 0; i < glyphs.Length; i++)
        {
            var single = _singles[i] ??= new TextLayout();
            if (single.GlyphCount != 1 || !ReferenceEquals(single.Family, _layout.Family) || single.FontSize != _layout.FontSize
                || !SameGlyph(single.GlyphBuffer[0], glyphs[i]))
            {
                single.Family = _layout.Family;
                single.FontSize = _layout.FontSize;
                single.GlyphCount = 1;
                single.GlyphBuffer[0] = glyphs[i];
                single.Version++;
            }
            renderer.DrawText(single, i < warp.Length ? warp[i] * m : m, color);
        }
    }

    private static bool SameGlyph(in TextGlyph a, in TextGlyph b) =>
        a.X == b.X && a.Y == b.Y && a.Size == b.Size && a.SetIndex == b.SetIndex && a.Bold == b.Bold
        && a.HasColor == b.HasColor && a.Color == b.Color;

    private void EnsureTextLayout(Vector2 box)
    {
        if (!_dirty && box == _laidOutBox) return;
        _dirty = false;
        _laidOutBox = box;
        TextLayouter.Layout(_text, Settings(box), _layout);
    }

    private TextSettings Settings(Vector2 box) => new()
    {
        Family = Font,
        Size = _fontSize,
        Bold = _bold,
        Alignment = _alignment,
        Wrap = _wrap,
        Truncate = _truncate,
        RichText = _richText,
        BestFit = _bestFit,
        MinSize = _minSize,
        MaxSize = _maxSize,
        LineSpacing = _lineSpacing,
        Box = box,
    };

    private void SetField<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value)) return;
        field = value;
        _dirty = true;
    }
}
