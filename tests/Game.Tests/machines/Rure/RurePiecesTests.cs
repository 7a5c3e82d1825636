/*
 * Checks the display pieces of the two machine scenes by driving a headless RureWorld and reading
 * component state between frames. The scene tests build a fresh world, usually log in, raise the
 * server or game events a piece listens to, then step time with Frames or RunSeconds and assert
 * what is lit, shown or gone. Entry builds a tile entry by hand, so its marking can be checked
 * against known positions; the snowman test builds its element the same way. The sound test needs
 * no world and only reads the two families' tables. Since the world replaces process-wide state,
 * the class belongs to the singleton collection, whose tests do not run in parallel.
 */
using System.Numerics;
using Trovala.Engine.Animation;
using Trovala.Engine.UI;
using Trovala.Machine.Paytables;
using Trovala.Machines.Kit;
using Trovala.Machines.Rure;
using Trovala.Rules;
using Trovala.Shell.GameEvents;
using Trovala.Shell.Hub;
using Xunit;
using Trovala.Audio.Families;

namespace Trovala.Tests.Machines.Rure;

/// <summary>The family's display pieces in the built scenes: tile paytables, splash, celebration, VazEzev jackpot, animal, snowman.</summary>
[Collection(ProcessSingletons.Name)]
public class RurePiecesTests
{
    /// <summary>
    /// Lays out 26 tiles, five to a row and 12 apart, so tile 13 stands at column 3, row 2, offset
    /// (36, 24). A code has 25 digits, which leaves tile 25 without one. The tiles start at alpha
    /// 0.5, a value the entry writes for neither a lit nor an unlit digit, so an untouched tile can
    /// be told from both.
    /// </summary>
    private static RureVisualPaytableSingle Entry(RureWorld w, string code)
    {
        var parent = w.Machine.m_MiniGameCanvas!;
        var tiles = Ui.CreateRect(parent, "Tiles");
        tiles.PlaceTopLeft(new Vector2(100, 100), new Vector2(80, 80));
        for (var i = 0; i < 26; i++)
        {
            var t = Ui.CreateImage(tiles.Owner, "Tile " + i, null);
            t.RectTransform.PlaceTopLeft(new Vector2(i % 5 * 12, i / 5 * 12), new Vector2(10, 10));
            t.Alpha = 0.5f;
        }
        var bg = Ui.CreateImage(parent, "Entry", null);
        bg.RectTransform.PlaceTopLeft(new Vector2(90, 90), new Vector2(100, 100));
        var paytable = new Paytable { m_PaytableGroupName = "test", code = code, prize = 5 };
        var entry = bg.Owner.AddComponent<RureVisualPaytableSingle>(s =>
        {
            s.bg = bg;
            s.tilesParent = tiles.Owner;
            s.m_PaytablesToMark = [paytable];
        });
        // The entry gets only tilesParent and fills its tiles array itself; the frame lets it
        // settle before a test reads the array.
        w.Frames(1);
        return entry;
    }

    [Fact]
    public void A_tile_entry_lights_its_code_and_marks_the_missing_cell_on_tile_x_plus_five_y()
    {
        using var w = new RureWorld();
        w.Login();
        var entry = Entry(w, "1111100000000000000000000");
        Assert.Equal(26, entry.tiles.Length);
        Assert.All(entry.tiles.Take(5), t => Assert.Equal(1f, t.Alpha));
        Assert.All(entry.tiles.Skip(5).Take(20), t => Assert.Equal(0f, t.Alpha));
        // The extra tile has no digit in the code and must keep the 0.5 it was built with.
        Assert.Equal(0.5f, entry.tiles[25].Alpha, 2);
        // The code's first character becomes the highest of 25 bits: tiles 0 to 4 are bits 24 to
        // 20. Reading the string from the other end would light the same number of tiles but give
        // a different pattern.
        Assert.Equal(0b1111100000000000000000000u, entry.m_patternCodes.Single());

        entry.m_MarkerReference = w.World.FindObjectOfType<VisualPaytableMarker>();
        // The missing cell (3, 2) maps to tile 3 + 5 * 2 = 13. Swapping x and y would give 2 + 5 *
        // 3 = 17, so an unequal pair is needed to catch that mistake.
        entry.Mark(entry.m_PaytablesToMark[0], 0, true, new Vector2(3, 2), 42);
        w.Frames(1);
        Assert.Equal(13, entry.LastMarkedTile);
        var marker = Assert.Single(entry.m_PerCardMarkers[0]);
        // World centres are compared, so the check holds whichever parent the marker hangs under.
        var at = marker.GetComponent<RectTransform>()!.WorldRect.Center;
        Assert.True(Vector2.Distance(entry.tiles[13].RectTransform.WorldRect.Center, at) < 0.01f, $"marker at {at}");

        entry.activateWinEffect(true);
        Assert.Equal(RureVisualPaytableSingle.WonColor, entry.bg!.Color);
        // The literal repeats the value behind WonColor, so a change to the constant itself fails
        // here, which the line above would let through.
        Assert.Equal(new Trovala.Engine.Rendering.Color(255, 235, 4, 255), entry.bg.Color);
        entry.activateWinEffect(false);
        Assert.Equal(RureVisualPaytableSingle.IdleColor, entry.bg.Color);
    }

