/*
 * Paints a family's card pictures in code and packs them into one atlas. For is the way in: the
 * first call for a family runs PaintAll, which calls one painter method per picture, and later
 * calls get the stored atlas. Each painter method draws on an image of its own from back to front
 * and bleeds the edges last. The constants are the sprite keys, so CardTemplates looks a picture
 * up by the constant PaintAll added it under.
 */
using System.Collections.Concurrent;
using System.Numerics;
using Trovala.Engine.Rendering;
using Trovala.Engine.Sprites;
using Trovala.Lobby.Forms;

namespace Trovala.Machine;

/// <summary>
/// The painted sprites of a family's cards, one atlas per family ("Cards_" and the family): card faces open and
/// closed, the title strip, the cell, the daub of a marked cell, the near-win ring, the won cell, the near-win
/// arrow, the potential-win badge and the frame of a won pattern. Painted once per family and process.
/// </summary>
public static class CardSprites
{
    public const string CardOpen = "card_open";
    public const string CardClosed = "card_closed";
    public const string Title = "card_title";
    public const string Cell = "cell";
    public const string Mark = "mark";
    public const string Near = "near";
    public const string WinCell = "win_cell";
    public const string Arrow = "arrow";
    public const string Badge = "badge";
    public const string PatternFrame = "pattern_frame";
    public const string Button = "button";

    /// <summary>
    /// Keys ignore case, so two spellings of a family share one atlas, named after the spelling
    /// that came first.
    /// </summary>
    private static readonly ConcurrentDictionary<string, Lazy<SpriteAtlas>> Atlases = new(StringComparer.OrdinalIgnoreCase);

    public static string AtlasName(MachineFamilyStyle style) => "Cards_" + style.Family;

    /// <summary>
    /// GetOrAdd may run its factory twice when threads race, but only the stored Lazy is read, so
    /// the painting happens once. The first style wins: a later one with the same Family and other
    /// colours gets the first atlas. An exception from PaintAll is kept and thrown again on later
    /// calls.
    /// </summary>
    public static SpriteAtlas For(MachineFamilyStyle style) =>
        Atlases.GetOrAdd(style.Family, _ => new Lazy<SpriteAtlas>(() => PaintAll(style), LazyThreadSafetyMode.ExecutionAndPublication)).Value;

    private static Color A(Color c, float alpha) => c.WithAlpha(alpha);
    private static Color Hex(string hex, float alpha = 1f) => Color.FromHex(hex).WithAlpha(alpha);

    private static SpriteAtlas PaintAll(MachineFamilyStyle s)
    {
        var b = new AtlasBuilder();
        // The border must cover the rounded corner, or stretching distorts it: 2 inset + 20 radius
        // = 22, within 24.
        b.Add(CardOpen, Face(s.Body, s.Dark, s.Light), SpriteBorder.All(24));
        b.Add(CardClosed, Face(Hex("#6B6B73"), Hex("#2E2E35"), Hex("#9A9AA3")), SpriteBorder.All(24));
        b.Add(Title, TitleStrip(), SpriteBorder.All(16));
        b.Add(Cell, CellFace(s), SpriteBorder.All(12));
        // Added without a border: CardTemplates.Effect draws a sprite with a zero border whole and
        // slices one that has a border.
        b.Add(Mark, Daub(s));
        b.Add(Near, Ring());
        b.Add(WinCell, Star());
        b.Add(Arrow, ArrowShape());
        // Stretches in width only; each 9 px end holds a round cap (0.5 inset + 8.5 radius).
        b.Add(Badge, BadgeShape(), new SpriteBorder(9, 0, 9, 0));
        b.Add(PatternFrame, Frame(), SpriteBorder.All(22));
        b.Add(Button, ButtonFace(s), SpriteBorder.All(20));
        return b.Build(AtlasName(s), 512);
    }

