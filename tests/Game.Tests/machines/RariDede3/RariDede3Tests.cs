/*
 * Runs the RariDede3 scene without a display and drives it by raising the events a server or the
 * bar would send. Scene builds the machine, deals four cards and sets the bet; Spin then starts a
 * round, and Extra makes the reply to an extra-ball purchase. Tests either mark numbers directly
 * through the card manager or let the world's clock run, then read the state of the machine,
 * cards, balls or jackpot panel. Events are counted or timed only after Record has been called for
 * their type, so Record has to come before the step under test.
 */
using R3Machine = Trovala.Machines.RariDede3.RariDede3;
using Trovala.Machine;
using Trovala.Machine.Balls;
using Trovala.Machine.Blinks;
using Trovala.Machine.Effects;
using Trovala.Machines.Kit;
using Trovala.Machines.RariDede3;
using Trovala.Rules;
using Trovala.Shell;
using Trovala.Shell.GameEvents;
using Trovala.Shell.Hub;

namespace Trovala.Tests.Machines.RariDede3;

/// <summary>
/// xUnit runs the classes of one collection one after another, which matters here because the tests
/// reach shared objects such as BingoBallsManager.GetInstance() and GameEntry.User.
/// </summary>
[Collection(ProcessSingletons.Name)]
public sealed class RariDede3Tests
{
    private const int Game = 19;
    private const int Bet = 100;

    /// <summary>The RariDede3 scene headless, its cards dealt (card k shows 25k + 1 to 25k + 25 in cell order unless given) and the bet set.</summary>
    private static R3Machine Scene(FamilyWorld w, int[]? numbers = null)
    {
        var machine = (R3Machine)MachineRariDede3.Build(w.World, Game);
        w.Frames();
        // The login event deals the cards: 100 numbers over 4 cards of 25. By default 26 is
        // therefore the first cell of the second card, and 90 lies on the fourth.
        w.Raise(new ServerLoginEvent(new Dictionary<string, object> { ["cardNumbers"] = numbers ?? Enumerable.Range(1, 100).ToArray(), ["cardQtd"] = "4" }));
        w.Raise(new GBBetChangeEvent(new Dictionary<string, object> { ["bet"] = Bet }));
        w.Frames();
        return machine;
    }

    private static RariDede3CardManager Cards(R3Machine m) => (RariDede3CardManager)m.CardManagerReference!;

    private static RariDede3BingoCard Card(R3Machine m, int i) => (RariDede3BingoCard)m.CardManagerReference!.CardList[i];

    /// <summary>
    /// Raises the spin reply directly, with no request before it. The magic-ball key is left out
    /// when magic is null, which is not the same as position 0: without the key the card manager
    /// holds -1.
    /// </summary>
    private static void Spin(FamilyWorld w, int[] numbers, double ebPrice = 0, bool pending = false, int? magic = null)
    {
        var p = FamilyWorld.SpinPayload(numbers, pending);
        p["EBPrice"] = ebPrice;
        if (magic is { } m) p["magic_ball_pos"] = m;
        w.Raise(new ServerSpinEvent(p));
    }

    /// <summary>
    /// A reply without the mega flag differs from one where it is false, so the key is written only
    /// when mega has a value. nextPrice is the price of the following ball, not of the one
    /// delivered.
    /// </summary>
    private static ServerEBEvent Extra(int number, double nextPrice, bool pending, bool? mega = null)
    {
        var p = new Dictionary<string, object> { ["number"] = number, ["EBPrice"] = nextPrice, ["isExtraBallPendding"] = pending, ["isLast"] = false };
        if (mega is { } m) p["isMegaBallPending"] = m;
        return new ServerEBEvent(p);
    }

    private static int Marked(R3Machine m) => m.CardManagerReference!.CardList.Sum(c => c.bingoNumbers.Count(n => n.isMarked));

