/*
 * Paints a small set of UI pictures in code and offers them to each world as one named atlas.
 * Register puts that atlas and the engine's common one into the world's sprite library, then
 * returns the toolkit atlas. Painting happens in PaintAll on the first read of the shared lazy
 * value, and worlds then share the result. Each paint method makes its own picture and layers
 * shapes from back to front, so the order of the fill and stroke calls decides what stays visible.
 */
using System.Numerics;
using Trovala.Engine.Core;
using Trovala.Engine.Rendering;
using Trovala.Engine.Sprites;
using Trovala.Toolkit.LocalTexts;

namespace Trovala.Toolkit.Sprites;

/// <summary>
/// The toolkit's painted sprites, atlas "Toolkit": the waiting spinner, popup parts, the default avatar, the
/// balance bar's frame, the level star and the language flags of the sprite sets. Painted once per process.
/// </summary>
public static class ToolkitSprites
{
    public const string AtlasName = "Toolkit";

    /// <summary>
    /// These names are the keys both for adding a picture in PaintAll and for looking it up later,
    /// so a new name needs a matching Add there.
    /// </summary>
    public const string Spinner = "spinner";
    public const string PopupPanel = "popup_panel";
    public const string CloseButton = "close_button";
    public const string AvatarDefault = "avatar_default";
    public const string BarFrame = "bar_frame";
    public const string LevelStar = "level_star";
    public const string Dim = "dim";

    /// <summary>Flag sprite of a language of the sprite sets ("flag_Portuguese", ...).</summary>
    public static string FlagName(eLocalizationLanguages language) => "flag_" + language;

    /// <summary>
    /// Order matters: the flag set takes its records from here, and SpritesData falls back to the
    /// first one, so Portuguese serves languages without a flag. Each entry also needs its picture
    /// added in PaintAll under FlagName.
    /// </summary>
    public static readonly eLocalizationLanguages[] FlagLanguages =
    [
        eLocalizationLanguages.Portuguese, eLocalizationLanguages.English, eLocalizationLanguages.Spanish,
        eLocalizationLanguages.Filipino,
    ];

    /// <summary>
    /// In this mode one thread paints while others wait for the same atlas. An exception from
    /// PaintAll is kept and thrown again on later reads, without a second try.
    /// </summary>
    private static readonly Lazy<SpriteAtlas> Shared = new(PaintAll, LazyThreadSafetyMode.ExecutionAndPublication);

    public static SpriteAtlas Atlas => Shared.Value;

    /// <summary>Adds the atlas to the world's sprite library (once) and returns it.</summary>
    public static SpriteAtlas Register(World world)
    {
        // A library already in the world is reused, which keeps the atlases that others registered
        // in it.
        var library = world.Get<SpriteLibrary>();
        if (library is null)
        {
            library = new SpriteLibrary();
            world.Register(library);
        }
        // The atlas is passed as a function, so checking for it or registering it does not by
        // itself start the painting.
        if (!library.HasAtlas(AtlasName)) library.Register(AtlasName, () => Atlas);
        // The toolkit's prefabs also use the engine's common sprites (buttons, panels, coins).
        if (!library.HasAtlas(DefaultSprites.AtlasName)) library.Register(DefaultSprites.AtlasName, () => DefaultSprites.Atlas);
        // Unlike the atlases, the tags are handed over on every call, with the same names and
        // targets; they point into the common atlas registered just above.
        Utilities.PhotoTextUtility.RegisterTags(library);
        return library.GetAtlas(AtlasName);
    }

    /// <summary>
    /// Goes through Register each time, so it works on a world that has no sprite library yet.
    /// </summary>
    public static Sprite Get(World world, string spriteName) => Register(world).Get(spriteName);

