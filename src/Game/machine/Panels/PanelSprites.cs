/*
 * Paints small pictures in code and packs them into one sprite atlas for each machine family. For
 * is the way in: it finds or creates the family's lazy entry in a shared dictionary, and the first
 * read of that entry runs PaintAll. PaintAll calls one painter method per shape, most of them
 * shared by several sprites with different colours, and adds each result under one of the public
 * names. Nothing is repainted afterwards, so later calls for the family get the same atlas.
 */
using System.Collections.Concurrent;
using System.Numerics;
using Trovala.Engine.Rendering;
using Trovala.Engine.Sprites;
using Trovala.Lobby.Forms;

namespace Trovala.Machine.Panels;

/// <summary>
/// The painted sprites of a family's machine panels, one atlas per family ("Panels_" and the family): the panel
/// plate, the jackpot plate in its gold and grey looks, the mini grid's cell and marker, the win outline, the
/// lock overlay, the bar track and fill, the feature point and its glow, the jackpot icon on and off, a light, a
/// coin, a star and a burst. Painted once per family and process.
/// </summary>
public static class PanelSprites
{
    /// <summary>
    /// These names are the keys under which PaintAll adds the pictures. A new name needs a matching
    /// Add there, otherwise the atlas holds no sprite for it.
    /// </summary>
    public const string Plate = "plate";
    public const string JackpotGold = "jackpot_gold";
    public const string JackpotGrey = "jackpot_grey";
    public const string GridCell = "grid_cell";
    public const string GridCellLit = "grid_cell_lit";
    public const string Marker = "marker";
    public const string Outline = "outline";
    public const string Lock = "lock";
    public const string Track = "track";
    public const string Fill = "fill";
    public const string Point = "point";
    public const string PointGlow = "point_glow";
    public const string IconOn = "icon_on";
    public const string IconOff = "icon_off";
    public const string Light = "light";
    public const string Coin = "coin";
    public const string Star = "star";
    public const string Burst = "burst";
    /// <summary>
    /// The shell of a ball without a number, the one ball-shaped sprite here, with its rim in the
    /// family's dark colour.
    /// </summary>
    public const string EmptyBall = "empty_ball";

    /// <summary>
    /// Keys ignore case, so "Abc" and "ABC" share one atlas. The style of the first caller decides
    /// its colours and the spelling in its name.
    /// </summary>
    private static readonly ConcurrentDictionary<string, Lazy<SpriteAtlas>> Atlases = new(StringComparer.OrdinalIgnoreCase);

    /// <summary>
    /// GetOrAdd may run its factory more than once when threads race, but it stores only one Lazy,
    /// and ExecutionAndPublication lets one thread paint while the others wait. Creating a spare
    /// Lazy costs little because painting starts only at Value. An exception from PaintAll is kept
    /// as well and is thrown again at each later call for that family.
    /// </summary>
    public static SpriteAtlas For(MachineFamilyStyle style) =>
        Atlases.GetOrAdd(style.Family, _ => new Lazy<SpriteAtlas>(() => PaintAll(style), LazyThreadSafetyMode.ExecutionAndPublication)).Value;

    /// <summary>
    /// Alpha is given apart from the hex text, so one colour can serve at several strengths: white
    /// is 0.35 for the grid cell and 0.5 for the lock's edge.
    /// </summary>
    private static Color Hex(string hex, float alpha = 1f) => Color.FromHex(hex).WithAlpha(alpha);

    /// <summary>
    /// Only Plate, Fill and EmptyBall take colours from the style; the other sprites look the same
    /// in every family. Sprites added with a border are meant to stretch in the middle while their
    /// corners keep their size.
    /// </summary>
    private static SpriteAtlas PaintAll(MachineFamilyStyle s)
    {
        var b = new AtlasBuilder();
        b.Add(Plate, RoundPlate(s.Dark.WithAlpha(0.85f), s.Light.WithAlpha(0.9f)), SpriteBorder.All(14));
        b.Add(JackpotGold, RoundPlate(Hex("#5A2D00", 0.95f), Hex("#FFD54F")), SpriteBorder.All(14));
        b.Add(JackpotGrey, RoundPlate(Hex("#303036", 0.95f), Hex("#8A8A92")), SpriteBorder.All(14));
        b.Add(GridCell, Square(Hex("#FFFFFF", 0.35f)));
        b.Add(GridCellLit, Square(Hex("#FFB74D")));
        b.Add(Marker, Dot(Hex("#FFEB3B")));
        b.Add(Outline, Frame(Hex("#FFEB3B")), SpriteBorder.All(8));
        b.Add(Lock, RoundPlate(Hex("#000000", 0.7f), Hex("#FFFFFF", 0.5f)), SpriteBorder.All(14));
        b.Add(Track, RoundPlate(Hex("#000000", 0.55f), Hex("#FFFFFF", 0.6f)), SpriteBorder.All(10));
        b.Add(Fill, RoundPlate(s.Light, Hex("#FFF59D")), SpriteBorder.All(10));
        b.Add(Point, Dot(Hex("#FFFFFF")));
        b.Add(PointGlow, Glow(Hex("#FFD600")));
        b.Add(IconOn, Badge(Hex("#FFC107"), Hex("#7A4A00")));
        b.Add(IconOff, Badge(Hex("#8A8A92"), Hex("#3A3A40")));
        b.Add(Light, Dot(Hex("#FFF8E1")));
        b.Add(Coin, CoinFace());
        b.Add(Star, StarShape(Hex("#FFEB3B")));
        b.Add(Burst, BurstShape());
        b.Add(EmptyBall, EmptyShell(s));
        return b.Build("Panels_" + s.Family, 512);
    }

