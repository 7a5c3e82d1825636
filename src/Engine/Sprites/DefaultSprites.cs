/*
 * Paints the shared "Common" atlas in code and supplies the names used to look its sprites up. The
 * first read of Atlas runs PaintAll, which calls one painter method per image, hands the results
 * to an AtlasBuilder with their slice borders, and keeps the built atlas for later reads. The
 * painters share a pattern: create an ImageData, draw on it through a Painter from the backmost
 * shape to the frontmost, and return it. Shape positions are pixel coordinates with y growing
 * downwards, so resizing an image means revisiting its shapes and its border in PaintAll.
 */
using System.Numerics;
using Trovala.Engine.Rendering;

namespace Trovala.Engine.Sprites;

/// <summary>
/// The first procedural sprite set, atlas "Common": bingo balls per colour range, card cells, rounded buttons,
/// panels, a coin, a chip, and small helpers for fills and particles. Painted once per process (the result is
/// immutable in practice) and shared by every world.
/// </summary>
public static class DefaultSprites
{
    public const string AtlasName = "Common";

    public const string CellPlain = "cell_plain";
    public const string CellMarked = "cell_marked";
    public const string CellFree = "cell_free";
    public const string Panel = "panel";
    public const string PanelLight = "panel_light";
    public const string Coin = "coin";
    public const string Chip = "chip";
    public const string White = "white";
    public const string Circle = "circle";
    public const string Glow = "glow";
    public const string Sparkle = "sparkle";
    public const string Shadow = "shadow";
    public const string Background = "background";
    public const string ToggleBox = "toggle_box";
    public const string Checkmark = "checkmark";
    public const string SliderTrack = "slider_track";
    public const string SliderFill = "slider_fill";
    public const string SliderHandle = "slider_handle";

    /// <summary>Colours of the rounded buttons; the sprite of each is "button_" + name.</summary>
    public static readonly string[] ButtonColors = ["green", "blue", "red", "orange", "purple", "gray", "gold"];

    public const int BallPixels = 128;
    public const int CellPixels = 72;

    /// <summary>
    /// One thread paints while others wait for the same atlas. If PaintAll throws, Lazy keeps the
    /// exception and rethrows it on later reads. Being lazy also matters for order: BallNames is
    /// initialised further down, and PaintAll reads it only once the static fields are set.
    /// </summary>
    private static readonly Lazy<SpriteAtlas> Shared = new(PaintAll, LazyThreadSafetyMode.ExecutionAndPublication);

    public static SpriteAtlas Atlas => Shared.Value;

    /// <summary>Sprite name of the ball for a range 0 to 4 ("ball_0" .. "ball_4").</summary>
    public static string BallName(int range) => BallNames[range];

    /// <summary>Sprite name of the ball for a number from 1 to 75.</summary>
    public static string BallNameFor(int number) => BallNames[BallPalette.RangeOf(number)];

    /// <summary>
    /// Does not check the colour: an unknown one yields a name that SpriteAtlas.Get then rejects.
    /// </summary>
    public static string ButtonName(string color) => "button_" + color;

    /// <summary>
    /// Indexed by ball range, so it needs BallPalette.Ranges entries; PaintAll walks it up to that
    /// count.
    /// </summary>
    private static readonly string[] BallNames = ["ball_0", "ball_1", "ball_2", "ball_3", "ball_4"];

