using System.Numerics;
using Trovala.Engine.Text;

namespace Trovala.Engine.Rendering;

/// <summary>
/// A renderer that keeps what it is asked to draw instead of drawing it, so the draws can be compared with an
/// earlier recording and replayed into another renderer later. Comparing two recordings is how an unchanged
/// frame or an unchanged static layer is found: every change that can show (a moved or recoloured graphic, a new
/// text layout, a swapped sprite, an edited image, a graphic switched off) changes the recorded draws. Reused
/// recordings keep their buffers, so a steady frame allocates nothing.
/// </summary>
public sealed class DrawRecording : IRenderer
{
    internal enum Kind : byte { Image, Triangles, Text, Fill, PushClip, PopClip, Layer }

    internal struct Command
    {
        public Kind Kind;
        public object? Target;
        public int Version;
        public RectF Source;
        public RectF Dest;
        public Matrix3x2 Matrix;
        public Color Tint;
        public int First;
        public int Count;
    }

    private Command[] _commands = new Command[64];
    private UiVertex[] _vertices = new UiVertex[32];
    private UiVertex[] _shifted = [];
    private int _count;
    private int _vertexCount;
    private IRenderer? _window;

    public int WindowWidth => _window?.WindowWidth ?? 0;
    public int WindowHeight => _window?.WindowHeight ?? 0;

    /// <summary>Number of recorded draws (clips and layers included).</summary>
    public int Count => _count;

    /// <summary>Empties the recording; the window size is read from <paramref name="window"/>.</summary>
    public void Reset(IRenderer window)
    {
        _window = window;
        Clear();
    }

    public void Clear()
    {
        // Drop references so recorded images and layouts do not outlive their owners.
        Array.Clear(_commands, 0, _count);
        _count = 0;
        _vertexCount = 0;
    }

    public void BeginFrame(Color clear) { }
    public void EndFrame() { }

    public void DrawImage(ImageData image, RectF source, RectF dest, in Matrix3x2 toWindow, Color tint) =>
        Add(new Command { Kind = Kind.Image, Target = image, Version = image.Version, Source = source, Dest = dest, Matrix = toWindow, Tint = tint });

    public void DrawTriangles(ImageData image, ReadOnlySpan<UiVertex> vertices, Color tint)
    {
        if (_vertexCount + vertices.Length > _vertices.Length)
            Array.Resize(ref _vertices, Math.Max(_vertices.Length * 2, _vertexCount + vertices.Length));
        vertices.CopyTo(_vertices.AsSpan(_vertexCount));
        Add(new Command { Kind = Kind.Triangles, Target = image, Version = image.Version, Tint = tint, First = _vertexCount, Count = vertices.Length });
        _vertexCount += vertices.Length;
    }

    public void DrawText(TextLayout layout, in Matrix3x2 toWindow, Color tint) =>
        Add(new Command { Kind = Kind.Text, Target = layout, Version = layout.Version, Matrix = toWindow, Tint = tint });

    public void FillRect(RectF windowRect, Color color) => Add(new Command { Kind = Kind.Fill, Dest = windowRect, Tint = color });

    public void PushClip(RectF windowRect) => Add(new Command { Kind = Kind.PushClip, Dest = windowRect });

    public void PopClip() => Add(new Command { Kind = Kind.PopClip });

    public bool SupportsLayers => true;

    public void DrawLayer(RenderLayer layer, DrawRecording content, bool changed, float alpha) =>
        Add(new Command
        {
            Kind = Kind.Layer, Target = layer, Version = changed ? 1 : 0, Dest = layer.Bounds,
            Tint = new Color(255, 255, 255, (byte)Math.Clamp(MathF.Round(alpha * 255f), 0, 255)),
            Matrix = new Matrix3x2 { M11 = alpha },
        });

    private void Add(in Command c)
    {
        if (_count == _commands.Length) Array.Resize(ref _commands, _commands.Length * 2);
        _commands[_count++] = c;
    }

