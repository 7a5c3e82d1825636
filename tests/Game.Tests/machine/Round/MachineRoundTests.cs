/*
 * Plays bingo rounds against a machine with no server behind it: a test clicks the bar's buttons,
 * raises the events a server or the last landed ball would cause, then checks the machine's state,
 * the bar and the calls the recording protocol logged. A round runs from Idle through Spinning and
 * Drawing, may loop through ExtraBallOffer and BuyingExtraBall, and ends through Finishing back in
 * Idle. The order of the helper calls (Click, SpinReply, LastBall, RoundOver) is therefore part of
 * what is tested. The world under test rests on process-wide singletons, so the classes here share
 * one collection, which keeps them from running in parallel, and dispose their world after the
 * test.
 */
using Trovala.Machine;
using Trovala.Shell;
using Trovala.Shell.GameEvents;
using Trovala.Shell.Hub;
using S = Trovala.Machine.MachineRoundState;
using T = Trovala.Shell.PlayButtonType;

namespace Trovala.Tests.Machine.Round;

[Collection(ProcessSingletons.Name)]
public sealed class MachineRoundTests : IDisposable
{
    /// <summary>
    /// Stays null until World() is called, which is why Dispose uses the null-conditional call.
    /// </summary>
    private MachineWorld _w = null!;

    /// <summary>
    /// Builds and logs in the world that a test needs, with its own balances and bet steps. Call it
    /// once per test, because Dispose reaches the last world stored in _w and no earlier one.
    /// </summary>
    private MachineWorld World(long coins = 1_000_000, long dinero = 1_000, int[]? steps = null)
    {
        _w = new MachineWorld(coins, dinero, steps);
        _w.Login();
        return _w;
    }

    public void Dispose() => _w?.Dispose();

    [Fact]
    public void Creation_inits_the_protocol_with_the_game_and_player_and_the_first_frame_connects_and_the_fixed_step_pumps()
    {
        var w = World();
        // Take(2) pins the order of the first two calls: the protocol must have its table before
        // it is told to connect. Later calls are left open.
        Assert.Equal(["Init", "Connect"], w.Protocol.Calls.Take(2));
        Assert.Equal(w.Rules.GameId, w.Protocol.InitTable!["gameID"]);
        Assert.Equal(w.Me.Id, w.Protocol.InitTable["UserID"]);
        // Pumps are counted apart from Calls, and the test asks for growth over ten frames rather
        // than an exact number, so it doesn't depend on how fixed steps fall into frames.
        var before = w.Protocol.Pumps;
        w.Frames(10);
        Assert.True(w.Protocol.Pumps > before);
        Assert.Same(w.Machine, BingoMachine.GetInstance());
        Assert.Same(w.Machine, Trovala.Audio.Families.MachineSounds.Locator!());
    }

    // A reply without the next ball's price is malformed; read as 0 the next ball would be offered as free.
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_reply_without_a_price_keeps_the_last_known_price_and_logs_the_missing_key(bool inTheSpinReply)
    {
        var w = World();
        w.Click(T.Play);
        using var log = Trovala.Engine.Core.EngineLog.Capture();
        if (inTheSpinReply)
        {
            // A first, complete round sets the known price to 100; the malformed reply then
            // arrives in the second round, so the price has to outlive a round.
            w.SpinReply(ebPending: true, ebPrice: 100);
            w.RoundOver();
            w.Click(T.Play);
            w.Raise(new ServerSpinEvent(new Dictionary<string, object>
                { ["numbers"] = Array.Empty<int>(), ["isExtraBallPendding"] = "True", ["win"] = "0", ["free"] = -1 }));
        }
        else
        {
            w.SpinReply(ebPending: true, ebPrice: 100);
            w.LastBall();
            w.Click(T.ExtraBall);
            w.Raise(new ServerEBEvent(new Dictionary<string, object> { ["isExtraBallPendding"] = true, ["number"] = 7 }));
        }
        Assert.Equal(100L, w.Machine.currentEBPrice);
        Assert.Contains(log.At(Trovala.Engine.Core.LogLevel.Warning), m => m.Contains("\"EBPrice\""));
        // The button tells the two readings apart: a price of 0 would show FreeBall, while the
        // kept price of 100 shows ExtraBall.
        w.LastBall();
        Assert.Equal(T.ExtraBall, w.Bar.VisibleButton);
    }