    private static SpriteAtlas PaintAll()
    {
        var b = new AtlasBuilder();
        for (var r = 0; r < BallPalette.Ranges; r++) b.Add(BallNames[r], PaintBall(r));
        // A border has to enclose the rounded corner, or slicing would stretch the curve. Here the
        // corner ends at 2 + 12 = 14 pixels, inside 16, which leaves a 40-pixel middle of the 72
        // to stretch.
        b.Add(CellPlain, PaintCell(CellKind.Plain), SpriteBorder.All(16));
        b.Add(CellMarked, PaintCell(CellKind.Marked), SpriteBorder.All(16));
        b.Add(CellFree, PaintCell(CellKind.Free), SpriteBorder.All(16));
        // The left and right borders of 26 clear the body's corners, which end at 3 + 22 = 25. The
        // middle left to stretch is 128 - 52 = 76 wide and 64 - 52 = 12 high.
        foreach (var c in ButtonColors) b.Add(ButtonName(c), PaintButton(c), new SpriteBorder(26, 24, 26, 28));
        // Corners end at 3 + 22 = 25, inside the border of 30, and 36 of the 96 pixels remain to
        // stretch.
        b.Add(Panel, PaintPanel(dark: true), SpriteBorder.All(30));
        b.Add(PanelLight, PaintPanel(dark: false), SpriteBorder.All(30));
        b.Add(Coin, PaintCoin());
        b.Add(Chip, PaintChip());
        // A plain fill: 8 pixels less two borders of 3 leave a 2-pixel centre of the same white.
        b.Add(White, Solid(8, Color.White), SpriteBorder.All(3));
        b.Add(Circle, PaintCircle());
        b.Add(Glow, PaintGlow());
        b.Add(Sparkle, PaintSparkle());
        b.Add(Shadow, PaintShadow());
        b.Add(Background, PaintBackground());
        b.Add(ToggleBox, PaintToggleBox(), SpriteBorder.All(14));
        b.Add(Checkmark, PaintCheckmark());
        // The round ends finish at 2 + 10 = 12, exactly the side borders. Zero top and bottom
        // borders mean that no rows are held at a fixed height. Track and fill use the same
        // values, so their ends line up.
        b.Add(SliderTrack, PaintBar(Color.FromHex("#1A0F3A"), Color.FromHex("#2E1F66"), Color.FromHex("#6A4BD0")), new SpriteBorder(12, 0, 12, 0));
        b.Add(SliderFill, PaintBar(Color.FromHex("#FFE680"), Color.FromHex("#F6A81E"), Color.FromHex("#B36B00")), new SpriteBorder(12, 0, 12, 0));
        b.Add(SliderHandle, PaintHandle());
        return b.Build(AtlasName);
    }

    private static Color A(string hex, float alpha) => Color.FromHex(hex).WithAlpha(alpha);

    private static ImageData Solid(int size, Color c)
    {
        var img = new ImageData(size, size);
        new Painter(img).Clear(c);
        return img;
    }

    /// <summary>
    /// Paints the ball without its number; the white disc in the middle is left empty for it. The
    /// later shapes cover parts of the earlier ones, so their order is part of the picture.
    /// </summary>
    internal static ImageData PaintBall(int range)
    {
        const int s = BallPixels;
        var img = new ImageData(s, s);
        var p = new Painter(img);
        var (light, body, dark) = BallPalette.Colors(range);
        var c = new Vector2(s / 2f, s / 2f);
        // Leaves 2 clear pixels around the ball: R is 62 in a 128-pixel image.
        var R = s / 2f - 2f;

        // Body: lit from the upper left, falling off to a deep shadow at the far rim.
        p.FillCircle(c, R, Paint.Radial(c + new Vector2(-0.38f * R, -0.42f * R), 1.75f * R, light, body, dark, 0.42f));
        p.FillRing(c, R, R - 3f, Paint.Solid(dark.WithAlpha(0.45f)));
        // The white disc that carries the number, seated in a thin ring of the body colour.
        var disc = 0.56f * R;
        // Three stacked discs of shrinking radius, about 38.2, 36.7 and 34.7 pixels, leave thin
        // rings showing around the white one. The lowest is shifted down 1.5 pixels, so its dark
        // edge is thicker underneath.
        p.FillCircle(c + new Vector2(0, 1.5f), disc + 3.5f, Paint.Solid(dark.WithAlpha(0.55f)));
        // Range 2 has a near-white body that would hardly stand out against the disc, so it gets a
        // grey ring instead.
        p.FillCircle(c, disc + 2f, Paint.Solid(range == 2 ? Color.FromHex("#9AA0B4") : body));
        // The gradient centre is moved up and left by about 0.43 disc radii, so the farthest edge
        // point is 1.43 radii away, just within the 1.45 passed.
        p.FillCircle(c, disc, Paint.Radial(c + new Vector2(-0.25f * disc, -0.35f * disc), 1.45f * disc,
            Color.White, Color.FromHex("#F7F7FA"), Color.FromHex("#C9CCD8"), 0.55f));
        // Gloss: a soft band across the top and a faint bounce light near the bottom.
        var gloss = c + new Vector2(-0.18f * R, -0.74f * R);
        // The gradient's end points are the ellipse's own top and bottom, 0.17 R either side of
        // its centre, so the fade spans the whole band.
        p.FillEllipse(gloss, new Vector2(0.52f * R, 0.17f * R),
            Paint.Linear(gloss - new Vector2(0, 0.17f * R), gloss + new Vector2(0, 0.17f * R), A("#FFFFFF", 0.9f), A("#FFFFFF", 0.05f)));
        p.FillEllipse(c + new Vector2(-0.5f * R, -0.42f * R), new Vector2(0.09f * R, 0.09f * R), Paint.Solid(A("#FFFFFF", 0.75f)));
        var bounce = c + new Vector2(0.1f * R, 0.82f * R);
        p.FillEllipse(bounce, new Vector2(0.42f * R, 0.08f * R), Paint.Solid(light.WithAlpha(0.35f)));
        // Has to follow the last shape, so that it works from the finished pixels.
        p.BleedEdges();
        return img;
    }

