/*
 * Checks the visual parts around the Riduzuda3 cards: replayed win blinks, extra-ball pictures,
 * the placeholder row, the big ball's free marker, the big-win banner, paytable outlines and the
 * completed word. Small builders such as Cell, Manager and Placeholders create one component with
 * the references it needs, and the tests drive it with events and simulated time. The server's
 * FreeBallIndex counts from one, with no key or a zero meaning no free ball, while the components'
 * own freeEB counts from zero and uses -1 for none. The outline test also touches a static
 * registry, which it resets itself.
 */
using Trovala.Engine.Core;
using Trovala.Engine.Rendering;
using Trovala.Engine.Sprites;
using Trovala.Engine.Tweening;
using Trovala.Engine.UI;
using Trovala.Machine;
using Trovala.Machine.Balls;
using Trovala.Machines.Riduzuda3;
using Trovala.Rules;
using Trovala.Shell.GameEvents;
using Trovala.Shell.Hub;
using Trovala.Tests.Machine.Balls;
using Trovala.Machines.Riduzuda3.Panels;
using Trovala.Machines.Riduzuda3.Balls;
using Trovala.Machines.Riduzuda3.Cards;

namespace Trovala.Tests.Machines.Riduzuda3;

[Collection(ProcessSingletons.Name)]
public sealed class Riduzuda3PanelTests
{
    private static readonly MachineRules Rules = MachineCatalogue.LoadDefault().Get(12)!;

    /// <summary>
    /// The label is created under TextName before the cell component, since it is not passed in as
    /// the background is. The card reference and index decide which replays concern the cell and
    /// which character of a pattern's code it reads.
    /// </summary>
    private static Riduzuda3BingoNumber Cell(FamilyWorld w, BasicBingoCard card, int index)
    {
        var o = w.World.CreateObject("cell " + index, w.Canvas);
        var background = o.AddComponent<Image>();
        Ui.CreateLabel(o, BingoCardNumber.TextName, "");
        return o.AddComponent<Riduzuda3BingoNumber>(c =>
        {
            c.m_Card = card;
            c.m_IndexInCard = index;
            c.m_Background = background;
        });
    }

    // Only the cell's reference to its card matters here: the card itself never runs.
    private static BasicBingoCard IdleCard(FamilyWorld w, string name) =>
        w.World.CreateObject(name, w.Canvas, active: false).AddComponent<BasicBingoCard>();

    /// <summary>
    /// The code holds one character per card cell, where 1 means covered. The pause sets how long a
    /// replayed win blinks.
    /// </summary>
    private static Paytable Pattern(string code, float pause) => new() { code = code, prize = 10, interuptDuration = pause };

    private static void Replay(FamilyWorld w, BasicBingoCard card, Paytable paytable) =>
        w.Raise(new PauseControlledGPPaytableWinMarking(new Dictionary<string, object> { ["card"] = card, ["paytable"] = paytable }));

    /// <summary>
    /// A negative stillBlinking skips the check during the blink, because a win without a pause has
    /// no moment at which the cell could be seen blinking.
    /// </summary>
    [Theory]
    // A pause of d seconds blinks until d whole cycles of 1 s have run: 2.5 s gives 3.
    [InlineData(2.5f, 2.95, 3.05)]
    [InlineData(1f, 0.95, 1.05)]
    // No pause: over at once, in the on colours.
    [InlineData(0f, -1, 0.01)]
    public void A_replayed_win_blinks_its_cells_whole_cycles_and_leaves_them_in_the_on_colours(float pause, double stillBlinking, double over)
    {
        using var w = new FamilyWorld();
        var card = IdleCard(w, "card");
        var covered = Cell(w, card, 0);
        // This cell belongs to the same card but sits under a 0 in the code, so it shows that the
        // pattern, not just the card, selects what blinks.
        var outside = Cell(w, card, 1);
        w.Frames();
        var paytable = Pattern("1" + new string('0', 24), pause);
        // The start time is taken just before the replay, so both bounds count from the event and
        // not from the beginning of the world.
        var start = w.Now;
        Replay(w, card, paytable);
        if (stillBlinking > 0)
        {
            w.RunUntilTime(start + stillBlinking);
            Assert.True(covered.blinking);
        }
        w.RunUntilTime(start + over);
        Assert.False(covered.blinking);
        Assert.Equal(covered.m_WinBlinkOnColor, covered.m_Background!.Color);
        Assert.Equal(covered.m_WinBlinkTextOnColor, covered.m_LabelNumber!.Color);
        // Besides the colours on screen, the remembered background must be the marked one, so the
        // cell counts as marked once the blink is over.
        Assert.Equal(covered.m_DefaultMarkedColor, covered.bgColor);
        Assert.False(outside.blinking);
        Assert.NotEqual(outside.m_WinBlinkOnColor, outside.m_Background!.Color);
    }

