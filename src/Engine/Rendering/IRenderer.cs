using System.Numerics;
using Trovala.Engine.Text;

namespace Trovala.Engine.Rendering;

/// <summary>
/// What the world's systems draw through. The window host's renderer draws with the native library; the
/// headless host's renderer records nothing, so the same draw paths run in tests without a window.
/// Everything drawn is a texture: images are uploaded on first use and text comes from glyph atlases.
/// </summary>
public interface IRenderer
{
    /// <summary>Size of the window's drawable area in pixels.</summary>
    int WindowWidth { get; }
    int WindowHeight { get; }

    void BeginFrame(Color clear);
    void EndFrame();

    /// <summary>
    /// Draws the <paramref name="source"/> region of an image (in image pixels) into the quad <paramref name="dest"/>
    /// (in local units), mapped to window pixels by <paramref name="toWindow"/>.
    /// </summary>
    void DrawImage(ImageData image, RectF source, RectF dest, in Matrix3x2 toWindow, Color tint);

    /// <summary>Draws a list of textured triangles (three vertices each) already in window pixels.</summary>
    void DrawTriangles(ImageData image, ReadOnlySpan<UiVertex> vertices, Color tint);

    /// <summary>
    /// Draws laid-out text. Glyph positions are local units mapped by <paramref name="toWindow"/>; each glyph keeps
    /// its own colour, multiplied by <paramref name="tint"/>. A renderer may keep the layout until the frame is drawn
    /// (a recording does), so a layout is not changed again within the frame it was drawn in.
    /// </summary>
    void DrawText(TextLayout layout, in Matrix3x2 toWindow, Color tint);

    /// <summary>Fills a rectangle in window pixels with a flat colour.</summary>
    void FillRect(RectF windowRect, Color color);

    /// <summary>Restricts drawing to a window-pixel rectangle (intersected with the current one) until <see cref="PopClip"/>.</summary>
    void PushClip(RectF windowRect);
    void PopClip();

    /// <summary>Whether this renderer can keep drawn layers in textures (<see cref="DrawLayer"/>).</summary>
    bool SupportsLayers => false;

    /// <summary>
    /// Draws a cached layer at its <see cref="RenderLayer.Bounds"/>, faded by <paramref name="alpha"/>. When
    /// <paramref name="changed"/> is set (or the renderer lost or never made its texture) the layer's texture is
    /// drawn again from <paramref name="content"/> first; otherwise the texture is shown as it is.
    /// </summary>
    void DrawLayer(RenderLayer layer, DrawRecording content, bool changed, float alpha) => content.Replay(this);
}