    /// <summary>Whether <paramref name="other"/> holds the very same draws (a layer that re-renders is never the same).</summary>
    public bool SameAs(DrawRecording other)
    {
        if (other._count != _count) return false;
        for (var i = 0; i < _count; i++)
        {
            ref readonly var a = ref _commands[i];
            ref readonly var b = ref other._commands[i];
            if (a.Kind != b.Kind || !ReferenceEquals(a.Target, b.Target) || a.Version != b.Version || a.Tint != b.Tint
                || a.Source != b.Source || a.Dest != b.Dest || a.Matrix != b.Matrix || a.Count != b.Count)
                return false;
            if (a.Kind == Kind.Layer && a.Version != 0) return false;
            if (a.Kind == Kind.Triangles
                && !_vertices.AsSpan(a.First, a.Count).SequenceEqual(other._vertices.AsSpan(b.First, b.Count)))
                return false;
        }
        return true;
    }

    /// <summary>Draws everything recorded into <paramref name="target"/>, moved by <paramref name="offset"/> window pixels.</summary>
    public void Replay(IRenderer target, Vector2 offset = default)
    {
        var shift = Matrix3x2.CreateTranslation(offset);
        var moved = offset != Vector2.Zero;
        for (var i = 0; i < _count; i++)
        {
            ref readonly var c = ref _commands[i];
            switch (c.Kind)
            {
                case Kind.Image:
                    target.DrawImage((ImageData)c.Target!, c.Source, c.Dest, moved ? c.Matrix * shift : c.Matrix, c.Tint);
                    break;
                case Kind.Triangles:
                {
                    ReadOnlySpan<UiVertex> vertices = _vertices.AsSpan(c.First, c.Count);
                    if (moved)
                    {
                        if (_shifted.Length < vertices.Length) _shifted = new UiVertex[vertices.Length];
                        for (var v = 0; v < vertices.Length; v++) _shifted[v] = vertices[v] with { Position = vertices[v].Position + offset };
                        vertices = _shifted.AsSpan(0, c.Count);
                    }
                    target.DrawTriangles((ImageData)c.Target!, vertices, c.Tint);
                    break;
                }
                case Kind.Text:
                    target.DrawText((TextLayout)c.Target!, moved ? c.Matrix * shift : c.Matrix, c.Tint);
                    break;
                case Kind.Fill:
                    target.FillRect(c.Dest.Offset(offset), c.Tint);
                    break;
                case Kind.PushClip:
                    target.PushClip(c.Dest.Offset(offset));
                    break;
                case Kind.PopClip:
                    target.PopClip();
                    break;
                case Kind.Layer:
                {
                    var layer = (RenderLayer)c.Target!;
                    target.DrawLayer(layer, layer.Content, c.Version != 0, c.Matrix.M11);
                    break;
                }
            }
        }
    }

    /// <summary>
    /// The window-pixel box that holds every recorded draw (text by a generous box around its glyphs), or an
    /// empty box when nothing was recorded.
    /// </summary>
    public RectF Bounds()
    {
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        void Include(Vector2 p)
        {
            if (p.X < minX) minX = p.X;
            if (p.Y < minY) minY = p.Y;
            if (p.X > maxX) maxX = p.X;
            if (p.Y > maxY) maxY = p.Y;
        }
        void IncludeBox(RectF r, in Matrix3x2 m)
        {
            Include(Vector2.Transform(new Vector2(r.X, r.Y), m));
            Include(Vector2.Transform(new Vector2(r.Right, r.Y), m));
            Include(Vector2.Transform(new Vector2(r.X, r.Bottom), m));
            Include(Vector2.Transform(new Vector2(r.Right, r.Bottom), m));
        }
        for (var i = 0; i < _count; i++)
        {
            ref readonly var c = ref _commands[i];
            switch (c.Kind)
            {
                case Kind.Image: IncludeBox(c.Dest, c.Matrix); break;
                case Kind.Fill: IncludeBox(c.Dest, Matrix3x2.Identity); break;
                case Kind.Layer: IncludeBox(c.Dest, Matrix3x2.Identity); break;
                case Kind.Triangles:
                    foreach (var v in _vertices.AsSpan(c.First, c.Count)) Include(v.Position);
                    break;
                case Kind.Text:
                    foreach (ref readonly var g in ((TextLayout)c.Target!).Glyphs)
                        IncludeBox(new RectF(g.X - g.Size * 0.5f, g.Y - g.Size * 1.5f, g.Size * 2f, g.Size * 2.2f), c.Matrix);
                    break;
            }
        }
        return minX > maxX ? default : new RectF(minX, minY, maxX - minX, maxY - minY);
    }
}