    /// <summary>
    /// The fill starts 1 px in with radius 12, so its corner curve ends at 13 px, inside the 14 px
    /// border most plates use; that leaves 40 - 28 = 12 px to stretch. The edge is stroked after
    /// the fill so that it lies on top.
    /// </summary>
    private static ImageData RoundPlate(Color fill, Color edge)
    {
        const int w = 40;
        var img = new ImageData(w, w);
        var p = new Painter(img);
        p.FillRoundRect(new RectF(1, 1, w - 2, w - 2), 12, Paint.Solid(fill));
        p.StrokeRoundRect(new RectF(2, 2, w - 4, w - 4), 11, 2, Paint.Solid(edge));
        p.BleedEdges();
        return img;
    }

    private static ImageData Square(Color c)
    {
        var img = new ImageData(12, 12);
        new Painter(img).FillRoundRect(new RectF(1, 1, 10, 10), 2, Paint.Solid(c));
        return img;
    }

    /// <summary>
    /// The white highlight sits 3 px off the centre on both axes, which makes the dot look round.
    /// With white as the colour, as for Point, the highlight disappears and only the slight fade to
    /// 0.9 alpha remains.
    /// </summary>
    private static ImageData Dot(Color c)
    {
        const int w = 24;
        var img = new ImageData(w, w);
        var p = new Painter(img);
        var centre = new Vector2(w / 2f, w / 2f);
        p.FillCircle(centre, 10, Paint.Radial(centre - new Vector2(3, 3), 13, Hex("#FFFFFF"), c, c.WithAlpha(0.9f), 0.4f));
        p.BleedEdges();
        return img;
    }

    /// <summary>
    /// Alpha falls from 1 through 0.5 to 0 exactly at the circle's radius of 23, so the glow ends
    /// without a visible rim.
    /// </summary>
    private static ImageData Glow(Color c)
    {
        const int w = 48;
        var img = new ImageData(w, w);
        var centre = new Vector2(w / 2f, w / 2f);
        new Painter(img).FillCircle(centre, 23, Paint.Radial(centre, 23, c, c.WithAlpha(0.5f), c.WithAlpha(0f), 0.5f));
        return img;
    }

    /// <summary>
    /// Only the outline is drawn and the middle stays transparent, so what lies under it shows
    /// through. The corner curve ends at 2 + 6 = 8 px, which matches the 8 px border given in
    /// PaintAll.
    /// </summary>
    private static ImageData Frame(Color c)
    {
        const int w = 24;
        var img = new ImageData(w, w);
        var p = new Painter(img);
        p.StrokeRoundRect(new RectF(2, 2, w - 4, w - 4), 6, 3, Paint.Solid(c));
        p.BleedEdges();
        return img;
    }

    /// <summary>
    /// The order makes the rim: the smaller disc of radius 15 covers the larger one of 18 and
    /// leaves a 3 px ring, and the star in the ring's colour goes on last.
    /// </summary>
    private static ImageData Badge(Color fill, Color edge)
    {
        const int w = 40;
        var img = new ImageData(w, w);
        var p = new Painter(img);
        var centre = new Vector2(w / 2f, w / 2f);
        p.FillCircle(centre, 18, Paint.Solid(edge));
        p.FillCircle(centre, 15, Paint.Solid(fill));
        p.FillStar(centre, 11, 5, 5, -90, Paint.Solid(edge));
        p.BleedEdges();
        return img;
    }

    private static ImageData CoinFace()
    {
        const int w = 32;
        var img = new ImageData(w, w);
        var p = new Painter(img);
        var centre = new Vector2(w / 2f, w / 2f);
        p.FillCircle(centre, 14, Paint.Radial(centre - new Vector2(4, 4), 18, Hex("#FFF8C4"), Hex("#FFC107"), Hex("#B07800"), 0.6f));
        p.StrokeCircle(centre, 11, 1.5f, Paint.Solid(Hex("#8D5F00")));
        p.BleedEdges();
        return img;
    }

    private static ImageData StarShape(Color c)
    {
        const int w = 40;
        var img = new ImageData(w, w);
        var p = new Painter(img);
        p.FillStar(new Vector2(w / 2f, w / 2f), 18, 8, 5, -90, Paint.Solid(c));
        p.BleedEdges();
        return img;
    }

    /// <summary>
    /// The round glow fades to nothing at radius 62, and the half-transparent twelve-pointed star
    /// is laid over it, so the glow shines through the rays.
    /// </summary>
    private static ImageData BurstShape()
    {
        const int w = 128;
        var img = new ImageData(w, w);
        var p = new Painter(img);
        var centre = new Vector2(w / 2f, w / 2f);
        p.FillCircle(centre, 62, Paint.Radial(centre, 62, Hex("#FFF59D", 0.9f), Hex("#FFC107", 0.5f), Hex("#FF6F00", 0f), 0.5f));
        p.FillStar(centre, 60, 26, 12, -90, Paint.Solid(Hex("#FFEB3B", 0.55f)));
        return img;
    }

    private static ImageData EmptyShell(MachineFamilyStyle s)
    {
        const int w = 64;
        var img = new ImageData(w, w);
        var p = new Painter(img);
        var centre = new Vector2(w / 2f, w / 2f);
        p.FillCircle(centre, 30, Paint.Radial(centre - new Vector2(8, 8), 40, Hex("#FFFFFF"), Hex("#E0E0E0"), Hex("#9E9E9E"), 0.6f));
        p.StrokeCircle(centre, 29, 2, Paint.Solid(s.Dark));
        p.BleedEdges();
        return img;
    }
}
