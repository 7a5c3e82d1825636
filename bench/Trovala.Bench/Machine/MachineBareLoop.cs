/*
 * Replays recorded draw lists in a window of its own and times each recorded frame, in wall time
 * and in thread CPU time. Run opens the window, then Prepare walks the frames and the layer
 * contents to make the textures and fonts, which DrawList later looks up without a fallback.
 * DrawList plays one list and calls itself to redraw a layer's content into that layer's render
 * texture. Both local functions share the dictionaries, the layer slots and the clip stack through
 * Run's locals. GPU objects need the open window, so they are made after InitWindow and unloaded
 * before CloseWindow.
 */
using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using Trovala.Bench.Frame;
using Trovala.Engine.Rendering;
using Trovala.Engine.Text;
using RlColor = Raylib_cs.Color;

namespace Trovala.Bench.Machine;

/// <summary>
/// The machine's recorded frames drawn straight with the native library, in order: the scene's own images as
/// textures, text glyph by glyph through the library's text drawing from its own font atlases, and each cached
/// layer in a render texture drawn again only when its content changed. Nothing of our layer runs.
/// </summary>
internal static unsafe class MachineBareLoop
{
    /// <summary>
    /// Kept in ascending order: Bucket takes the first size that is large enough and falls back to
    /// the last.
    /// </summary>
    private static readonly int[] Buckets = [16, 24, 32, 48, 64, 96, 128];