    [Fact]
    public void A_round_with_two_extra_balls_then_End_walks_the_states_and_the_bar_follows()
    {
        var w = World();
        Assert.Equal((S.Idle, T.Play), (w.Machine.Round, w.Bar.VisibleButton));
        Assert.Equal(10, GameEntry.CurrentBet);

        w.Click(T.Play);
        Assert.Equal(S.Spinning, w.Machine.Round);
        // The logged arguments are the bet per card and the number of open cards, here the first
        // step 10 and the 4 cards from Login.
        Assert.Equal(1, w.Protocol.Count("CallSpin(10,4)"));
        Assert.False(w.Button(T.Play).IsClickable);
        Assert.False(w.Bar.BetLabelClickable);

        w.SpinReply(ebPending: true, ebPrice: 100, win: 30);
        w.Frames(1);
        // The round has cost 10 × 4 = 40 so far. The 100 is the price on offer and isn't part of
        // the total until the ball is bought.
        Assert.Equal((S.Drawing, 40L, 100L), (w.Machine.Round, w.Machine.currentTotalPrice, w.Machine.currentEBPrice));
        Assert.True(w.Bar.StopClickable);

        w.LastBall();
        Assert.Equal((S.ExtraBallOffer, T.ExtraBall, true), (w.Machine.Round, w.Bar.VisibleButton, w.Bar.EndShown));
        Assert.True(w.Button(T.ExtraBall).IsClickable);
        Assert.False(w.Bar.StopClickable);

        w.Click(T.ExtraBall);
        Assert.Equal((S.BuyingExtraBall, 1), (w.Machine.Round, w.Protocol.Count("callGetEB")));
        w.EBReply(ebPending: true, nextPrice: 150);
        // The total grows by the price that was on offer before the reply, 40 + 100 = 140, and the
        // reply's 150 becomes the next price. Adding the new price instead would give 190.
        Assert.Equal((S.Drawing, 140L, 150L), (w.Machine.Round, w.Machine.currentTotalPrice, w.Machine.currentEBPrice));

        w.LastBall();
        w.Click(T.ExtraBall);
        w.EBReply(ebPending: true, nextPrice: 200);
        // The second ball adds 150, so 140 + 150 = 290. The newly offered 200 is never bought in
        // this round.
        Assert.Equal(290L, w.Machine.currentTotalPrice);
        w.LastBall();
        Assert.Equal(S.ExtraBallOffer, w.Machine.Round);

        // Ending the phase by hand sends callCollectCredits, while a draw that runs out of extra
        // balls sends CallRoundOver. The round stays in Finishing until the server's reply comes.
        w.Raise(new UIEndBtnClickedEvent(null));
        Assert.Equal((S.Finishing, 1, false), (w.Machine.Round, w.Protocol.Count("callCollectCredits"), w.Bar.EndShown));

        w.RoundOver(missed: [33]);
        Assert.Equal((S.Idle, false, T.Play), (w.Machine.Round, w.Machine.isRoundStart, w.Bar.VisibleButton));
        Assert.True(w.Button(T.Play).IsClickable);
        Assert.True(w.Bar.BetLabelClickable);
    }

    // End stays on the bar until the round-over reply; the round's close has gone out by then, once.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void End_pressed_once_the_round_is_closing_sends_no_second_close(bool closedByTheLastBall)
    {
        var w = World();
        w.Click(T.Play);
        w.SpinReply(ebPending: true, ebPrice: 100);
        w.LastBall();
        // Two ways lead into Finishing. Either the bought ball lands with no further one pending,
        // or OnUIEBCollect is called on the machine directly, so that the End event raised below
        // is already the second request to close.
        if (closedByTheLastBall)
        {
            w.Click(T.ExtraBall);
            w.EBReply(ebPending: false, nextPrice: 0);
            w.LastBall();
        }
        else w.Machine.OnUIEBCollect();
        Assert.Equal(S.Finishing, w.Machine.Round);
        w.Raise(new UIEndBtnClickedEvent(null));
        // The expected pair is (1, 0) after the last ball and (0, 1) after the collect, so an
        // extra close of either kind fails the test.
        Assert.Equal((closedByTheLastBall ? 1 : 0, closedByTheLastBall ? 0 : 1), (w.Protocol.Count("CallRoundOver"), w.Protocol.Count("callCollectCredits")));
        w.RoundOver();
        w.Raise(new UIEndBtnClickedEvent(null));
        // The second End arrives when the machine is already Idle. The sum of both close calls
        // must still be 1 for the whole round.
        Assert.Equal((S.Idle, 1), (w.Machine.Round, w.Protocol.Count("CallRoundOver") + w.Protocol.Count("callCollectCredits")));
    }

