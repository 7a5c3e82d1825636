/*
 * Draws images, triangles, text, rectangles and cached layers in the span between BeginFrame and
 * EndFrame. Image pixels reach the GPU through Texture, glyphs come from the font atlases, and
 * DrawImage and DrawText both end in Quad. DrawLayer replays a recording through this same
 * renderer into an offscreen texture, then lays that texture over the frame. These paths share the
 * clip stack and the blend flag, so the other draw methods call Blend first to leave the mode that
 * layers use. Images and layers carry the id of the renderer owning their GPU objects, which
 * FreeCollected, FreeLayer and Dispose release.
 */
using System.Numerics;
using Raylib_cs;
using Trovala.Engine.Rendering;
using Trovala.Engine.Text;
using Color = Trovala.Engine.Rendering.Color;
using RlColor = Raylib_cs.Color;

namespace Trovala.Engine;

/// <summary>
/// Draws through the native library. Images become textures on first use (re-uploaded when their version
/// moves, freed once the image is collected); every draw is a textured quad, so a frame is a handful of
/// batches whatever the scene holds.
/// </summary>
internal sealed unsafe class RaylibRenderer : IRenderer, IDisposable
{
    private const int RlQuads = 0x0007;
    private static int _instances;

    /// <summary>
    /// Ids start at 1, so an owner of 0 on an image or layer matches no renderer.
    /// </summary>
    private readonly int _id = Interlocked.Increment(ref _instances);
    /// <summary>
    /// Weak references let an image be collected while its texture id stays here to be unloaded
    /// later.
    /// </summary>
    private readonly List<(WeakReference<ImageData> Image, uint Texture)> _uploads = new();
    private readonly RaylibFonts _fonts = new();
    private RectF[] _clips = new RectF[16];
    private int _clipDepth;
    private int _frame;

    public int WindowWidth => Raylib.GetScreenWidth();
    public int WindowHeight => Raylib.GetScreenHeight();