    /// <summary>
    /// The shadow spans y 4 to 63 and the face 2 to 60, so 3 px of shadow show below. The gradient
    /// runs over exactly the face's height; change both together. The rim is inset 1 px more with a
    /// radius 1 less, which keeps the corners parallel.
    /// </summary>
    private static ImageData Face(Color body, Color dark, Color light)
    {
        const int w = 64, h = 64;
        var img = new ImageData(w, h);
        var p = new Painter(img);
        p.FillRoundRect(new RectF(2, 4, w - 4, h - 5), 20, Paint.Solid(Hex("#000000", 0.4f)));
        p.FillRoundRect(new RectF(2, 2, w - 4, h - 6), 20, Paint.Linear(new Vector2(0, 2), new Vector2(0, h - 4), light, body, dark, 0.35f));
        p.StrokeRoundRect(new RectF(3, 3, w - 6, h - 8), 19, 2.5f, Paint.Solid(Hex("#FFE9A0", 0.9f)));
        p.BleedEdges();
        return img;
    }

    private static ImageData TitleStrip()
    {
        const int w = 48, h = 40;
        var img = new ImageData(w, h);
        var p = new Painter(img);
        p.FillRoundRect(new RectF(1, 1, w - 2, h - 2), 14, Paint.Linear(new Vector2(0, 0), new Vector2(0, h), Hex("#FFFFFF"), Hex("#D9D9D9")));
        p.StrokeRoundRect(new RectF(1.5f, 1.5f, w - 3, h - 3), 13, 1.5f, Paint.Solid(Hex("#000000", 0.25f)));
        p.BleedEdges();
        return img;
    }

    /// <summary>
    /// The shadow ends at y 40, the image's edge, and the face at 38, so 2 px show and there is no
    /// room for a deeper shadow.
    /// </summary>
    private static ImageData CellFace(MachineFamilyStyle s)
    {
        const int w = 40;
        var img = new ImageData(w, w);
        var p = new Painter(img);
        p.FillRoundRect(new RectF(1, 2, w - 2, w - 2), 10, Paint.Solid(A(s.Dark, 0.5f)));
        p.FillRoundRect(new RectF(1, 1, w - 2, w - 3), 10, Paint.Linear(new Vector2(0, 0), new Vector2(0, w), Hex("#FFFFFF"), Hex("#F1E7D0")));
        p.BleedEdges();
        return img;
    }

    private static ImageData Daub(MachineFamilyStyle s)
    {
        const int w = 48;
        var img = new ImageData(w, w);
        var p = new Painter(img);
        var c = new Vector2(w / 2f, w / 2f);
        // See-through, so the number shows under the daub.
        p.FillCircle(c, 21, Paint.Radial(c + new Vector2(-6, -7), 28, A(s.Light, 0.6f), A(s.Body, 0.62f), A(s.Dark, 0.7f), 0.55f));
        // Opaque, unlike the fill, so the daub keeps a clear outline on the pale cell.
        p.StrokeCircle(c, 20, 2.5f, Paint.Solid(s.Dark));
        p.BleedEdges();
        return img;
    }

    private static ImageData Ring()
    {
        const int w = 56;
        var img = new ImageData(w, w);
        var p = new Painter(img);
        var c = new Vector2(w / 2f, w / 2f);
        // The gradient peaks at 0.8 of 27, about radius 21.6, right under the solid ring at 22,
        // and fades to nothing at the outer edge. The centre stays empty for the number.
        p.FillRing(c, 27, 19, Paint.Radial(c, 27, Hex("#FFF59D", 0.1f), Hex("#FFD600", 0.75f), Hex("#FF9800", 0.0f), 0.8f));
        p.StrokeCircle(c, 22, 3, Paint.Solid(Hex("#FFEB3B")));
        p.BleedEdges();
        return img;
    }

