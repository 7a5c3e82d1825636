/*
 * Paints the machine badges in code and packs them into one atlas. The first read of Atlas runs
 * PaintAll, which goes through MachineFamilyStyle.All and stores each PaintIcon result under that
 * style's icon name. PaintIcon layers shadow, gold rim, coloured disc, motif and gloss on a square
 * image, and DrawMotif picks the shapes in the middle. Later reads share the finished atlas.
 * Coordinates are pixels with y growing downwards, so a negative y offset lies above the centre.
 */
using System.Numerics;
using Trovala.Engine.Core;
using Trovala.Engine.Rendering;
using Trovala.Engine.Sprites;

namespace Trovala.Lobby.Forms;

/// <summary>
/// The machine-icon atlas: one round badge per machine family in the family's colours with its motif, named
/// as the platform's "icon_asset" names it ("icon_" and the family in lower case). Registered as an asset under
/// <see cref="AssetName"/>, so the forms load it through the resource component like any other asset.
/// </summary>
public static class MachineIcons
{
    /// <summary>
    /// MachineIconLoader asks the resource component for this same constant, so the registration
    /// and the request cannot drift apart.
    /// </summary>
    public const string AssetName = "Assets/GameMain/UISpriteAtlas/MachineIcons.spriteatlas";
    public const string AtlasName = "MachineIcons";
    /// <summary>
    /// Sets the canvas size and centre only. Radii and offsets below are plain pixel numbers chosen
    /// for 128, so another value would move the centre without scaling the drawing.
    /// </summary>
    public const int Pixels = 128;

    /// <summary>
    /// Painting has to wait for the first read: static initialisers run in textual order, so
    /// painting right here would use Cream and CreamShade before they are set. The mode lets one
    /// thread paint while others wait, and an exception from PaintAll is kept and thrown again on
    /// later reads.
    /// </summary>
    private static readonly Lazy<SpriteAtlas> Shared = new(PaintAll, LazyThreadSafetyMode.ExecutionAndPublication);

    public static SpriteAtlas Atlas => Shared.Value;

    /// <summary>
    /// Hands over a delegate instead of the atlas, so this call does not itself read Atlas and
    /// start the painting.
    /// </summary>
    public static void Register(AssetCatalog assets) => assets.RegisterAsset(AssetName, static () => Atlas);

    private static SpriteAtlas PaintAll()
    {
        var b = new AtlasBuilder();
        foreach (var style in MachineFamilyStyle.All) b.Add(style.IconName, PaintIcon(style));
        return b.Build(AtlasName);
    }

    private static Color A(string hex, float alpha) => Color.FromHex(hex).WithAlpha(alpha);

    /// <summary>One family's badge.</summary>
    public static ImageData PaintIcon(MachineFamilyStyle style)
    {
        const int s = Pixels;
        var img = new ImageData(s, s);
        var p = new Painter(img);
        var c = new Vector2(s / 2f, s / 2f);
        // With centre 64 + 2.5 and radius 61 the shadow ends at 127.5, just inside the 128-pixel
        // image; a larger offset or radius would be cut off at the bottom.
        p.FillCircle(c + new Vector2(0, 2.5f), 61, Paint.Solid(A("#000000", 0.35f)));
        p.FillCircle(c, 61, Paint.Linear(new Vector2(0, 2), new Vector2(0, s - 2),
            Color.FromHex("#FFF4B8"), Color.FromHex("#F6C443"), Color.FromHex("#8F5F00"), 0.5f));
        // Kept in a variable because the motif reuses it: details drawn with the same paint look
        // like holes through to the disc.
        var disc = Paint.Radial(c + new Vector2(-16, -20), 86, style.Light, style.Body, style.Dark, 0.45f);
        // Radius 54 inside the rim's 61 leaves a gold ring 7 pixels wide.
        p.FillCircle(c, 54, disc);
        DrawMotif(p, style.Motif, c, disc);
        // The gloss comes after the motif so that it lies over both motif and disc. Its gradient
        // runs from 46 to 26 above the centre, exactly the height of an ellipse centred at 36 with
        // a vertical radius of 10.
        p.FillEllipse(c + new Vector2(-6, -36), new Vector2(30, 10),
            Paint.Linear(c + new Vector2(0, -46), c + new Vector2(0, -26), A("#FFFFFF", 0.55f), A("#FFFFFF", 0.02f)));
        p.BleedEdges();
        return img;
    }

