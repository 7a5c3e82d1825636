/*
 * Draws each sprite in code with a Painter on an ImageData, and packs the images into one
 * SpriteAtlas. Callers come in through Of or CommonOf with their world; Of registers a factory
 * with that world's SpriteLibrary, and the factory leads to the static Lazy, whose first read runs
 * PaintAll. PaintAll calls one Paint method per sprite and adds the result under its name
 * constant. Each painter works from back to front, so the order of its fills decides what stays
 * visible, and calls BleedEdges once after the last fill.
 */
using System.Numerics;
using Trovala.Engine.Core;
using Trovala.Engine.Rendering;
using Trovala.Engine.Sprites;

namespace Trovala.Lobby.Forms;

/// <summary>
/// The lobby's own procedural sprite set, atlas "Lobby": the sign-in buttons in their platforms' colours with
/// their badges, the machine card (drawn in greys, tinted per machine family), the back arrow, the spinner and a
/// round avatar. Painted once per process on first use.
/// </summary>
public static class LobbySprites
{
    public const string AtlasName = "Lobby";

    /// <summary>
    /// These names are the keys of the atlas: PaintAll adds one image under each, and templates ask
    /// for a sprite by the same constant. A new name therefore needs its own Add in PaintAll.
    /// </summary>
    public const string SignInFacebook = "signin_facebook";
    public const string SignInGoogle = "signin_google";
    public const string SignInGuest = "signin_guest";
    public const string BadgeFacebook = "badge_facebook";
    public const string BadgeGoogle = "badge_google";
    public const string BadgeGuest = "badge_guest";
    public const string MachineCard = "machine_card";
    public const string BackArrow = "back_arrow";
    public const string Spinner = "spinner";
    public const string Avatar = "avatar";
    public const string Selection = "selection";

    public static readonly Color FacebookBlue = Color.FromHex("#1877F2");
    public static readonly Color GoogleBlue = Color.FromHex("#4285F4");
    public static readonly Color GoogleRed = Color.FromHex("#EA4335");
    public static readonly Color GoogleYellow = Color.FromHex("#FBBC05");
    public static readonly Color GoogleGreen = Color.FromHex("#34A853");
    public static readonly Color GuestGreen = Color.FromHex("#2EB82E");

    /// <summary>
    /// With this mode one thread runs PaintAll while others asking at the same time wait for its
    /// result. An exception thrown by PaintAll is kept and thrown again on each later read, so
    /// painting is not retried.
    /// </summary>
    private static readonly Lazy<SpriteAtlas> Shared = new(PaintAll, LazyThreadSafetyMode.ExecutionAndPublication);

    public static SpriteAtlas Atlas => Shared.Value;

    /// <summary>The world's "Lobby" atlas, registered on first ask (a world without a sprite library gets the shared one).</summary>
    public static SpriteAtlas Of(World world)
    {
        var library = world.Get<SpriteLibrary>();
        if (library is null) return Atlas;
        // The check keeps a second call for the same world from registering the name again. The
        // factory hands out the shared atlas, so another world's library does not cause another
        // painting.
        if (!library.HasAtlas(AtlasName)) library.Register(AtlasName, () => Atlas);
        return library.GetAtlas(AtlasName);
    }

    /// <summary>The world's "Common" atlas (the shared one when the world has no sprite library).</summary>
    public static SpriteAtlas CommonOf(World world) =>
        world.Get<SpriteLibrary>() is { } library && library.HasAtlas(DefaultSprites.AtlasName)
            ? library.GetAtlas(DefaultSprites.AtlasName)
            : DefaultSprites.Atlas;

    /// <summary>
    /// Alpha runs from 0 (clear) to 1 (opaque) and is set on top of the hex colour.
    /// </summary>
    private static Color A(string hex, float alpha) => Color.FromHex(hex).WithAlpha(alpha);