    /// <summary>
    /// The same build call makes both scenes, and this pins what sets them apart: the jackpot panel
    /// and the animal exist only with vazEzev true, the bingo celebration template only with it
    /// false. Other tests here pick their world by that.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Both_scenes_draw_their_paytables_as_tile_entries(bool vazEzev)
    {
        using var w = new RureWorld(vazEzev);
        var entries = new List<VisualPaytableSingle>();
        w.World.FindObjectsOfType(entries);
        Assert.NotEmpty(entries);
        Assert.All(entries, e => Assert.Equal(26, Assert.IsType<RureVisualPaytableSingle>(e).tiles.Length));
        Assert.Equal(vazEzev, w.World.FindObjectOfType<VazezevJackpot>() is not null);
        Assert.Equal(vazEzev, w.World.FindObjectOfType<VazEzevAnimalController>() is not null);
        Assert.Equal(!vazEzev, w.Cards.m_BingoAnimationTemplate is not null);
    }

    [Fact]
    public void A_bomb_s_landing_leaves_a_splash_that_bursts_and_is_gone_at_two_point_seven_seconds()
    {
        using var w = new RureWorld();
        w.Login();
        // Sixteen indexes, four from the start of each run of 25, so the bombs are spread over the
        // four cards' ranges.
        w.Cards.InvokeTomatoBomb([.. Enumerable.Range(0, 4), .. Enumerable.Range(25, 4), .. Enumerable.Range(50, 4), .. Enumerable.Range(75, 4)]);
        // The checks are timed from the landing, which is show time plus flight time. The steps
        // stop about 0.05 s before it, then 0.05, 0.30, 2.50 and 2.80 s after it: no splash, whole
        // tomato, burst halves, fading, gone. Changing one step shifts the later ones.
        w.RunSeconds(RureBingoCard.BombShowSeconds + RureBingoCard.BombFlightSeconds - 0.05);
        Assert.Null(w.World.FindObjectOfType<RureTomatoAnimation>());
        w.RunSeconds(0.1);
        var splash = w.World.FindObjectOfType<RureTomatoAnimation>()!;
        Assert.True(splash.tomatoFull!.ActiveSelf);
        w.RunSeconds(0.25);
        Assert.False(splash.tomatoFull.ActiveSelf);
        Assert.True(splash.tomatoHalf!.ActiveSelf && splash.splashBackground!.ActiveSelf);
        w.RunSeconds(2.2);
        Assert.True(splash.tomatoAlpha!.Alpha < 0.6f);
        w.RunSeconds(0.3);
        Assert.Null(w.World.FindObjectOfType<RureTomatoAnimation>());
    }

    [Fact]
    public void The_first_bingo_of_a_round_plays_one_celebration_whose_end_gives_the_cards_full_opacity()
    {
        // The celebration needs m_BingoAnimationTemplate, which only the scene built with vazEzev
        // false has.
        using var w = new RureWorld(vazEzev: false);
        w.Login();
        w.Record<RureBingoAnimationFinishEvent>();
        var bingo = w.Cards.m_BingoPaytable!;
        var smaller = w.Machine.m_GamePaytablePatterns.First(p => !ReferenceEquals(p, bingo));
        var groups = w.Cards.CardList.Select(c => c.Owner.GetComponent<CanvasGroup>() ?? c.Owner.AddComponent<CanvasGroup>()).ToList();
        // Dimmed beforehand, so the full opacity at the end can only come from the celebration
        // finishing.
        foreach (var g in groups) g.Alpha = 0.4f;

        void Win(Paytable p, int card) => w.Raise(new GPCardWinEvent(new Dictionary<string, object> { ["paytable"] = p, ["card"] = w.Cards.CardList[card] }));
        Win(smaller, 0);
        Assert.Null(w.Cards.CurrentCelebration);
        Win(bingo, 0);
        var first = w.Cards.CurrentCelebration!;
        // A second card winning the same bingo must not start another show; the same instance
        // stays current and only one exists in the world.
        Win(bingo, 1);
        Assert.Same(first, w.Cards.CurrentCelebration);
        Assert.Single(FindAll<RureBingoAnimationController>(w));
        w.RunSeconds(2.5);
        Assert.True(first.title!.Owner.ActiveSelf);
        Assert.Equal(0, w.Count<RureBingoAnimationFinishEvent>());
        // Brings the time since the first bingo to 4.5 s. The finish event must have come once by
        // then, after being absent at 2.5 s, although two cards won.
        w.RunSeconds(2.0);
        Assert.Equal(1, w.Count<RureBingoAnimationFinishEvent>());
        Assert.Empty(FindAll<RureBingoAnimationController>(w));
        Assert.All(groups, g => Assert.Equal(1f, g.Alpha));
    }