    private static SpriteAtlas PaintAll()
    {
        var b = new AtlasBuilder();
        b.Add(Spinner, PaintSpinner());
        // The border of 34 must enclose the rounded corners, which end 4 + 26 = 30 pixels in;
        // slicing then stretches only the plain 44 pixels between.
        b.Add(PopupPanel, PaintPopupPanel(), SpriteBorder.All(34));
        b.Add(CloseButton, PaintCloseButton());
        b.Add(AvatarDefault, PaintAvatar());
        // Only the sides have a border: the inset of 2 plus the radius of 24 gives 26, so the
        // round ends keep their shape while the middle 44 pixels stretch.
        b.Add(BarFrame, PaintBarFrame(), new SpriteBorder(26, 0, 26, 0));
        b.Add(LevelStar, PaintStar());
        b.Add(Dim, Solid(8, new Color(0, 0, 0, 255)), SpriteBorder.All(3));
        b.Add(FlagName(eLocalizationLanguages.Portuguese), PaintFlagBrazil());
        b.Add(FlagName(eLocalizationLanguages.English), PaintFlagStripes());
        b.Add(FlagName(eLocalizationLanguages.Spanish), PaintFlagSpain());
        b.Add(FlagName(eLocalizationLanguages.Filipino), PaintFlagPhilippines());
        return b.Build(AtlasName, 512);
    }

    /// <summary>
    /// Alpha is a fraction, so 0.45 gives a colour that is 45 percent opaque.
    /// </summary>
    private static Color Hex(string hex, float alpha = 1f) => Color.FromHex(hex).WithAlpha(alpha);

    private static ImageData Solid(int size, Color c)
    {
        var img = new ImageData(size, size);
        new Painter(img).Clear(c);
        return img;
    }

    // Twelve dots round a ring, brightening clockwise: turned in steps it reads as a spinning wheel.
    private static ImageData PaintSpinner()
    {
        const int s = 96;
        var img = new ImageData(s, s);
        var p = new Painter(img);
        var c = new Vector2(s / 2f, s / 2f);
        for (var i = 0; i < 12; i++)
        {
            // Starting at -90 degrees puts dot 0 at the top, (48, 12), and growing angles run
            // clockwise because rows count downwards.
            var a = (i * 30f - 90f) * MathF.PI / 180f;
            var at = c + new Vector2(MathF.Cos(a), MathF.Sin(a)) * 36f;
            // Runs from 1/12 to 1: the first dot has radius about 4.8 and alpha 0.22, the last
            // radius 8 and alpha 1. The largest dot reaches 36 + 8 = 44 from the centre, inside
            // the half size of 48.
            var k = (i + 1) / 12f;
            p.FillCircle(at, 4.5f + 3.5f * k, Paint.Solid(Hex("#FFFFFF", 0.15f + 0.85f * k)));
        }
        p.BleedEdges();
        return img;
    }

    private static ImageData PaintPopupPanel()
    {
        const int s = 112;
        var img = new ImageData(s, s);
        var p = new Painter(img);
        var box = new RectF(4, 4, s - 8, s - 8);
        // The shadow goes first and ends at row 110, while the panel ends at row 108, so a
        // two-pixel rim shows below.
        p.FillRoundRect(new RectF(4, 8, s - 8, s - 10), 26, Paint.Solid(Hex("#000000", 0.45f)));
        p.FillRoundRect(box, 26, Paint.Linear(new Vector2(0, 4), new Vector2(0, s - 4), Hex("#5A3FB0"), Hex("#2B1A63"), Hex("#1A0F3A"), 0.6f));
        p.StrokeRoundRect(box, 26, 4, Paint.Linear(new Vector2(0, 0), new Vector2(0, s), Hex("#FFE680"), Hex("#F6A81E")));
        p.StrokeRoundRect(new RectF(11, 11, s - 22, s - 22), 20, 1.2f, Paint.Solid(Hex("#FFFFFF", 0.18f)));
        p.BleedEdges();
        return img;
    }