    [Fact]
    public void A_draw_without_extra_balls_asks_for_the_round_over_with_the_cards_prize()
    {
        var w = World();
        w.Record<GPNoExtraBallExpected>();
        w.Click(T.Play);
        // The defaults mean no extra ball pending and no numbers drawn, so the cards have won
        // nothing and the close must carry a prize of 0.
        w.SpinReply();
        w.LastBall();
        Assert.Equal((S.Finishing, 1), (w.Machine.Round, w.Protocol.Count("CallRoundOver(0)")));
        Assert.Single(w.Recorded<GPNoExtraBallExpected>());
    }

    /// <summary>
    /// The edge is 10 × 4 = 40 coins: exactly 40 is enough, 39 is one short. The short spin is
    /// reported to the server as a low balance and never reaches CallSpin.
    /// </summary>
    [Theory]
    [InlineData(40, true)]
    [InlineData(39, false)]
    public void A_spin_goes_out_only_when_the_coins_cover_bet_times_open_cards(long coins, bool sent)
    {
        var w = World(coins: coins);
        w.Click(T.Play);
        Assert.Equal(sent ? 1 : 0, w.Protocol.Count("CallSpin"));
        Assert.Equal(sent ? S.Spinning : S.Idle, w.Machine.Round);
        Assert.Equal(sent ? 0 : 1, w.Protocol.Count("CallRecordLowBalance(10,spin)"));
    }

    [Fact]
    public void A_spin_the_protocol_holds_back_starts_no_round_and_Play_stays_clickable()
    {
        var w = World();
        // The protocol still logs the request but answers false. The test therefore looks at the
        // round state and the button, as a count of CallSpin would rise here too.
        w.Protocol.SpinGoesOut = false;
        Assert.False(w.Machine.CallSpin());
        w.Click(T.Play);
        Assert.Equal((S.Idle, false), (w.Machine.Round, w.Machine.isRoundStart));
        Assert.True(w.Button(T.Play).IsClickable);
    }

    [Fact]
    public void A_spin_the_server_refuses_takes_the_machine_back_to_idle_and_the_bar_to_Play()
    {
        var w = World();
        w.Click(T.Play);
        Assert.False(w.Button(T.Play).IsClickable);
        // A refused spin is recognised by its message, which equals SpinRefusedKey. The final
        // count of 2 shows that the next click really reaches the protocol and isn't blocked by
        // leftovers of the refused round.
        w.Raise(new ServerInternalError(new Dictionary<string, object> { ["message"] = BingoMachine.SpinRefusedKey }));
        Assert.Equal((S.Idle, false, T.Play), (w.Machine.Round, w.Machine.isRoundStart, w.Bar.VisibleButton));
        Assert.True(w.Button(T.Play).IsClickable);
        w.Click(T.Play);
        Assert.Equal(2, w.Protocol.Count("CallSpin"));
    }

