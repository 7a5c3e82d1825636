/*
 * Draws the live features' sprites in code and serves them as three atlases. Each atlas sits in a
 * Lazy field, so the first read of its property runs the matching Paint method and later reads
 * share the result; PaintUnlockAhead forces the unlock atlas early on a pool thread. The atlas
 * painters call small helpers that each return one ImageData, and add it to an AtlasBuilder under
 * the name callers look up. Register offers the lock and unlock atlases by asset path, while Of
 * hands out the Live atlas through a world's sprite library.
 */
using System.Numerics;
using Trovala.Engine.Core;
using Trovala.Engine.Rendering;
using Trovala.Engine.Sprites;

namespace Trovala.Live.Unlock;

/// <summary>
/// The pictures of the level gates, painted once per process: the lock atlas (mask backgrounds, lock icons) and
/// the unlock atlas (pop-up icons and background, the unlock bar's function icons), registered as assets under
/// the paths the unlock table's sprite names are looked up in; and the live features' own "Live" set (cups,
/// bank and bonus pictures) for the forms' templates.
/// </summary>
public static class LiveSprites
{
    public const string FunctionsLockAsset = "Assets/GameMain/UISpriteAtlas/FunctionsLock/FunctionsLock.spriteatlas";
    public const string FunctionsUnlockAsset = "Assets/GameMain/UISpriteAtlas/FunctionsLock/FunctionsUnlock.spriteatlas";
    public const string AtlasName = "Live";

    public const string CupGold = "cup_gold";
    public const string CupSilver = "cup_silver";
    public const string CupCopper = "cup_copper";
    public const string Clock = "clock";
    public const string Lock = "lock";
    public const string Gift = "gift";
    public const string Check = "check";
    public const string Arrow = "arrow";
    public const string Ribbon = "ribbon";

    /// <summary>The functions' motifs, by the suffix the seed's sprite names use.</summary>
    public static readonly string[] Functions = ["jackpot", "hourly_bonus", "daily_mission", "tournament"];

    /// <summary>
    /// In this mode one thread paints while others asking for the same atlas wait for its result.
    /// An exception from the painter is kept and thrown again on later reads, so a failed atlas is
    /// not painted anew.
    /// </summary>
    private static readonly Lazy<SpriteAtlas> LockShared = new(PaintLock, LazyThreadSafetyMode.ExecutionAndPublication);
    private static readonly Lazy<SpriteAtlas> UnlockShared = new(PaintUnlock, LazyThreadSafetyMode.ExecutionAndPublication);
    private static readonly Lazy<SpriteAtlas> LiveShared = new(PaintLive, LazyThreadSafetyMode.ExecutionAndPublication);

    public static SpriteAtlas LockAtlas => LockShared.Value;
    public static SpriteAtlas UnlockAtlas => UnlockShared.Value;
    public static SpriteAtlas Atlas => LiveShared.Value;

    /// <summary>
    /// Paints the unlock pictures on the thread pool unless they are painted already: a level-up in a machine
    /// opens the unlock pop-up, which would otherwise paint them mid-round, a frame's hitch and megabytes of
    /// garbage on the main thread. Painting touches no world, so it may run beside the frames.
    /// </summary>
    public static void PaintUnlockAhead()
    {
        // IsValueCreated stays false while painting is under way, so a second call may queue
        // another work item; that one only waits for the Lazy's value and does not paint twice.
        if (!UnlockShared.IsValueCreated) ThreadPool.QueueUserWorkItem(static _ => _ = UnlockShared.Value);
    }

    public static void Register(AssetCatalog assets)
    {
        // Factories are handed over instead of atlases, so registering does not itself read the
        // Lazy values and start the painting.
        assets.RegisterAsset(FunctionsLockAsset, static () => LockAtlas);
        assets.RegisterAsset(FunctionsUnlockAsset, static () => UnlockAtlas);
    }

    /// <summary>The world's "Live" atlas, registered on first ask (a world without a sprite library gets the shared one).</summary>
    public static SpriteAtlas Of(World world)
    {
        var library = world.Get<SpriteLibrary>();
        if (library is null) return Atlas;
        if (!library.HasAtlas(AtlasName)) library.Register(AtlasName, () => Atlas);
        return library.GetAtlas(AtlasName);
    }

    private static Color A(string hex, float alpha = 1f) => Color.FromHex(hex).WithAlpha(alpha);