    [Fact]
    public void A_paytable_blinks_a_cell_once_per_round_only_for_its_own_card_and_a_spin_stops_it()
    {
        using var w = new FamilyWorld();
        var card = IdleCard(w, "card");
        var other = IdleCard(w, "other");
        var cell = Cell(w, card, 0);
        w.Frames();
        var paytable = Pattern("1" + new string('0', 24), 2f);
        // The pattern covers the cell's index, but the event names another card, so the cell must
        // ignore it.
        Replay(w, other, paytable);
        Assert.False(cell.blinking);
        Replay(w, card, paytable);
        // The 2 s pause makes two whole cycles, so 2.1 s is just past the end. The same paytable
        // replayed now must not blink again in this round.
        w.RunSeconds(2.1);
        Replay(w, card, paytable);
        Assert.False(cell.blinking);
        // A new round forgets the replayed paytables; a spin mid-blink leaves the cell in the off colours.
        w.Raise(new ServerSpinEvent(FamilyWorld.SpinPayload([1])));
        Replay(w, card, paytable);
        Assert.True(cell.blinking);
        // This spin arrives during the blink. It must end it at once, without a frame in between,
        // and in the off colours, unlike a blink that runs out.
        w.Raise(new ServerSpinEvent(FamilyWorld.SpinPayload([1])));
        Assert.False(cell.blinking);
        Assert.Equal(cell.m_WinBlinkOffColor, cell.m_Background!.Color);
    }

    /// <summary>
    /// Returns both sprites so a test can tell by reference which one a picture shows. The three
    /// pictures start hidden, so their later visibility comes from the manager. Recording begins
    /// after the first frames, which keeps start-up events out of the results.
    /// </summary>
    private static Riduzuda3BallManager Manager(FamilyWorld w, out Sprite sakura, out Sprite free)
    {
        var manager = MachineBallsBuilder.Build<Riduzuda3BallManager>(w.Canvas, "Riduzuda3", Rules);
        manager.Init(new FakeMachine(), new BingoMachineConfig(), Rules.MaxExtraBalls);
        manager.Sakura = sakura = Sprite.FromImage("sakura", new ImageData(1, 1));
        manager.FreeBall = free = Sprite.FromImage("free", new ImageData(1, 1));
        for (var i = 0; i < 3; i++)
        {
            var picture = Ui.CreateImage(w.Canvas, "picture " + i, null);
            picture.Owner.SetActive(false);
            manager.m_ExtraBallImage.Add(picture.Owner);
        }
        w.Frames();
        w.Record<UINextEBToDraw>();
        return manager;
    }

