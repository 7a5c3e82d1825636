/*
 * Draws a machine family's decorative sprites in code and serves them as one atlas per family. For
 * is the way in: the first request for a family runs PaintAll, which calls the painters in turn
 * and packs their images under the public names, and later requests get the finished atlas from a
 * shared cache. Painters share no state, so their order is free, but within a painter later shapes
 * cover earlier ones. Coordinates are pixels, with y growing downwards.
 */
using System.Collections.Concurrent;
using System.Numerics;
using Trovala.Engine.Rendering;
using Trovala.Engine.Sprites;
using Trovala.Lobby.Forms;

namespace Trovala.Machines.Kit;

/// <summary>
/// A family's own look beyond its cards and balls: the backdrop in its colours, the character in its three
/// moods, the celebration's covers and close button, the extra-ball holder and the free-ball placeholder. Painted
/// once per family and process into one atlas ("Theme_" and the family); the scene only draws its sprites.
/// </summary>
public static class FamilyTheme
{
    /// <summary>
    /// The names double as atlas keys: a new one also needs its Add in PaintAll.
    /// </summary>
    public const string Backdrop = "backdrop";
    public const string CharacterIdle = "character_idle";
    public const string CharacterBingo = "character_bingo";
    public const string CharacterFeature = "character_feature";
    public const string Cover = "cover";
    public const string CloseButton = "close";
    public const string Holder = "holder";
    public const string FreeBall = "free_ball";
    public const string Panel = "panel";

    /// <summary>
    /// Keys ignore case, so two spellings of a family that differ only in case share one atlas.
    /// </summary>
    private static readonly ConcurrentDictionary<string, Lazy<SpriteAtlas>> Atlases = new(StringComparer.OrdinalIgnoreCase);

    /// <summary>
    /// GetOrAdd may run its factory on several threads at once, but stores one Lazy, and that Lazy
    /// lets a single thread paint while the others wait. The family name alone is the key, so a
    /// second style with the same name gets the atlas painted from the first one's colours. If
    /// painting throws, the Lazy keeps the exception and rethrows it on later calls.
    /// </summary>
    public static SpriteAtlas For(MachineFamilyStyle style) =>
        Atlases.GetOrAdd(style.Family, _ => new Lazy<SpriteAtlas>(() => PaintAll(style), LazyThreadSafetyMode.ExecutionAndPublication)).Value;

    private static SpriteAtlas PaintAll(MachineFamilyStyle s)
    {
        var b = new AtlasBuilder();
        // The border of 40 exceeds the corner radius of 36, so the round corners lie wholly inside
        // it and 48 of the 128 pixels remain between the borders.
        b.Add(Backdrop, PaintBackdrop(s), SpriteBorder.All(40));
        b.Add(CharacterIdle, PaintCharacter(s, 0));
        b.Add(CharacterBingo, PaintCharacter(s, 1));
        b.Add(CharacterFeature, PaintCharacter(s, 2));
        b.Add(Cover, PaintCover(), SpriteBorder.All(10));
        b.Add(CloseButton, PaintClose(s));
        b.Add(Holder, PaintHolder(s), SpriteBorder.All(20));
        b.Add(FreeBall, PaintFreeBall(s));
        b.Add(Panel, PaintPanel(s), SpriteBorder.All(22));
        return b.Build("Theme_" + s.Family, 512);
    }

    private static ImageData PaintBackdrop(MachineFamilyStyle s)
    {
        const int w = 128, h = 128;
        var img = new ImageData(w, h);
        var p = new Painter(img);
        p.FillRoundRect(new RectF(0, 0, w, h), 36, Paint.Linear(new Vector2(0, 0), new Vector2(0, h), s.Body, s.Dark, s.Dark, 0.6f));
        // Inset by 4 with the radius cut by 4 (36 to 32), which keeps the line's corners
        // concentric with the fill's.
        p.StrokeRoundRect(new RectF(4, 4, w - 8, h - 8), 32, 3, Paint.Solid(s.Light.WithAlpha(0.55f)));
        p.BleedEdges();
        return img;
    }

