/*
 * Tests the ball manager's free extra ball, win replay and stop, and the cards' bingo presentation
 * and near-win effect. Manager builds a ball manager alone over a FakeMachine, while Scene builds
 * machine, balls and four cards, logs in, sets a bet and starts a round. Tests raise server
 * replies and wins as events, or mark numbers through the card manager, and then count the events
 * that a FamilyWorld recorded. Both helpers start recording as their last step, so events raised
 * during set-up stay out of the counts.
 */
using Trovala.Engine.Animation;
using Trovala.Engine.UI;
using Trovala.Machine;
using Trovala.Machine.Balls;
using Trovala.Machines.Kit;
using Trovala.Machines.Riduzuda3;
using Trovala.Machines.ZadeVovaz;
using Trovala.Rules;
using Trovala.Shell.GameEvents;
using Trovala.Tests.Machine.Balls;
using Trovala.Machines.Riduzuda3.Balls;

namespace Trovala.Tests.Machines.ZadeVovaz;

[Collection(ProcessSingletons.Name)]
public sealed class ZadeVovazTests
{
    private static readonly MachineRules Rules = MachineCatalogue.LoadDefault().Get(33)!;

    // Both families' managers: the Riduzuda3 one and the ZadeVovaz one built on it.
    private static Riduzuda3BallManager Manager(FamilyWorld w, bool zadeVovaz = true)
    {
        Riduzuda3BallManager manager = zadeVovaz
            ? MachineBallsBuilder.Build<ZadeVovazManager>(w.Canvas, "ZadeVovaz", Rules)
            : MachineBallsBuilder.Build<Riduzuda3BallManager>(w.Canvas, "Riduzuda3", MachineCatalogue.LoadDefault().Get(12)!);
        manager.Init(new FakeMachine(), new BingoMachineConfig(), Rules.MaxExtraBalls);
        w.Frames();
        // Recording starts after Init and the first frame, so a test's counts begin at zero.
        w.Record<UINextEBToDraw>();
        w.Record<PauseControlledGPPaytableWinMarking>();
        return manager;
    }

    private static void Spin(FamilyWorld w, int? freeBallIndex)
    {
        // Draws the balls 1 to 30 with an extra ball pending. A null index leaves the
        // FreeBallIndex key out of the reply.
        var p = FamilyWorld.SpinPayload([.. Enumerable.Range(1, 30)], extraBallPending: true);
        if (freeBallIndex is { } i) p["FreeBallIndex"] = i;
        w.Raise(new ServerSpinEvent(p));
    }

    private static void ExtraBall(FamilyWorld w, Riduzuda3BallManager m, int number)
    {
        // The drawn ball goes straight to the manager's handler, with another one still pending,
        // and the event after it makes the next offer.
        m.onServerEBEvent(null, new Dictionary<string, object> { ["number"] = number, ["isExtraBallPendding"] = true });
        w.Raise(new GPExtraBallExpected(null));
    }

    /// <summary>
    /// Gives one flag for each announcement recorded since the last Clear, whether true or false,
    /// so the array's length is the number of announcements.
    /// </summary>
    private static bool[] FreeAnnouncements(FamilyWorld w) => [.. w.Of<UINextEBToDraw>().Select(e => e.Event.isFree)];