    /// <summary>
    /// An index of 1 puts the free sprite on the first picture and 2 on the second. Both 0 and a
    /// missing key leave three ordinary pictures.
    /// </summary>
    [Theory]
    [InlineData(0, "sss")]
    [InlineData(1, "fss")]
    [InlineData(2, "sfs")]
    [InlineData(-1, "sss")]   // no "FreeBallIndex" in the reply
    public void The_extra_ball_pictures_show_the_free_one_and_its_offer_is_announced_instead_of_spun(int freeBallIndex, string pictures)
    {
        using var w = new FamilyWorld();
        var m = Manager(w, out var sakura, out var free);
        var p = FamilyWorld.SpinPayload([.. Enumerable.Range(1, 30)], extraBallPending: true);
        // The -1 row is a sentinel for this test and is not sent; the key is left out instead.
        if (freeBallIndex >= 0) p["FreeBallIndex"] = freeBallIndex;
        w.Raise(new ServerSpinEvent(p));
        // Turns the pictures into a string such as sfs; a picture with neither sprite becomes a
        // question mark and fails the comparison.
        Assert.Equal(pictures, string.Concat(m.m_ExtraBallImage.Select(o => ReferenceEquals(o.GetComponent<Image>()!.Sprite, free) ? 'f' : ReferenceEquals(o.GetComponent<Image>()!.Sprite, sakura) ? 's' : '?')));

        // The offers of the round: the free one raises the announcement, the others spin their picture.
        for (var offer = 0; offer < 3; offer++)
        {
            w.Raise(new GPExtraBallExpected(null));
            // Pictures before the current offer have been drawn and hidden, so the check skips
            // them and expects the rest to be visible.
            Assert.All(m.m_ExtraBallImage.Skip(offer), o => Assert.True(o.ActiveSelf));
            var isFree = pictures[offer] == 'f';
            // The two reactions exclude each other: a free offer raises the announcement and
            // leaves its picture still, while an ordinary one spins the picture and raises no free
            // announcement.
            Assert.Equal(isFree, w.Of<UINextEBToDraw>().Any(e => e.Event.isFree));
            Assert.Equal(!isFree, w.World.Tweens.IsTweening(m.m_ExtraBallImage[offer].Transform));
            // The reply to the offer hides its picture and moves on to the next. The pending flag
            // stays true, so the round goes on to another offer.
            m.onServerEBEvent(null, new Dictionary<string, object> { ["number"] = 40 + offer, ["isExtraBallPendding"] = true });
            Assert.False(m.m_ExtraBallImage[offer].ActiveSelf);
            // Clearing the records keeps a free announcement from one offer from being counted for
            // the next.
            w.Clear();
        }
        w.Raise(new ServerRoundOverResponseEvent(new Dictionary<string, object>()));
        Assert.Equal(0, m.m_ExtraBallIndex);
        Assert.All(m.m_ExtraBallImage, o => Assert.False(o.ActiveSelf));
    }

    /// <summary>
    /// Images and number labels are matched by index, so both arrays have the same length and label
    /// i belongs to image i. The two sprites are told apart by name in the tests.
    /// </summary>
    private static Riduzuda3ExtraBallPlaceholder Placeholders(FamilyWorld w, int count)
    {
        var images = new Image[count];
        var labels = new Label[count];
        for (var i = 0; i < count; i++)
        {
            images[i] = Ui.CreateImage(w.Canvas, "placeholder " + i, null);
            labels[i] = Ui.CreateLabel(images[i].Owner, "n", (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture));
        }
        var row = w.Canvas.AddComponent<Riduzuda3ExtraBallPlaceholder>(p =>
        {
            p.placehorderImages = images;
            p.placeholderNumberTexts = labels;
            p.spriteRegular = Sprite.FromImage("regular", new ImageData(1, 1));
            p.spriteFree = Sprite.FromImage("free", new ImageData(1, 1));
        });
        w.Frames();
        w.Record<UINextEBToDraw>();
        return row;
    }