    [Fact]
    public void Each_extra_ball_adds_the_price_that_was_current_and_a_reply_without_the_mega_flag_keeps_it()
    {
        using var w = new FamilyWorld();
        var machine = Scene(w);
        Assert.IsType<R3Machine>(machine);
        Spin(w, [.. Enumerable.Range(60, 30)], ebPrice: 30, pending: true);
        // Four cards at 100 make 400; the 30 on offer is not part of the total until a ball is
        // bought.
        Assert.Equal(Bet * 4L, machine.currentTotalPrice);

        // Each reply answers a purchase, as the bar's extra-ball button makes one.
        machine.CallEB();
        w.Raise(Extra(1, 45, pending: true, mega: true));
        Assert.Equal((Bet * 4L + 30, 45L, true, true), (machine.currentTotalPrice, machine.currentEBPrice, machine.isebRound, machine.ismbRound));
        machine.CallEB();
        w.Raise(Extra(2, 0, pending: false));
        // The total is 400 + 30 + 45 = 475: the second ball costs the 45 quoted in the first
        // reply, not the 0 that arrives with its own. isebRound falls with the pending flag, while
        // ismbRound stays true because the reply says nothing about it.
        Assert.Equal((Bet * 4L + 30 + 45, 0L, false, true), (machine.currentTotalPrice, machine.currentEBPrice, machine.isebRound, machine.ismbRound));
    }

    /// <summary>
    /// The methods do nothing except that SetEvent counts its calls, so Starts tells whether the
    /// machine handed an event to the peek.
    /// </summary>
    private sealed class CountingPeek : Trovala.Machine.Peek.IPeekLogic
    {
        public int Starts;
        public void Peek() { }
        public void FullPeek() { }
        public void SetEvent(GameEvent i_Event) => Starts++;
        public void Initialize() { }
    }

    [Fact]
    public void With_a_peek_that_would_hold_the_ball_an_extra_ball_here_still_flies_at_once()
    {
        using var w = new FamilyWorld();
        var machine = Scene(w);
        var peek = new CountingPeek();
        machine.m_LogicToUse = ePeekLogic.SB3PeekLogic;
        machine.m_PeekLogic = peek;
        foreach (var p in machine.m_GamePaytablePatterns) p.m_PEEKPattern = true;
        Spin(w, [1, 2, 3, 4], ebPrice: 30, pending: true);
        // Marks four cells of the first card's top row, so that extra ball 5 would complete it.
        // The IsPeekMode check then shows that the conditions for a peek are met; without it the
        // zero counts further down would prove little.
        foreach (var n in new[] { 1, 2, 3, 4 }) Cards(machine).applyPatternMarking(n, false, false);
        Assert.True(machine.IsPeekMode());
        w.Record<UIPeekMode>();
        w.Raise(Extra(5, 40, pending: true));
        Assert.Equal((0, 0), (peek.Starts, w.Count<UIPeekMode>()));
        Assert.Equal(MachineRoundState.Drawing, machine.Round);
    }

    [Fact]
    public void A_refused_extra_ball_puts_the_offer_back()
    {
        using var w = new FamilyWorld();
        var machine = Scene(w);
        GameEntry.User?.InitPlayerData();
        Spin(w, [1, 2, 3], ebPrice: 30, pending: true);
        w.Record<GPExtraBallExpected>();
        // Ends the draw by calling the handler directly instead of flying the balls. The purchase
        // after it moves the round to BuyingExtraBall, the state in which a refusal takes effect.
        machine.onLastballArrived(new GPLastBallArrivedEvent(new Dictionary<string, object>()));
        machine.CallEB();
        Assert.Equal(MachineRoundState.BuyingExtraBall, machine.Round);
        w.Raise(new ServerEBErrorEvent(new Dictionary<string, object>()));
        Assert.Equal(MachineRoundState.ExtraBallOffer, machine.Round);
        Assert.Equal(1, w.Count<GPExtraBallExpected>());
        // Heard outside a purchase it changes nothing.
        w.Raise(new ServerEBErrorEvent(new Dictionary<string, object>()));
        Assert.Equal(1, w.Count<GPExtraBallExpected>());
    }