    private static SpriteAtlas PaintAll()
    {
        var b = new AtlasBuilder();
        // One border serves the three sign-in buttons because PaintButton gives them the same size
        // and corner radius; changing either there means checking these numbers.
        var border = new SpriteBorder(30, 26, 30, 30);
        b.Add(SignInFacebook, PaintButton(Color.FromHex("#5B9BFF"), FacebookBlue, Color.FromHex("#0B4AA8")), border);
        b.Add(SignInGoogle, PaintButton(Color.White, Color.FromHex("#F1F3F4"), Color.FromHex("#BFC4CC")), border);
        b.Add(SignInGuest, PaintButton(Color.FromHex("#8CF27A"), GuestGreen, Color.FromHex("#14631A")), border);
        b.Add(BadgeFacebook, PaintFacebookBadge());
        b.Add(BadgeGoogle, PaintGoogleBadge());
        b.Add(BadgeGuest, PaintGuestBadge());
        // The card's corners start 3 pixels in and have radius 24, so they end at 27, inside the
        // 28 pixel border. Stretching the middle slices then leaves the corners undistorted.
        b.Add(MachineCard, PaintMachineCard(), SpriteBorder.All(28));
        b.Add(BackArrow, PaintBackArrow());
        b.Add(Spinner, PaintSpinner());
        b.Add(Avatar, PaintAvatar());
        // Here the corners end at 2 + 16 = 18 pixels, inside the border of 20.
        b.Add(Selection, PaintSelection(), SpriteBorder.All(20));
        return b.Build(AtlasName);
    }

    /// <summary>
    /// Builds a raised button from layers: shadow, dark base, coloured face, gloss and outline.
    /// Only the three colours differ between buttons.
    /// </summary>
    private static ImageData PaintButton(Color light, Color body, Color dark)
    {
        const int w = 192, h = 80;
        var img = new ImageData(w, h);
        var p = new Painter(img);
        const float radius = 26;
        // The shadow ends at y 78 and the base drawn over it at y 72, so 6 pixels of shadow show
        // below the button.
        p.FillRoundRect(new RectF(3, 8, w - 6, h - 10), radius, Paint.Solid(A("#000000", 0.35f)));
        var box = new RectF(3, 3, w - 6, h - 11);
        p.FillRoundRect(box, radius, Paint.Solid(dark));
        // The face covers y 4 to 69 on a base that covers 3 to 72. The base shows as a rim of 1
        // pixel at the top, 2 at the sides and 3 at the bottom, which gives the button its
        // thickness.
        p.FillRoundRect(new RectF(5, 4, w - 10, h - 15), radius - 2,
            Paint.Linear(new Vector2(0, 4), new Vector2(0, h - 11), light, body, Color.Lerp(body, dark, 0.45f), 0.5f));
        // The gloss covers the top 40% of the face's height: 65 * 0.4 = 26 pixels, from y 8 to 34,
        // fading almost to nothing at its lower edge.
        p.FillRoundRect(new RectF(12, 8, w - 24, (h - 15) * 0.4f), radius - 10,
            Paint.Linear(new Vector2(0, 8), new Vector2(0, 8 + (h - 15) * 0.4f), A("#FFFFFF", 0.45f), A("#FFFFFF", 0.04f)));
        p.StrokeRoundRect(box, radius, 1.5f, Paint.Solid(dark.WithAlpha(0.9f)));
        p.BleedEdges();
        return img;
    }

    /// <summary>A ring sector as a polygon (angles in degrees, clockwise from the right, y down).</summary>
    private static Vector2[] Sector(Vector2 c, float outer, float inner, float from, float to)
    {
        // 24 steps need 25 points on each arc, 50 in all, because both ends are included.
        const int steps = 24;
        var pts = new Vector2[(steps + 1) * 2];
        for (var i = 0; i <= steps; i++)
        {
            var a = (from + (to - from) * i / steps) * MathF.PI / 180f;
            pts[i] = c + new Vector2(MathF.Cos(a), MathF.Sin(a)) * outer;
            // The inner arc is filled from the end of the array backwards, so the outline runs out
            // along the outer arc and returns along the inner one. At i = 24 the two points land
            // next to each other, at 24 and 25; filling both arcs forwards would make the outline
            // cross itself.
            pts[pts.Length - 1 - i] = c + new Vector2(MathF.Cos(a), MathF.Sin(a)) * inner;
        }
        return pts;
    }

    private static ImageData PaintFacebookBadge()
    {
        const int s = 64;
        var img = new ImageData(s, s);
        var p = new Painter(img);
        var c = new Vector2(s / 2f, s / 2f);
        p.FillCircle(c + new Vector2(0, 1.5f), 29, Paint.Solid(A("#000000", 0.3f)));
        p.FillCircle(c, 29, Paint.Solid(Color.White));
        // The blue disc of radius 26 on the white one of radius 29 leaves a white rim 3 pixels
        // wide.
        p.FillCircle(c, 26, Paint.Linear(new Vector2(0, 6), new Vector2(0, 58), Color.FromHex("#3B8BFF"), FacebookBlue));
        // The "f": a stem, a bar and a hook bending to the right at the top.
        var white = Paint.Solid(Color.White);
        p.FillRoundRect(new RectF(28, 24, 9, 34), 2, white);
        p.FillRoundRect(new RectF(22, 31, 21, 7), 2, white);
        // The quarter ring runs from the left of its centre to the top. It starts at x 28 to 37 on
        // y 24, exactly the stem's width and top, and ends at y 10 to 19 on x 42, where the last
        // bar carries it on to the right. Moving one of the three shapes means moving the others.
        p.FillPolygon(Sector(new Vector2(42, 24), 14, 5, 180, 270), white);
        p.FillRoundRect(new RectF(40, 10, 6, 9), 2, white);
        p.BleedEdges();
        return img;
    }