    /// <summary>
    /// Returns the whole list where FindObjectOfType gives a single object, so a test can prove
    /// that there is exactly one or none.
    /// </summary>
    private static List<T> FindAll<T>(RureWorld w) where T : class
    {
        var found = new List<T>();
        w.World.FindObjectsOfType(found);
        return found;
    }

    [Fact]
    public void The_vazezev_jackpot_show_opens_at_round_over_and_the_stop_or_the_next_spin_ends_it()
    {
        using var w = new RureWorld();
        w.Login();
        w.Record<StopWinSoundEvent>();
        var panel = w.World.FindObjectOfType<VazezevJackpot>()!;
        var show = panel.m_Show!;
        // The pool starts again at 1.000 once paid; the show counts the 5.000 won.
        w.Raise(new ServerJackpotWinEvent(new Dictionary<string, object> { ["jackpot"] = 1000.0, ["jackpotWinAmount"] = 5000L }));
        w.RunSeconds(2.1);
        w.Raise(new ServerRoundOverResponseEvent(new Dictionary<string, object>()));
        w.RunSeconds(0.15);
        Assert.Equal(JackpotWinShow.OpenState, show.State);
        Assert.True(panel.m_StopBtn!.Owner.ActiveSelf);
        Assert.Equal(1f, panel.m_Bg!.Alpha, 3);
        Assert.True(panel.m_Snow1!.ActiveSelf);
        w.RunSeconds(5);
        // About 5.15 s after the round over, the count is roughly halfway to 5,000. A show that
        // counted the restarted pool of 1,000 would fall outside this range.
        Assert.InRange(panel.m_CurrentAmount, 2000, 3000);

        // The button path: the state falls back and one stop sound event goes out within a frame,
        // while the grey backdrop is given another 1.1 s to go.
        panel.m_StopBtn.OnClick.Invoke();
        w.Frames(1);
        Assert.Equal(JackpotWinShow.DefaultState, show.State);
        Assert.Equal(1, w.Count<StopWinSoundEvent>());
        Assert.False(panel.m_StopBtn.Owner.ActiveSelf || panel.m_Snow1.ActiveSelf);
        w.RunSeconds(1.1);
        Assert.False(show.m_GreyBg!.ActiveSelf);

        // A second win's show cut short by the next spin: no stop sound, the backdrop cleared at once.
        w.Raise(new ServerJackpotWinEvent(new Dictionary<string, object> { ["jackpot"] = 100.0 }));
        w.Raise(new ServerRoundOverResponseEvent(new Dictionary<string, object>()));
        w.RunSeconds(0.6);
        // Spin raises the server's spin event and runs one frame, so the background must be clear
        // at once. The stop sound count staying at 1 shows that this path sends none.
        w.Spin(won: false);
        Assert.Equal(JackpotWinShow.DefaultState, show.State);
        Assert.Equal(0f, panel.m_Bg.Alpha);
        Assert.False(panel.m_StopBtn.Owner.ActiveSelf || panel.m_Snow2!.ActiveSelf);
        Assert.Equal(1, w.Count<StopWinSoundEvent>());
    }

    [Fact]
    public void A_higher_jackpot_minimum_at_round_over_is_taken_and_the_panel_leaves_grey()
    {
        using var w = new RureWorld();
        w.Login();
        var panel = w.World.FindObjectOfType<VazezevJackpot>()!;
        panel.m_MinBet = 100;
        // The bet of 400 lies above the old minimum of 100 and below the new one of 500. The panel
        // is turned grey by hand, so losing the grey must come from the round-over event even
        // though the jackpot ends up inactive.
        GameEntry.CurrentBet = 400;
        panel.SetGray(true);
        Assert.All(panel.graphics, g => Assert.Equal(panel.m_GryMaterial, g.Color));
        w.Raise(new ServerRoundOverResponseEvent(new Dictionary<string, object> { ["jackpot_min_bet"] = 500.0 }));
        w.Frames(1);
        Assert.Equal(500, panel.m_MinBet);
        Assert.False(panel.m_isJackpotActive);
        Assert.False(panel.IsGray);
        Assert.All(panel.graphics, g => Assert.NotEqual(panel.m_GryMaterial, g.Color));
    }

