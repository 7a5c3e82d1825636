/*
 * Checks the bar below the machine: choosing the bet, what happens when coins run short, auto
 * spin, and which buttons an offer shows. The tests act on the bar through clicks and raised
 * events, then compare its labels and buttons with the hub's current bet, the stored step indexes
 * and the spins the protocol logged. Bet steps are handled as indexes into a list, while
 * CurrentBet holds the value at that index. The last class tests the choice of the start step
 * alone, without a machine.
 */
using Trovala.Engine.Core;
using Trovala.Engine.Platform;
using Trovala.Machine;
using Trovala.Machine.Bar;
using Trovala.Shell;
using Trovala.Shell.GameEvents;
using Trovala.Shell.Hub;
using Trovala.Toolkit.Utilities;
using T = Trovala.Shell.PlayButtonType;

namespace Trovala.Tests.Machine.Round;

[Collection(ProcessSingletons.Name)]
public sealed class UserBarTests : IDisposable
{
    private MachineWorld _w = null!;

    private MachineWorld World(long coins = 1_000_000, int[]? steps = null, string cardQtd = "4")
    {
        _w = new MachineWorld(coins, steps: steps);
        _w.Login(cardQtd);
        return _w;
    }

    public void Dispose() => _w?.Dispose();

    /// <summary>
    /// The key under which this machine's own step is stored, beside the CurrentBetIndex that isn't
    /// tied to a machine.
    /// </summary>
    private static string Key(MachineWorld w) => BetStepManager.KeyPrefix + w.Machine.m_GameID;

    [Fact]
    public void The_bet_label_cycles_the_steps_stores_the_index_under_both_keys_and_shows_bet_times_open_cards()
    {
        var w = World();
        w.Record<GBBetChangeEvent>();
        w.Bar.OnBetLabelBtnClicked();
        w.Bar.OnBetLabelBtnClicked();
        Assert.Equal(50, GameEntry.CurrentBet);
        // The third click wraps round: 10, 20, 50 and back to 10.
        w.Bar.OnBetLabelBtnClicked();
        Assert.Equal(10, GameEntry.CurrentBet);
        Assert.Equal(0, Storage.GetInstance().CurrentBetIndex);
        // The default of -5 can't be a stored index, so a 0 here proves that the key was written.
        Assert.Equal(0, Storage.GetInstance().GetVar(Key(w), -5));
        Assert.Equal([20, 50, 10], w.Recorded<GBBetChangeEvent>().Select(e => (int)e.param!["bet"]));
        // The total is 10 × 4 open cards = 40, while the label per card shows the plain 10.
        Assert.Equal(Utils.FormatBalance(40), w.Bar.m_BetCoins!.Text);
        var perCard = w.Bar.Owner.Transform.Find(UserBarBuilder.BetPerCardName)!.Owner.GetComponent<Trovala.Engine.UI.Label>()!;
        Assert.Equal(Utils.FormatNumber(10), perCard.Text);
    }

    [Fact]
    public void The_total_bet_follows_the_cards_a_spin_pays_for_when_one_is_closed()
    {
        var w = World();
        Assert.Equal(Utils.FormatBalance(40), w.Bar.m_BetCoins!.Text);
        // With 3 cards left the total drops to 3 × 10 = 30, and after the next step to 3 × 20 =
        // 60.
        w.Machine.CardManagerReference!.CloseACard();
        w.Frames(1);
        Assert.Equal(Utils.FormatBalance(30), w.Bar.m_BetCoins.Text);
        w.Bar.OnBetLabelBtnClicked();
        Assert.Equal(Utils.FormatBalance(60), w.Bar.m_BetCoins.Text);
    }

    [Fact]
    public void A_machine_without_steps_stores_no_index_and_keeps_Play_and_the_bet_label_disabled()
    {
        using var log = EngineLog.Capture();
        var w = World(steps: []);
        // A value set beforehand, so that the test can tell an untouched index from one
        // overwritten with 0.
        Storage.GetInstance().CurrentBetIndex = 3;
        w.Bar.SetMachineBet(0);
        // Raised directly, because Play is disabled and a click wouldn't show whether the spin
        // itself is refused.
        w.Raise(new UISpinClicked(null));
        Assert.Equal(3, Storage.GetInstance().CurrentBetIndex);
        Assert.Equal(-7, Storage.GetInstance().GetVar(Key(w), -7));
        Assert.False(w.Button(T.Play).IsClickable);
        Assert.False(w.Bar.BetLabelClickable);
        Assert.Equal(0, w.Protocol.Count("CallSpin"));
        // Several actions above run into the empty list, yet the message must appear once.
        Assert.Single(log.Lines, l => l.Message.Contains("no bet steps", StringComparison.Ordinal));
    }

