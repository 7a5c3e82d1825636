/*
 * Paints the mission badges and the pattern cards in code and offers them as two shared sprite
 * atlases. Register only hands the catalog factories; the painting waits until a factory or one of
 * the atlas properties first reads its Lazy, and later reads get the same atlas. PaintIcons and
 * PaintPatterns collect the images of PaintBadge and PaintPattern in an AtlasBuilder, under the
 * names by which the sprites are stored.
 */
using System.Numerics;
using Trovala.Engine.Core;
using Trovala.Engine.Rendering;
using Trovala.Engine.Sprites;
using Trovala.Lobby.Forms;

namespace Trovala.Live.Missions;

/// <summary>
/// The missions' pictures, painted once per process: the icons of missions of any machine (the seed's
/// "mission_icon" names) and one pattern atlas per machine key, each holding a small 5x5 card per pattern "art".
/// </summary>
public static class MissionSprites
{
    /// <summary>The lit cells of each pattern's card, row by row ("#" lit).</summary>
    private static readonly Dictionary<string, string> Patterns = new(StringComparer.Ordinal)
    {
        ["pattern_corners"] = "#...#|.....|.....|.....|#...#",
        ["pattern_one_row"] = ".....|.....|#####|.....|.....",
        ["pattern_one_line"] = "..#..|..#..|..#..|..#..|..#..",
        ["pattern_double_row"] = "#####|#####|.....|.....|.....",
        ["pattern_cross"] = "#...#|.#.#.|..#..|.#.#.|#...#",
        ["pattern_plus"] = "..#..|..#..|#####|..#..|..#..",
        ["pattern_diamond"] = "..#..|.#.#.|#...#|.#.#.|..#..",
        ["pattern_frame"] = "#####|#...#|#...#|#...#|#####",
        ["pattern_full_card"] = "#####|#####|#####|#####|#####",
        ["pattern_letter_l"] = "#....|#....|#....|#....|#####",
        ["pattern_letter_t"] = "#####|..#..|..#..|..#..|..#..",
        ["pattern_pyramid"] = ".....|..#..|.###.|#####|.....",
        ["pattern_triangle"] = "#....|##...|###..|####.|#####",
        ["pattern_v_shape"] = "#...#|#...#|.#.#.|.#.#.|..#..",
        ["pattern_top"] = "#####|.....|.....|.....|.....",
        ["pattern_side"] = "#....|#....|#....|#....|#....",
        ["pattern_base"] = ".....|.....|.....|.....|#####",
    };

    /// <summary>
    /// One thread paints while others wait for its result. An exception thrown while painting is
    /// kept and thrown again on later reads, so a failed paint is not retried.
    /// </summary>
    private static readonly Lazy<SpriteAtlas> IconsShared = new(PaintIcons, LazyThreadSafetyMode.ExecutionAndPublication);
    private static readonly Lazy<SpriteAtlas> PatternsShared = new(PaintPatterns, LazyThreadSafetyMode.ExecutionAndPublication);

    public static SpriteAtlas Icons => IconsShared.Value;
    public static SpriteAtlas PatternAtlas => PatternsShared.Value;

    public static void Register(AssetCatalog assets)
    {
        assets.RegisterAsset(ItemMission.MissionIconsAsset, static () => Icons);
        // Each family's name goes lower-cased into the asset name, and these names resolve to the
        // one shared PatternAtlas. The invariant culture keeps the names the same under any system
        // language.
        foreach (var style in MachineFamilyStyle.All)
            assets.RegisterAsset(string.Format(ItemMission.PatternIconsAsset, style.Family.ToLowerInvariant()), static () => PatternAtlas);
    }

    private static Color A(string hex, float alpha = 1f) => Color.FromHex(hex).WithAlpha(alpha);

    private static SpriteAtlas PaintIcons()
    {
        var b = new AtlasBuilder();
        b.Add("mission_spin", PaintBadge(A("#7EE0FF"), A("#2C8BD6"), A("#124A86"), Motif.Spin));
        b.Add("mission_coins", PaintBadge(A("#FFF2A0"), A("#FFC21A"), A("#9A6400"), Motif.Coin));
        b.Add("mission_star", PaintBadge(A("#FFB3E0"), A("#E0479B"), A("#7A1550"), Motif.Star));
        return b.Build("MissionIcons");
    }

    private enum Motif { Spin, Coin, Star }

    private static ImageData PaintBadge(Color light, Color body, Color dark, Motif motif)
    {
        // The disc of radius 60 leaves 4 pixels around it in the 128-pixel square, and the shadow,
        // shifted by 3, still ends inside at 64 + 3 + 60 = 127. The order is shadow, disc, motif,
        // because a later fill covers an earlier one.
        const int s = 128;
        var img = new ImageData(s, s);
        var p = new Painter(img);
        var c = new Vector2(s / 2f, s / 2f);
        p.FillCircle(c + new Vector2(0, 3), 60, Paint.Solid(A("#000000", 0.35f)));
        p.FillCircle(c, 60, Paint.Radial(c - new Vector2(18, 20), 96, light, body, dark, 0.5f));
        var ink = Paint.Solid(A("#FFFFFF", 0.95f));
        switch (motif)
        {
            case Motif.Spin:
                p.FillRing(c, 36, 24, ink);
                p.FillPolygon([c + new Vector2(22, -40), c + new Vector2(44, -22), c + new Vector2(18, -14)], ink);
                break;
            case Motif.Coin:
                p.FillCircle(c, 34, Paint.Solid(A("#FFF6C8")));
                p.FillRing(c, 34, 26, Paint.Solid(A("#C68A00")));
                break;
            case Motif.Star:
                p.FillStar(c, 40, 18, 5, -90, ink);
                break;
        }
        p.BleedEdges();
        return img;
    }

    private static SpriteAtlas PaintPatterns()
    {
        var b = new AtlasBuilder();
        foreach (var (name, cells) in Patterns) b.Add(name, PaintPattern(cells));
        return b.Build("PatternIcons");
    }

    private static ImageData PaintPattern(string cells)
    {
        const int s = 80;
        var img = new ImageData(s, s);
        var p = new Painter(img);
        p.FillRoundRect(new RectF(1, 1, s - 2, s - 2), 10, Paint.Solid(A("#FFFBEA")));
        var rows = cells.Split('|');
        // Cells repeat every 13 + 1.5 = 14.5 pixels: column 4 starts at 6.25 + 58 = 64.25 and ends
        // at 77.25, inside the card's right edge at 79. Rows use the same numbers.
        const float cell = 13f, gap = 1.5f, origin = 6.25f;
        for (var r = 0; r < 5; r++)
        for (var col = 0; col < 5; col++)
        {
            // The length checks make a missing or short row count as unlit instead of throwing. In
            // "pattern_corners" row 0 is "#...#", so its columns 0 and 4 are lit.
            var lit = r < rows.Length && col < rows[r].Length && rows[r][col] == '#';
            var box = new RectF(origin + col * (cell + gap), origin + r * (cell + gap), cell, cell);
            p.FillRoundRect(box, 3, Paint.Solid(lit ? A("#E0479B") : A("#D8CCF0")));
        }
        p.BleedEdges();
        return img;
    }
}
