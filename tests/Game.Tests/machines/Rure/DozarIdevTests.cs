/*
 * Plays rounds on a simulated Rure machine to check how a won wheel holds back the end of the
 * draw. Each test builds its own RureWorld, logs in, feeds it server replies and reads machine
 * state or recorded events. A spin or extra-ball reply sets IsWonWheel, BonusGame and
 * m_BombIndexes; the last ball then starts the bell and the wheel, whose stop applies the bonus
 * and lets GPLastBallArrivedEvent out. Bonus 2 drops bombs first, and bonus 3 waits for the
 * mini-game's prize reply. Bet pairs open the mini-game from a bet change, with no round to
 * resume.
 */
using Trovala.Machine;
using Trovala.Machines.Rure;
using Trovala.Realtime;
using Trovala.Shell.GameEvents;
using Trovala.Shell.Hub;
using Xunit;

namespace Trovala.Tests.Machines.Rure;

/// <summary>
/// GameEntry and the ball manager are reached through statics, so sharing one collection keeps
/// these tests from running in parallel with others that touch them.
/// </summary>
[Collection(ProcessSingletons.Name)]
public class DozarIdevTests
{
    [Fact]
    public void A_won_wheel_holds_the_last_ball_for_the_bell_and_the_wheel_then_goes_on()
    {
        using var w = new RureWorld();
        w.Login();
        w.Record<GPLastBallArrivedEvent>();
        w.Spin(won: true, bonus: 0);
        // Simulated time just before the ball, the zero point for the window checked further down.
        var start = w.Now;
        w.LastBall();
        Assert.Equal(0, w.Count<GPLastBallArrivedEvent>());
        Assert.True(w.Machine.m_CenterBell!.ActiveSelf);
        Assert.False(w.Machine.m_SnowEffect!.ActiveSelf);
        // 1.9 s and then 2.1 s bracket the bell's 2 s: the slot must still stand at the first
        // check and turn at the second.
        w.RunSeconds(1.9);
        Assert.False(w.Machine.m_VazEzevSlot!.IsSpinning);
        w.RunSeconds(0.2);
        Assert.True(w.Machine.m_VazEzevSlot.IsSpinning);
        // The loop stops at the first event or after 1000 frames, so a ball that is never let go
        // fails at Assert.Single instead of hanging the run.
        for (var i = 0; i < 1000 && w.Count<GPLastBallArrivedEvent>() == 0; i++) w.Frames(1);
        // The window below works out at 5.05 to 5.6 s after the last ball.
        var (at, e) = Assert.Single(w.Of<GPLastBallArrivedEvent>());
        Assert.Equal("last", e.param!["bingoBall"]);
        // bell 2 s, at least 11 steps of 0.1 s, then 2 s after the stop
        Assert.InRange(at - start, 2 + 1.1 + 2 - 0.05, 2 + 1.5 + 2 + 0.1);
        Assert.Contains(w.Protocol.Calls, c => c.StartsWith("CallRoundOver", StringComparison.Ordinal));
        // A later last ball of the same round goes straight on.
        w.LastBall();
        Assert.Equal(2, w.Count<GPLastBallArrivedEvent>());
    }

    /// <summary>
    /// Without a wheel BonusGame is -1, which keeps it apart from 0, the value for a wheel won
    /// without a bonusID.
    /// </summary>
    [Theory]
    [InlineData(false, null, false, -1)]
    [InlineData(true, null, true, 0)] // a won wheel without its bonus counts as no reward
    [InlineData(true, 2, true, 2)]
    public void The_spin_reply_sets_the_wheel(bool? won, int? bonus, bool wonWheel, int bonusGame)
    {
        using var w = new RureWorld();
        w.Login();
        var p = new Dictionary<string, object> { ["numbers"] = Array.Empty<int>(), ["free"] = -1, ["isExtraBallPendding"] = false };
        if (won is { } b) p["isWonWheel"] = b;
        // A null bonus leaves the key out of the reply altogether, which is the case the second
        // row is about.
        if (bonus is { } id) p["bonusID"] = id;
        if (bonus == 2) p["bombIndexes"] = new[] { 1, 2, 3, 4 };
        w.Raise(new ServerSpinEvent(p));
        w.Frames(1);
        Assert.Equal(wonWheel, w.Machine.IsWonWheel);
        Assert.Equal(bonusGame, w.Machine.BonusGame);
        Assert.Equal(bonus == 2 ? new[] { 1, 2, 3, 4 } : [], w.Machine.m_BombIndexes);
    }

    [Fact]
    public void A_reply_without_the_flag_counts_as_no_wheel_and_the_ball_goes_straight_on()
    {
        using var w = new RureWorld();
        w.Login();
        w.Record<GPLastBallArrivedEvent>();
        w.Raise(new ServerSpinEvent(new Dictionary<string, object> { ["numbers"] = Array.Empty<int>(), ["free"] = -1, ["isExtraBallPendding"] = false }));
        w.Frames(1);
        w.LastBall();
        // No frames are asked for after the ball, so the event has to come without the bell's 2 s
        // wait.
        Assert.Equal(1, w.Count<GPLastBallArrivedEvent>());
    }

