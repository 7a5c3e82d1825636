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

    /// <summary>Clips pushed and not yet popped; a balanced frame leaves zero.</summary>
    public int ClipDepth { get; private set; }

    public void ResetCounts() => ImageDraws = GlyphDraws = TriangleDraws = FillDraws = 0;

    public void BeginFrame(Color clear) { }
    public void EndFrame() { }

    public void DrawImage(ImageData image, RectF source, RectF dest, in Matrix3x2 toWindow, Color tint) => ImageDraws++;
    public void DrawTriangles(ImageData image, ReadOnlySpan<UiVertex> vertices, Color tint) => TriangleDraws += vertices.Length / 3;
    public void DrawText(TextLayout layout, in Matrix3x2 toWindow, Color tint) => GlyphDraws += layout.GlyphCount;
    public void FillRect(RectF windowRect, Color color) => FillDraws++;
    public void PushClip(RectF windowRect) => ClipDepth++;

    public void PopClip()
    {
        if (ClipDepth == 0) throw new InvalidOperationException("PopClip without a matching PushClip.");
        ClipDepth--;
    }
}