    /// <summary>
    /// The cases are an extra ball by hand, a mega ball by hand and an extra ball in auto spin. By
    /// hand the player gets the choice back; in auto nobody is there to choose.
    /// </summary>
    [Theory]
    [InlineData(false, false)]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void An_extra_ball_the_server_refuses_is_offered_again_by_hand_and_ends_the_round_in_auto_spin(bool auto, bool mega)
    {
        var w = World();
        // A refused extra ball is marked by a key of its own set to true, so the message beside it
        // can be any text.
        var refused = new ServerInternalError(new Dictionary<string, object> { ["message"] = "not enough coins", [BingoMachine.ExtraBallRefusedKey] = true });
        if (auto) w.Raise(new OnButtonSelected(T.AutoSpinWithExtraBall));
        else w.Click(T.Play);
        // For the mega case just the mega flag is pending. In the other cases the mega key is
        // still sent, with the value False.
        w.SpinReply(ebPending: !mega, ebPrice: 100, mbPending: mega);
        w.LastBall();
        if (!auto) w.Click(mega ? T.MegaBall : T.ExtraBall);
        Assert.Equal((S.BuyingExtraBall, 1), (w.Machine.Round, w.Protocol.Count("callGetEB")));

        w.Raise(refused);

        if (auto)
        {
            // Asking again would meet the same refusal: the round ends, the unbought ball shows as missed, and auto goes on.
            Assert.Equal((S.Finishing, 1, 1), (w.Machine.Round, w.Protocol.Count("callGetEB"), w.Protocol.Count("CallRoundOver")));
            Assert.False(w.Bar.EndShown);
            w.RoundOver(missed: [33]);
            // Turns the bar's delay from seconds into frames at 60 a second and adds 10 frames of
            // slack, so the test follows the constant if it changes.
            w.Frames((int)(Trovala.Machine.Bar.UserBar.AutoSpinAfterMissedDelay * 60) + 10);
            Assert.Equal((S.Spinning, 2), (w.Machine.Round, w.Protocol.Count("CallSpin")));
            return;
        }
        var buy = mega ? T.MegaBall : T.ExtraBall;
        Assert.Equal((S.ExtraBallOffer, buy, true, 100L), (w.Machine.Round, w.Bar.VisibleButton, w.Bar.EndShown, w.Machine.currentEBPrice));
        Assert.True(w.Button(buy).IsClickable);
        // The refused ball must not be charged to the round: the total is still the 10 × 4 of the
        // spin, not 140.
        Assert.Equal(40L, w.Machine.currentTotalPrice);

        // The player buys again (the server sells it this time), or ends the phase.
        w.Click(buy);
        Assert.Equal((S.BuyingExtraBall, 2), (w.Machine.Round, w.Protocol.Count("callGetEB")));
        w.Raise(refused);
        w.Raise(new UIEndBtnClickedEvent(null));
        Assert.Equal((S.Finishing, 1), (w.Machine.Round, w.Protocol.Count("callCollectCredits")));
        w.RoundOver(missed: [33]);
        Assert.Equal((S.Idle, T.Play), (w.Machine.Round, w.Bar.VisibleButton));
        w.Click(T.Play);
        Assert.Equal(2, w.Protocol.Count("CallSpin"));
    }

    [Fact]
    public void An_extra_ball_short_of_coins_fires_one_offer_and_leaves_the_bet_and_the_round_alone()
    {
        // 140 coins cover the spin's 40 but not the ball's 500, whether or not the spin has been
        // deducted.
        var w = World(coins: 140);
        w.Click(T.Play);
        w.SpinReply(ebPending: true, ebPrice: 500);
        w.LastBall();
        // Set by hand so that the check below can show that a failed purchase leaves it as it was.
        w.Machine.isJackpotRound = true;
        w.Record<GBBetChangeEvent>();
        w.Click(T.ExtraBall);
        w.Frames(1);
        Assert.Equal([EnumRewardItem.coins], w.Offers);
        Assert.Empty(w.Recorded<GBBetChangeEvent>());
        // A spin short of coins makes the bar lower the bet and spin again. A ball short of coins
        // must not take that path, hence one CallSpin and no bet change event.
        Assert.Equal((S.ExtraBallOffer, 1, true), (w.Machine.Round, w.Protocol.Count("CallSpin"), w.Machine.isJackpotRound));
        Assert.Equal(T.ExtraBall, w.Bar.VisibleButton);
        Assert.True(w.Button(T.ExtraBall).IsClickable);
        Assert.Equal(0, w.Protocol.Count("callGetEB"));
    }

    [Fact]
    public void A_mega_ball_compares_dinero_with_the_price_and_sends_the_extra_ball_request()
    {
        // 10 coins can't pay a spin of 40, so the first click starts no round. The 300 dinero
        // equal the first mega price exactly, which tests the edge of the comparison.
        var w = World(coins: 10, dinero: 300);
        w.Click(T.Play);
        Assert.Equal(S.Idle, w.Machine.Round);
        w.Me.Coins = 1000;
        w.Click(T.Play);
        // With both kinds pending, the mega ball is the one the bar offers.
        w.SpinReply(ebPending: true, ebPrice: 300, mbPending: true);
        w.LastBall();
        Assert.Equal(T.MegaBall, w.Bar.VisibleButton);
        // With no coins left, the purchase can succeed only if the price is compared with dinero.
        w.Me.Coins = 0;
        w.Click(T.MegaBall);
        Assert.Equal(1, w.Protocol.Count("callGetEB"));
        w.EBReply(ebPending: true, nextPrice: 400);
        Assert.True(w.Machine.ismbRound);
        w.LastBall();
        w.Frames(1);
        // Drops the offers gathered so far, such as the one for the spin that coins couldn't pay.
        // What follows must be a single dinero offer, because 400 is more than the 300 the player
        // started with.
        w.Offers.Clear();
        w.Click(T.MegaBall);
        w.Frames(1);
        Assert.Equal([EnumRewardItem.dinero], w.Offers);
        Assert.Equal(T.MegaBall, w.Bar.VisibleButton);
    }