    private static ImageData PaintGoogleBadge()
    {
        const int s = 64;
        var img = new ImageData(s, s);
        var p = new Painter(img);
        var c = new Vector2(s / 2f, s / 2f);
        p.FillCircle(c + new Vector2(0, 1.5f), 29, Paint.Solid(A("#000000", 0.25f)));
        p.FillCircle(c, 29, Paint.Solid(Color.White));
        const float outer = 19, inner = 12;
        // The four arcs overlap by 2 degrees, for example red from 205 and yellow up to 207, so no
        // white seam shows between them. The later colour wins in the overlap. Nothing is drawn
        // from 320 to 360, which leaves the opening above the bar.
        p.FillPolygon(Sector(c, outer, inner, 205, 320), Paint.Solid(GoogleRed));
        p.FillPolygon(Sector(c, outer, inner, 145, 207), Paint.Solid(GoogleYellow));
        p.FillPolygon(Sector(c, outer, inner, 40, 147), Paint.Solid(GoogleGreen));
        p.FillPolygon(Sector(c, outer, inner, 0, 42), Paint.Solid(GoogleBlue));
        // The bar runs from the centre to the ring's outer edge, 3.5 pixels above and below the
        // middle line, and joins the blue arc that starts at 0 degrees.
        p.FillRect(new RectF(c.X, c.Y - 3.5f, outer, 7), Paint.Solid(GoogleBlue));
        p.BleedEdges();
        return img;
    }

    private static ImageData PaintGuestBadge()
    {
        const int s = 64;
        var img = new ImageData(s, s);
        var p = new Painter(img);
        var c = new Vector2(s / 2f, s / 2f);
        p.FillCircle(c + new Vector2(0, 1.5f), 29, Paint.Solid(A("#000000", 0.3f)));
        p.FillCircle(c, 29, Paint.Solid(Color.White));
        p.FillCircle(c, 26, Paint.Linear(new Vector2(0, 6), new Vector2(0, 58), Color.FromHex("#FFE680"), Color.FromHex("#F6A81E")));
        var ink = Paint.Solid(Color.FromHex("#7A3E00"));
        p.FillCircle(new Vector2(32, 24), 8.5f, ink);
        p.FillEllipse(new Vector2(32, 47), new Vector2(15, 10), ink);
        // Painted over the lower half of the ellipse, whose centre is at y 47, so that only the
        // upper half remains as shoulders. Its colours continue the disc's lower shades to hide
        // the cut.
        p.FillRect(new RectF(10, 47, 44, 14), Paint.Linear(new Vector2(0, 47), new Vector2(0, 58), Color.FromHex("#F8B830"), Color.FromHex("#F6A81E")));
        p.BleedEdges();
        return img;
    }

    private static ImageData PaintMachineCard()
    {
        const int w = 128, h = 128;
        var img = new ImageData(w, h);
        var p = new Painter(img);
        const float radius = 24;
        p.FillRoundRect(new RectF(3, 7, w - 6, h - 9), radius, Paint.Solid(A("#000000", 0.4f)));
        var box = new RectF(3, 3, w - 6, h - 10);
        // The greys carry only light and shade; the hue comes from the image colour, which
        // ItemMachineSelection sets to the family's Body. A coloured gradient here would mix with
        // that tint.
        p.FillRoundRect(box, radius, Paint.Linear(new Vector2(0, 3), new Vector2(0, h - 7),
            Color.White, Color.FromHex("#C8C8C8"), Color.FromHex("#7A7A7A"), 0.55f));
        p.FillRoundRect(new RectF(9, 8, w - 18, (h - 10) * 0.38f), radius - 8,
            Paint.Linear(new Vector2(0, 8), new Vector2(0, 8 + (h - 10) * 0.38f), A("#FFFFFF", 0.55f), A("#FFFFFF", 0.02f)));
        p.StrokeRoundRect(box, radius, 3, Paint.Solid(Color.FromHex("#FFFFFF").WithAlpha(0.85f)));
        p.StrokeRoundRect(new RectF(7, 7, w - 14, h - 18), radius - 4, 1.5f, Paint.Solid(A("#000000", 0.25f)));
        p.BleedEdges();
        return img;
    }