    private enum CellKind { Plain, Marked, Free }

    /// <summary>
    /// Plain and marked cells share one base, with the dauber added on top for the marked one; the
    /// free cell has its own green base and a star.
    /// </summary>
    private static ImageData PaintCell(CellKind kind)
    {
        const int s = CellPixels;
        var img = new ImageData(s, s);
        var p = new Painter(img);
        var box = new RectF(2, 2, s - 4, s - 4);
        const float radius = 12;
        if (kind == CellKind.Free)
        {
            p.FillRoundRect(box, radius, Paint.Linear(new Vector2(0, 2), new Vector2(0, s - 2),
                Color.FromHex("#7EE08A"), Color.FromHex("#2FAE4A"), Color.FromHex("#167A2E"), 0.55f));
            // Inset by one pixel with a radius one smaller, so both outlines share a corner
            // centre: 2 + 12 = 3 + 11 = 14.
            p.StrokeRoundRect(new RectF(3, 3, s - 6, s - 6), radius - 1, 2, Paint.Solid(Color.FromHex("#0E5A20")));
            var c = new Vector2(s / 2f, s / 2f + 1);
            // The darker copy goes down first, 2 pixels lower, and shows as a shadow below the
            // star.
            p.FillStar(c + new Vector2(0, 2), 24, 10, 5, 0, Paint.Solid(A("#0B4A1A", 0.45f)));
            p.FillStar(c, 24, 10, 5, 0, Paint.Linear(c - new Vector2(0, 24), c + new Vector2(0, 24),
                Color.FromHex("#FFFBE0"), Color.FromHex("#FFD54A")));
        }
        else
        {
            p.FillRoundRect(box, radius, Paint.Linear(new Vector2(0, 2), new Vector2(0, s - 2),
                Color.White, Color.FromHex("#F3F5FA"), Color.FromHex("#D9DEEA"), 0.6f));
            p.StrokeRoundRect(new RectF(3, 3, s - 6, s - 6), radius - 1, 2, Paint.Solid(Color.FromHex("#AEB6CC")));
            if (kind == CellKind.Marked)
            {
                // A translucent dauber, so the number drawn on top stays readable.
                var c = new Vector2(s / 2f, s / 2f);
                // The dauber spans 9 to 63 pixels and its shade ends at 64.5, so both stay within
                // the cell box, which ends at 70.
                p.FillCircle(c + new Vector2(0, 1.5f), 27, Paint.Solid(A("#7A0022", 0.35f)));
                p.FillCircle(c, 27, Paint.Radial(c + new Vector2(-9, -10), 40,
                    A("#FF8FA8", 0.92f), A("#E8195A", 0.88f), A("#9C0034", 0.9f), 0.5f));
                p.FillEllipse(c + new Vector2(-6, -14), new Vector2(13, 6), Paint.Solid(A("#FFFFFF", 0.45f)));
            }
        }
        p.BleedEdges();
        return img;
    }

    /// <summary>
    /// Needs an entry for each name in ButtonColors. A name added there without one makes PaintAll
    /// throw, and then no sprite of the atlas can be had.
    /// </summary>
    private static (string Light, string Body, string Dark) ButtonPalette(string color) => color switch
    {
        "green" => ("#8CF27A", "#2EB82E", "#14631A"),
        "blue" => ("#7FD0FF", "#1E88E5", "#0B3D91"),
        "red" => ("#FF9A8F", "#E53935", "#7E1414"),
        "orange" => ("#FFD68A", "#FB8C00", "#9E4A00"),
        "purple" => ("#D9B0FF", "#8E44AD", "#3F1A5C"),
        "gray" => ("#EEEEEE", "#9E9E9E", "#545454"),
        "gold" => ("#FFF6B0", "#F6B91E", "#8F5F00"),
        _ => throw new ArgumentOutOfRangeException(nameof(color), $"No button colour '{color}'."),
    };