    private static ImageData PaintCloseButton()
    {
        const int s = 56;
        var img = new ImageData(s, s);
        var p = new Painter(img);
        var c = new Vector2(s / 2f, s / 2f);
        p.FillCircle(c + new Vector2(0, 2), 25, Paint.Solid(Hex("#000000", 0.4f)));
        p.FillCircle(c, 25, Paint.Radial(c + new Vector2(-7, -8), 34, Hex("#FF9A8F"), Hex("#E53935"), Hex("#7E1414"), 0.55f));
        p.StrokeCircle(c, 23.5f, 2.5f, Paint.Solid(Hex("#FFFFFF", 0.9f)));
        // One buffer serves both bars; a stackalloc inside the loop would take new stack space on
        // each pass.
        Span<Vector2> bar = stackalloc Vector2[4];
        for (var k = 0; k < 2; k++)
        {
            var a = (k == 0 ? 45f : -45f) * MathF.PI / 180f;
            var along = new Vector2(MathF.Cos(a), MathF.Sin(a));
            var side = new Vector2(-along.Y, along.X);
            // The corners go round the bar in order, giving a rectangle 24 long and 6.4 wide;
            // swapping the last two would cross its edges.
            bar[0] = c - along * 12 - side * 3.2f;
            bar[1] = c + along * 12 - side * 3.2f;
            bar[2] = c + along * 12 + side * 3.2f;
            bar[3] = c - along * 12 + side * 3.2f;
            p.FillPolygon(bar, Paint.Solid(Color.White));
        }
        p.BleedEdges();
        return img;
    }

    private static ImageData PaintAvatar()
    {
        const int s = 96;
        var img = new ImageData(s, s);
        var p = new Painter(img);
        var c = new Vector2(s / 2f, s / 2f);
        p.FillCircle(c, 46, Paint.Linear(new Vector2(0, 2), new Vector2(0, s - 2), Hex("#B8C2D9"), Hex("#6E7A96")));
        p.FillCircle(c + new Vector2(0, -10), 17, Paint.Solid(Hex("#EEF1F7")));
        p.FillEllipse(c + new Vector2(0, 34), new Vector2(30, 24), Paint.Solid(Hex("#EEF1F7")));
        // The ring comes last so that it lies over the disc and the shoulders.
        p.StrokeCircle(c, 45, 3, Paint.Solid(Hex("#FFD24A")));
        p.BleedEdges();
        return img;
    }

    private static ImageData PaintBarFrame()
    {
        const int w = 96, h = 52;
        var img = new ImageData(w, h);
        var p = new Painter(img);
        // The box is 48 high, so a radius of 24 makes each end a half circle.
        var box = new RectF(2, 2, w - 4, h - 4);
        p.FillRoundRect(box, 24, Paint.Linear(new Vector2(0, 2), new Vector2(0, h - 2), Hex("#12082E", 0.92f), Hex("#2A1A5E", 0.92f)));
        p.StrokeRoundRect(box, 24, 2.5f, Paint.Linear(new Vector2(0, 0), new Vector2(0, h), Hex("#C6A8FF"), Hex("#6A4BD0")));
        p.BleedEdges();
        return img;
    }

    private static ImageData PaintStar()
    {
        const int s = 64;
        var img = new ImageData(s, s);
        var p = new Painter(img);
        var c = new Vector2(s / 2f, s / 2f + 2);
        // The dark copy sits two rows lower with the same radii and is painted first, leaving only
        // its offset edge visible as a shadow.
        p.FillStar(c + new Vector2(0, 2), 29, 13, 5, 0, Paint.Solid(Hex("#7A4A00", 0.7f)));
        p.FillStar(c, 29, 13, 5, 0, Paint.Linear(c - new Vector2(0, 29), c + new Vector2(0, 29), Hex("#FFF6B0"), Hex("#F6B91E"), Hex("#C77F00"), 0.6f));
        p.BleedEdges();
        return img;
    }