    // F: the free picture without its number; N: the next ball's highlight; r: an ordinary placeholder.
    [Theory]
    [InlineData(0, -1, "Nrr", false)]
    [InlineData(1, -1, "rNr", false)]
    [InlineData(0, 0, "Frr", true)]
    [InlineData(0, 2, "NrF", false)]
    [InlineData(2, 2, "rrF", true)]
    public void The_placeholder_row_redraws_for_the_next_and_the_free_extra_ball(int next, int free, string row, bool announcedFree)
    {
        using var w = new FamilyWorld();
        var p = Placeholders(w, 3);
        // Both arguments count from zero, and -1 means no free ball. When they are equal the free
        // picture wins over the highlight, so 0 and 0 give Frr and the announcement says free; 0
        // and 2 give NrF and an ordinary one.
        p.ChangeCurrentEB(next, free);
        // The free case is tested first and requires the number label to be disabled as well, so a
        // free picture that still shows its number is not accepted as F.
        var drawn = string.Concat(p.placehorderImages.Select((image, i) =>
            image.Sprite!.Name == "free" && !p.placeholderNumberTexts[i].Enabled ? 'F'
            : image.Color == p.nextBallPlaceholderColor ? 'N' : image.Color == p.regularPlaceholderColor ? 'r' : '?'));
        Assert.Equal(row, drawn);
        // One event is expected per redraw, for ordinary balls too, carrying whether the next ball
        // is the free one.
        Assert.Equal([announcedFree], w.Of<UINextEBToDraw>().Select(e => e.Event.isFree));
    }

    [Fact]
    public void Past_the_last_placeholder_a_redraw_does_nothing_and_a_spin_s_free_index_shows_at_once()
    {
        using var w = new FamilyWorld();
        var p = Placeholders(w, 3);
        w.Raise(new ServerSpinEvent(new Dictionary<string, object> { ["numbers"] = new[] { 1 }, ["FreeBallIndex"] = 1 }));
        // The server's 1 becomes index 0. As that is also the next ball, the picture changes and
        // the free announcement follows without a frame being run.
        Assert.Equal(0, p.freeEB);
        Assert.Equal("free", p.placehorderImages[0].Sprite!.Name);
        Assert.True(w.Of<UINextEBToDraw>().Last().Event.isFree);
        w.Clear();
        p.currentEB = 3;
        // With three placeholders the valid indexes are 0 to 2, so 3 is one past the end: nothing
        // is announced and nothing may be read outside the arrays.
        p.ChangeCurrentEB(3, 0);
        Assert.Empty(w.Of<UINextEBToDraw>());
        // A spin without the key has no free ball, not the last one's.
        w.Raise(new ServerSpinEvent(new Dictionary<string, object> { ["numbers"] = new[] { 1 } }));
        // The component must reset its index when the key is absent, or the free picture of the
        // previous round would stay on the first placeholder.
        Assert.Equal(-1, p.freeEB);
        Assert.Equal("regular", p.placehorderImages[0].Sprite!.Name);
    }

    [Fact]
    public void The_big_ball_marks_only_the_free_offer_and_a_spin_without_the_key_has_none()
    {
        using var w = new FamilyWorld();
        var display = MachineBallsBuilder.BuildDisplay<Riduzuda3UIBingoBallImproved>(w.Canvas, "Riduzuda3", Rules, new System.Numerics.Vector2(900, 500));
        // The marker is created as a child of the display and assigned before the first frames, so
        // the display has it when its start-up work runs.
        var marker = w.World.CreateObject("free marker", display.Owner);
        display.m_FreeBall = marker;
        w.Frames();
        Assert.Equal(-1, display.freeEB);
        w.Raise(new ServerSpinEvent(new Dictionary<string, object> { ["numbers"] = new[] { 1 }, ["FreeBallIndex"] = 2 }));
        var shown = new List<bool>();
        // FreeBallIndex 2 means the second offer, so the marker is off, on and off again over
        // three offers; the third one has to hide it.
        for (var i = 0; i < 3; i++)
        {
            w.Raise(new GPExtraBallExpected(null));
            shown.Add(marker.ActiveSelf);
        }
        Assert.Equal([false, true, false], shown);
        // Round over comes before the next spin, so its first offer is counted from the start
        // again.
        w.Raise(new ServerRoundOverResponseEvent(new Dictionary<string, object>()));
        w.Raise(new ServerSpinEvent(new Dictionary<string, object> { ["numbers"] = new[] { 1 } }));
        w.Raise(new GPExtraBallExpected(null));
        Assert.Equal(-1, display.freeEB);
        Assert.False(marker.ActiveSelf);
    }