    private static ImageData PaintButton(string color)
    {
        const int w = 128, h = 64;
        var img = new ImageData(w, h);
        var p = new Painter(img);
        var (l, m, d) = ButtonPalette(color);
        const float radius = 22;
        // The shadow ends at y = 7 + 55 = 62 and the body at 3 + 54 = 57, so 5 pixels of shadow
        // show below the button.
        p.FillRoundRect(new RectF(3, 7, w - 6, h - 9), radius, Paint.Solid(A("#000000", 0.35f)));
        var body = new RectF(3, 3, w - 6, h - 10);
        p.FillRoundRect(body, radius, Paint.Solid(Color.FromHex(d)));
        // The face covers y 4 to 54 of a body that covers 3 to 57. One dark pixel row is left
        // above and three below, which gives the button a raised lower edge.
        p.FillRoundRect(new RectF(5, 4, w - 10, h - 14), radius - 2, Paint.Linear(new Vector2(0, 4), new Vector2(0, h - 10),
            Color.FromHex(l), Color.FromHex(m), Color.FromHex(d), 0.55f));
        // The gloss is (64 - 14) * 0.42 = 21 pixels high, from y 7 to 28, and its gradient uses
        // the same two limits.
        p.FillRoundRect(new RectF(10, 7, w - 20, (h - 14) * 0.42f), radius - 8, Paint.Linear(new Vector2(0, 7), new Vector2(0, 7 + (h - 14) * 0.42f),
            A("#FFFFFF", 0.55f), A("#FFFFFF", 0.08f)));
        p.StrokeRoundRect(body, radius, 1.5f, Paint.Solid(A(d, 0.9f)));
        p.BleedEdges();
        return img;
    }

    private static ImageData PaintPanel(bool dark)
    {
        const int s = 96;
        var img = new ImageData(s, s);
        var p = new Painter(img);
        const float radius = 22;
        var box = new RectF(3, 3, s - 6, s - 6);
        if (dark)
        {
            // The dark panel is slightly see-through at 0.96 alpha, while the light one below is
            // given full colours.
            p.FillRoundRect(box, radius, Paint.Linear(new Vector2(0, 3), new Vector2(0, s - 3), A("#3B2A78", 0.96f), A("#1C1242", 0.96f)));
            p.StrokeRoundRect(box, radius, 3, Paint.Linear(new Vector2(0, 0), new Vector2(0, s), Color.FromHex("#C6A8FF"), Color.FromHex("#6A4BD0")));
            // A faint inner line whose corners are concentric with the box: 8 + 17 = 3 + 22 = 25.
            p.StrokeRoundRect(new RectF(8, 8, s - 16, s - 16), radius - 5, 1, Paint.Solid(A("#FFFFFF", 0.12f)));
        }
        else
        {
            p.FillRoundRect(box, radius, Paint.Linear(new Vector2(0, 3), new Vector2(0, s - 3), Color.White, Color.FromHex("#E6E1F5")));
            p.StrokeRoundRect(box, radius, 3, Paint.Solid(Color.FromHex("#A993E6")));
        }
        p.BleedEdges();
        return img;
    }

    private static ImageData PaintCoin()
    {
        const int s = 64;
        var img = new ImageData(s, s);
        var p = new Painter(img);
        var c = new Vector2(s / 2f, s / 2f);
        const float R = 29;
        // The dark copy, 1.5 pixels lower, shows as the coin's edge. Its lowest point is 32 + 1.5
        // + 29 = 62.5, so it still fits in the 64 pixels.
        p.FillCircle(c + new Vector2(0, 1.5f), R, Paint.Solid(Color.FromHex("#7A4A00")));
        p.FillCircle(c, R, Paint.Radial(c + new Vector2(-10, -12), 46, Color.FromHex("#FFF4B8"), Color.FromHex("#F6C443"), Color.FromHex("#A86A06"), 0.5f));
        p.StrokeCircle(c, R - 5, 2, Paint.Solid(A("#9A6000", 0.8f)));
        // The highlight sits to the lower right, opposite the one on the rim, which makes the
        // inner face look sunken.
        p.FillCircle(c, R - 7, Paint.Radial(c + new Vector2(6, 8), 30, Color.FromHex("#FFD75A"), Color.FromHex("#E9A91C")));
        p.FillStar(c + new Vector2(0, 1.5f), 13, 5.5f, 5, 0, Paint.Solid(A("#8A5200", 0.7f)));
        p.FillStar(c, 13, 5.5f, 5, 0, Paint.Linear(c - new Vector2(0, 13), c + new Vector2(0, 13), Color.FromHex("#FFFDE8"), Color.FromHex("#FFD24A")));
        p.FillEllipse(c + new Vector2(-8, -18), new Vector2(11, 4.5f), Paint.Solid(A("#FFFFFF", 0.55f)));
        p.BleedEdges();
        return img;
    }

