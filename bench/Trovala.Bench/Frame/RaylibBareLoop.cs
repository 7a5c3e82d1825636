/*
 * Sets the baseline that the engine's frame times are compared with. Run opens its own window,
 * uploads the atlas page, and prepares fonts, encoded texts, positions and colours before any
 * timing starts, so the frame loop is left with ball motion, text measuring and native calls.
 * Warm-up frames draw the same content but are not recorded. Native memory, fonts and the texture
 * belong to Run, which releases them before it closes the window.
 */
using System.Diagnostics;
using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using Trovala.Engine.Sprites;
using Trovala.Engine.Text;
using RlColor = Raylib_cs.Color;

namespace Trovala.Bench.Frame;

/// <summary>
/// The same busy screen drawn straight with the native library: the same atlas texture, the same fonts,
/// texts through the library's own text drawing from pre-encoded strings. Nothing of our layer runs.
/// </summary>
internal static unsafe class RaylibBareLoop
{
    public static FrameStats Run(BusyScene scene, int warmup, int frames)
    {
        // Flags must be set before InitWindow, and textures and fonts can be loaded only after it,
        // once there is a GL context.
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        Raylib.InitWindow(1280, 720, "bare");
        // A window that did not open leaves the library without a GL context: drawing on would crash the process.
        if (!Raylib.IsWindowReady()) throw new InvalidOperationException("The bare loop's window could not be opened (is there a display?).");
        Raylib.SetTargetFPS(0);
        var atlas = DefaultSprites.Atlas;
        // One texture serves every sprite, so all source rectangles taken from the atlas below
        // must lie on the page that holds White.
        var page = atlas.Get(DefaultSprites.White).Image;
        Texture2D texture;
        // The pixels are managed memory, pinned just for the upload. The Image must not be passed
        // to UnloadImage, which would free memory the library does not own.
        fixed (byte* data = page.Rgba)
        {
            texture = Raylib.LoadTextureFromImage(new Image
            {
                Data = data, Width = page.Width, Height = page.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8,
            });
        }
        Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
        var fonts = FontLibrary.LoadDefault().Default;
        var codepoints = GlyphSet.All.ToArray();
        var regular = new Dictionary<int, Font>();
        var bold = new Dictionary<int, Font>();
        // Loads each weight and size once and keeps it for the cleanup at the end. The explicit
        // codepoints matter because the phrases hold accents and signs outside the library's
        // default ASCII set.
        Font FontFor(bool isBold, int nativeSize)
        {
            var map = isBold ? bold : regular;
            if (!map.TryGetValue(nativeSize, out var f))
            {
                f = Raylib.LoadFontEx((isBold ? fonts.Bold : fonts.Regular).Path, nativeSize, codepoints, codepoints.Length);
                Raylib.SetTextureFilter(f.Texture, TextureFilter.Bilinear);
                map[nativeSize] = f;
            }
            return f;
        }

        // Scene sizes are em sizes, while the library's font size spans ascender to descender.
        // With 1000 units per em, an ascender of 950 and a descender of -250, the ratio is 1.2 and
        // a 24 text is drawn at 28.8.
        var ratio = (float)(fonts.Regular.Ascender - fonts.Regular.Descender) / fonts.Regular.UnitsPerEm;
        var images = scene.Images.Select(i => (Src: ToRl(atlas.Get(i.Sprite).Rect), Dst: ToRl(i.Rect))).ToArray();
        var texts = scene.Texts.Select(t =>
        {
            var size = t.Size * ratio;
            var font = FontFor(t.Bold, Bucket(size));
            var utf8 = Utf8(t.Value);
            var measured = Raylib.MeasureTextEx(font, (sbyte*)utf8, size, 0);
            // Centres the text in its box: a 100 x 12 text in a 125 x 14 box moves by 12.5 and 1.
            var pos = t.TopLeft + (t.Box - measured) * 0.5f;
            return (Font: font, Text: utf8, Pos: pos, Size: size, Color: new RlColor(t.Color.R, t.Color.G, t.Color.B, t.Color.A));
        }).ToArray();
        var ballSrc = scene.BallNumbers.Select(n => ToRl(atlas.Get(DefaultSprites.BallNameFor(n)).Rect)).ToArray();
        var ballText = scene.BallNumbers.Select(n => Utf8(n.ToString())).ToArray();
        var ballFont = FontFor(true, Bucket(BusyScene.BallSize * 0.36f * ratio));
        var ballColors = scene.BallNumbers.Select(n => { var c = BallPalette.NumberColor(BallPalette.RangeOf(n)); return new RlColor(c.R, c.G, c.B, c.A); }).ToArray();

        var stats = new FrameStats(frames);
        var clock = Stopwatch.StartNew();
        double t = 0;
        for (var f = 0; f < warmup + frames; f++)
        {
            if (f == warmup) stats.Begin();
            var start = clock.Elapsed.TotalMilliseconds;
            var cpu = FrameStats.ThreadCpuMs();
            // Time advances by a fixed step, not by the clock, so each run shows the same ball
            // positions however fast it draws.
            t += 1.0 / 60;
            Raylib.BeginDrawing();
            Raylib.ClearBackground(RlColor.Black);
            foreach (var (src, dst) in images) Raylib.DrawTexturePro(texture, src, dst, Vector2.Zero, 0, RlColor.White);
            foreach (var x in texts) Raylib.DrawTextEx(x.Font, (sbyte*)x.Text, x.Pos, x.Size, 0, x.Color);
            for (var i = 0; i < ballSrc.Length; i++)
            {
                var (center, rotation, scale) = BusyScene.Ball(i, t);
                var size = BusyScene.BallSize * scale;
                // The rectangle's position is where the origin lands, so an origin of half the
                // size puts the ball's centre there and turns it about that point.
                Raylib.DrawTexturePro(texture, ballSrc[i], new Rectangle(center.X, center.Y, size, size), new Vector2(size / 2, size / 2), rotation, RlColor.White);
                // The number turns with the ball, about the ball's centre.
                var fs = BusyScene.BallSize * 0.36f * ratio * scale;
                // Measured every frame because the size follows the ball's changing scale; the
                // font itself was picked once, for scale 1.
                var m = Raylib.MeasureTextEx(ballFont, (sbyte*)ballText[i], fs, 0);
                Raylib.DrawTextPro(ballFont, (sbyte*)ballText[i], center, m / 2, rotation, fs, 0, ballColors[i]);
            }
            Raylib.EndDrawing();
            if (f >= warmup) stats.Add(clock.Elapsed.TotalMilliseconds - start, FrameStats.ThreadCpuMs() - cpu);
        }
        stats.End();
        foreach (var p in texts) Marshal.FreeHGlobal(p.Text);
        foreach (var p in ballText) Marshal.FreeHGlobal(p);
        // Fonts and the texture live in the GL context, so they go before CloseWindow.
        foreach (var font in regular.Values.Concat(bold.Values)) Raylib.UnloadFont(font);
        Raylib.UnloadTexture(texture);
        Raylib.CloseWindow();
        return stats;
    }

    /// <summary>
    /// Picks the smallest raster size that is at least 90 % of the wanted one, so glyphs are
    /// enlarged by about 11 % at most: 26 uses 24, but 27 needs 24.3 and uses 32. Sizes beyond the
    /// table fall back to 128 and are enlarged further.
    /// </summary>
    private static int Bucket(float nativeSize)
    {
        foreach (var b in (int[])[16, 24, 32, 48, 64, 96, 128])
            if (b >= nativeSize * 0.9f) return b;
        return 128;
    }

    /// <summary>
    /// Copies the text to unmanaged memory with the closing zero that C strings need and GetBytes
    /// does not add; "Olá" takes 4 + 1 bytes. The caller owns the pointer and must release it with
    /// FreeHGlobal.
    /// </summary>
    private static nint Utf8(string s)
    {
        var bytes = System.Text.Encoding.UTF8.GetBytes(s + "\0");
        var p = Marshal.AllocHGlobal(bytes.Length);
        bytes.CopyTo(new Span<byte>((void*)p, bytes.Length));
        return p;
    }

    private static Rectangle ToRl(Trovala.Engine.Rendering.RectF r) => new(r.X, r.Y, r.Width, r.Height);
}