    /// <summary>
    /// Sprite names are a prefix plus an entry of Functions, such as lock_bg_jackpot. They must
    /// match the names in the lock records, because LiveAssets.SetSprite leaves the image as it is
    /// when the atlas lacks the name. The pictures themselves are the same for each function here.
    /// </summary>
    private static SpriteAtlas PaintLock()
    {
        var b = new AtlasBuilder();
        foreach (var f in Functions)
        {
            b.Add("lock_bg_" + f, PaintPanel(A("#3B2470", 0.92f), A("#1E0F45", 0.92f)), SpriteBorder.All(24));
            b.Add("lock_icon_" + f, PaintLockIcon(96));
        }
        b.Add("lock_text_bg", PaintPanel(A("#000000", 0.55f), A("#000000", 0.35f)), SpriteBorder.All(24));
        return b.Build("FunctionsLock");
    }

    /// <summary>
    /// Each motif is painted at two sizes, which equal the icon slots in UnlockFormTemplates: 160
    /// for the pop-up and 96 for a point of the bar.
    /// </summary>
    private static SpriteAtlas PaintUnlock()
    {
        var b = new AtlasBuilder();
        foreach (var f in Functions)
        {
            b.Add("unlock_icon_" + f, PaintFunctionIcon(f, 160));
            b.Add("progress_icon_" + f, PaintFunctionIcon(f, 96));
        }
        b.Add("unlock_bg", PaintPanel(A("#6A3FD1"), A("#2A1670")), SpriteBorder.All(24));
        return b.Build("FunctionsUnlock");
    }

    private static SpriteAtlas PaintLive()
    {
        var b = new AtlasBuilder();
        b.Add(CupGold, PaintCup(A("#FFF2A0"), A("#FFC21A"), A("#9A6400")));
        b.Add(CupSilver, PaintCup(A("#FFFFFF"), A("#C5D2CF"), A("#6E7C7A")));
        b.Add(CupCopper, PaintCup(A("#FFD3A0"), A("#C0761C"), A("#6A3A08")));
        // The clock is the hourly bonus icon under a second name, so a change to that motif
        // changes both.
        b.Add(Clock, PaintFunctionIcon("hourly_bonus", 96));
        b.Add(Lock, PaintLockIcon(96));
        b.Add(Gift, PaintGift(128));
        b.Add(Check, PaintCheck(96));
        b.Add(Arrow, PaintArrow(64));
        b.Add(Ribbon, PaintPanel(A("#FF5A8A"), A("#B01E52")), SpriteBorder.All(24));
        return b.Build(AtlasName);
    }

    /// <summary>
    /// The picture is a small square meant to be stretched. The shape starts 1 unit in and has
    /// corners of radius 22, so the rounding ends at 23, inside the border of 24 that the callers
    /// pass. That leaves 64 - 2 * 24 = 16 units in the middle; a larger radius needs a larger
    /// border.
    /// </summary>
    private static ImageData PaintPanel(Color top, Color bottom)
    {
        var img = new ImageData(64, 64);
        var p = new Painter(img);
        p.FillRoundRect(new RectF(1, 1, 62, 62), 22, Paint.Linear(new Vector2(0, 0), new Vector2(0, 64), top, bottom));
        p.BleedEdges();
        return img;
    }

    private static ImageData PaintLockIcon(int s)
    {
        var img = new ImageData(s, s);
        var p = new Painter(img);
        // Coordinates are laid out on a 96-unit grid and scaled by u, so size 96 gives u = 1 and
        // size 192 would double each measure.
        var u = s / 96f;
        // The shackle is a full ring and has to be drawn before the body: its stroke reaches down
        // to 38 + 20 + 4 = 62, and the body, from 42 to 88, covers the lower part.
        p.StrokeCircle(new Vector2(48, 38) * u, 20 * u, 8 * u, Paint.Solid(A("#D9DCE6")));
        p.FillRect(new RectF(20 * u, 40 * u, 56 * u, 8 * u), Paint.Solid(A("#00000000", 0)));
        p.FillRoundRect(new RectF(18 * u, 42 * u, 60 * u, 46 * u), 10 * u,
            Paint.Linear(new Vector2(0, 42 * u), new Vector2(0, 88 * u), A("#FFE27A"), A("#E0A100"), A("#8A5A00"), 0.6f));
        // The keyhole is a disc with a slot below it, both drawn last so that they lie on the
        // body.
        p.FillCircle(new Vector2(48, 60) * u, 7 * u, Paint.Solid(A("#5A3A00")));
        p.FillRect(new RectF(45 * u, 62 * u, 6 * u, 14 * u), Paint.Solid(A("#5A3A00")));
        p.BleedEdges();
        return img;
    }

