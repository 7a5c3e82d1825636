/*
 * Draws the tournament's icons and board parts in code and packs them into two atlases, each built
 * when first read and shared from then on. Register gives the asset catalog a way to reach the
 * icon atlas by path, so it has to run before anything loads those paths. Of gives a world's
 * sprite library the parts atlas under a fixed name. Each picture method here paints from the back
 * layer to the front and calls BleedEdges last, on the finished pixels.
 */
using System.Numerics;
using Trovala.Engine.Core;
using Trovala.Engine.Rendering;
using Trovala.Engine.Sprites;
using Trovala.Lobby.Forms;

namespace Trovala.Live.Tournament;

/// <summary>
/// The tournament pictures, painted once per process: the icon atlases the lists and the tip load by path (one
/// badge per machine family under the pools' "machine_icon" names, and the all-machines badge), and the board's
/// own parts (bar, row highlight, rank disc, win mark).
/// </summary>
public static class TournamentSprites
{
    public const string IconsAsset = "Assets/GameMain/UISpriteAtlas/TournamentIcons.spriteatlas";
    /// <summary>
    /// Both paths lead to the same atlas, so a sprite name found under one is found under the
    /// other.
    /// </summary>
    public const string YetIconsAsset = "Assets/GameMain/UISpriteAtlas/TournamentYetMachineIcons.spriteatlas";
    public const string AllMachines = "icon_all_machines";
    public const string AtlasName = "Tournament";

    public const string Bar = "bar";
    public const string BarFill = "bar_fill";
    public const string RowLight = "row_light";
    public const string RankDisc = "rank_disc";
    public const string WinMark = "win_mark";
    public const string Card = "card";
    public const string Expand = "expand";
    public const string Compress = "compress";

    /// <summary>
    /// One thread paints while others asking at the same time wait for its result; an exception
    /// from the painting is kept and thrown again on later reads.
    /// </summary>
    private static readonly Lazy<SpriteAtlas> IconsShared = new(PaintIcons, LazyThreadSafetyMode.ExecutionAndPublication);
    private static readonly Lazy<SpriteAtlas> PartsShared = new(PaintParts, LazyThreadSafetyMode.ExecutionAndPublication);

    public static SpriteAtlas Icons => IconsShared.Value;
    public static SpriteAtlas Parts => PartsShared.Value;

    public static void Register(AssetCatalog assets)
    {
        // The lambda puts off reading Icons, so registering does not itself paint anything.
        assets.RegisterAsset(IconsAsset, static () => Icons);
        assets.RegisterAsset(YetIconsAsset, static () => Icons);
    }

    /// <summary>The world's board parts, registered on first ask.</summary>
    public static SpriteAtlas Of(World world)
    {
        var library = world.Get<SpriteLibrary>();
        if (library is null) return Parts;
        // The check keeps a second call for the same world from registering the name again.
        if (!library.HasAtlas(AtlasName)) library.Register(AtlasName, () => Parts);
        return library.GetAtlas(AtlasName);
    }

    private static Color A(string hex, float alpha = 1f) => Color.FromHex(hex).WithAlpha(alpha);

    private static SpriteAtlas PaintIcons()
    {
        var b = new AtlasBuilder();
        // TournamentItemData lower-cases a pool's icon name, so an IconName with capitals would
        // differ from it in a case-sensitive comparison.
        foreach (var style in MachineFamilyStyle.All) b.Add(style.IconName, MachineIcons.PaintIcon(style));
        b.Add(AllMachines, PaintAllMachines());
        return b.Build("TournamentIcons");
    }

    /// <summary>A gold badge holding four small family discs: "any of these machines".</summary>
    private static ImageData PaintAllMachines()
    {
        // The radii and offsets below are fixed pixels: the shadow reaches 2.5 + 61 = 63.5 from
        // the centre, so a size under 127 would cut it off.
        const int s = MachineIcons.Pixels;
        var img = new ImageData(s, s);
        var p = new Painter(img);
        var c = new Vector2(s / 2f, s / 2f);
        p.FillCircle(c + new Vector2(0, 2.5f), 61, Paint.Solid(A("#000000", 0.35f)));
        p.FillCircle(c, 61, Paint.Linear(new Vector2(0, 2), new Vector2(0, s - 2), A("#FFF4B8"), A("#F6C443"), A("#8F5F00"), 0.5f));
        // Radius 54 over the gold disc's 61 leaves a gold rim 7 pixels wide.
        p.FillCircle(c, 54, Paint.Radial(c + new Vector2(-16, -20), 86, A("#9B6BFF"), A("#5B2DB8"), A("#2A1267"), 0.45f));
        var styles = MachineFamilyStyle.All;
        // Neighbouring centres lie 40 apart, so discs of radius 17 keep a gap of 6 before their
        // outlines; the far edge, about 28.3 + 17 = 45.3 from the middle, stays inside the violet
        // face.
        Vector2[] at = [new(-20, -20), new(20, -20), new(-20, 20), new(20, 20)];
        for (var i = 0; i < at.Length; i++)
        {
            // With fewer than four styles the discs repeat from the first; the list must not be
            // empty, as the remainder by zero throws.
            var style = styles[i % styles.Count];
            p.FillCircle(c + at[i] + new Vector2(0, 2), 17, Paint.Solid(A("#000000", 0.3f)));
            p.FillCircle(c + at[i], 17, Paint.Radial(c + at[i] + new Vector2(-5, -6), 24, style.Light, style.Body, style.Dark, 0.45f));
            p.StrokeCircle(c + at[i], 17, 2.5f, Paint.Solid(A("#FFF4B8")));
        }
        p.BleedEdges();
        return img;
    }