    // The character's face in the family's colours: at rest, cheering (bingo) and dazzled (feature).
    private static ImageData PaintCharacter(MachineFamilyStyle s, int mood)
    {
        const int size = 128;
        var img = new ImageData(size, size);
        var p = new Painter(img);
        // The centre is (64, 68): the face spans 14 to 122 vertically, and its shadow, 4 lower,
        // ends at 126, still inside the 128 pixels.
        var c = new Vector2(size / 2f, size / 2f + 4);
        p.FillCircle(c + new Vector2(0, 4), 54, Paint.Solid(Color.Black.WithAlpha(0.35f)));
        p.FillCircle(c, 54, Paint.Radial(c + new Vector2(-16, -22), 90, s.Light, s.Body, s.Dark, 0.5f));
        var white = Paint.Solid(Color.White);
        var ink = Paint.Solid(s.Dark);
        if (mood == 2)
        {
            p.FillStar(c + new Vector2(-20, -12), 13, 5, 5, 0, Paint.Solid(Color.FromHex("#FFE082")));
            p.FillStar(c + new Vector2(20, -12), 13, 5, 5, 0, Paint.Solid(Color.FromHex("#FFE082")));
        }
        else
        {
            p.FillCircle(c + new Vector2(-20, -12), 11, white);
            p.FillCircle(c + new Vector2(20, -12), 11, white);
            // Pupils sit 2 right of and 2 below the centres of the whites, so the face glances
            // aside; at radius 5 they stay inside the 11.
            p.FillCircle(c + new Vector2(-18, -10), 5, ink);
            p.FillCircle(c + new Vector2(22, -10), 5, ink);
        }
        // Moods 1 and 2 share the open mouth; their eyes tell them apart.
        if (mood == 0) p.FillEllipse(c + new Vector2(0, 22), new Vector2(16, 5), ink);
        else p.FillEllipse(c + new Vector2(0, 22), new Vector2(20, 13), Paint.Solid(Color.FromHex("#7A1020")));
        p.FillEllipse(c + new Vector2(-8, -38), new Vector2(24, 8), Paint.Solid(Color.White.WithAlpha(0.35f)));
        p.BleedEdges();
        return img;
    }

    /// <summary>
    /// Takes no style, so the cover is the same plain white in each family's atlas.
    /// </summary>
    private static ImageData PaintCover()
    {
        var img = new ImageData(32, 32);
        new Painter(img).FillRoundRect(new RectF(0, 0, 32, 32), 8, Paint.Solid(Color.White));
        return img;
    }

    private static ImageData PaintClose(MachineFamilyStyle s)
    {
        const int size = 48;
        var img = new ImageData(size, size);
        var p = new Painter(img);
        var c = new Vector2(size / 2f, size / 2f);
        p.FillCircle(c, 22, Paint.Solid(s.Dark));
        p.StrokeCircle(c, 20, 3, Paint.Solid(Color.White));
        // Allocated once outside the loop and refilled for the second bar.
        Span<Vector2> bar = stackalloc Vector2[4];
        for (var k = 0; k < 2; k++)
        {
            // 45 degrees, then 135: the two strokes of the cross.
            var a = MathF.PI / 4 + k * MathF.PI / 2;
            var d = new Vector2(MathF.Cos(a), MathF.Sin(a));
            // Perpendicular to d and 2.5 long, so a bar is 5 wide and 22 long.
            var n = new Vector2(-d.Y, d.X) * 2.5f;
            // Corners run around the outline; swapping the last two would make the edges cross.
            bar[0] = c - d * 11 + n; bar[1] = c + d * 11 + n; bar[2] = c + d * 11 - n; bar[3] = c - d * 11 - n;
            p.FillPolygon(bar, Paint.Solid(Color.White));
        }
        p.BleedEdges();
        return img;
    }

    private static ImageData PaintHolder(MachineFamilyStyle s)
    {
        const int w = 64, h = 64;
        var img = new ImageData(w, h);
        var p = new Painter(img);
        p.FillRoundRect(new RectF(2, 2, w - 4, h - 4), 24, Paint.Solid(s.Light.WithAlpha(0.28f)));
        // One pixel further in and one less in radius than the fill, so both corners share a
        // centre.
        p.StrokeRoundRect(new RectF(3, 3, w - 6, h - 6), 23, 3, Paint.Solid(s.Light));
        p.BleedEdges();
        return img;
    }

    private static ImageData PaintFreeBall(MachineFamilyStyle s)
    {
        const int size = 48;
        var img = new ImageData(size, size);
        var p = new Painter(img);
        var c = new Vector2(size / 2f, size / 2f);
        p.FillRing(c, 22, 17, Paint.Solid(Color.FromHex("#FFE082")));
        // Radius 13 leaves a gap of 4 to the ring's inner edge at 17.
        p.FillStar(c, 13, 6, 5, -90, Paint.Solid(Color.FromHex("#FFE082")));
        p.BleedEdges();
        return img;
    }

    private static ImageData PaintPanel(MachineFamilyStyle s)
    {
        const int w = 64, h = 64;
        var img = new ImageData(w, h);
        var p = new Painter(img);
        p.FillRoundRect(new RectF(1, 1, w - 2, h - 2), 22, Paint.Linear(new Vector2(0, 0), new Vector2(0, h), s.Dark, Color.Black.WithAlpha(0.9f)));
        // The gold rim is fixed; only the fill follows the family's colours.
        p.StrokeRoundRect(new RectF(2, 2, w - 4, h - 4), 21, 2.5f, Paint.Solid(Color.FromHex("#FFD54F")));
        p.BleedEdges();
        return img;
    }
}