    [Fact]
    public void A_draw_ball_flies_1_s_and_an_extra_ball_0_4_s_whatever_the_speed_turning_back_four_times()
    {
        using var w = new FamilyWorld();
        Scene(w);
        var balls = BingoBallsManager.GetInstance()!;
        balls.m_MachineConfig = new BingoMachineConfig { ballSpeed = 40 };
        w.Record<GPBallMoveEvent>();
        w.Record<GPBallArrivedEvent>();
        Spin(w, [5]);
        // 1.2 s lets the 1 s flight finish before the extra ball starts, and the later 0.6 s
        // covers its 0.4 s. Index 0 in the recorded times is therefore the draw ball and index 1
        // the extra ball.
        w.RunSeconds(1.2);
        balls.onServerEBEvent(null, new Dictionary<string, object> { ["number"] = 44, ["isExtraBallPendding"] = false });
        w.RunSeconds(0.6);

        var moves = w.Of<GPBallMoveEvent>().Select(e => e.Time).ToArray();
        var arrivals = w.Of<GPBallArrivedEvent>().Select(e => e.Time).ToArray();
        Assert.Equal(2, moves.Length);
        Assert.InRange(arrivals[0] - moves[0], 1 - 0.02, 1 + 0.02);
        Assert.InRange(arrivals[1] - moves[1], 0.4 - 0.02, 0.4 + 0.02);
        var ball = balls.m_BallsCurrentlyOnScene[0].GetComponent<RariDede3BingoBall>()!;
        // Four full turns backwards are 4 x -360 = -1440 degrees.
        Assert.Equal(-1440f, ball.Transform.LocalRotation, 1);
    }

    [Fact]
    public void The_extra_ball_holder_shows_once_a_round()
    {
        using var w = new FamilyWorld();
        Scene(w);
        var balls = (RariDede3BingoBallManager)BingoBallsManager.GetInstance()!;
        var holder = balls.m_ExtraBall!;
        Spin(w, [1, 2, 3], pending: true);
        w.Raise(new GPExtraBallExpected(null));
        Assert.True(holder.ActiveSelf);
        // Hiding the holder by hand makes a second showing detectable: the repeated event leaves
        // it hidden, and it appears again only after a new spin has cleared m_ExtraMode.
        holder.SetActive(false);
        w.Raise(new GPExtraBallExpected(null));
        Assert.False(holder.ActiveSelf);
        Spin(w, [1, 2, 3], pending: true);
        Assert.False(balls.m_ExtraMode);
        w.Raise(new GPExtraBallExpected(null));
        Assert.True(holder.ActiveSelf);
    }

    /// <summary>
    /// The draw is 1 to 30, and each number sits on one card only, so the marked cells equal the
    /// balls counted. Magic position 5 marks indexes 0 to 4, which are numbers 1 to 5; position 0
    /// marks none, and no position marks all 30.
    /// </summary>
    [Theory]
    [InlineData(null, 30)]
    [InlineData(5, 5)]
    [InlineData(0, 0)]
    public void A_stop_marks_the_draw_up_to_a_magic_ball_and_the_magic_balls_number_marks_the_rest(int? magic, int markedAtStop)
    {
        using var w = new FamilyWorld();
        var machine = Scene(w);
        var draw = Enumerable.Range(1, 30).ToArray();
        Spin(w, draw, magic: magic);
        Assert.Equal(magic ?? -1, Cards(machine).m_MagicBallIndex);
        w.Raise(new UIStopClicked(null));
        Assert.Equal(markedAtStop, Marked(machine));
        // A stopped draw's balls mark nothing more; an extra ball does.
        Cards(machine).applyPatternMarking(90, false, false);
        // 90 is on the fourth card and 55 on the third, both outside the draw, so a mark on either
        // can't be confused with a drawn number. The last argument is what lets 55 through after
        // the stop.
        Cards(machine).applyPatternMarking(30 + 25, false, true);
        Assert.Equal(markedAtStop + 1, Marked(machine));

        // With position 5, the remaining numbers 6 to 30 add 25 marks to the 5 from the stop and
        // the extra ball's one, which gives 31. With no magic ball the draw is already marked, so
        // the update must not change the 31.
        w.Raise(new OnMagicBallNumberUpdate(new Dictionary<string, object> { ["numbers"] = draw }));
        Assert.Equal(31, Marked(machine));
    }

    [Fact]
    public void A_magic_update_without_a_stop_replaces_the_draw_and_marks_nothing()
    {
        using var w = new FamilyWorld();
        var machine = Scene(w);
        Spin(w, [.. Enumerable.Range(1, 30)], magic: 5);
        int[] changed = [.. Enumerable.Range(31, 30)];
        w.Raise(new OnMagicBallNumberUpdate(new Dictionary<string, object> { ["numbers"] = changed }));
        Assert.Equal(0, Marked(machine));
        // Assert.Same compares references: the manager holds the very array carried by the event,
        // so a later change to that array would also change its draw.
        Assert.Same(changed, Cards(machine).m_BallNumbers);
    }