    /// <summary>
    /// Shared by the flags, whose fills cover the whole rectangle and leave no transparent
    /// surroundings.
    /// </summary>
    private const int FlagW = 96, FlagH = 64;

    private static ImageData PaintFlagBrazil()
    {
        var img = new ImageData(FlagW, FlagH);
        var p = new Painter(img);
        p.FillRect(new RectF(0, 0, FlagW, FlagH), Paint.Solid(Hex("#1E9E45")));
        // The corners are (48, 7), (87, 32), (48, 57) and (9, 32), about 21 pixels from centre to
        // edge, so the disc of radius 14 fits inside.
        Span<Vector2> diamond = [new(FlagW / 2f, 7), new(FlagW - 9, FlagH / 2f), new(FlagW / 2f, FlagH - 7), new(9, FlagH / 2f)];
        p.FillPolygon(diamond, Paint.Solid(Hex("#FFD21F")));
        p.FillCircle(new Vector2(FlagW / 2f, FlagH / 2f), 14, Paint.Solid(Hex("#1F3FA8")));
        p.FillEllipse(new Vector2(FlagW / 2f, FlagH / 2f + 1), new Vector2(14, 2.2f), Paint.Solid(Hex("#FFFFFF", 0.95f)));
        return img;
    }

    private static ImageData PaintFlagStripes()
    {
        var img = new ImageData(FlagW, FlagH);
        var p = new Painter(img);
        // Stripes are 64 / 7, about 9.14 high; the extra half pixel closes the seam and is covered
        // by the next stripe. Even indexes give four red stripes, odd ones three white.
        for (var i = 0; i < 7; i++)
            p.FillRect(new RectF(0, i * FlagH / 7f, FlagW, FlagH / 7f + 0.5f), Paint.Solid(i % 2 == 0 ? Hex("#C8102E") : Color.White));
        // Covers the top four stripes, about 36.6 rows; the star grid, radius included, ends at
        // column 38.5 and row 32, within it.
        p.FillRect(new RectF(0, 0, 42, FlagH * 4 / 7f), Paint.Solid(Hex("#1F3F8F")));
        for (var y = 0; y < 3; y++)
            for (var x = 0; x < 4; x++)
                p.FillStar(new Vector2(7 + x * 9.5f, 6 + y * 11.5f), 3, 1.3f, 5, 0, Paint.Solid(Color.White));
        return img;
    }

    private static ImageData PaintFlagSpain()
    {
        var img = new ImageData(FlagW, FlagH);
        var p = new Painter(img);
        p.FillRect(new RectF(0, 0, FlagW, FlagH), Paint.Solid(Hex("#C60B1E")));
        // The yellow band fills rows 16 to 48, leaving a quarter of the red above and below.
        p.FillRect(new RectF(0, FlagH / 4f, FlagW, FlagH / 2f), Paint.Solid(Hex("#FFC400")));
        p.FillRoundRect(new RectF(22, 24, 12, 16), 3, Paint.Solid(Hex("#AD1519", 0.85f)));
        return img;
    }

    private static ImageData PaintFlagPhilippines()
    {
        var img = new ImageData(FlagW, FlagH);
        var p = new Painter(img);
        p.FillRect(new RectF(0, 0, FlagW, FlagH / 2f), Paint.Solid(Hex("#0038A8")));
        p.FillRect(new RectF(0, FlagH / 2f, FlagW, FlagH / 2f), Paint.Solid(Hex("#CE1126")));
        // 0.866 is about half the square root of 3, so the tip at column 55.4 makes the sides
        // equal to the 64-pixel left edge.
        Span<Vector2> triangle = [new(0, 0), new(FlagH * 0.866f, FlagH / 2f), new(0, FlagH)];
        p.FillPolygon(triangle, Paint.Solid(Color.White));
        p.FillStar(new Vector2(17, FlagH / 2f), 8, 3.5f, 8, 0, Paint.Solid(Hex("#FCD116")));
        return img;
    }
}