    /// <summary>
    /// Paints a shaded disc with a white motif chosen by name. Tournament has no case of its own:
    /// it takes the default colours and the default cup, as would a new entry in Functions until
    /// both switches get a case for it.
    /// </summary>
    private static ImageData PaintFunctionIcon(string function, int s)
    {
        var img = new ImageData(s, s);
        var p = new Painter(img);
        var c = new Vector2(s / 2f, s / 2f);
        // The radius leaves room for the shadow, which is shifted down by 0.02 of the size. At 160
        // the radius is 73.6 and the shadow ends at 80 + 3.2 + 73.6 = 156.8, still inside the
        // picture.
        var r = s * 0.46f;
        var (light, body, dark) = function switch
        {
            "jackpot" => (A("#FFF09A"), A("#FFB300"), A("#8A4B00")),
            "hourly_bonus" => (A("#9AF0FF"), A("#1FA7D6"), A("#0A4A70")),
            "daily_mission" => (A("#B6FF9A"), A("#35B84A"), A("#0E5A1C")),
            _ => (A("#FFB3D9"), A("#D63A8A"), A("#6A0E3E")),
        };
        p.FillCircle(c + new Vector2(0, s * 0.02f), r, Paint.Solid(A("#000000", 0.35f)));
        // The gradient's centre is moved up and to the left, so the light colour falls there like
        // a highlight.
        p.FillCircle(c, r, Paint.Radial(c - new Vector2(r * 0.3f, r * 0.35f), r * 1.6f, light, body, dark, 0.5f));
        var ink = Paint.Solid(A("#FFFFFF", 0.95f));
        switch (function)
        {
            case "jackpot":
                p.FillStar(c, r * 0.62f, r * 0.27f, 5, 0, ink);
                break;
            case "hourly_bonus":
                // The ring's inner edge lies at 0.55 - 0.06 = 0.49 of r, so the upright hand of
                // 0.42 and the sideways hand of 0.32 both end inside it.
                p.StrokeCircle(c, r * 0.55f, r * 0.12f, ink);
                p.FillPolygon([c + new Vector2(-r * 0.05f, 0), c + new Vector2(r * 0.05f, 0), c + new Vector2(r * 0.05f, -r * 0.42f), c + new Vector2(-r * 0.05f, -r * 0.42f)], ink);
                p.FillPolygon([c + new Vector2(0, -r * 0.05f), c + new Vector2(0, r * 0.05f), c + new Vector2(r * 0.32f, r * 0.05f), c + new Vector2(r * 0.32f, -r * 0.05f)], ink);
                break;
            case "daily_mission":
                for (var i = 0; i < 3; i++)
                {
                    // The offsets for i = 0, 1 and 2 are -0.38, 0 and +0.38 of r, which centres
                    // the three list rows on the disc.
                    var y = c.Y + (i - 1) * r * 0.38f;
                    p.FillCircle(new Vector2(c.X - r * 0.38f, y), r * 0.1f, ink);
                    p.FillRoundRect(new RectF(c.X - r * 0.2f, y - r * 0.07f, r * 0.65f, r * 0.14f), r * 0.07f, ink);
                }
                break;
            default:
                DrawCup(p, c, r * 0.7f, ink, ink, ink);
                break;
        }
        p.BleedEdges();
        return img;
    }