    /// <summary>
    /// The best prize of the round decides: 12 and 250 reach the big win exactly, and 300 is above
    /// it. With 250 and 5000 the best is the bingo, so the 250 does not count, and a round without
    /// a win shows nothing.
    /// </summary>
    [Theory]
    // Best won prize, big-win prize 250, bingo 5000: shown?
    [InlineData(new[] { 12, 250 }, true)]
    [InlineData(new[] { 300 }, true)]
    [InlineData(new[] { 250, 5000 }, false)]   // the round's best is the bingo
    [InlineData(new[] { 12 }, false)]
    [InlineData(new int[0], false)]
    public void The_big_win_plays_for_a_round_whose_best_reaches_the_big_win_but_never_for_the_bingo(int[] wins, bool shown)
    {
        using var w = new FamilyWorld();
        var banner = w.World.CreateObject("banner", w.Canvas, active: false);
        // The big-win clip lasts 1 s and raises its completion event at the end, which is what
        // should hide the banner. Running 1.2 s below takes the animation past that point.
        var animator = w.Canvas.AddComponent<Trovala.Engine.Animation.Animator>(a =>
        {
            var c = new Trovala.Engine.Animation.AnimatorController();
            c.AddState("idle", new Trovala.Engine.Animation.AnimationClip("idle", 1f, true));
            c.AddState(Riduzuda3Effect.BigWinState, new Trovala.Engine.Animation.AnimationClip(Riduzuda3Effect.BigWinState, 1f).AddEvent(1f, Riduzuda3Effect.CompleteEvent));
            a.Controller = c;
        });
        var effect = w.Canvas.AddComponent<Riduzuda3Effect>(e =>
        {
            e.m_Animator = animator;
            e.m_BigWinObj = banner;
            e.m_BigWinPaytable = new Paytable { prize = 250 };
            e.m_BingoPaytable = new Paytable { prize = 5000 };
        });
        w.Frames();
        foreach (var prize in wins) w.Raise(new GPCardWinEvent(new Dictionary<string, object> { ["paytable"] = new Paytable { prize = prize } }));
        w.Raise(new ServerRoundOverResponseEvent(new Dictionary<string, object>()));
        Assert.Equal(shown ? 1 : 0, effect.Shown);
        Assert.Equal(shown, banner.ActiveSelf);
        // The remembered best is cleared as soon as the round is over, so it cannot count in the
        // next round.
        Assert.Null(effect.m_RoundBigPaytable);
        w.RunSeconds(1.2);
        Assert.False(banner.ActiveSelf);
    }

    [Fact]
    public void Outlines_of_a_tag_blink_together_and_the_next_takes_over_driving_at_the_next_fixed_step()
    {
        // The registry is static and outlives a world. Resetting it before and after keeps a
        // driver from one test from being taken for the driver in another.
        Riduzuda3PaytableWinOutline.ResetRegistry();
        using var w = new FamilyWorld();
        var first = w.World.CreateObject("first", w.Canvas).AddComponent<Riduzuda3PaytableWinOutline>();
        // The second outline joins 0.3 s late, so equal alphas later on cannot come from both
        // having started together. The 1.4 s after it give the driver time to run a phase for
        // both.
        w.RunSeconds(0.3);
        var second = w.World.CreateObject("second", w.Canvas).AddComponent<Riduzuda3PaytableWinOutline>();
        w.RunSeconds(1.4);
        Assert.True(first.isSource);
        Assert.False(second.isSource);
        // In phase once the driver has run a phase for both.
        for (var i = 0; i < 30; i++)
        {
            w.Frames();
            Assert.Equal(first.Alpha, second.Alpha);
        }
        // Deactivating the driver frees the tag's entry at once but leaves its key in the
        // registry, so the lookup returns null. The second outline claims the entry when the
        // frames below run.
        first.Owner.SetActive(false);
        Assert.Null(Riduzuda3PaytableWinOutline.m_Sources[Riduzuda3PaytableWinOutline.DefaultTag]);
        w.Frames(2);
        Assert.True(second.isSource);
        Assert.Same(second.Owner, Riduzuda3PaytableWinOutline.m_Sources[Riduzuda3PaytableWinOutline.DefaultTag]);
        Riduzuda3PaytableWinOutline.ResetRegistry();
    }