    /// <summary>
    /// The three default steps have indexes 0 to 2, so 5 becomes 2 (a bet of 50) and -3 becomes 0
    /// (a bet of 10).
    /// </summary>
    [Theory]
    [InlineData(5, 2)]
    [InlineData(-3, 0)]
    public void SetMachineBet_clamps_the_index_into_the_steps(int index, int stored)
    {
        var w = World();
        w.Bar.SetMachineBet(index);
        Assert.Equal(stored, Storage.GetInstance().CurrentBetIndex);
        Assert.Equal(MachineWorld.DefaultSteps[stored], GameEntry.CurrentBet);
    }

    [Fact]
    public void A_manual_spin_short_of_coins_drops_to_the_highest_affordable_step_and_spins_again()
    {
        // With 4 cards the steps cost 40, 80 and 200. 100 coins can't pay the chosen 50 per card,
        // and 20 is the highest step they cover.
        var w = World(coins: 100);
        w.Bar.SetMachineBet(2);
        w.Bar.currentBetStep = 2;
        w.Record<GBBetChangeEvent>();
        w.Click(T.Play);
        Assert.Equal(20, GameEntry.CurrentBet);
        Assert.Equal(1, Storage.GetInstance().CurrentBetIndex);
        // The machine's own key keeps the player's choice of step 2, while the current index falls
        // to 1. Lowering the bet for want of coins doesn't replace the saved choice.
        Assert.Equal(2, Storage.GetInstance().GetVar(Key(w), -1));
        Assert.Equal(1, w.Protocol.Count("CallSpin(20,4)"));
        Assert.Equal([20], w.Recorded<GBBetChangeEvent>().Select(e => (int)e.param!["bet"]));
        Assert.False(w.Bar.m_AutoSpin);
    }

    [Fact]
    public void No_affordable_step_selects_step_0_fires_one_coin_offer_and_shows_Play()
    {
        // The lowest step costs 10 × 4 = 40, so 5 coins pay for none of them. The bet still moves
        // from step 1 to step 0.
        var w = World(coins: 5);
        w.Bar.SetMachineBet(1);
        w.Click(T.Play);
        w.Frames(1);
        Assert.Equal(10, GameEntry.CurrentBet);
        Assert.Equal([EnumRewardItem.coins], w.Offers);
        Assert.Equal(T.Play, w.Bar.VisibleButton);
        Assert.Equal(0, w.Protocol.Count("CallSpin"));
    }

    [Fact]
    public void Auto_spin_switched_off_while_the_missed_balls_show_starts_no_further_spin()
    {
        var w = World();
        w.Raise(new OnButtonSelected(T.AutoSpin));
        Assert.Equal(1, w.Protocol.Count("CallSpin"));
        w.SpinReply(ebPending: true, ebPrice: 100);
        w.LastBall();
        w.Raise(new UIEndBtnClickedEvent(null));
        w.RoundOver(missed: [9]);
        Assert.Equal(T.AutoSpin, w.Bar.VisibleButton);
        // Half a second into the 2 s wait, the click switches auto spin off. The 100 frames after
        // it go past the end of the wait, at 130 of 120 frames, so a spin still scheduled would
        // show.
        w.Frames(30);
        w.Click(T.AutoSpin);
        w.Frames(100);
        Assert.Equal(1, w.Protocol.Count("CallSpin"));
        Assert.Equal(T.Play, w.Bar.VisibleButton);
        Assert.True(w.Button(T.Play).IsClickable);
    }

    /// <summary>
    /// 2 s are 120 frames. With missed balls the count is still 1 after 115 frames and 2 after 123;
    /// without them it is already 2 with no frame run, since framesToSpin - 1 is 0.
    /// </summary>
    [Theory]
    [InlineData(true, 116)]
    [InlineData(false, 1)]
    public void Auto_spin_starts_the_next_round_at_once_or_2_s_after_missed_balls(bool missed, int framesToSpin)
    {
        var w = World();
        w.Raise(new OnButtonSelected(T.AutoSpin));
        w.SpinReply(ebPending: true, ebPrice: 100);
        w.LastBall();
        w.Raise(new UIEndBtnClickedEvent(null));
        w.RoundOver(missed: missed ? [9] : null);
        // A round that has started must not be Idle, whichever of the two paths was taken.
        Assert.False(w.Machine.isRoundStart && w.Machine.Round == MachineRoundState.Idle);
        w.Frames(framesToSpin - 1);
        Assert.Equal(missed ? 1 : 2, w.Protocol.Count("CallSpin"));
        w.Frames(8);
        Assert.Equal(2, w.Protocol.Count("CallSpin"));
    }

    [Fact]
    public void The_round_over_reply_reaches_the_machine_before_the_bar_so_auto_spin_sends_the_next_spin()
    {
        var w = World();
        w.Raise(new OnButtonSelected(T.AutoSpinWithExtraBall));
        w.SpinReply();
        w.LastBall();
        w.RoundOver();
        // No frame runs between the reply and this check, so the bar's next spin is sent while the
        // reply is being handled. That works only if the machine is already back in Idle when the
        // bar hears of it.
        Assert.Equal(2, w.Protocol.Count("CallSpin"));
        Assert.Equal(MachineRoundState.Spinning, w.Machine.Round);
        Assert.Equal(T.AutoSpinWithExtraBall, w.Bar.VisibleButton);
    }