    /// <summary>
    /// Draws a trophy with all measures as fractions of r around c, y growing downwards. Parts
    /// overlap so that no gap shows: the round bowl ends at 0.47 r and the stem starts at 0.35 r,
    /// the stem ends at 0.70 r and the foot starts at 0.68 r. The shape reaches from 0.75 r above c
    /// to 0.90 r below it, so c is not its middle.
    /// </summary>
    private static void DrawCup(Painter p, Vector2 c, float r, Paint body, Paint stem, Paint foot)
    {
        p.FillPolygon([c + new Vector2(-r * 0.7f, -r * 0.75f), c + new Vector2(r * 0.7f, -r * 0.75f), c + new Vector2(r * 0.45f, r * 0.1f), c + new Vector2(-r * 0.45f, r * 0.1f)], body);
        p.FillCircle(c + new Vector2(0, r * 0.05f), r * 0.42f, body);
        p.StrokeCircle(c + new Vector2(-r * 0.72f, -r * 0.38f), r * 0.28f, r * 0.1f, body);
        p.StrokeCircle(c + new Vector2(r * 0.72f, -r * 0.38f), r * 0.28f, r * 0.1f, body);
        p.FillRect(new RectF(c.X - r * 0.1f, c.Y + r * 0.35f, r * 0.2f, r * 0.35f), stem);
        p.FillRoundRect(new RectF(c.X - r * 0.45f, c.Y + r * 0.68f, r * 0.9f, r * 0.22f), r * 0.08f, foot);
    }

    private static ImageData PaintCup(Color light, Color body, Color dark)
    {
        const int s = 160;
        var img = new ImageData(s, s);
        var p = new Painter(img);
        // The centre is raised by 4 because the cup reaches further down than up. With r = 70 it
        // runs from 76 - 52.5 = 23.5 to 76 + 63 = 139.
        var c = new Vector2(s / 2f, s / 2f - 4);
        var shine = Paint.Linear(new Vector2(20, 0), new Vector2(140, 0), dark, light, dark, 0.4f);
        // The same shape, 3 units lower and translucent, goes first so that only its lower rim
        // shows as a shadow.
        DrawCup(p, c + new Vector2(0, 3), 70, Paint.Solid(A("#000000", 0.3f)), Paint.Solid(A("#000000", 0.3f)), Paint.Solid(A("#000000", 0.3f)));
        DrawCup(p, c, 70, shine, Paint.Solid(body), Paint.Solid(dark));
        p.FillStar(c + new Vector2(0, -20), 16, 7, 5, 0, Paint.Solid(light));
        p.BleedEdges();
        return img;
    }

    /// <summary>
    /// The coordinates are fixed for a 128-unit picture and do not scale with s, so another size
    /// needs new ones. The lid, from 36 to 58, is drawn over the top of the box, which starts at
    /// 50, and the band runs over both down to 118.
    /// </summary>
    private static ImageData PaintGift(int s)
    {
        var img = new ImageData(s, s);
        var p = new Painter(img);
        p.FillRoundRect(new RectF(14, 50, 100, 68), 10, Paint.Linear(new Vector2(0, 50), new Vector2(0, 118), A("#FF7AA8"), A("#C21E5A")));
        p.FillRoundRect(new RectF(8, 36, 112, 22), 8, Paint.Linear(new Vector2(0, 36), new Vector2(0, 58), A("#FF9ABE"), A("#D8306A")));
        p.FillRect(new RectF(56, 36, 16, 82), Paint.Solid(A("#FFD24A")));
        p.FillEllipse(new Vector2(48, 28), new Vector2(18, 11), Paint.Solid(A("#FFD24A")));
        p.FillEllipse(new Vector2(80, 28), new Vector2(18, 11), Paint.Solid(A("#FFD24A")));
        p.BleedEdges();
        return img;
    }

    private static ImageData PaintCheck(int s)
    {
        var img = new ImageData(s, s);
        var p = new Painter(img);
        var c = new Vector2(s / 2f, s / 2f);
        p.FillCircle(c, s * 0.45f, Paint.Solid(A("#2EB82E")));
        // Unlike the disc, the tick uses fixed points laid out for a size of 96.
        p.FillPolygon([new Vector2(24, 50), new Vector2(34, 40), new Vector2(44, 52), new Vector2(66, 28), new Vector2(76, 38), new Vector2(44, 72)], Paint.Solid(A("#FFFFFF")));
        p.BleedEdges();
        return img;
    }

    private static ImageData PaintArrow(int s)
    {
        var img = new ImageData(s, s);
        var p = new Painter(img);
        // Points right; the left arrow is the same picture turned half a turn.
        p.FillPolygon([new Vector2(18, 8), new Vector2(50, 32), new Vector2(18, 56), new Vector2(12, 48), new Vector2(34, 32), new Vector2(12, 16)], Paint.Solid(A("#FFFFFF")));
        p.BleedEdges();
        return img;
    }
}