    private static ImageData PaintChip()
    {
        const int s = 64;
        var img = new ImageData(s, s);
        var p = new Painter(img);
        var c = new Vector2(s / 2f, s / 2f);
        const float R = 29;
        p.FillCircle(c + new Vector2(0, 1.5f), R, Paint.Solid(Color.FromHex("#5A0A0A")));
        p.FillCircle(c, R, Paint.Radial(c + new Vector2(-10, -12), 48, Color.FromHex("#FF7A70"), Color.FromHex("#D32F2F"), Color.FromHex("#7A1010"), 0.5f));
        // Edge spots: six white blocks around the rim, the classic casino chip.
        Span<Vector2> quad = stackalloc Vector2[4];
        // The loop refills the one quad buffer, which is allocated outside it because stackalloc
        // memory is not released until the method returns.
        for (var i = 0; i < 6; i++)
        {
            var a = i * MathF.PI / 3f;
            var dir = new Vector2(MathF.Cos(a), MathF.Sin(a));
            // The direction turned by 90 degrees, used to spread the block to both sides of its
            // axis.
            var side = new Vector2(-dir.Y, dir.X);
            var inner = c + dir * (R - 8);
            // Stops half a pixel short of the rim radius of 29, so the block does not stick out of
            // the chip.
            var outer = c + dir * (R - 0.5f);
            // The corners run around the outline; swapping two neighbours would make the edges
            // cross. For i = 0 the axis points right and the corners are (53, 27.5), (60.5, 26),
            // (60.5, 38) and (53, 36.5): 9 pixels wide inside, 12 at the rim.
            quad[0] = inner - side * 4.5f;
            quad[1] = outer - side * 6f;
            quad[2] = outer + side * 6f;
            quad[3] = inner + side * 4.5f;
            p.FillPolygon(quad, Paint.Solid(Color.FromHex("#F5F5F5")));
        }
        // At radius 20 the ring meets the inner ends of the blocks, which start at 21.
        p.StrokeCircle(c, R - 9, 2, Paint.Solid(A("#FFFFFF", 0.9f)));
        p.FillCircle(c, R - 11, Paint.Radial(c + new Vector2(-5, -6), 24, Color.FromHex("#F05A50"), Color.FromHex("#B71C1C")));
        p.StrokeCircle(c, R - 15, 1.2f, Paint.Solid(A("#FFFFFF", 0.5f)));
        p.FillEllipse(c + new Vector2(-8, -18), new Vector2(11, 4), Paint.Solid(A("#FFFFFF", 0.4f)));
        p.BleedEdges();
        return img;
    }

    private static ImageData PaintCircle()
    {
        var img = new ImageData(64, 64);
        new Painter(img).FillCircle(new Vector2(32, 32), 30, Paint.Solid(Color.White));
        // A second painter on the same image works on the pixels the first one left there.
        new Painter(img).BleedEdges();
        return img;
    }

    private static ImageData PaintGlow()
    {
        var img = new ImageData(64, 64);
        var p = new Painter(img);
        // Clears to white with zero alpha, so colours mixed across the soft edge stay white
        // instead of darkening. PaintSparkle does the same, and neither calls BleedEdges.
        p.Clear(new Color(255, 255, 255, 0));
        // Alpha reaches zero at radius 31, the circle's own radius, so the glow ends without a
        // visible rim.
        p.FillCircle(new Vector2(32, 32), 31, Paint.Radial(new Vector2(32, 32), 31, Color.White, A("#FFFFFF", 0.35f), A("#FFFFFF", 0f), 0.35f));
        return img;
    }

    private static ImageData PaintSparkle()
    {
        var img = new ImageData(64, 64);
        var p = new Painter(img);
        p.Clear(new Color(255, 255, 255, 0));
        var c = new Vector2(32, 32);
        // The soft halo goes under a four-pointed star that reaches out to radius 30, well past
        // the halo's 16.
        p.FillCircle(c, 16, Paint.Radial(c, 16, A("#FFFFFF", 0.7f), A("#FFFFFF", 0f)));
        p.FillStar(c, 30, 4.5f, 4, 0, Paint.Radial(c, 30, Color.White, A("#FFFFFF", 0.2f)));
        return img;
    }