    private static SpriteAtlas PaintParts()
    {
        var b = new AtlasBuilder();
        b.Add(Bar, Rounded(64, 20, 10, Paint.Solid(A("#1B0C3F", 0.9f)), A("#7A5BD6", 0.9f)), SpriteBorder.All(10));
        b.Add(BarFill, Rounded(64, 20, 10, Paint.Linear(new Vector2(0, 0), new Vector2(0, 20), A("#FFE27A"), A("#F29A12")), null), SpriteBorder.All(10));
        // The border has to hold the whole corner: an inset of 1 plus radius 14 ends at 15, within
        // 16. The card keeps the same margin, 23 within 24.
        b.Add(RowLight, Rounded(64, 48, 14, Paint.Linear(new Vector2(0, 0), new Vector2(0, 48), A("#FFD24A", 0.55f), A("#F29A12", 0.35f)), A("#FFE27A")), SpriteBorder.All(16));
        b.Add(Card, Rounded(96, 96, 22, Paint.Linear(new Vector2(0, 0), new Vector2(0, 96), A("#4A2A9E", 0.96f), A("#24105E", 0.96f)), A("#9A7BF0", 0.9f)), SpriteBorder.All(24));
        b.Add(RankDisc, Disc(48, A("#8E6BF2"), A("#3F1F9E")));
        b.Add(WinMark, Star(40));
        b.Add(Expand, Chevron(40, down: true));
        b.Add(Compress, Chevron(40, down: false));
        return b.Build(AtlasName);
    }

    private static ImageData Rounded(int w, int h, float radius, Paint fill, Color? edge)
    {
        var img = new ImageData(w, h);
        var p = new Painter(img);
        // The shape sits one pixel inside the image, which leaves room for the outline drawn along
        // its edge.
        var r = new RectF(1, 1, w - 2, h - 2);
        p.FillRoundRect(r, radius, fill);
        if (edge is { } e) p.StrokeRoundRect(r, radius, 2, Paint.Solid(e));
        p.BleedEdges();
        return img;
    }

    private static ImageData Disc(int s, Color light, Color dark)
    {
        var img = new ImageData(s, s);
        var p = new Painter(img);
        var c = new Vector2(s / 2f, s / 2f);
        p.FillCircle(c, s / 2f - 1, Paint.Radial(c + new Vector2(-s / 6f, -s / 6f), s * 0.7f, light, light, dark, 0.4f));
        p.StrokeCircle(c, s / 2f - 2, 2, Paint.Solid(A("#FFFFFF", 0.6f)));
        p.BleedEdges();
        return img;
    }

    private static ImageData Star(int s)
    {
        var img = new ImageData(s, s);
        var p = new Painter(img);
        var c = new Vector2(s / 2f, s / 2f);
        // The shadow's points reach one pixel further than the gold star's and sit 1.5 lower, so a
        // dark edge shows around it.
        p.FillStar(c + new Vector2(0, 1.5f), s / 2f - 1, s / 4.5f, 5, 0, Paint.Solid(A("#000000", 0.35f)));
        p.FillStar(c, s / 2f - 2, s / 4.5f, 5, 0, Paint.Linear(new Vector2(0, 0), new Vector2(0, s), A("#FFF4B8"), A("#F6B400")));
        p.BleedEdges();
        return img;
    }

    private static ImageData Chevron(int s, bool down)
    {
        var img = new ImageData(s, s);
        var p = new Painter(img);
        var c = new Vector2(s / 2f, s / 2f);
        p.FillCircle(c, s / 2f - 1, Paint.Solid(A("#2A1267", 0.9f)));
        // The sign mirrors the triangle vertically: at size 40, down puts the base at y 15 and the
        // tip at 27, up puts them at 25 and 13.
        var d = down ? 1f : -1f;
        Span<Vector2> tri = [c + new Vector2(-10, -5 * d), c + new Vector2(10, -5 * d), c + new Vector2(0, 7 * d)];
        p.FillPolygon(tri, Paint.Solid(A("#FFE27A")));
        p.BleedEdges();
        return img;
    }
}