    [Fact]
    public void A_near_win_cell_shows_its_number_with_two_digits_and_its_potential_win_and_stops_at_round_over()
    {
        // Card 1's cell 5 shows 7: the "L" (first column and bottom row, prize 20) misses only it.
        var numbers = Enumerable.Range(1, 100).ToArray();
        (numbers[5], numbers[6]) = (7, 6);
        using var w = new FamilyWorld();
        var machine = Scene(w, numbers);
        // Cells run row by row, five to a row, so the first column is cells 0, 5, 10, 15 and 20.
        // These eight numbers cover the nine cells of the "L" except cell 5.
        int[] l = [1, 11, 16, 21, 22, 23, 24, 25];
        Spin(w, [.. l, 90]);
        foreach (var n in l) Cards(machine).applyPatternMarking(n, false, false);
        var card = Card(machine, 0);
        var label = card.bingoNumbers[5].effect!.GetComponent<RariDede3MissOneNumberEffect>()!;
        Assert.Equal(("07", "x20"), (label.NumberShown, label.WinShown));
        Assert.Contains(label, card.CardEffects);
        Assert.NotNull(label.sequence);

        w.Raise(new ServerRoundOverResponseEvent(new Dictionary<string, object>()));
        // The pattern accepts a missing sequence as well as an inactive one; the replay afterwards
        // must leave a sequence in place again.
        Assert.False(label.sequence is { IsActive: true });
        Cards(machine).ReplayAnimation();
        Assert.NotNull(label.sequence);
    }

    [Fact]
    public void The_near_win_sound_rises_by_0_05_per_label_from_1_to_1_2_and_starts_again_at_1_each_spin()
    {
        using var w = new FamilyWorld();
        var machine = Scene(w);
        var manager = Cards(machine);
        Spin(w, [90]);
        var seen = new List<(int Labels, float Pitch)>();
        // Four cells of each row of card 1, then of card 2: each row one short.
        foreach (var row in Enumerable.Range(0, 10))
        {
            foreach (var i in Enumerable.Range(0, 4)) manager.applyPatternMarking(row * 5 + i + 1, false, false);
            // The labels are counted on the cards, so the expected pitch does not depend on how
            // many labels a row of marks yields. Two labels give 1.1, for example.
            seen.Add((manager.CardList.Sum(c => ((RariDede3BingoCard)c).CardEffects.Count), manager.missingEffect!.ACPitch));
        }
        Assert.All(seen, s => Assert.Equal(Math.Min(1.2f, 1f + 0.05f * s.Labels), s.Pitch, 4));
        Assert.Equal(1.2f, seen[^1].Pitch, 4);
        // Four labels already reach 1 + 4 x 0.05 = 1.2, so at least five are needed to show that
        // the pitch stops rising there.
        Assert.True(seen[^1].Labels >= 5);
        Spin(w, [90]);
        Assert.Equal(1f, manager.missingEffect!.ACPitch);
    }

    [Fact]
    public void A_big_win_pulses_its_own_cells_only()
    {
        using var w = new FamilyWorld();
        var machine = Scene(w);
        var card = Card(machine, 0);
        var frame = machine.m_GamePaytablePatterns.Single(p => p.m_PaytableGroupName == "frame");
        Spin(w, [90]);
        foreach (var n in Enumerable.Range(1, 25)) Cards(machine).applyPatternMarking(n, false, false);
        Assert.True(card.bingoNumbers.All(c => c.effect?.GetComponent<MarkEffectPaytable>() is not null));
        // Marking the whole card can leave effects pulsing, so they are stopped first; what pulses
        // afterwards then comes from Apply.
        foreach (var c in card.bingoNumbers) c.effect!.GetComponent<MarkEffectPaytable>()!.Stop();
        var pulse = new BigWinPulse();
        Assert.True(pulse.Apply(card, frame, 2));
        for (var i = 0; i < 25; i++)
            Assert.Equal(frame.code[i] == '1', card.bingoNumbers[i].effect!.GetComponent<MarkEffectPaytable>()!.IsPulsing);
        // Two cycles of 1.3 s.
        w.RunSeconds(2.5);
        // The end at 2 x 1.3 = 2.6 s lies between the two checks, at 2.5 s and 2.7 s.
        Assert.True(card.bingoNumbers[0].effect!.GetComponent<MarkEffectPaytable>()!.IsPulsing);
        w.RunSeconds(0.2);
        Assert.All(card.bingoNumbers, c => Assert.False(c.effect!.GetComponent<MarkEffectPaytable>()!.IsPulsing));
    }

