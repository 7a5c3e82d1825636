/*
 * Turns presented frames into flat lists of draws by acting as the renderer their recordings are
 * replayed into. Add starts a new list, replays one DrawRecording, and the renderer callbacks
 * append to that list in draw order. Transforms are resolved to window coordinates as each call
 * arrives, so a Draw holds no matrix. Triangle vertices and layer contents sit in lists shared by
 * all frames, which draws refer to by index, so a frame can only be read together with its
 * recorder.
 */
using System.Numerics;
using Trovala.Engine.Rendering;
using Trovala.Engine.Text;

namespace Trovala.Bench.Machine;

/// <summary>
/// Frames our layer put on the screen, kept as the plain native draws a hand-written loop would make of them:
/// image quads in window pixels, text as single glyphs of a font size, fills, clips and cached layers. The
/// images are kept by reference (the scene's textures); layouts are read at once, since the scene reuses them.
/// </summary>
internal sealed class RecordedFrames : IRenderer
{
    internal enum Op : byte { Image, Triangles, Glyph, Fill, PushClip, PopClip, Layer }

    internal struct Draw
    {
        public Op Op;
        public ImageData? Image;
        public FontFace? Face;
        /// <summary>
        /// Width or height is negative when the image is mirrored on that axis; Dest stays
        /// positive.
        /// </summary>
        public RectF Source;
        public RectF Dest;
        public float Rotation;
        public Color Tint;
        public int Codepoint;
        public float FontSize;
        /// <summary>First vertex (triangles), layer index (layer).</summary>
        public int First;
        /// <summary>Vertex count (triangles); for a layer, the index of its new content in <see cref="Contents"/> or -1.</summary>
        public int Count;
    }

    private readonly int _width;
    private readonly int _height;
    /// <summary>
    /// Gives each layer a number in order of first appearance, kept across frames so later draws
    /// can name a layer already filled.
    /// </summary>
    private readonly Dictionary<RenderLayer, int> _layers = [];
    private List<Draw> _current = [];

    public RecordedFrames(int width, int height)
    {
        _width = width;
        _height = height;
    }

    public List<List<Draw>> Frames { get; } = [];
    /// <summary>Draw lists of layer contents, by the index a layer draw names.</summary>
    public List<List<Draw>> Contents { get; } = [];
    /// <summary>
    /// Grows across frames and layer contents; clearing or reordering it would invalidate the First
    /// of every recorded triangle draw.
    /// </summary>
    public List<UiVertex> Vertices { get; } = [];
    public int LayerCount => _layers.Count;

    public int WindowWidth => _width;
    public int WindowHeight => _height;

    /// <summary>Keeps one presented frame.</summary>
    public void Add(DrawRecording frame)
    {
        // A new list is needed, not a cleared one, because Frames still holds the previous one.
        _current = [];
        frame.Replay(this);
        Frames.Add(_current);
    }

    /// <summary>
    /// Nothing is recorded here, so the clear colour is not part of a kept frame.
    /// </summary>
    public void BeginFrame(Color clear) { }
    public void EndFrame() { }

    public void DrawImage(ImageData image, RectF source, RectF dest, in Matrix3x2 m, Color tint)
    {
        if (m.M12 == 0 && m.M21 == 0)
        {
            var x = dest.X * m.M11 + m.M31;
            var y = dest.Y * m.M22 + m.M32;
            var w = dest.Width * m.M11;
            var h = dest.Height * m.M22;
            // A negative scale is moved into the source: with X 10, width 20, M11 -1 and M31 100,
            // x is 90 and w -20, which becomes x 70, w 20 and a negated source width.
            if (w < 0) { x += w; w = -w; source = new RectF(source.X, source.Y, -source.Width, source.Height); }
            if (h < 0) { y += h; h = -h; source = new RectF(source.X, source.Y, source.Width, -source.Height); }
            _current.Add(new Draw { Op = Op.Image, Image = image, Source = source, Dest = new RectF(x, y, w, h), Tint = tint });
            return;
        }
        // With rotation or skew, Dest holds the transformed top-left corner and the unrotated
        // size, and the angle in degrees comes from the matrix's x axis: M11 0 and M12 1 give 90.
        var origin = Vector2.Transform(dest.Position, m);
        var sx = MathF.Sqrt(m.M11 * m.M11 + m.M12 * m.M12);
        var sy = MathF.Sqrt(m.M21 * m.M21 + m.M22 * m.M22);
        _current.Add(new Draw
        {
            Op = Op.Image, Image = image, Source = source, Dest = new RectF(origin.X, origin.Y, dest.Width * sx, dest.Height * sy),
            Rotation = MathF.Atan2(m.M12, m.M11) * (180f / MathF.PI), Tint = tint,
        });
    }

    public void DrawTriangles(ImageData image, ReadOnlySpan<UiVertex> vertices, Color tint)
    {
        // First is read before the vertices are appended, so it points at the first of them.
        _current.Add(new Draw { Op = Op.Triangles, Image = image, Tint = tint, First = Vertices.Count, Count = vertices.Length });
        foreach (var v in vertices) Vertices.Add(v);
    }

    public void DrawText(TextLayout layout, in Matrix3x2 m, Color tint)
    {
        if (layout.Family is not { } family) return;
        var scale = MathF.Sqrt(m.M11 * m.M11 + m.M12 * m.M12);
        var codepoints = GlyphSet.All;
        foreach (ref readonly var g in layout.Glyphs)
        {
            var face = family.Face(g.Bold);
            // Moves from the baseline to the top of the line: Y 50, size 20, ascender 900 and 1000
            // units per em give 32. With descender -300 and scale 1, FontSize below becomes 24,
            // the full ascender-to-descender height.
            var lineTop = g.Y - face.Ascender * g.Size / face.UnitsPerEm;
            var at = Vector2.Transform(new Vector2(g.X, lineTop), m);
            _current.Add(new Draw
            {
                Op = Op.Glyph, Face = face, Codepoint = codepoints[g.SetIndex], Dest = new RectF(at.X, at.Y, 0, 0),
                FontSize = g.Size * scale * (face.Ascender - face.Descender) / face.UnitsPerEm, Tint = g.ColorUnder(tint),
            });
        }
    }

    public void FillRect(RectF windowRect, Color color) => _current.Add(new Draw { Op = Op.Fill, Dest = windowRect, Tint = color });

    public void PushClip(RectF windowRect) => _current.Add(new Draw { Op = Op.PushClip, Dest = windowRect });

    public void PopClip() => _current.Add(new Draw { Op = Op.PopClip });

    public bool SupportsLayers => true;

    public void DrawLayer(RenderLayer layer, DrawRecording content, bool changed, float alpha)
    {
        var known = _layers.TryGetValue(layer, out var index);
        if (!known) _layers[layer] = index = _layers.Count;
        var contentIndex = -1;
        // A layer seen for the first time needs its content even when unchanged, since it may have
        // been filled before recording began.
        if (changed || !known)
        {
            // The replay writes through _current, so the outer list is set aside and restored;
            // layers nested in the content recurse the same way and land in Contents first, which
            // is why the index is taken after the Add.
            var frame = _current;
            _current = [];
            content.Replay(this);
            Contents.Add(_current);
            contentIndex = Contents.Count - 1;
            _current = frame;
        }
        _current.Add(new Draw
        {
            Op = Op.Layer, Dest = layer.Bounds, First = index, Count = contentIndex,
            Tint = new Color(255, 255, 255, (byte)Math.Clamp(MathF.Round(alpha * 255f), 0, 255)),
        });
    }
}