    public void BeginFrame(Color clear)
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(ToRl(clear));
        _clipDepth = 0;
    }

    public void EndFrame()
    {
        Blend();
        // A clip left open is closed here, so it cannot cut into the next frame.
        if (_clipDepth > 0) { Raylib.EndScissorMode(); _clipDepth = 0; }
        Raylib.EndDrawing();
        // At 60 frames a second this looks for collected images about every ten seconds.
        if (++_frame % 600 == 0) FreeCollected();
    }

    /// <summary>Flushes pending draws so the back buffer holds the whole frame (before a screenshot).</summary>
    public void Flush() => Rlgl.DrawRenderBatchActive();

    public void DrawImage(ImageData image, RectF source, RectF dest, in Matrix3x2 toWindow, Color tint)
    {
        Blend();
        var tex = Texture(image);
        Quad(tex, new Rectangle(source.X, source.Y, source.Width, source.Height), dest, toWindow, ToRl(tint));
    }

    public void DrawTriangles(ImageData image, ReadOnlySpan<UiVertex> vertices, Color tint)
    {
        if (vertices.Length < 3) return;
        Blend();
        var tex = Texture(image);
        // Vertex UVs are in image pixels: U 64 in an image 256 wide becomes 0.25.
        float iw = 1f / image.Width, ih = 1f / image.Height;
        Rlgl.CheckRenderBatchLimit(vertices.Length / 3 * 4);
        // Triangles go in as quads with the last corner repeated, as the native library's own shapes do:
        // changing the batch to triangle mode would drop the texture bound for the draw.
        Rlgl.SetTexture(tex.Id);
        Rlgl.Begin(RlQuads);
        Rlgl.Color4ub(tint.R, tint.G, tint.B, tint.A);
        // One or two vertices left over at the end are ignored: 7 vertices draw 2 triangles.
        for (var i = 0; i + 2 < vertices.Length; i += 3)
        {
            var a = vertices[i];
            var b = vertices[i + 1];
            var c = vertices[i + 2];
            // The batch culls clockwise faces (on a y-down screen); put every triangle the other way round.
            var cross = (b.Position.X - a.Position.X) * (c.Position.Y - a.Position.Y) - (b.Position.Y - a.Position.Y) * (c.Position.X - a.Position.X);
            // Corners (0,0), (10,0), (0,10) give a cross product of 100, so the last two swap.
            if (cross > 0) (b, c) = (c, b);
            Vertex(a, iw, ih);
            Vertex(b, iw, ih);
            Vertex(c, iw, ih);
            Vertex(c, iw, ih);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private static void Vertex(in UiVertex v, float iw, float ih)
    {
        Rlgl.TexCoord2f(v.Uv.X * iw, v.Uv.Y * ih);
        Rlgl.Vertex2f(v.Position.X, v.Position.Y);
    }

    public void DrawText(TextLayout layout, in Matrix3x2 toWindow, Color tint)
    {
        var family = layout.Family;
        if (family is null) return;
        Blend();
        // The length of the transformed x axis, so rotated text picks the same atlas size as
        // upright text at that scale.
        var scale = MathF.Sqrt(toWindow.M11 * toWindow.M11 + toWindow.M12 * toWindow.M12);
        var glyphs = layout.Glyphs;
        for (var i = 0; i < glyphs.Length; i++)
        {
            ref readonly var g = ref glyphs[i];
            var face = family.Face(g.Bold);
            var atlas = _fonts.Get(face, g.Size * scale);
            // With 1000 units per em, size 20 and 0.04 atlas pixels per unit, k is 0.02 / 0.04 =
            // 0.5.
            var k = g.Size / face.UnitsPerEm / atlas.PixelsPerUnit; // local units per atlas pixel
            var idx = g.SetIndex;
            var rec = atlas.Recs[idx];
            if (rec.Width <= 0 || rec.Height <= 0) continue;
            float pad = atlas.Padding;
            // g.Y is the baseline, while atlas offsets count down from the top of the line, hence
            // the step up by the ascent.
            var lineTop = g.Y - face.Ascender * g.Size / face.UnitsPerEm;
            var dest = new RectF(
                g.X + (atlas.OffsetX[idx] - pad) * k,
                lineTop + (atlas.OffsetY[idx] - pad) * k,
                (rec.Width + 2 * pad) * k,
                (rec.Height + 2 * pad) * k);
            // Source and destination grow by the same padding, so the glyph keeps its scale and
            // its smoothed edge is not cut off.
            var src = new Rectangle(rec.X - pad, rec.Y - pad, rec.Width + 2 * pad, rec.Height + 2 * pad);
            Quad(atlas.Texture, src, dest, toWindow, ToRl(g.ColorUnder(tint)));
        }
    }

    public void FillRect(RectF windowRect, Color color)
    {
        Blend();
        Raylib.DrawRectangleRec(new Rectangle(windowRect.X, windowRect.Y, windowRect.Width, windowRect.Height), ToRl(color));
    }

    public void PushClip(RectF windowRect)
    {
        // Each entry is already cut to its parent, so the top of the stack alone describes the
        // visible area and PopClip only has to reapply the entry below.
        var r = _clipDepth > 0 ? windowRect.Intersect(_clips[_clipDepth - 1]) : windowRect;
        if (_clipDepth == _clips.Length) Array.Resize(ref _clips, _clips.Length * 2);
        _clips[_clipDepth++] = r;
        Scissor(r);
    }

    public void PopClip()
    {
        if (_clipDepth == 0) throw new InvalidOperationException("PopClip without a matching PushClip.");
        _clipDepth--;
        if (_clipDepth == 0) Raylib.EndScissorMode();
        else Scissor(_clips[_clipDepth - 1]);
    }

    private static void Scissor(RectF r)
    {
        // Rounds outwards so that partly covered pixels stay visible: X 10.4 to Right 20.2 gives x
        // 10 and width 11. Clips that do not overlap end up with a size of zero, not a negative
        // one.
        var x = (int)MathF.Floor(r.X);
        var y = (int)MathF.Floor(r.Y);
        var w = Math.Max(0, (int)MathF.Ceiling(r.Right) - x);
        var h = Math.Max(0, (int)MathF.Ceiling(r.Bottom) - y);
        Raylib.BeginScissorMode(x, y, w, h);
    }

    /// <summary>Draws a source rectangle into a local-space quad mapped by a rotation/scale/translation matrix.</summary>
    private static void Quad(Texture2D tex, Rectangle src, RectF dest, in Matrix3x2 m, RlColor tint)
    {
        if (m.M12 == 0 && m.M21 == 0)
        {
            // Upright: the common case, no trigonometry.
            var x = dest.X * m.M11 + m.M31;
            var y = dest.Y * m.M22 + m.M32;
            var w = dest.Width * m.M11;
            var h = dest.Height * m.M22;
            // A mirrored axis becomes a positive size with a flipped source. With M11 = -2, M31 =
            // 100, X 10 and width 20, x is 80 and w is -40, which turn into x 40 and w 40.
            if (w < 0) { x += w; w = -w; src.Width = -src.Width; }
            if (h < 0) { y += h; h = -h; src.Height = -src.Height; }
            Raylib.DrawTexturePro(tex, src, new Rectangle(x, y, w, h), Vector2.Zero, 0, tint);
            return;
        }
        // The rectangle turns about its top-left corner, so only that point goes through the
        // matrix; size and angle come from the matrix rows. M11 = 0, M12 = 2 gives a scale of 2
        // and 90 degrees.
        var origin = Vector2.Transform(dest.Position, m);
        var sx = MathF.Sqrt(m.M11 * m.M11 + m.M12 * m.M12);
        var sy = MathF.Sqrt(m.M21 * m.M21 + m.M22 * m.M22);
        var rotation = MathF.Atan2(m.M12, m.M11) * (180f / MathF.PI);
        Raylib.DrawTexturePro(tex, src, new Rectangle(origin.X, origin.Y, dest.Width * sx, dest.Height * sy), Vector2.Zero, rotation, tint);
    }

    private Texture2D Texture(ImageData image)
    {
        // Another renderer's texture id means nothing here, so a foreign owner leads to a full
        // upload; a changed version alone only replaces the pixels.
        if (image.GpuOwner != _id || image.GpuTexture == 0) Upload(image);
        else if (image.GpuVersion != image.Version) Update(image);
        return new Texture2D
        {
            Id = image.GpuTexture,
            Width = image.Width,
            Height = image.Height,
            Mipmaps = 1,
            Format = PixelFormat.UncompressedR8G8B8A8,
        };
    }

    private void Upload(ImageData image)
    {
        fixed (byte* data = image.Rgba)
        {
            var native = new Raylib_cs.Image
            {
                Data = data,
                Width = image.Width,
                Height = image.Height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            var tex = Raylib.LoadTextureFromImage(native);
            // Thrown before the image's GPU fields are written, so a failed upload is not mistaken
            // for a finished one and the next draw tries again.
            if (tex.Id == 0) throw new InvalidOperationException($"The native library could not upload a {image.Width}x{image.Height} texture.");
            Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
            // Clamping keeps bilinear filtering from blending in pixels of the opposite edge.
            Raylib.SetTextureWrap(tex, TextureWrap.Clamp);
            image.GpuOwner = _id;
            image.GpuTexture = tex.Id;
            image.GpuVersion = image.Version;
            _uploads.Add((new WeakReference<ImageData>(image), tex.Id));
        }
    }

    /// <summary>
    /// Overwrites the existing texture in place, so the id in _uploads stays valid; the image must
    /// still have the size it was uploaded with.
    /// </summary>
    private static void Update(ImageData image)
    {
        fixed (byte* data = image.Rgba)
        {
            var tex = new Texture2D { Id = image.GpuTexture, Width = image.Width, Height = image.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            Raylib.UpdateTexture(tex, data);
            image.GpuVersion = image.Version;
        }
    }

    public bool SupportsLayers => true;

    private const int GlOne = 1, GlSrcAlpha = 0x0302, GlOneMinusSrcAlpha = 0x0303, GlFuncAdd = 0x8006;
    private readonly List<RenderLayer> _layers = new();

    public void DrawLayer(RenderLayer layer, DrawRecording content, bool changed, float alpha)
    {
        var b = layer.Bounds;
        // Fractions are dropped, and an empty layer still gets a 1x1 target because a texture
        // needs some area.
        var w = Math.Max(1, (int)b.Width);
        var h = Math.Max(1, (int)b.Height);
        var target = new RenderTexture2D();
        if (layer.GpuOwner == _id && layer.GpuTexture != 0 && layer.GpuWidth == w && layer.GpuHeight == h) target = Target(layer);
        else
        {
            FreeLayer(layer);
            target = LoadColorTarget(w, h);
            // Without a target the content is drawn straight into the frame, and since the layer
            // is not marked as owned, the next call tries to create one again.
            if (target.Id == 0) { content.Replay(this); return; }
            layer.GpuOwner = _id;
            layer.GpuFramebuffer = target.Id;
            layer.GpuTexture = target.Texture.Id;
            layer.GpuWidth = w;
            layer.GpuHeight = h;
            layer.Releaser = FreeLayer;
            _layers.Add(layer);
            // A new target holds no picture yet, so it must be rendered even when the content is
            // the same.
            changed = true;
        }
        // The negative offset moves the layer's top-left corner to (0,0) of the texture.
        if (changed) RenderInto(target, content, -b.Position);
        // The texture holds premultiplied colour: its pixels are laid over the frame as they would have been drawn.
        var a = (byte)Math.Clamp(MathF.Round(alpha * 255f), 0, 255);
        // Layers drawn one after another (a row of cards) share one switch of the blend mode and one batch.
        if (!_premultiplied) { Raylib.BeginBlendMode(BlendMode.AlphaPremultiply); _premultiplied = true; }
        // Render textures are stored bottom row first, so the negative source height turns the
        // picture upright. Premultiplied colour must fade along with its alpha, so all four
        // channels get the same value: alpha 0.5 gives 128 in each.
        Raylib.DrawTexturePro(target.Texture, new Rectangle(0, 0, w, -h), new Rectangle(b.X, b.Y, w, h), Vector2.Zero, 0, new RlColor(a, a, a, a));
    }

    /// <summary>
    /// True while the blend mode opened by DrawLayer is still active. A new draw method must call
    /// Blend before drawing, or its colours are treated as premultiplied.
    /// </summary>
    private bool _premultiplied;

    /// <summary>Back to ordinary blending after layers were laid over the frame.</summary>
    private void Blend()
    {
        if (!_premultiplied) return;
        _premultiplied = false;
        Raylib.EndBlendMode();
    }

    private void RenderInto(RenderTexture2D target, DrawRecording content, Vector2 offset)
    {
        // Clears the flag before the replay; otherwise the first replayed draw would call
        // EndBlendMode and leave the custom mode set below.
        Blend();
        var depth = _clipDepth;
        // Outer clips are in window coordinates and would cut the texture in the wrong place, so
        // the replay starts with none.
        if (depth > 0) Raylib.EndScissorMode();
        _clipDepth = 0;
        Raylib.BeginTextureMode(target);
        Raylib.ClearBackground(new RlColor(0, 0, 0, 0));
        // Colour blends as on the screen, coverage adds up as "over" does: the texture ends up premultiplied.
        Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
        // The factors are set first because entering this mode applies them. Two draws of half
        // coverage leave an alpha of 0.5 + 0.5 * 0.5 = 0.75.
        Raylib.BeginBlendMode(BlendMode.CustomSeparate);
        content.Replay(this, offset);
        if (_clipDepth > 0) Raylib.EndScissorMode();
        Raylib.EndBlendMode();
        Raylib.EndTextureMode();
        _clipDepth = depth;
        if (depth > 0) Scissor(_clips[depth - 1]);
    }

    /// <summary>A framebuffer with a colour texture only: flat 2D layers need no depth buffer.</summary>
    private static RenderTexture2D LoadColorTarget(int w, int h)
    {
        // Sends queued draws to the current target before the framebuffer binding changes.
        Rlgl.DrawRenderBatchActive();
        var fbo = Rlgl.LoadFramebuffer();
        if (fbo == 0) return default;
        Rlgl.EnableFramebuffer(fbo);
        var texture = Rlgl.LoadTexture(null, w, h, PixelFormat.UncompressedR8G8B8A8, 1);
        Rlgl.FramebufferAttach(fbo, texture, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        var complete = Rlgl.FramebufferComplete(fbo);
        Rlgl.DisableFramebuffer();
        // An incomplete framebuffer cannot be drawn to; both objects are freed, and the default
        // result has the Id 0 that DrawLayer tests for.
        if (!complete)
        {
            Rlgl.UnloadTexture(texture);
            Rlgl.UnloadFramebuffer(fbo);
            return default;
        }
        return new RenderTexture2D
        {
            Id = fbo,
            Texture = new Texture2D { Id = texture, Width = w, Height = h, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 },
        };
    }

    private static RenderTexture2D Target(RenderLayer layer) => new()
    {
        Id = layer.GpuFramebuffer,
        Texture = new Texture2D { Id = layer.GpuTexture, Width = layer.GpuWidth, Height = layer.GpuHeight, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 },
    };

    /// <summary>
    /// Does nothing for a layer this renderer does not own or that is already freed, so it can be
    /// called repeatedly. Clearing the fields makes the next DrawLayer build a new target.
    /// </summary>
    private void FreeLayer(RenderLayer layer)
    {
        if (layer.GpuOwner != _id || layer.GpuTexture == 0) return;
        Raylib.UnloadRenderTexture(Target(layer));
        _layers.Remove(layer);
        layer.GpuOwner = 0;
        layer.GpuFramebuffer = layer.GpuTexture = 0;
        layer.Releaser = null;
    }

    private void FreeCollected()
    {
        // Runs backwards so that RemoveAt only shifts entries already checked.
        for (var i = _uploads.Count - 1; i >= 0; i--)
        {
            if (_uploads[i].Image.TryGetTarget(out _)) continue;
            Rlgl.UnloadTexture(_uploads[i].Texture);
            _uploads.RemoveAt(i);
        }
    }

    /// <summary>
    /// Unloading needs the graphics context, so this must run before the window closes.
    /// </summary>
    public void Dispose()
    {
        // Iterates over a copy because FreeLayer removes the layer from _layers.
        foreach (var layer in _layers.ToArray()) FreeLayer(layer);
        _fonts.Dispose();
        foreach (var (image, texture) in _uploads)
        {
            Rlgl.UnloadTexture(texture);
            // Images that outlive the renderer forget their texture, so no later draw uses an
            // unloaded id.
            if (image.TryGetTarget(out var img) && img.GpuOwner == _id) { img.GpuTexture = 0; img.GpuOwner = 0; }
        }
        _uploads.Clear();
    }

    private static RlColor ToRl(Color c) => new(c.R, c.G, c.B, c.A);
}
