using System.Numerics;
using Trovala.Engine.Text;

namespace Trovala.Engine.Rendering;

/// <summary>
/// The headless host's renderer: draws nothing but counts what it was asked to draw, so tests can see that the
/// canvas walked its draw list (and how much of it) without a window. Counts add up until <see cref="ResetCounts"/>.
/// </summary>
public sealed class NullRenderer : IRenderer
{
    private readonly Func<int> _width;
    private readonly Func<int> _height;

    public NullRenderer(Func<int> width, Func<int> height)
    {
        _width = width;
        _height = height;
    }

    public int WindowWidth => _width();
    public int WindowHeight => _height();

    public int ImageDraws { get; private set; }
    public int GlyphDraws { get; private set; }
    public int TriangleDraws { get; private set; }
    public int FillDraws { get; private set; }

    /// <summary>Cached layers shown, and how many of them were drawn again from their draws first.</summary>
    public int LayerDraws { get; private set; }
    public int LayerRenders { get; private set; }

    /// <summary>Every draw asked for: images, glyphs, triangles, fills and layers shown.</summary>
    public int TotalDraws => ImageDraws + GlyphDraws + TriangleDraws + FillDraws + LayerDraws;

    /// <summary>Clips pushed and not yet popped; a balanced frame leaves zero.</summary>
    public int ClipDepth { get; private set; }

    public void ResetCounts() => ImageDraws = GlyphDraws = TriangleDraws = FillDraws = LayerDraws = LayerRenders = 0;

    public void BeginFrame(Color clear) { }
    public void EndFrame() { }

    public void DrawImage(ImageData image, RectF source, RectF dest, in Matrix3x2 toWindow, Color tint) => ImageDraws++;
    public void DrawTriangles(ImageData image, ReadOnlySpan<UiVertex> vertices, Color tint) => TriangleDraws += vertices.Length / 3;
    public void DrawText(TextLayout layout, in Matrix3x2 toWindow, Color tint) => GlyphDraws += layout.GlyphCount;
    public void FillRect(RectF windowRect, Color color) => FillDraws++;
    public void PushClip(RectF windowRect) => ClipDepth++;

    public bool SupportsLayers => true;

    // A layer drawn again counts its draws as a real renderer would make them into the texture.
    public void DrawLayer(RenderLayer layer, DrawRecording content, bool changed, float alpha)
    {
        LayerDraws++;
        if (!changed && layer.GpuOwner == _id) return;
        LayerRenders++;
        layer.GpuOwner = _id;
        var depth = ClipDepth;
        ClipDepth = 0;
        content.Replay(this);
        ClipDepth = depth;
    }

    private static int _instances;
    private readonly int _id = -Interlocked.Increment(ref _instances);

    public void PopClip()
    {
        if (ClipDepth == 0) throw new InvalidOperationException("PopClip without a matching PushClip.");
        ClipDepth--;
    }
}