    [Fact]
    public void An_extra_ball_reply_after_a_won_wheel_changes_nothing()
    {
        using var w = new RureWorld();
        w.Login();
        w.Spin(won: true, bonus: 2, bombs: [0, 1, 2, 3], ebPending: true);
        // Bonus 3 and the four 9s differ from what the spin brought, so taking over either value
        // would show in the asserts.
        w.Raise(new ServerEBEvent(new Dictionary<string, object>
        {
            ["EBPrice"] = 10.0, ["isExtraBallPendding"] = true, ["number"] = 7, ["isWonWheel"] = true, ["bonusID"] = 3, ["bombIndexes"] = new[] { 9, 9, 9, 9 },
        }));
        w.Frames(1);
        Assert.Equal(2, w.Machine.BonusGame);
        Assert.Equal([0, 1, 2, 3], w.Machine.m_BombIndexes);
    }

    [Fact]
    public void An_extra_ball_reply_wins_the_wheel_when_the_spin_did_not()
    {
        using var w = new RureWorld();
        w.Login();
        w.Spin(won: false, ebPending: true);
        // Here the spin left the wheel open, so the flag and the bombs of this reply are taken
        // over. With 25 cells a card, 5, 30, 55 and 80 are cell 5 of cards 0 to 3.
        w.Raise(new ServerEBEvent(new Dictionary<string, object>
        {
            ["EBPrice"] = 10.0, ["isExtraBallPendding"] = true, ["number"] = 7, ["isWonWheel"] = true, ["bonusID"] = 2, ["bombIndexes"] = new[] { 5, 30, 55, 80 },
        }));
        w.Frames(1);
        Assert.True(w.Machine.IsWonWheel);
        Assert.Equal([5, 30, 55, 80], w.Machine.m_BombIndexes);
    }

    /// <summary>
    /// The second value is the number of seconds between the wheel's stop and the released last
    /// ball: nothing for bonuses 0 and 1, 2 s for the bombs of bonus 2.
    /// </summary>
    [Theory]
    [InlineData(0, 0.0)]
    [InlineData(1, 0.0)]
    [InlineData(2, 2.0)]
    public void The_wheel_stop_applies_its_bonus(int bonus, double resumesAfter)
    {
        using var w = new RureWorld();
        w.Login();
        w.Record<GPLastBallArrivedEvent>();
        // Four cells per card, card after card.
        int[] bombs = [0, 6, 12, 18, 25, 31, 37, 43, 50, 56, 62, 68, 75, 81, 87, 93];
        // A bomb position is card x 25 + cell, so 31 is cell 6 of card 1. The array covers cells
        // 0, 6, 12 and 18 of all four cards, sixteen in total.
        w.Spin(won: true, bonus: bonus, bombs: bonus == 2 ? bombs : null);
        w.LastBall();
        var stop = w.Now;
        // Stopping the wheel by hand skips the bell and the spin, so the time measured is the
        // bonus's own.
        w.Machine.NotifyWheelStop();
        w.Frames(1);
        if (resumesAfter > 0)
        {
            // One frame after the stop the ball must still be held, or the round would go on
            // before the bombs have marked their cells.
            Assert.Equal(0, w.Count<GPLastBallArrivedEvent>());
            w.RunSeconds(resumesAfter + 0.05);
            Assert.Equal(16, w.Cards.BombedCells.Count);
        }
        // The time is the one recorded with the event, so the frames run since then do not stretch
        // it.
        var (at, _) = Assert.Single(w.Of<GPLastBallArrivedEvent>());
        Assert.InRange(at - stop, resumesAfter - 0.02, resumesAfter + 0.1);
    }

    [Fact]
    public void The_mini_game_joins_at_the_bet_and_its_prize_is_credited_once_and_the_round_goes_on()
    {
        using var w = new RureWorld();
        w.Login();
        // The join call carries the current bet as its last argument, so it is set before the
        // wheel stops.
        GameEntry.CurrentBet = 200;
        w.Record<GPLastBallArrivedEvent>();
        var coins = GameEntry.User!.MySelf!.Coins;
        w.Spin(won: true, bonus: 3);
        w.LastBall();
        w.Machine.NotifyWheelStop();
        // The second stop must not join again: the count below stays at 1.
        w.Machine.NotifyWheelStop();
        Assert.Equal(1, w.Protocol.Count("pizza(join"));
        Assert.Contains("pizza(join,-,-,200)", w.Protocol.Calls);
        Assert.NotNull(w.Machine.currentMiniGame);
        Assert.Equal(0, w.Count<GPLastBallArrivedEvent>());
        // A reply of the mini-game's own leaves the machine alone.
        w.Raise(new RureMiniGameOnServerResponseEvent(new Dictionary<string, object> { ["maxPlateAmount"] = 3 }));
        w.Frames(1);
        Assert.NotNull(w.Machine.currentMiniGame);
        // bonusWon is what ends the mini-game; the reply above had no such key and left it open.
        w.Raise(new RureMiniGameOnServerResponseEvent(new Dictionary<string, object> { ["bonusWon"] = 12000L }));
        w.Frames(2);
        Assert.Null(w.Machine.currentMiniGame);
        // Exactly one prize on top of the balance read before the spin; a second credit would give
        // 24000.
        Assert.Equal(coins + 12000, GameEntry.User.MySelf.Coins);
        Assert.Equal(1, w.Count<GPLastBallArrivedEvent>());
    }