    [Fact]
    public void The_extra_ball_phase_opens_its_mode_once_per_round_0_2_s_later_and_the_round_over_closes_it()
    {
        var w = World();
        w.Click(T.Play);
        w.SpinReply(ebPending: true, ebPrice: 100);
        w.LastBall();
        Assert.False(w.Machine.m_EBMode);
        // 12 frames at 60 a second are the 0.2 s after which the mode opens; right after the last
        // ball it is still closed.
        w.Frames(12);
        Assert.True(w.Machine.m_EBMode);
        w.Click(T.ExtraBall);
        w.EBReply(ebPending: true, nextPrice: 100);
        w.LastBall();
        // This flag holds the mode to one opening per round. The round-over reply has to clear it
        // along with the mode, or the next round would never open its own.
        Assert.True(w.Machine.m_FirstTimeExtraModeAlreadyTriggered);
        w.Raise(new UIEndBtnClickedEvent(null));
        w.RoundOver();
        Assert.False(w.Machine.m_EBMode);
        Assert.False(w.Machine.m_FirstTimeExtraModeAlreadyTriggered);
    }

    [Fact]
    public void Teardown_removes_every_machine_listener_and_a_later_connection_loss_opens_nothing()
    {
        var w = World();
        // A fixed total, to be updated when the machine gains or loses a listener. It guards the
        // zero below, which would prove little if nothing had been registered.
        Assert.Equal(19, w.Machine.ListenerCount);
        var lost = Events.instance.ListenerCount<ServerConnectionLostEvent>();
        w.World.Destroy(w.Machine.Owner);
        w.Frames(1);
        Assert.Equal(0, w.Machine.ListenerCount);
        Assert.True(w.Machine.IsLeaving);
        // Other objects may listen for the same event, so the count is compared with its earlier
        // value: exactly one listener, the machine's, must be gone.
        Assert.Equal(lost - 1, Events.instance.ListenerCount<ServerConnectionLostEvent>());
        Assert.Equal(1, w.Protocol.Count("Disconnect"));
        w.Raise(new ServerConnectionLostEvent(new Dictionary<string, object> { ["reason"] = "idle" }));
    }

    /// <summary>
    /// One click on the label moves from step 10 to step 20. The bar, the hub's bet and the
    /// protocol must all agree on the new value.
    /// </summary>
    [Fact]
    public void A_bet_change_sets_the_hub_bet_and_tells_the_server()
    {
        var w = World();
        w.Bar.OnBetLabelBtnClicked();
        Assert.Equal(20, GameEntry.CurrentBet);
        Assert.Equal(1, w.Protocol.Count("CallChangeBet(20)"));
    }
}

/// <summary>
/// Sends real pointer input through the host, at the place where a button lies, whereas
/// MachineWorld.Click calls the button's handler directly. Layout, hit testing and press length are
/// thus part of these tests.
/// </summary>
[Collection(ProcessSingletons.Name)]
public sealed class BarInputTests : IDisposable
{
    private readonly MachineWorld _w = new();

    public void Dispose() => _w.Dispose();