    [Fact]
    public void A_won_jackpot_opens_the_win_show_at_round_over_counting_the_amount_won_from_0_after_2_s_to_6_s()
    {
        using var w = new FamilyWorld();
        Scene(w);
        var panel = w.World.FindObjectOfType<RariDede3UIJackpot>()!;
        var show = panel.m_Show!;
        // With no jackpot won, a round over must leave the show closed, which makes the opening
        // further down attributable to the win event.
        w.Raise(new ServerRoundOverResponseEvent(new Dictionary<string, object>()));
        Assert.Equal(JackpotWinShow.DefaultState, show.State);

        w.Raise(new GPLastBallArrivedEvent(new Dictionary<string, object>()));
        Assert.True(panel.IsGray);
        // The two amounts differ so that the final text reveals which one is counted: the 54321
        // won, not the jackpot of 100000.
        w.Raise(new ServerJackpotWinEvent(new Dictionary<string, object> { ["jackpot"] = "100000", ["jackpotWinAmount"] = "54321" }));
        var start = w.Now;
        w.Raise(new ServerRoundOverResponseEvent(new Dictionary<string, object> { ["jackpot_min_bet"] = 500 }));
        Assert.False(panel.IsGray);
        Assert.False(panel.m_WasJackpotWon);
        Assert.Equal(500, panel.m_MinBet);
        Assert.Equal(JackpotWinShow.OpenState, show.State);
        // Times are measured from the round over, and each check keeps 0.02 s clear of the edge:
        // just before counting starts at 2 s the text is still 0, and just after 6 s it is the
        // full amount.
        w.RunUntilTime(start + 1.98);
        Assert.Equal(0d.ConvertPtValueFormat(), show.JackPotValue!.Text);
        w.RunUntilTime(start + 6.02);
        Assert.Equal(54321d.ConvertPtValueFormat(), show.JackPotValue.Text);

        // A lower minimum is not taken; the next spin ends the show.
        w.Raise(new ServerRoundOverResponseEvent(new Dictionary<string, object> { ["jackpot_min_bet"] = 200 }));
        Assert.Equal(500, panel.m_MinBet);
        Spin(w, [1]);
        Assert.Equal(JackpotWinShow.DefaultState, show.State);
    }

    [Fact]
    public void The_bingo_pattern_starts_the_cards_celebration_which_holds_the_balls_for_5_s()
    {
        using var w = new FamilyWorld();
        var machine = Scene(w);
        var balls = BingoBallsManager.GetInstance()!;
        Spin(w, [.. Enumerable.Range(1, 25), 90]);
        w.Record<SetBarLayerEvent>();
        // Marks the numbers through the card manager, so the celebration starts without waiting
        // for balls to fly. All 25 belong to the first card, which is why the second one is
        // expected to be greyed.
        foreach (var n in Enumerable.Range(1, 25)) Cards(machine).applyPatternMarking(n, false, false);
        var card = Card(machine, 0);
        Assert.True(card.Presentation.IsRunning);
        Assert.True(card.m_CloseBingoBtn!.ActiveSelf);
        Assert.False(card.m_CardGreyMask!.ActiveSelf);
        Assert.True(Card(machine, 1).m_CardGreyMask!.ActiveSelf);
        w.RunSeconds(4.9);
        Assert.True(card.Presentation.IsRunning);
        // The checks at 4.9 s and 5.1 s enclose the 5 s end, when the grey mask on the other card
        // must be gone too.
        w.RunSeconds(0.2);
        Assert.False(card.Presentation.IsRunning);
        Assert.False(Card(machine, 1).m_CardGreyMask!.ActiveSelf);
        // Recording began after the spin, so the single event covers the whole celebration, from
        // its start to its end.
        Assert.Equal(1, w.Count<SetBarLayerEvent>());
        Assert.NotNull(balls);
    }
}