    [Fact]
    public void Auto_spin_with_extra_balls_buys_the_offered_ball_without_a_click()
    {
        var w = World();
        w.Raise(new OnButtonSelected(T.AutoSpinWithExtraBall));
        w.SpinReply(ebPending: true, ebPrice: 100);
        w.LastBall();
        Assert.Equal(1, w.Protocol.Count("callGetEB"));
    }

    [Theory]
    [InlineData(100, T.ExtraBall)]
    [InlineData(0, T.FreeBall)]
    public void An_extra_ball_offer_shows_its_buy_button_with_the_price_and_End(long price, T shown)
    {
        var w = World();
        w.Click(T.Play);
        w.SpinReply(ebPending: true, ebPrice: price);
        w.LastBall();
        Assert.Equal((shown, true), (w.Bar.VisibleButton, w.Bar.EndShown));
        // The price is read from the button looked up as ExtraBall in both cases, even when a
        // price of 0 makes the bar show it as FreeBall.
        Assert.Equal(Utils.FormatBalance(price), ((ExtraButton)w.Button(T.ExtraBall)).m_PriceText!.Text);
    }

    [Fact]
    public void After_End_a_late_offer_shows_Play_and_not_the_end_button()
    {
        var w = World();
        w.Click(T.Play);
        w.SpinReply(ebPending: true, ebPrice: 100);
        w.LastBall();
        w.Raise(new UIEndBtnClickedEvent(null));
        // The offer comes when the round is already closing; showing a buy button now would invite
        // a purchase the round can't take.
        w.Raise(new GPExtraBallExpected(null));
        Assert.Equal((T.Play, false), (w.Bar.VisibleButton, w.Bar.EndShown));
    }

    [Fact]
    public void The_bar_layer_follows_the_last_layer_event()
    {
        var w = World();
        w.Raise(new SetBarLayerEvent("Bar", 0));
        w.Raise(new SetBarLayerEvent("Card", 2));
        Assert.Equal(("Card", 2), (w.Bar.m_BarLayerName, w.Bar.m_BarCanvas!.SortingOrder));
    }

    [Fact]
    public void Teardown_removes_every_bar_listener()
    {
        var w = World();
        // Update this total when the bar gains or loses a listener; it shows that there was
        // something to remove before the zero below.
        Assert.Equal(20, w.Bar.ListenerCount);
        w.World.Destroy(w.Bar.Owner);
        w.Frames(1);
        Assert.Equal(0, w.Bar.ListenerCount);
    }
}

/// <summary>
/// Needs no machine, only a storage over a temporary folder, so it sets the globals itself and puts
/// them back in finally, even when a check fails.
/// </summary>
[Collection(ProcessSingletons.Name)]
public sealed class BetStepManagerTests
{
    /// <summary>
    /// The columns are the steps, the default index, the saved index and the expected start.
    /// Default 1 beats a saved 0 but yields to a saved 3; default 5 with two steps is cut to index
    /// 1; with no steps the last index, and so the result, is -1.
    /// </summary>
    [Theory]
    [InlineData(new[] { 100, 200, 500, 1000 }, 1, null, 1)]
    [InlineData(new[] { 100, 200, 500, 1000 }, 1, 3, 3)]
    [InlineData(new[] { 100, 200, 500, 1000 }, 1, 0, 1)]
    [InlineData(new[] { 100, 200 }, 5, null, 1)]
    [InlineData(new int[0], 0, null, -1)]
    public void The_start_step_is_the_larger_of_saved_and_default_capped_at_the_last(int[] steps, int @default, int? saved, int start)
    {
        using var folder = new TempFolder();
        var world = new World(folder.Path);
        Storage.ResetInstance();
        Storage.Bind(world.Prefs);
        try
        {
            BetStepManager.StepsSource = _ => steps;
            Trovala.Platform.Qarn.Data.ConfigData = new Trovala.Platform.Records.ConfigData(Trovala.Platform.Records.BaseData.Wrap(
                Trovala.Platform.KeyValue.QarnObject.NewFromJsonData("{\"default_bet\": " + @default + "}")));
            var manager = new BetStepManager(77);
            // A null leaves the storage empty, as on a first visit, so that the default alone
            // decides.
            if (saved is { } s) manager.LocalMachineBetStep = s;
            Assert.Equal("BingoMachineBetStep77", manager.MachineName);
            Assert.Equal(start, manager.InitMachineStep);
        }
        finally
        {
            BetStepManager.StepsSource = null;
            Trovala.Platform.Qarn.Data.ConfigData = null;
            Storage.ResetInstance();
        }
    }
}