    /// <summary>
    /// The event for letter 4 completes the word and starts the big letter's animation. Half a
    /// second in, the prize is still hidden; a spin must then jump to the final state instead of
    /// leaving the animation to finish.
    /// </summary>
    [Fact]
    public void A_spin_during_the_complete_word_s_bounce_shows_the_coins_and_the_prize_at_once()
    {
        using var w = new FamilyWorld();
        var word = w.Canvas.AddComponent<Riduzuda3Word>();
        for (var i = 0; i < 5; i++) word.pachinkoLetters.Add(Ui.CreateLabel(w.Canvas, "L" + i, "FLORA"[i].ToString()));
        word.winNumber = Ui.CreateLabel(w.Canvas, "Prize", "");
        word.animationLetter = Ui.CreateLabel(w.Canvas, "Big", "FLORA");
        w.Frames();
        // The bet is set before the letter events because the prize text depends on it: 100 times
        // 500 gives 50,000.
        GameEntry.CurrentBet = 100;
        w.Raise(new GPPachinkoLetterToCollectChanged(new Dictionary<string, object> { [Trovala.Machines.Riduzuda3.Riduzuda3.LetterToCollectKey] = 4 }));
        w.Raise(new GPPachinkoLetterCollected(new Dictionary<string, object> { [Trovala.Machines.Riduzuda3.Riduzuda3.LetterCollectedKey] = 4 }));
        w.RunSeconds(0.5);
        Assert.True(word.animationLetter.Owner.ActiveSelf);
        Assert.False(word.winNumber.Owner.ActiveSelf);
        w.Raise(new UISpinClicked(null));
        Assert.False(word.animationLetter.Owner.ActiveSelf);
        Assert.True(word.winNumber.Owner.ActiveSelf);
        Assert.Equal((100L * 500).ToString("n0"), word.winNumber.Text);
        // A tween still running on the word could change the display after the spin has settled
        // it, so none may be left.
        Assert.False(w.World.Tweens.IsTweening(word));
    }

    /// <summary>
    /// With animateOnLetterCollect off, collecting the last letter sets no cleanup function. The
    /// spin then has nothing to finish, so the letter stays visible and the prize hidden, the
    /// reverse of the animated case.
    /// </summary>
    [Fact]
    public void Without_animations_the_last_letter_shows_but_neither_coins_nor_prize_follow()
    {
        using var w = new FamilyWorld();
        var word = w.Canvas.AddComponent<Riduzuda3Word>(c => c.animateOnLetterCollect = false);
        for (var i = 0; i < 5; i++) word.pachinkoLetters.Add(Ui.CreateLabel(w.Canvas, "L" + i, "FLORA"[i].ToString()));
        word.winNumber = Ui.CreateLabel(w.Canvas, "Prize", "");
        w.Frames();
        w.Raise(new GPPachinkoLetterToCollectChanged(new Dictionary<string, object> { [Trovala.Machines.Riduzuda3.Riduzuda3.LetterToCollectKey] = 4 }));
        w.Raise(new GPPachinkoLetterCollected(new Dictionary<string, object> { [Trovala.Machines.Riduzuda3.Riduzuda3.LetterCollectedKey] = 4 }));
        w.Raise(new UISpinClicked(null));
        Assert.True(word.pachinkoLetters[4].Owner.ActiveSelf);
        Assert.False(word.winNumber.Owner.ActiveSelf);
        Assert.Null(word.cleanupFunction);
    }
}