    [Theory]
    // The first extra ball is free only when the spin says so; a spin without the key announces none.
    [InlineData(new[] { 1 }, 0, 1, true)]
    [InlineData(new[] { 2 }, 1, 1, true)]
    [InlineData(new[] { 0 }, -1, 0, true)]   // no key at all
    // A second round without the key must not keep the first round's index.
    [InlineData(new[] { 1, 0 }, -1, 0, true)]
    [InlineData(new[] { 2 }, 1, 1, false)]
    [InlineData(new[] { 1, 0 }, -1, 0, false)]
    public void The_free_extra_ball_follows_each_spin_reply(int[] spins, int freeEB, int announcedInLastRound, bool zadeVovaz)
    {
        using var w = new FamilyWorld();
        var m = Manager(w, zadeVovaz);
        foreach (var s in spins)
        {
            // Clearing at the start of each round leaves just the last round's announcements for
            // the check after the loop.
            w.Clear();
            // A 0 in the test data means a spin without the key. The expected freeEB is one below
            // the index sent: 2 gives 1, and no key gives -1.
            Spin(w, s > 0 ? s : null);
            // Each round makes three offers: this one before any extra ball, then one after ball
            // 40 and one after ball 41. Both indexes used, 1 and 2, therefore fall within the
            // offers made.
            w.Raise(new GPExtraBallExpected(null));
            ExtraBall(w, m, 40);
            ExtraBall(w, m, 41);
            w.Raise(new ServerRoundOverResponseEvent(new Dictionary<string, object>()));
        }
        Assert.Equal(freeEB, m.freeEB);
        Assert.Equal(announcedInLastRound, FreeAnnouncements(w).Length);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Two_wins_on_one_ball_replay_one_after_the_other_and_a_spin_drops_what_is_queued(bool zadeVovaz)
    {
        using var w = new FamilyWorld();
        var m = Manager(w, zadeVovaz);
        Spin(w, null);
        // The three paytables share a pattern and a duration of 1 s, so the group name is what
        // tells their replays apart.
        var a = new Paytable { code = new string('1', 25), prize = 10, interuptDuration = 1f, m_PaytableGroupName = "a" };
        var b = new Paytable { code = new string('1', 25), prize = 20, interuptDuration = 1f, m_PaytableGroupName = "b" };
        var c = new Paytable { code = new string('1', 25), prize = 30, interuptDuration = 1f, m_PaytableGroupName = "c" };
        var start = w.Now;
        w.Raise(new GPCardWinEvent(new Dictionary<string, object> { ["paytable"] = a }));
        w.Raise(new GPCardWinEvent(new Dictionary<string, object> { ["paytable"] = b }));
        // Long enough for a to replay at once and b to follow 1 s later.
        w.RunSeconds(1.2);
        var replays = w.Of<PauseControlledGPPaytableWinMarking>().ToList();
        Assert.Equal(["a", "b"], replays.Select(r => ((Paytable)r.Event.param!["paytable"]).m_PaytableGroupName));
        // The gap must match a's interuptDuration of 1 s; the margins leave room for time that
        // moves in whole frames.
        Assert.InRange(replays[1].Time - replays[0].Time, 0.98, 1.05);
        // The balls of the draw are not halted by the wins: the release goes on.
        Assert.True(m.ReleasedCount > 0);

        // No frame runs between these two wins and the spin, so they are still waiting when it
        // arrives. Clear then removes the replays of a and b from the record.
        w.Raise(new GPCardWinEvent(new Dictionary<string, object> { ["paytable"] = c }));
        w.Raise(new GPCardWinEvent(new Dictionary<string, object> { ["paytable"] = a }));
        w.Clear();
        Spin(w, null);
        Assert.Empty(m.m_PaytableWinOrdered);
        // Long enough to expose a win that survived the spin: b began about 0.2 s ago, so c would
        // be due in about 0.8 s and a in about 1.8 s.
        w.RunSeconds(2);
        Assert.Equal(0, w.Count<PauseControlledGPPaytableWinMarking>());
        _ = start;
    }

    [Fact]
    public void Stop_releases_the_rest_of_the_draw_0_01_s_apart()
    {
        using var w = new FamilyWorld();
        var m = Manager(w);
        Spin(w, null);
        w.Raise(new GBStop(null));
        // Read with no frame in between, so the delay has to change while the stop event is being
        // handled.
        Assert.Equal(0.01f, m.m_BallDelay);
    }

    [Fact]
    public void The_goddess_stands_still_from_spin_to_round_over_and_the_role_plays_bingo_on_the_bingo_paytable()
    {
        using var w = new FamilyWorld();
        var goddess = w.Canvas.AddComponent<Animator>(a => a.Controller = CharacterAnimation.Controller(("idle", 1f, true)));
        var roleObject = Ui.CreateRect(w.Canvas, "Role").Owner;
        var role = roleObject.AddComponent<Animator>(a => a.Controller = CharacterAnimation.Controller(("idle", 1f, true), ("bingo", 2f, false)));
        var machine = MachineCardsBuilder.Build<DuvuVadu, CardManager, BasicBingoCard>(w.Canvas, "ZadeVovaz", Rules, new System.Numerics.Vector2(640, 330), m =>
        {
            m.m_GodNess = goddess;
            m.m_RoleAnimator = role;
        });
        // The last pattern serves as the bingo, which leaves the first one as an ordinary win that
        // must not start the role's bingo animation.
        machine.m_BingoPaytable = machine.m_GamePaytablePatterns[^1];
        w.Frames();
        w.Raise(new ServerSpinEvent(FamilyWorld.SpinPayload([1, 2, 3])));
        // The goddess is stopped through the animator's speed and not by a change of state, so the
        // round over just has to set the speed back to 1.
        Assert.Equal(0f, goddess.Speed);
        w.Raise(new GPCardWinEvent(new Dictionary<string, object> { ["paytable"] = machine.m_GamePaytablePatterns[0] }));
        Assert.NotEqual("bingo", role.CurrentStateName);
        w.Raise(new GPCardWinEvent(new Dictionary<string, object> { ["paytable"] = machine.m_BingoPaytable }));
        Assert.Equal("bingo", role.CurrentStateName);
        w.Raise(new ServerRoundOverResponseEvent(new Dictionary<string, object>()));
        Assert.Equal(1f, goddess.Speed);
    }

    /// <summary>
    /// Gives a scene with a round already running. Cards 0 and 1 both hold 1 ... 25, card 2 holds
    /// 26 ... 50 and card 3 holds 51 ... 75, so a test picks how many cards win by the numbers it
    /// marks.
    /// </summary>
    private static (DuvuVadu Machine, ZadeVovazManager Balls, ZadevovazBingoCard[] Cards) Scene(FamilyWorld w)
    {
        var machine = MachineCardsBuilder.Build<DuvuVadu, CardManager, ZadevovazBingoCard>(w.Canvas, "ZadeVovaz", Rules, new System.Numerics.Vector2(640, 330),
            configureManager: m => ZadeVovazScene.UseNearLabel(w.World, m));
        var balls = MachineBallsBuilder.Build<ZadeVovazManager>(w.Canvas, "ZadeVovaz", Rules);
        balls.Init(new FakeMachine(), new BingoMachineConfig(), Rules.MaxExtraBalls);
        var cards = machine.CardManagerReference!.CardList.Cast<ZadevovazBingoCard>().ToArray();
        foreach (var card in cards)
        {
            card.m_BingoPaytable = machine.m_GamePaytablePatterns[^1];
            // The covers start inactive, so one that is active later was switched on by the
            // presentation.
            card.m_CardGreyMask = w.World.CreateObject("cover " + card.m_CardID, card.Owner, active: false);
            card.m_CloseBingoBtn = w.World.CreateObject("close " + card.m_CardID, card.Owner, active: false);
        }
        w.Frames();
        // Cards 0 and 1 hold the same numbers: one ball completes both.
        int[] numbers = [.. Enumerable.Range(1, 25), .. Enumerable.Range(1, 25), .. Enumerable.Range(26, 25), .. Enumerable.Range(51, 25)];
        w.Raise(new ServerLoginEvent(new Dictionary<string, object> { ["cardNumbers"] = numbers, ["cardQtd"] = "4" }));
        w.Raise(new GBBetChangeEvent(new Dictionary<string, object> { ["bet"] = 10 }));
        w.Raise(new ServerSpinEvent(FamilyWorld.SpinPayload([1])));
        // Recording begins after the login, bet and spin, so the tests count just what their own
        // marks bring about.
        w.Record<PlayBingoAnimationEvent>();
        w.Record<StopBingoAnimationEvent>();
        w.Record<SetBarLayerEvent>();
        return (machine, balls, cards);
    }

    [Fact]
    public void A_bingo_on_two_cards_at_once_presents_on_both_holds_the_draw_8_s_and_resumes_it_at_the_first_end()
    {
        using var w = new FamilyWorld();
        var (_, balls, cards) = Scene(w);
        var manager = cards[0].m_CardManagerReference!;
        // Marking goes by number across the cards, so cards 0 and 1 fill in step and both are
        // complete at 25.
        for (var n = 1; n <= 25; n++) manager.applyPatternMarking(n, false, false);
        Assert.Equal(2, w.Count<PlayBingoAnimationEvent>());
        Assert.True(balls.ballPause);
        // The winners show, the other cards are covered.
        Assert.False(cards[1].m_CardGreyMask!.ActiveSelf);
        Assert.True(cards[2].m_CardGreyMask!.ActiveSelf);
        Assert.Equal(["Bar", "Bar"], w.Of<SetBarLayerEvent>().Select(e => e.Event.LayerName));
        // The two waits add up to 7.9 s and 8.1 s, one on each side of the 8 s hold.
        w.RunSeconds(7.9);
        Assert.True(balls.ballPause);
        w.RunSeconds(0.2);
        Assert.False(balls.ballPause);
        Assert.Equal(2, w.Count<StopBingoAnimationEvent>());
        Assert.Equal("Card", w.Of<SetBarLayerEvent>().Last().Event.LayerName);
        // Once per round: the next ball presents nothing.
        manager.applyPatternMarking(30, false, false);
        Assert.Equal(2, w.Count<PlayBingoAnimationEvent>());
    }

    [Fact]
    public void Closing_the_presentation_before_8_s_ends_it_once()
    {
        using var w = new FamilyWorld();
        var (_, balls, cards) = Scene(w);
        var manager = cards[0].m_CardManagerReference!;
        // These numbers are on card 2 alone, so a single presentation starts.
        for (var n = 26; n <= 50; n++) manager.applyPatternMarking(n, false, false);
        Assert.Equal(1, w.Count<PlayBingoAnimationEvent>());
        w.RunSeconds(2);
        cards[2].StopBingoAnimation();
        Assert.False(balls.ballPause);
        // Brings the time to 10 s, past the 8 s at which the presentation would have ended by
        // itself, so a second stop event from that end would be counted.
        w.RunSeconds(8);
        Assert.Equal(1, w.Count<StopBingoAnimationEvent>());
    }

    [Fact]
    public void A_near_win_cell_s_effect_shows_its_plain_number_and_the_card_draws_no_arrows()
    {
        using var w = new FamilyWorld();
        var (_, _, cards) = Scene(w);
        var card = cards[2];
        // The login gave this cell 30. Changing it to 5 before the marks shows that the effect
        // takes the cell's present number, and a single digit shows that nothing is added around
        // it.
        card.bingoNumbers[4].setNumber(5);
        var manager = card.m_CardManagerReference!;
        // Four marks in the card's top row leave its fifth cell as the missing one, which is what
        // gives that cell an effect.
        foreach (var n in new[] { 26, 27, 28, 29 }) manager.applyPatternMarking(n, false, false);
        var effect = card.bingoNumbers[4].effect;
        Assert.NotNull(effect);
        var labels = new List<Label>();
        effect.GetComponentsInChildren(labels, true);
        // Needed because the check after it would pass on an empty list.
        Assert.NotEmpty(labels);
        Assert.All(labels, l => Assert.Equal("5", l.Text));
        Assert.All(card.m_Arrows, Assert.Null);
    }
}