    [Fact]
    public void The_bar_s_buttons_click_with_the_machine_s_sounds_Play_with_its_spin()
    {
        _w.World.CreateObject("Sound Manager").AddComponent<Trovala.Audio.SoundManager>().SFXEnabled = true;
        _w.Login();
        _w.Frames();
        Press(_w.Button(T.Play));
        Assert.Equal(1, _w.Protocol.Count("CallSpin"));
        var shots = new List<Trovala.Audio.Sources.OneShotAudio>();
        _w.World.FindObjectsOfType(shots);
        // Play's sound is found by its clip, which must be the machine's own spin sound. The other
        // buttons are checked by the key they carry, since they aren't pressed here.
        Assert.Contains(shots, s => s.Clip == _w.Machine.GetSoundByKey(Trovala.Audio.Families.MachineSoundKeys.Spin));
        Assert.All(_w.Bar.PlayButtons.Where(b => b.m_ButtonType != T.Play),
            b => Assert.Equal(Trovala.Audio.Families.MachineSoundKeys.ButtonClick, b.Owner.GetComponent<Trovala.Audio.Sources.AudioButton>()!.m_ButtonDictionaryKey));
        // Stop's click belongs to the button and ends when it hides.
        Assert.IsType<Trovala.Audio.Sources.AudioButton.SoundPlayStrategy>(_w.Bar.m_StopBtn!.Owner.GetComponent<Trovala.Audio.Sources.AudioButton>()!.PlayStrategy);
    }

    /// <summary>
    /// Aims at the centre of the component's rectangle. Zero holdFrames makes a plain click; a
    /// larger number keeps the pointer down for that many frames. A last frame runs so that the
    /// effects show before the caller checks them.
    /// </summary>
    private void Press(Trovala.Engine.Core.Component c, int holdFrames = 0)
    {
        var at = c.Owner.GetComponent<Trovala.Engine.UI.RectTransform>()!.WorldRect.Center;
        if (holdFrames == 0) _w.Host.Click(at.X, at.Y);
        else
        {
            _w.Host.PointerDown(at.X, at.Y);
            _w.Frames(holdFrames);
            _w.Host.PointerUp(at.X, at.Y);
        }
        _w.Frames(1);
    }

    [Fact]
    public void A_tap_on_Play_spins_and_a_half_second_press_opens_the_auto_panel_whose_choice_spins_in_auto()
    {
        _w.Login();
        Press(_w.Button(T.Play));
        Assert.Equal(1, _w.Protocol.Count("CallSpin"));
        _w.SpinReply();
        _w.LastBall();
        _w.RoundOver();

        // 35 frames at 60 a second are about 0.58 s, just past the half second of a long press.
        // The spin count must stay at 1, so letting go doesn't also count as a tap.
        Press(_w.Button(T.Play), holdFrames: 35);
        Assert.Equal(1, _w.Protocol.Count("CallSpin"));
        Assert.Equal(T.Cancel, _w.Bar.VisibleButton);
        Assert.True(_w.Bar.SelectPanelShown);
        Press(_w.Bar.animationButtonRoot!.Transform.Find(Trovala.Machine.Bar.UserBarBuilder.SelectAutoName)!.Owner.GetComponent<Trovala.Machine.Bar.SelectButton>()!);
        // Choosing auto in the panel spins at once; the count goes from 1 to 2 without another
        // press on Play.
        Assert.Equal((T.AutoSpin, true, 2), (_w.Bar.VisibleButton, _w.Bar.m_AutoSpin, _w.Protocol.Count("CallSpin")));
        Assert.False(_w.Bar.SelectPanelShown);
    }
}

/// <summary>
/// The developer tool raises the spin event itself, so the machine starts drawing with no click on
/// Play and no server reply from the test.
/// </summary>
[Collection(ProcessSingletons.Name)]
public sealed class MachineDeveloperToolsTests : IDisposable
{
    private readonly MachineWorld _w = new();

    public void Dispose() => _w.Dispose();

    [Fact]
    public void Test_draws_the_given_balls_without_a_server()
    {
        _w.Login();
        // The balls are set in the callback passed to AddComponent, and the listener is added
        // before Test() runs, because events raised earlier would not be recorded.
        var tools = _w.Machine.Owner.AddComponent<MachineDeveloperTools>(t => t.ballNub = [1, 2, 3]);
        _w.Record<ServerSpinEvent>();
        tools.Test();
        var spin = Assert.Single(_w.Recorded<ServerSpinEvent>());
        Assert.Equal([1, 2, 3], (int[])spin.param!["numbers"]);
        // The made-up spin offers no extra ball, which is why the price is 0 and isebRound is
        // false.
        Assert.Equal((S.Drawing, false, 0L), (_w.Machine.Round, _w.Machine.isebRound, _w.Machine.currentEBPrice));
    }
}