    private static ImageData PaintShadow()
    {
        var img = new ImageData(64, 32);
        var p = new Painter(img);
        // Black with zero alpha here, matching the shadow's colour as white matches the glow's.
        p.Clear(new Color(0, 0, 0, 0));
        p.FillEllipse(new Vector2(32, 16), new Vector2(30, 14), Paint.Radial(new Vector2(32, 16), 30, A("#000000", 0.55f), A("#000000", 0f)));
        return img;
    }

    private static ImageData PaintToggleBox()
    {
        const int s = 48;
        var img = new ImageData(s, s);
        var p = new Painter(img);
        var box = new RectF(3, 3, s - 6, s - 6);
        p.FillRoundRect(box, 10, Paint.Linear(new Vector2(0, 3), new Vector2(0, s - 3), Color.White, Color.FromHex("#DCD6EE")));
        p.StrokeRoundRect(box, 10, 2.5f, Paint.Solid(Color.FromHex("#6A4BD0")));
        p.BleedEdges();
        return img;
    }

    private static ImageData PaintCheckmark()
    {
        const int s = 48;
        var img = new ImageData(s, s);
        var p = new Painter(img);
        Span<Vector2> tick = stackalloc Vector2[6];
        // The outline in order: tip of the short arm, its upper corner, the inner bend, the two
        // corners of the long arm's end, and the bottom point.
        tick[0] = new Vector2(6, 25); tick[1] = new Vector2(13, 18); tick[2] = new Vector2(20, 26);
        tick[3] = new Vector2(36, 8); tick[4] = new Vector2(43, 15); tick[5] = new Vector2(20, 40);
        Span<Vector2> shadow = stackalloc Vector2[6];
        // The shadow is the same outline 2 pixels lower, so its deepest point is at y = 42 of 48.
        for (var i = 0; i < 6; i++) shadow[i] = tick[i] + new Vector2(0, 2);
        p.FillPolygon(shadow, Paint.Solid(A("#0B4A1A", 0.5f)));
        p.FillPolygon(tick, Paint.Linear(new Vector2(0, 8), new Vector2(0, 40), Color.FromHex("#8CF27A"), Color.FromHex("#1E9E2E")));
        p.BleedEdges();
        return img;
    }

    /// <summary>
    /// Shared by the slider's track and fill, which differ in colour but not in shape. The box is
    /// 24 - 4 = 20 high, so a radius of 10 makes the ends half circles.
    /// </summary>
    private static ImageData PaintBar(Color top, Color body, Color edge)
    {
        const int w = 64, h = 24;
        var img = new ImageData(w, h);
        var p = new Painter(img);
        var box = new RectF(2, 2, w - 4, h - 4);
        // Passing body twice ends the gradient halfway: the top colour fades into body, and the
        // lower half stays flat.
        p.FillRoundRect(box, 10, Paint.Linear(new Vector2(0, 2), new Vector2(0, h - 2), top, body, body, 0.5f));
        p.StrokeRoundRect(box, 10, 1.5f, Paint.Solid(edge));
        p.BleedEdges();
        return img;
    }

    private static ImageData PaintHandle()
    {
        const int s = 48;
        var img = new ImageData(s, s);
        var p = new Painter(img);
        var c = new Vector2(s / 2f, s / 2f);
        // The shadow ends at 24 + 2 + 20 = 46, inside the 48-pixel image.
        p.FillCircle(c + new Vector2(0, 2), 20, Paint.Solid(A("#000000", 0.35f)));
        p.FillCircle(c, 20, Paint.Radial(c + new Vector2(-6, -7), 30, Color.White, Color.FromHex("#E6E1F5"), Color.FromHex("#9C8CD0"), 0.55f));
        p.StrokeCircle(c, 19.5f, 1.5f, Paint.Solid(Color.FromHex("#6A4BD0")));
        p.BleedEdges();
        return img;
    }

    private static ImageData PaintBackground()
    {
        var img = new ImageData(64, 256);
        var p = new Painter(img);
        // Covers the whole image, so there are no clear edges to bleed. The colour changes with y
        // alone, so stretching the sprite sideways does not alter the picture.
        p.FillRect(new RectF(0, 0, 64, 256), Paint.Linear(new Vector2(0, 0), new Vector2(0, 256),
            Color.FromHex("#4A2391"), Color.FromHex("#2A1160"), Color.FromHex("#120726"), 0.5f));
        return img;
    }
}
