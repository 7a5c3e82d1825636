/*
 * Paints a machine family's ball pictures in code and packs them into one sprite atlas that is
 * kept for the life of the process. A caller asks for the atlas with a style; the first request
 * for that family runs the painters in turn and builds the atlas, and later ones get the same
 * instance. BallTemplates then picks sprites out of it by the name constants, so painter and
 * reader must share those names. The disc and cross take nothing from the style, while the other
 * pictures use its light, body and dark colours.
 */
using System.Collections.Concurrent;
using System.Numerics;
using Trovala.Engine.Rendering;
using Trovala.Engine.Sprites;
using Trovala.Lobby.Forms;

namespace Trovala.Machine.Balls;

/// <summary>
/// The painted sprites of a family's balls, one atlas per family ("Balls_" and the family): the ball's shell in
/// the family's colours, the white disc its range tints, the cross of a missed ball, the rail the balls rest
/// on, the frame of the drawn-ball display and the cover over it. Painted once per family and process.
/// </summary>
public static class BallSprites
{
    public const string Shell = "ball_shell";
    public const string Disc = "ball_disc";
    public const string Cross = "ball_cross";
    public const string Rail = "ball_rail";
    public const string DisplayFrame = "display_frame";
    public const string Cover = "peek_cover";

    /// <summary>
    /// Shared by shell and cross, which the flying ball stretches over the same 36-unit square, so
    /// they line up at about 1.8 pixels per unit.
    /// </summary>
    public const int BallPixels = 64;

    /// <summary>
    /// Keys ignore case, so two spellings of a family share one atlas, named after the spelling
    /// painted first.
    /// </summary>
    private static readonly ConcurrentDictionary<string, Lazy<SpriteAtlas>> Atlases = new(StringComparer.OrdinalIgnoreCase);

    public static string AtlasName(MachineFamilyStyle style) => "Balls_" + style.Family;

    /// <summary>
    /// Racing callers may each create a Lazy, but GetOrAdd stores only one and all read that one's
    /// Value, so painting runs once. An exception while painting is kept too and thrown again on
    /// later calls for that family.
    /// </summary>
    public static SpriteAtlas For(MachineFamilyStyle style) =>
        Atlases.GetOrAdd(style.Family, _ => new Lazy<SpriteAtlas>(() => PaintAll(style), LazyThreadSafetyMode.ExecutionAndPublication)).Value;

    private static Color Hex(string hex, float alpha = 1f) => Color.FromHex(hex).WithAlpha(alpha);

    private static SpriteAtlas PaintAll(MachineFamilyStyle s)
    {
        var b = new AtlasBuilder();
        b.Add(Shell, ShellImage(s));
        b.Add(Disc, DiscImage());
        b.Add(Cross, CrossImage());
        b.Add(Rail, RailImage(s), new SpriteBorder(22, 0, 22, 0));
        b.Add(DisplayFrame, FrameImage(s));
        b.Add(Cover, CoverImage(s), SpriteBorder.All(18));
        return b.Build(AtlasName(s), 512);
    }

    private static ImageData ShellImage(MachineFamilyStyle s)
    {
        const int w = BallPixels;
        var img = new ImageData(w, w);
        var p = new Painter(img);
        var c = new Vector2(w / 2f, w / 2f);
        // The shadow goes first so the body covers all but its rim; its radius of 30 around y 33.5
        // ends at 63.5, just inside the 64-pixel image.
        p.FillCircle(c + new Vector2(0, 1.5f), w / 2f - 2, Paint.Solid(Hex("#000000", 0.35f)));
        p.FillCircle(c, w / 2f - 3, Paint.Radial(c + new Vector2(-9, -11), w * 0.72f, s.Light, s.Body, s.Dark, 0.5f));
        p.FillEllipse(c + new Vector2(-10, -15), new Vector2(10, 6), Paint.Solid(Hex("#FFFFFF", 0.45f)));
        p.BleedEdges();
        return img;
    }

    private static ImageData DiscImage()
    {
        const int w = 40;
        var img = new ImageData(w, w);
        var p = new Painter(img);
        var c = new Vector2(w / 2f, w / 2f);
        // Kept near white so the range's tint sets the colour, with the greyer outer stop still
        // shading it.
        p.FillCircle(c, w / 2f - 1, Paint.Radial(c + new Vector2(-4, -5), w * 0.7f, Hex("#FFFFFF"), Hex("#F4F4F4"), Hex("#CFCFD6"), 0.6f));
        p.BleedEdges();
        return img;
    }

    private static ImageData CrossImage()
    {
        const int w = BallPixels;
        var img = new ImageData(w, w);
        var p = new Painter(img);
        const float t = 6;
        // With w = 64 and t = 6 this bar runs (10,16), (16,10), (54,48), (48,54); the second is
        // its mirror image.
        Span<Vector2> a = [new(10, 10 + t), new(10 + t, 10), new(w - 10, w - 10 - t), new(w - 10 - t, w - 10)];
        Span<Vector2> b = [new(w - 10 - t, 10), new(w - 10, 10 + t), new(10 + t, w - 10), new(10, w - 10 - t)];
        p.FillPolygon(a, Paint.Solid(Hex("#D50000", 0.9f)));
        p.FillPolygon(b, Paint.Solid(Hex("#D50000", 0.9f)));
        p.BleedEdges();
        return img;
    }

    private static ImageData RailImage(MachineFamilyStyle s)
    {
        const int w = 64, h = 48;
        var img = new ImageData(w, h);
        var p = new Painter(img);
        p.FillRoundRect(new RectF(1, 2, w - 2, h - 3), 22, Paint.Solid(Hex("#000000", 0.35f)));
        p.FillRoundRect(new RectF(1, 1, w - 2, h - 4), 22, Paint.Linear(new Vector2(0, 0), new Vector2(0, h), s.Dark, s.Dark.WithAlpha(0.85f), s.Body, 0.7f));
        p.StrokeRoundRect(new RectF(2, 2, w - 4, h - 6), 21, 2, Paint.Solid(s.Light.WithAlpha(0.8f)));
        p.BleedEdges();
        return img;
    }

    private static ImageData FrameImage(MachineFamilyStyle s)
    {
        const int w = 112;
        var img = new ImageData(w, w);
        var p = new Painter(img);
        var c = new Vector2(w / 2f, w / 2f);
        p.FillCircle(c, w / 2f - 1, Paint.Radial(c, w / 2f, s.Dark, s.Dark, s.Body, 0.8f));
        // Drawn at 104 units, the 112-pixel frame puts this ring about 48 units from the centre,
        // outside the 88-unit face that covers the middle.
        p.StrokeCircle(c, w / 2f - 4, 4, Paint.Solid(Hex("#FFD54F")));
        p.BleedEdges();
        return img;
    }

    private static ImageData CoverImage(MachineFamilyStyle s)
    {
        const int w = 48;
        var img = new ImageData(w, w);
        var p = new Painter(img);
        p.FillRoundRect(new RectF(1, 1, w - 2, w - 2), 18, Paint.Linear(new Vector2(0, 0), new Vector2(0, w), s.Light, s.Body, s.Dark, 0.5f));
        p.FillStar(new Vector2(w / 2f, w / 2f), 12, 5, 5, 0, Paint.Solid(Hex("#FFFFFF", 0.85f)));
        p.BleedEdges();
        return img;
    }
}