    private static readonly Color Cream = Color.FromHex("#FFFBEA");
    private static readonly Color CreamShade = Color.FromHex("#F1DFA8");

    /// <summary>
    /// The gradient runs from r above c to r below it, so r should be about half the shape's height
    /// for the shape to show the full change from cream to its darker shade.
    /// </summary>
    private static Paint Ink(Vector2 c, float r) => Paint.Linear(c - new Vector2(0, r), c + new Vector2(0, r), Cream, CreamShade);

    private static Paint Shade => Paint.Solid(A("#000000", 0.28f));

    /// <summary>
    /// Draws a motif around c, each shape with a shadow 3 pixels lower. Motifs built from several
    /// parts mostly use two passes, pass 0 for all shadows and pass 1 for all inked parts, so that
    /// no part's shadow darkens another part. A motif without a case adds nothing and leaves a
    /// plain disc.
    /// </summary>
    private static void DrawMotif(Painter p, MachineMotif motif, Vector2 c, Paint disc)
    {
        var drop = new Vector2(0, 3);
        switch (motif)
        {
            case MachineMotif.Ball:
                p.FillCircle(c + drop, 30, Shade);
                p.FillCircle(c, 30, Ink(c, 30));
                p.StrokeCircle(c, 19, 5, disc);
                p.FillStar(c, 11, 4.5f, 5, 0, disc);
                break;
            case MachineMotif.Bell:
                for (var pass = 0; pass < 2; pass++)
                {
                    var o = pass == 0 ? c + drop : c;
                    var paint = pass == 0 ? Shade : Ink(c, 30);
                    p.FillCircle(o + new Vector2(0, -10), 18, paint);
                    // The top edge is 36 wide, the diameter of the dome circle above it, so the
                    // sides carry on from the dome before flaring to 60 at the rim.
                    Span<Vector2> body = [o + new Vector2(-18, -10), o + new Vector2(18, -10), o + new Vector2(30, 20), o + new Vector2(-30, 20)];
                    p.FillPolygon(body, paint);
                    p.FillCircle(o + new Vector2(0, 26), 7, paint);
                    p.FillCircle(o + new Vector2(0, -31), 5, paint);
                }
                break;
            case MachineMotif.Snowflake:
                for (var pass = 0; pass < 2; pass++)
                {
                    var o = pass == 0 ? c + drop : c;
                    var paint = pass == 0 ? Shade : Ink(c, 32);
                    for (var i = 0; i < 3; i++)
                    {
                        // Each bar runs through the centre and makes two arms, so the angles 90,
                        // 150 and 210 degrees give six evenly spaced arms.
                        var a = (90 + i * 60) * MathF.PI / 180f;
                        var d = new Vector2(MathF.Cos(a), MathF.Sin(a)) * 32;
                        Line(p, o - d, o + d, 7, paint);
                        p.FillCircle(o + d, 6, paint);
                        p.FillCircle(o - d, 6, paint);
                    }
                    p.FillCircle(o, 9, paint);
                }
                break;
            case MachineMotif.Diamond:
                for (var pass = 0; pass < 2; pass++)
                {
                    var o = pass == 0 ? c + drop : c;
                    Span<Vector2> gem = [o + new Vector2(-20, -22), o + new Vector2(20, -22), o + new Vector2(34, -6), o + new Vector2(0, 32), o + new Vector2(-34, -6)];
                    p.FillPolygon(gem, pass == 0 ? Shade : Ink(c, 30));
                }
                // Facet lines in the disc's paint: the first joins the gem's widest corners at y
                // -6, the other two run from it towards the point and stop 2 pixels short of the
                // tip at y 32.
                Line(p, c + new Vector2(-34, -6), c + new Vector2(34, -6), 2.5f, disc);
                Line(p, c + new Vector2(-10, -6), c + new Vector2(0, 30), 2.5f, disc);
                Line(p, c + new Vector2(10, -6), c + new Vector2(0, 30), 2.5f, disc);
                break;
            case MachineMotif.Star:
                p.FillStar(c + drop, 36, 15, 5, 0, Shade);
                p.FillStar(c, 36, 15, 5, 0, Ink(c, 36));
                break;
            case MachineMotif.Letters:
                for (var i = -1; i <= 1; i++)
                {
                    // Tiles are 24 wide and 27 apart, leaving gaps of 3. The middle one sits 10
                    // higher: with the centre at 64 the tops are at 54, 44 and 54.
                    var tile = new RectF(c.X + i * 27 - 12, c.Y - 14 + (i == 0 ? -6 : 4), 24, 28);
                    p.FillRoundRect(new RectF(tile.X, tile.Y + 3, tile.Width, tile.Height), 6, Shade);
                    p.FillRoundRect(tile, 6, Ink(tile.Center, 14));
                    p.FillRoundRect(new RectF(tile.X + 7, tile.Y + 7, 10, 14), 3, disc);
                }
                break;
            case MachineMotif.Heart:
                for (var pass = 0; pass < 2; pass++)
                {
                    var o = pass == 0 ? c + drop : c;
                    var paint = pass == 0 ? Shade : Ink(c, 30);
                    p.FillCircle(o + new Vector2(-14, -8), 16, paint);
                    p.FillCircle(o + new Vector2(14, -8), 16, paint);
                    // The upper corners lie almost on the outlines of the two circles at that
                    // height (about 29.2 from the middle), so the lobes run into the point without
                    // a step.
                    Span<Vector2> tip = [o + new Vector2(-29, -3), o + new Vector2(29, -3), o + new Vector2(0, 30)];
                    p.FillPolygon(tip, paint);
                }
                break;
            case MachineMotif.Pyramid:
                for (var row = 0; row < 3; row++)
                    for (var i = 0; i <= row; i++)
                    {
                        // Subtracting row / 2 centres each row: row 0 has x offset 0, row 1 has
                        // -11 and 11, row 2 has -22, 0 and 22. Balls of radius 10 therefore stand
                        // 2 apart.
                        var at = c + new Vector2((i - row / 2f) * 22, -22 + row * 21);
                        p.FillCircle(at + drop, 10, Shade);
                        p.FillCircle(at, 10, Ink(at, 10));
                    }
                break;
            case MachineMotif.Balls:
                // Neighbouring balls overlap slightly (30 apart or less, radius 16), so each is
                // finished before the next and the top one, drawn last, casts its shadow on the
                // lower two.
                foreach (var at in (ReadOnlySpan<Vector2>)[c + new Vector2(-15, 10), c + new Vector2(15, 10), c + new Vector2(0, -15)])
                {
                    p.FillCircle(at + drop, 16, Shade);
                    p.FillCircle(at, 16, Ink(at, 16));
                    p.StrokeCircle(at, 9, 3, disc);
                }
                break;
            case MachineMotif.Clover:
                for (var pass = 0; pass < 2; pass++)
                {
                    var o = pass == 0 ? c + drop : c;
                    var paint = pass == 0 ? Shade : Ink(c, 30);
                    Line(p, o + new Vector2(0, 4), o + new Vector2(10, 34), 5, paint);
                    foreach (var d in (ReadOnlySpan<Vector2>)[new(0, -14), new(14, 0), new(0, 14), new(-14, 0)])
                        p.FillCircle(o + d, 13, paint);
                }
                break;
            case MachineMotif.Moon:
                p.FillCircle(c + new Vector2(-6, 0) + drop, 30, Shade);
                p.FillCircle(c + new Vector2(-6, 0), 30, Ink(c, 30));
                // The bite is painted with the disc's own paint, so it matches the background exactly.
                p.FillCircle(c + new Vector2(8, -8), 26, disc);
                // Has to follow the bite, whose edge passes through the star's centre and would
                // otherwise paint over half of it.
                p.FillStar(c + new Vector2(22, 14), 10, 4, 4, 0, Ink(c, 30));
                break;
        }
    }

    /// <summary>
    /// Fills a flat-ended rectangle around the segment from a to b. For a (0,0), b (10,0) and width
    /// 4, n is (0,2) and the corners are (0,2), (10,2), (10,-2) and (0,-2).
    /// </summary>
    private static void Line(Painter p, Vector2 a, Vector2 b, float width, in Paint paint)
    {
        var d = b - a;
        // A segment without length has no direction, and normalising its zero vector would give
        // NaN corners.
        if (d.LengthSquared() <= 0) return;
        var n = Vector2.Normalize(new Vector2(-d.Y, d.X)) * (width * 0.5f);
        Span<Vector2> quad = [a + n, b + n, b - n, a - n];
        p.FillPolygon(quad, paint);
    }
}