    public static FrameStats Run(RecordedFrames recorded, int width, int height, int warmup)
    {
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        Raylib.InitWindow(width, height, "bare machine");
        // A window that did not open leaves the library without a GL context: drawing on would crash the process.
        if (!Raylib.IsWindowReady()) throw new InvalidOperationException("The bare loop's window could not be opened (is there a display?).");
        // Zero lifts the frame cap, so EndDrawing adds no wait of its own to the measured times.
        Raylib.SetTargetFPS(0);
        var textures = new Dictionary<ImageData, Texture2D>();
        var fonts = new Dictionary<(FontFace, int), Font>();
        var codepoints = GlyphSet.All.ToArray();
        // A slot with Id 0 has no render texture yet; DrawList makes it when the layer is first
        // drawn.
        var layers = new RenderTexture2D[recorded.LayerCount];

        // Textures and fonts are made before the loop, as a hand-written game would load them.
        void Prepare(List<RecordedFrames.Draw> draws)
        {
            foreach (var d in draws)
            {
                if (d.Image is { } image && !textures.ContainsKey(image))
                {
                    // The native call reads the pixels through a raw pointer, so the array stays
                    // pinned until they are uploaded. The Image only borrows that memory and must
                    // not be unloaded.
                    fixed (byte* data = image.Rgba)
                    {
                        var tex = Raylib.LoadTextureFromImage(new Image
                        {
                            Data = data, Width = image.Width, Height = image.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8,
                        });
                        Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
                        textures[image] = tex;
                    }
                }
                if (d.Face is { } face)
                {
                    var bucket = Bucket(d.FontSize);
                    // Sizes that share a bucket share an atlas: 40 and 50 both use the 48 one.
                    if (!fonts.ContainsKey((face, bucket)))
                    {
                        var font = Raylib.LoadFontEx(face.Path, bucket, codepoints, codepoints.Length);
                        Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
                        fonts[(face, bucket)] = font;
                    }
                }
            }
        }
        foreach (var f in recorded.Frames) Prepare(f);
        // Draws inside layers are reached only through Contents, so their images and fonts have to
        // be collected here too.
        foreach (var c in recorded.Contents) Prepare(c);

        // Each entry is already cut to the one below it, so the top alone is the clip in force.
        var clips = new Stack<Rectangle>();
        var vertices = recorded.Vertices;
        void DrawList(List<RecordedFrames.Draw> draws, Vector2 offset)
        {
            var premultiplied = false;
            foreach (var d in draws)
            {
                // Consecutive layers share one premultiplied blend mode; any other operation ends
                // it first, or it would be blended as premultiplied colour.
                if (d.Op != RecordedFrames.Op.Layer && premultiplied) { Raylib.EndBlendMode(); premultiplied = false; }
                switch (d.Op)
                {
                    case RecordedFrames.Op.Image:
                        Raylib.DrawTexturePro(textures[d.Image!], Rl(d.Source), Rl(d.Dest, offset), Vector2.Zero, d.Rotation, Rl(d.Tint));
                        break;
                    case RecordedFrames.Op.Triangles:
                    {
                        var tex = textures[d.Image!];
                        // Vertex UVs are in image pixels and are scaled to 0..1: 64 in an image
                        // 256 wide becomes 0.25.
                        float iw = 1f / d.Image!.Width, ih = 1f / d.Image.Height;
                        Rlgl.SetTexture(tex.Id);
                        Rlgl.Begin(0x0007);
                        Rlgl.Color4ub(d.Tint.R, d.Tint.G, d.Tint.B, d.Tint.A);
                        // Only whole triangles are drawn: First 6 and Count 7 give triangles at 6
                        // and 9, and vertex 12 is left out.
                        for (var i = d.First; i + 2 < d.First + d.Count; i += 3)
                        {
                            var a = vertices[i];
                            var b = vertices[i + 1];
                            var c = vertices[i + 2];
                            var cross = (b.Position.X - a.Position.X) * (c.Position.Y - a.Position.Y) - (b.Position.Y - a.Position.Y) * (c.Position.X - a.Position.X);
                            // Gives all triangles one winding, as the library culls back faces.
                            // For (0,0), (10,0), (0,10) cross is 100, so the last two corners swap
                            // and it becomes -100.
                            if (cross > 0) (b, c) = (c, b);
                            // The third corner is sent twice, so each triangle goes out as four
                            // vertices.
                            foreach (var v in (ReadOnlySpan<UiVertex>)[a, b, c, c])
                            {
                                Rlgl.TexCoord2f(v.Uv.X * iw, v.Uv.Y * ih);
                                Rlgl.Vertex2f(v.Position.X + offset.X, v.Position.Y + offset.Y);
                            }
                        }
                        Rlgl.End();
                        Rlgl.SetTexture(0);
                        break;
                    }
                    case RecordedFrames.Op.Glyph:
                        Raylib.DrawTextCodepoint(fonts[(d.Face!, Bucket(d.FontSize))], d.Codepoint,
                            new Vector2(d.Dest.X + offset.X, d.Dest.Y + offset.Y), d.FontSize, Rl(d.Tint));
                        break;
                    case RecordedFrames.Op.Fill:
                        Raylib.DrawRectangleRec(Rl(d.Dest, offset), Rl(d.Tint));
                        break;
                    case RecordedFrames.Op.PushClip:
                    {
                        var r = Rl(d.Dest, offset);
                        // A nested clip can only shrink: x 80 to 130 inside 0 to 100 leaves 80 to
                        // 100. Without overlap the result is empty and hides everything.
                        if (clips.Count > 0) r = Raylib.GetCollisionRec(r, clips.Peek());
                        clips.Push(r);
                        Raylib.BeginScissorMode((int)r.X, (int)r.Y, (int)MathF.Ceiling(r.Width), (int)MathF.Ceiling(r.Height));
                        break;
                    }
                    case RecordedFrames.Op.PopClip:
                        clips.Pop();
                        // The library holds a single scissor rectangle, so the enclosing clip has
                        // to be set again after a pop.
                        if (clips.Count == 0) Raylib.EndScissorMode();
                        else { var r = clips.Peek(); Raylib.BeginScissorMode((int)r.X, (int)r.Y, (int)MathF.Ceiling(r.Width), (int)MathF.Ceiling(r.Height)); }
                        break;
                    case RecordedFrames.Op.Layer:
                    {
                        // First is the layer's slot and Count the index of its new content; a
                        // negative Count reuses what the texture already holds. Sizes are cut to
                        // whole pixels, at least 1.
                        var w = Math.Max(1, (int)d.Dest.Width);
                        var h = Math.Max(1, (int)d.Dest.Height);
                        ref var target = ref layers[d.First];
                        if (target.Id == 0 || target.Texture.Width != w || target.Texture.Height != h)
                        {
                            if (target.Id != 0) Raylib.UnloadRenderTexture(target);
                            target = Raylib.LoadRenderTexture(w, h);
                        }
                        if (d.Count >= 0)
                        {
                            if (premultiplied) { Raylib.EndBlendMode(); premultiplied = false; }
                            Raylib.BeginTextureMode(target);
                            Raylib.ClearBackground(new RlColor(0, 0, 0, 0));
                            // The factors must be set before the custom mode begins. Colour and
                            // alpha get separate ones, as the finished texture is drawn as
                            // premultiplied below.
                            Rlgl.SetBlendFactorsSeparate(0x0302, 0x0303, 1, 0x0303, 0x8006, 0x8006);
                            Raylib.BeginBlendMode(BlendMode.CustomSeparate);
                            // Content is recorded in frame coordinates, so the layer's origin is
                            // subtracted: x 130 in a layer at 100 lands at 30.
                            DrawList(recorded.Contents[d.Count], new Vector2(-d.Dest.X, -d.Dest.Y));
                            Raylib.EndBlendMode();
                            Raylib.EndTextureMode();
                        }
                        if (!premultiplied) { Raylib.BeginBlendMode(BlendMode.AlphaPremultiply); premultiplied = true; }
                        var a = d.Tint.A;
                        // Render textures are stored bottom up, hence the negative source height.
                        // Fading premultiplied colour means scaling all four channels by the
                        // alpha.
                        Raylib.DrawTexturePro(target.Texture, new Rectangle(0, 0, w, -h), new Rectangle(d.Dest.X + offset.X, d.Dest.Y + offset.Y, w, h),
                            Vector2.Zero, 0, new RlColor(a, a, a, a));
                        break;
                    }
                }
            }
            if (premultiplied) Raylib.EndBlendMode();
        }

        var frames = recorded.Frames;
        var stats = new FrameStats(frames.Count);
        var clock = Stopwatch.StartNew();
        // With 100 frames and a warm-up of 3, frames 99, 98 and 97 play untimed, then 0 to 99 are
        // measured. A longer warm-up wraps around.
        for (var f = 0; f < warmup + frames.Count; f++)
        {
            if (f == warmup) stats.Begin();
            var start = clock.Elapsed.TotalMilliseconds;
            var cpu = FrameStats.ThreadCpuMs();
            Raylib.BeginDrawing();
            Raylib.ClearBackground(RlColor.Black);
            // The warm-up plays the last frames, so the measured pass starts from the first one's layers drawn anew.
            DrawList(frames[f < warmup ? (frames.Count - 1 - f % frames.Count) : f - warmup], Vector2.Zero);
            // Clips left open by a list are dropped, so they cannot cut the next frame.
            if (clips.Count > 0) { clips.Clear(); Raylib.EndScissorMode(); }
            Raylib.EndDrawing();
            if (f >= warmup) stats.Add(clock.Elapsed.TotalMilliseconds - start, FrameStats.ThreadCpuMs() - cpu);
        }
        stats.End();
        foreach (var t in layers) if (t.Id != 0) Raylib.UnloadRenderTexture(t);
        foreach (var t in textures.Values) Raylib.UnloadTexture(t);
        foreach (var font in fonts.Values) Raylib.UnloadFont(font);
        Raylib.CloseWindow();
        return stats;
    }

    /// <summary>
    /// Picks the atlas size for a text size, letting glyphs be enlarged by about a tenth: 35 needs
    /// 31.5 and takes 32, 36 needs 32.4 and takes 48. Anything too large takes 128. Prepare and
    /// DrawList must both use it, or the font lookup fails.
    /// </summary>
    private static int Bucket(float nativeSize)
    {
        foreach (var b in Buckets)
            if (b >= nativeSize * 0.9f) return b;
        return Buckets[^1];
    }

    private static Rectangle Rl(RectF r) => new(r.X, r.Y, r.Width, r.Height);
    private static Rectangle Rl(RectF r, Vector2 offset) => new(r.X + offset.X, r.Y + offset.Y, r.Width, r.Height);
    private static RlColor Rl(Trovala.Engine.Rendering.Color c) => new(c.R, c.G, c.B, c.A);
}