    // A bet pair applied at a bet change is outside any round: only the mini-game opens, and its end resumes
    // nothing, so no round over goes out and no bombs fall with another round's cells.
    [Fact]
    public void A_bet_pair_opens_only_its_mini_game_and_resumes_no_round()
    {
        using var w = new RureWorld();
        w.Login(new Dictionary<string, object>
        {
            ["bonusGameBetPairs"] = new[]
            {
                new GsObject().PutInt("buffBet", 500).PutInt("buffID", 3),
                new GsObject().PutInt("buffBet", 200).PutInt("buffID", 2),
                new GsObject().PutInt("buffBet", 100).PutInt("buffID", 0),
            },
        });
        w.Record<GPLastBallArrivedEvent>();
        // The pairs for 100 and 200 stand for bonuses 0 and 2. Neither may leave a trace here,
        // although bonus 2 drops bombs when a wheel awards it.
        foreach (var bet in new[] { 100, 200 })
        {
            w.Raise(new GBBetChangeEvent(new Dictionary<string, object> { ["bet"] = bet.ToString(System.Globalization.CultureInfo.InvariantCulture) }));
            // 2.5 s outlasts the 2 s that bombs need, so a late one would still be caught.
            w.RunSeconds(2.5);
        }
        Assert.Equal(0, w.Count<GPLastBallArrivedEvent>());
        Assert.Empty(w.Cards.BombedCells);
        Assert.Null(w.Machine.currentMiniGame);
        w.Raise(new GBBetChangeEvent(new Dictionary<string, object> { ["bet"] = "500" }));
        w.Frames(1);
        Assert.Contains("pizza(join,-,-,500)", w.Protocol.Calls);
        // The prize reply closes the mini-game, but with no last ball held there is nothing to
        // release and no round over to send.
        w.Raise(new RureMiniGameOnServerResponseEvent(new Dictionary<string, object> { ["bonusWon"] = 1000L }));
        w.Frames(2);
        Assert.Equal(0, w.Count<GPLastBallArrivedEvent>());
        Assert.Equal(0, w.Protocol.Count("CallRoundOver"));
        // Each pair is used once.
        w.Raise(new GBBetChangeEvent(new Dictionary<string, object> { ["bet"] = "100" }));
        w.Raise(new GBBetChangeEvent(new Dictionary<string, object> { ["bet"] = "500" }));
        w.Frames(1);
        Assert.Equal(1, w.Protocol.Count("pizza(join"));
    }

    [Fact]
    public void A_bet_pair_chosen_during_a_round_stays_pending_and_opens_at_the_next_choice_outside_a_round()
    {
        using var w = new RureWorld();
        w.Login(new Dictionary<string, object> { ["bonusGameBetPairs"] = new[] { new GsObject().PutInt("buffBet", 500).PutInt("buffID", 3) } });
        w.Spin(won: false);
        // Guards the setup: the pair stays pending because a round is running, so the test means
        // nothing if the machine is already idle.
        Assert.NotEqual(MachineRoundState.Idle, w.Machine.Round);
        w.Raise(new GBBetChangeEvent(new Dictionary<string, object> { ["bet"] = "500" }));
        w.Frames(1);
        Assert.Null(w.Machine.currentMiniGame);
        // The pair is still stored under its bet, with its bonus 3 untouched.
        Assert.Equal(3, w.Machine.m_BonusGameBetPairs[500]);

        w.Raise(new ServerRoundOverResponseEvent(new Dictionary<string, object>()));
        w.Frames(1);
        Assert.Equal(MachineRoundState.Idle, w.Machine.Round);
        // Going to 100, which has no pair, and back makes 500 a fresh choice; the end of the round
        // did not open the mini-game by itself.
        w.Raise(new GBBetChangeEvent(new Dictionary<string, object> { ["bet"] = "100" }));
        w.Raise(new GBBetChangeEvent(new Dictionary<string, object> { ["bet"] = "500" }));
        w.Frames(1);
        Assert.NotNull(w.Machine.currentMiniGame);
        Assert.Equal(1, w.Protocol.Count("pizza(join"));
        // Opening the mini-game uses the pair up, so the same bet cannot join a second time.
        Assert.Empty(w.Machine.m_BonusGameBetPairs);
    }
}