    [Fact]
    public void The_animal_plays_bingo_for_its_time_on_the_bingo_paytable_or_a_jackpot_and_a_restart_ends_early()
    {
        using var w = new RureWorld();
        w.Login();
        var animal = w.World.FindObjectOfType<VazEzevAnimalController>()!;
        w.Frames(1);
        Assert.Equal(CharacterAnimation.Idle, animal.State);
        // Marking a paytable other than the animal's bingo one must leave it idle; the comparison
        // is by reference, not by prize or code.
        var other = w.Machine.m_GamePaytablePatterns.First(p => !ReferenceEquals(p, animal.m_BingoPaytable));
        w.Raise(new GPPaytableWinMarking(new Dictionary<string, object> { ["paytable"] = other }));
        w.Frames(1);
        Assert.Equal(CharacterAnimation.Idle, animal.State);
        w.Raise(new GPPaytableWinMarking(new Dictionary<string, object> { ["paytable"] = animal.m_BingoPaytable! }));
        w.Frames(1);
        Assert.Equal(CharacterAnimation.Bingo, animal.State);
        // The jackpot restarts the animation at half of BingoTime. Counted from that restart alone
        // it would last until 1.5 times BingoTime, but idle is expected just after 1.0.
        w.RunSeconds(animal.BingoTime / 2);
        w.Raise(new ServerJackpotWinEvent(new Dictionary<string, object>()));
        w.Frames(1);
        // The first start's wait still returns to idle at its own time.
        w.RunSeconds(animal.BingoTime / 2 + 0.1);
        Assert.Equal(CharacterAnimation.Idle, animal.State);
    }

    /// <summary>
    /// The first part shown is start minus m_Start, and the following images take the parts after
    /// it: 3 - 1 = 2 shows only the last of three parts. A start past the end, such as 5 - 0, is
    /// held at the last part, so one image still shows. In sprites, -1 marks a hidden image whose
    /// sprite is not checked.
    /// </summary>
    [Theory]
    [InlineData(0, 0, new[] { 0, 1, 2 }, new[] { true, true, true })]
    [InlineData(1, 0, new[] { 1, 2, -1 }, new[] { true, true, false })]
    [InlineData(3, 1, new[] { 2, -1, -1 }, new[] { true, false, false })]
    [InlineData(5, 0, new[] { 2, -1, -1 }, new[] { true, false, false })]
    public void A_snowman_element_goes_on_from_the_fill_it_is_given(int start, int first, int[] sprites, bool[] shown)
    {
        using var w = new RureWorld();
        var common = w.World.Require<Trovala.Engine.Sprites.SpriteLibrary>().GetAtlas(Trovala.Engine.Sprites.DefaultSprites.AtlasName);
        // Three different sprites, because Assert.Same below tells the parts apart by reference.
        var parts = new[] { common.Get("circle"), common.Get("glow"), common.Get("sparkle") };
        var root = Ui.CreateRect(w.Machine.m_MiniGameCanvas!, "Element");
        // The images sit two levels below the element, which is handed only the sprites and must
        // find the images itself.
        var child = Ui.CreateRect(root.Owner, "Part");
        var images = Enumerable.Range(0, 3).Select(i => Ui.CreateImage(child.Owner, "Piece " + i, null)).ToArray();
        var element = root.Owner.AddComponent<SnowManElement>(s => { s.m_Elements = [.. parts]; s.m_Start = first; });
        element.OnInit(start);
        Assert.Equal(shown, images.Select(i => i.Owner.ActiveSelf));
        for (var i = 0; i < 3; i++)
            if (sprites[i] >= 0) Assert.Same(parts[sprites[i]], images[i].Sprite);
    }

    [Theory]
    [InlineData(MachineFamilies.Rure)]
    [InlineData(MachineFamilies.VazEzev)]
    public void The_wheel_and_mini_game_sounds_are_in_both_families_tables(string family)
    {
        var table = MachineSoundTable.ForFamily(family);
        foreach (var key in new[] { "choose_plate", "choose_box", "brush_ketchup", "brush_cheese", "brush_vegetables", "pizza_bgm", "wheel_sound", "wheel_win" })
            Assert.NotNull(table.GetValuesByKey(key));
    }
}
