/*
 * Paints the lobby bars' small pictures in code and hands them out as one atlas. Callers normally
 * ask Of, which registers that atlas in the world's SpriteLibrary under AtlasName the first time
 * and returns the library's entry afterwards. The first read of Atlas runs Paint, which collects
 * the images from PaintGear, PaintIcon and PaintDot. Shapes are placed in pixels around the image
 * centre, with y growing downwards, and later fills cover earlier ones.
 */
using System.Numerics;
using Trovala.Engine.Core;
using Trovala.Engine.Rendering;
using Trovala.Engine.Sprites;

namespace Trovala.Lobby.Forms.Bars;

/// <summary>The bars' own pictures, painted once per process: the gear, the three tab icons and the red dot.</summary>
public static class BarSprites
{
    public const string AtlasName = "Bars";
    public const string Gear = "gear";
    public const string TabMachines = "tab_machines";
    public const string TabEvents = "tab_events";
    public const string TabShop = "tab_shop";
    public const string RedDot = "red_dot";
    public const string Bank = "bank";

    /// <summary>
    /// Lazy also puts the painting off until Ink and GoldInk further down are set: static fields
    /// initialise in textual order, so calling Paint directly here would draw with unset colours.
    /// </summary>
    private static readonly Lazy<SpriteAtlas> Shared = new(Paint, LazyThreadSafetyMode.ExecutionAndPublication);

    public static SpriteAtlas Atlas => Shared.Value;

    public static SpriteAtlas Of(World world)
    {
        var library = world.Get<SpriteLibrary>();
        if (library is null) return Atlas;
        if (!library.HasAtlas(AtlasName)) library.Register(AtlasName, () => Atlas);
        return library.GetAtlas(AtlasName);
    }

    private static Color A(string hex, float alpha = 1f) => Color.FromHex(hex).WithAlpha(alpha);

    private static SpriteAtlas Paint()
    {
        var b = new AtlasBuilder();
        b.Add(Gear, PaintGear(96));
        b.Add(TabMachines, PaintIcon(96, DrawMachines));
        b.Add(TabEvents, PaintIcon(96, DrawEvents));
        b.Add(TabShop, PaintIcon(96, DrawShop));
        b.Add(RedDot, PaintDot(48));
        return b.Build(AtlasName);
    }

    /// <summary>
    /// Only the centre and the gradient's end follow s; the radii are fixed pixels that fit 96,
    /// where the teeth end 44 from the centre at 48.
    /// </summary>
    private static ImageData PaintGear(int s)
    {
        var img = new ImageData(s, s);
        var p = new Painter(img);
        var c = new Vector2(s / 2f, s / 2f);
        var metal = Trovala.Engine.Rendering.Paint.Linear(new Vector2(0, 4), new Vector2(0, s - 4), A("#F4F1FF"), A("#B9AEE0"), A("#6C5AA8"), 0.55f);
        // Eight teeth, 45 degrees apart, each narrowing from 18 pixels at the root to 14 at the
        // tip.
        for (var i = 0; i < 8; i++)
        {
            var a = i * MathF.PI / 4;
            var dir = new Vector2(MathF.Cos(a), MathF.Sin(a));
            var side = new Vector2(-dir.Y, dir.X);
            p.FillPolygon([c + dir * 26 + side * 9, c + dir * 44 + side * 7, c + dir * 44 - side * 7, c + dir * 26 - side * 9], metal);
        }
        // The disc reaches 32 and so hides the tooth roots at 26; the dark hub must come after it.
        p.FillCircle(c, 32, metal);
        p.FillCircle(c, 13, Trovala.Engine.Rendering.Paint.Solid(A("#2A1670")));
        p.BleedEdges();
        return img;
    }

    private static ImageData PaintIcon(int s, Action<Painter, Vector2> draw)
    {
        var img = new ImageData(s, s);
        var p = new Painter(img);
        draw(p, new Vector2(s / 2f, s / 2f));
        p.BleedEdges();
        return img;
    }

    private static readonly Color Ink = Color.FromHex("#FFFFFF");
    private static readonly Color GoldInk = Color.FromHex("#FFD24A");

    private static void DrawMachines(Painter p, Vector2 c)
    {
        // The body spans 68 pixels; the three windows start at -28, -8.5 and 11 from the centre,
        // 3.5 apart.
        p.FillRoundRect(new RectF(c.X - 34, c.Y - 30, 68, 60), 12, Trovala.Engine.Rendering.Paint.Solid(Ink));
        for (var i = 0; i < 3; i++)
            p.FillRoundRect(new RectF(c.X - 28 + i * 19.5f, c.Y - 22, 16, 30), 4, Trovala.Engine.Rendering.Paint.Solid(A("#E0479B")));
        p.FillRoundRect(new RectF(c.X - 22, c.Y + 14, 44, 8), 4, Trovala.Engine.Rendering.Paint.Solid(A("#6C5AA8")));
    }

    private static void DrawEvents(Painter p, Vector2 c) =>
        p.FillStar(c + new Vector2(0, 3), 40, 17, 5, -90, Trovala.Engine.Rendering.Paint.Solid(GoldInk));

    private static void DrawShop(Painter p, Vector2 c)
    {
        p.StrokeCircle(c + new Vector2(0, -16), 14, 6, Trovala.Engine.Rendering.Paint.Solid(Ink));
        // Covers the ring's lower half, so only its upper arc remains as a handle.
        p.FillRoundRect(new RectF(c.X - 32, c.Y - 14, 64, 50), 10, Trovala.Engine.Rendering.Paint.Solid(Ink));
        p.FillCircle(c + new Vector2(0, 10), 10, Trovala.Engine.Rendering.Paint.Solid(GoldInk));
    }

    private static ImageData PaintDot(int s)
    {
        var img = new ImageData(s, s);
        var p = new Painter(img);
        var c = new Vector2(s / 2f, s / 2f);
        p.FillCircle(c, s / 2f - 1, Trovala.Engine.Rendering.Paint.Solid(A("#FFFFFF")));
        // At 48 pixels the white disc has radius 23 and this one 20, which leaves a 3-pixel white
        // rim.
        p.FillCircle(c, s / 2f - 4, Trovala.Engine.Rendering.Paint.Radial(c - new Vector2(5, 6), s * 0.7f, A("#FF8A80"), A("#E53935"), A("#8E0000"), 0.5f));
        p.BleedEdges();
        return img;
    }
}