    /// <summary>
    /// A translucent gold cell; the star is only a glint, centred at (41, 11) in the 52 px image.
    /// </summary>
    private static ImageData Star()
    {
        const int w = 52;
        var img = new ImageData(w, w);
        var p = new Painter(img);
        var c = new Vector2(w / 2f, w / 2f);
        p.FillRoundRect(new RectF(2, 2, w - 4, w - 4), 11, Paint.Linear(new Vector2(0, 0), new Vector2(0, w), Hex("#FFF3B0", 0.55f), Hex("#F6C443", 0.6f), Hex("#C8860A", 0.65f), 0.6f));
        p.FillStar(c + new Vector2(15, -15), 7, 3, 5, 0, Paint.Solid(Hex("#FFFFFF", 0.9f)));
        p.StrokeRoundRect(new RectF(2.5f, 2.5f, w - 5, w - 5), 10, 2, Paint.Solid(Hex("#8F5F00", 0.8f)));
        p.BleedEdges();
        return img;
    }

    /// <summary>
    /// Points right, towards the numbers, as CardTemplates places the arrows on their left. The
    /// shade goes first, shifted 1 px right and 2 to 3 px down.
    /// </summary>
    private static ImageData ArrowShape()
    {
        const int w = 32, h = 36;
        var img = new ImageData(w, h);
        var p = new Painter(img);
        Span<Vector2> shade = [new(3, 5), new(w - 2, h / 2f + 2), new(3, h - 1)];
        p.FillPolygon(shade, Paint.Solid(Hex("#000000", 0.35f)));
        Span<Vector2> tip = [new(2, 2), new(w - 3, h / 2f), new(2, h - 3)];
        p.FillPolygon(tip, Paint.Linear(new Vector2(0, 0), new Vector2(0, h), Hex("#FFF176"), Hex("#FF9800")));
        p.BleedEdges();
        return img;
    }

    private static ImageData BadgeShape()
    {
        const int w = 36, h = 18;
        var img = new ImageData(w, h);
        var p = new Painter(img);
        p.FillRoundRect(new RectF(0.5f, 0.5f, w - 1, h - 1), 8.5f, Paint.Linear(new Vector2(0, 0), new Vector2(0, h), Hex("#FF5252"), Hex("#B71C1C")));
        p.StrokeRoundRect(new RectF(1, 1, w - 2, h - 2), 8, 1.2f, Paint.Solid(Hex("#FFFFFF", 0.9f)));
        p.BleedEdges();
        return img;
    }

    /// <summary>
    /// Strokes only, so the numbers show through the middle when the frame is stretched over them.
    /// The wide faint stroke lies under the narrow bright one as a glow.
    /// </summary>
    private static ImageData Frame()
    {
        const int w = 64;
        var img = new ImageData(w, w);
        var p = new Painter(img);
        p.StrokeRoundRect(new RectF(4, 4, w - 8, w - 8), 16, 7, Paint.Solid(Hex("#FFD54F", 0.35f)));
        p.StrokeRoundRect(new RectF(5, 5, w - 10, w - 10), 15, 3.5f, Paint.Linear(new Vector2(0, 0), new Vector2(0, w), Hex("#FFF9C4"), Hex("#FFB300")));
        p.BleedEdges();
        return img;
    }

    /// <summary>
    /// Built like Face, but 4 px of shadow show: the face ends at y 51, the shadow at 55.
    /// </summary>
    private static ImageData ButtonFace(MachineFamilyStyle s)
    {
        const int w = 64, h = 56;
        var img = new ImageData(w, h);
        var p = new Painter(img);
        p.FillRoundRect(new RectF(2, 5, w - 4, h - 6), 20, Paint.Solid(Hex("#000000", 0.4f)));
        p.FillRoundRect(new RectF(2, 2, w - 4, h - 7), 20, Paint.Linear(new Vector2(0, 2), new Vector2(0, h - 5), s.Light, s.Body, s.Dark, 0.5f));
        p.StrokeRoundRect(new RectF(3, 3, w - 6, h - 9), 19, 2, Paint.Solid(Hex("#FFFFFF", 0.7f)));
        p.BleedEdges();
        return img;
    }
}