    private static ImageData PaintBackArrow()
    {
        const int s = 64;
        var img = new ImageData(s, s);
        var p = new Painter(img);
        Span<Vector2> arrow = stackalloc Vector2[7];
        arrow[0] = new Vector2(8, 32); arrow[1] = new Vector2(30, 10); arrow[2] = new Vector2(30, 23);
        arrow[3] = new Vector2(56, 23); arrow[4] = new Vector2(56, 41); arrow[5] = new Vector2(30, 41);
        arrow[6] = new Vector2(30, 54);
        Span<Vector2> shadow = stackalloc Vector2[7];
        // The shadow is the same outline moved 2.5 pixels down, and is filled first so that the
        // arrow covers all but its lower edge.
        for (var i = 0; i < 7; i++) shadow[i] = arrow[i] + new Vector2(0, 2.5f);
        p.FillPolygon(shadow, Paint.Solid(A("#000000", 0.35f)));
        p.FillPolygon(arrow, Paint.Linear(new Vector2(0, 10), new Vector2(0, 54), Color.White, Color.FromHex("#DDD6F5")));
        p.BleedEdges();
        return img;
    }

    private static ImageData PaintSpinner()
    {
        const int s = 96;
        var img = new ImageData(s, s);
        var p = new Painter(img);
        var c = new Vector2(s / 2f, s / 2f);
        p.FillRing(c, 44, 34, Paint.Solid(A("#FFFFFF", 0.14f)));
        // A comet: the sector brightens towards its head.
        for (var i = 0; i < 12; i++)
        {
            // Twelve sectors start 22 degrees apart but span 23, so neighbours overlap by one
            // degree and leave no gaps. They run from -90 (the top) clockwise to 175, and their
            // alpha climbs from 0.15 to 1.
            var from = -90f + i * 22f;
            p.FillPolygon(Sector(c, 44, 34, from, from + 23f), Paint.Solid(Color.FromHex("#FFD24A").WithAlpha(0.15f + 0.85f * i / 11f)));
        }
        // The head sits at 172 degrees, just before the tail's end at 175, on radius 39, midway
        // between the ring's 34 and 44. Changing the sector count or step moves the end, and this
        // angle has to follow.
        p.FillCircle(c + new Vector2(MathF.Cos(172f * MathF.PI / 180f), MathF.Sin(172f * MathF.PI / 180f)) * 39, 6.5f, Paint.Solid(Color.FromHex("#FFF4B8")));
        p.BleedEdges();
        return img;
    }

    private static ImageData PaintAvatar()
    {
        const int s = 96;
        var img = new ImageData(s, s);
        var p = new Painter(img);
        var c = new Vector2(s / 2f, s / 2f);
        p.FillCircle(c, 46, Paint.Linear(new Vector2(0, 0), new Vector2(0, s), Color.FromHex("#FFE680"), Color.FromHex("#B36B00")));
        p.FillCircle(c, 41, Paint.Linear(new Vector2(0, 6), new Vector2(0, s - 6), Color.FromHex("#7E5BEF"), Color.FromHex("#2E1F66")));
        var ink = Paint.Solid(Color.FromHex("#E6E1F5"));
        p.FillCircle(new Vector2(48, 38), 14, ink);
        p.FillEllipse(new Vector2(48, 76), new Vector2(26, 19), ink);
        // The gold ring is drawn again last because the shoulders reach y 95, beyond the purple
        // disc's edge at 89, and would otherwise cover the rim. From 0 to 360 the sector closes
        // into a full ring.
        p.FillPolygon(Sector(c, 46, 41, 0, 360), Paint.Solid(Color.FromHex("#F6C443")));
        p.BleedEdges();
        return img;
    }

    /// <summary>
    /// Plain white, so an image colour can give it any hue.
    /// </summary>
    private static ImageData PaintSelection()
    {
        const int s = 64;
        var img = new ImageData(s, s);
        var p = new Painter(img);
        var box = new RectF(2, 2, s - 4, s - 4);
        p.FillRoundRect(box, 16, Paint.Solid(Color.White));
        p.BleedEdges();
        return img;
    }
}
