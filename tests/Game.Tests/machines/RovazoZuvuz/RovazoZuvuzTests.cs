/*
 * Follows a RovazoZuvuz round through its bonus mini-game, with a recording protocol standing
 * where server calls would go out. A spin may grant the game; the last ball or a collect then
 * opens it, and the closing call waits until the finished event. The reel tests skip that path:
 * they switch the panel on, let a frame pass, and call the reel manager directly. The last test
 * plays whole spins through the controller, where each click is followed by a server reply and
 * enough simulated time for reels and totals.
 */
using Trovala.Machine;
using Trovala.Machines.RovazoZuvuz;
using Trovala.Machines.RovazoZuvuz.Slots;
using Trovala.Shell.GameEvents;
using Trovala.Tests.Machine.Round;
using Xunit;

namespace Trovala.Tests.Machines.RovazoZuvuz;

[Collection(ProcessSingletons.Name)]
public sealed class RovazoZuvuzTests : IDisposable
{
    private readonly FamilyWorld _w = new();
    private readonly RecordingProtocol _protocol = new();
    private readonly Trovala.Machines.RovazoZuvuz.RovazoZuvuz _machine;

    public RovazoZuvuzTests()
    {
        // Static, so it is set before Build and must be cleared in Dispose, or later tests would
        // get this recorder.
        Trovala.Machines.Kit.FamilyProtocols.Substitute = _ => _protocol;
        _machine = MachineRovazoZuvuz.Build(_w.World, 9);
        _w.Frames(2);
        // Events are recorded from the start, so a test that counts them after other activity has
        // to call Clear first.
        _w.Record<GPRovazoZuvuzMiniGamePaytableMarkingEvent>();
        _w.Record<GPRovazoZuvuzMiniGameFinishedEvent>();
    }

    public void Dispose()
    {
        Trovala.Machines.Kit.FamilyProtocols.Substitute = null;
        _w.Dispose();
    }

    /// <summary>
    /// Looks up inactive objects too, since the mini-game's panel is switched off outside the
    /// bonus.
    /// </summary>
    private RovazoZuvuzMiniGameController Controller => _w.World.FindObjectOfType<RovazoZuvuzMiniGameController>(true)!;
    private RovazoZuvuzReelManager Reels => _w.World.FindObjectOfType<RovazoZuvuzReelManager>(true)!;

    /// <summary>
    /// Three cases for the bonus: true and false write the key, while null leaves it out of the
    /// payload, which must act like false.
    /// </summary>
    private void Spin(bool? bonus, bool pending)
    {
        var payload = FamilyWorld.SpinPayload([], pending);
        if (bonus is { } b) payload["bonusGame"] = b;
        _w.Raise(new ServerSpinEvent(payload));
    }

    private void LastBall() => _w.Raise(new GPLastBallArrivedEvent(new Dictionary<string, object>()));

    /// <summary>
    /// Counts from the start of the test, so assertions after a second round include the calls of
    /// the first.
    /// </summary>
    private int RoundOvers => _protocol.Count("CallRoundOver");

    /// <summary>
    /// An open extra-ball offer outranks the bonus: with a ball pending, the last arrival sends
    /// nothing and opens no panel. Collecting ends that offer, so a granted game then opens and the
    /// collect call is held back instead of the round over.
    /// </summary>
    [Theory]
    // bonus flag (null = key absent), extra ball pending, how the phase ends -> what is sent before and after the mini-game.
    [InlineData(true, false, "last", 0, true)]
    [InlineData(false, false, "last", 1, false)]
    [InlineData(null, false, "last", 1, false)]
    [InlineData(true, true, "last", 0, false)]
    [InlineData(true, true, "collect", 0, true)]
    [InlineData(false, true, "collect", 0, false)]
    public void The_round_over_or_the_collect_waits_for_a_granted_mini_game(bool? bonus, bool pending, string end, int sentAtOnce, bool panel)
    {
        Spin(bonus, pending);
        if (end == "last") LastBall();
        else _machine.OnUIEBCollect();
        // The call that the mini-game delays depends on how the phase ended; the same name is
        // counted before and after the finish.
        var sentCall = end == "collect" ? "callCollectCredits" : "CallRoundOver";
        Assert.Equal(sentAtOnce, _protocol.Count("CallRoundOver"));
        Assert.Equal(panel, _machine.IsBonusGameShown);
        if (end == "collect") Assert.Equal(panel ? 0 : 1, _protocol.Count("callCollectCredits"));
        if (!panel) return;
        _w.RunSeconds(1.1);
        Assert.Equal(0, _protocol.Count(sentCall));
        // Raised by hand, so the test covers only how the machine reacts to the finish and no
        // reels have to be played.
        _w.Raise(new GPRovazoZuvuzMiniGameFinishedEvent(new Dictionary<string, object>()));
        Assert.Equal(1, _protocol.Count(sentCall));
        Assert.False(_machine.IsBonusGameShown);
        Assert.False(_machine.IsBonusGameRound);
    }

    [Fact]
    public void An_extra_ball_reply_without_the_bonus_cancels_it_and_a_pending_ball_comes_back_after_the_game()
    {
        Spin(true, true);
        // The reply overwrites both flags of the spin: the bonus is withdrawn and no ball is
        // pending, so the last ball leads straight to the round over.
        _w.Raise(new ServerEBEvent(new Dictionary<string, object> { ["number"] = 0, ["bonusGame"] = false, ["isExtraBallPendding"] = false }));
        Assert.False(_machine.IsBonusGameRound);
        LastBall();
        Assert.Equal(1, RoundOvers);

        // A finished mini-game with an extra ball still pending goes back to the offer, not to the round over.
        Spin(true, true);
        _machine.OnUIEBCollect();
        // Cleared so that, when the game finishes, the extra ball counts as still pending and not
        // as collected.
        _machine.m_IsEBCollectClicked = false;
        _w.Raise(new GPRovazoZuvuzMiniGameFinishedEvent(new Dictionary<string, object>()));
        // Still the one call from the first half of the test; the second round has added none.
        Assert.Equal(1, RoundOvers);
        Assert.Equal(MachineRoundState.ExtraBallOffer, _machine.Round);
    }

    /// <summary>
    /// Each mask has one character per reel, and each winning icon raises one mask. In 2, 3, 2, 2
    /// the first reel also shows the winning icon but stands apart from the pair, so the mask is
    /// 0011 and that reel stays unlit. With two winners the lit reels are the masks combined: 1100
    /// and 0011 light all four.
    /// </summary>
    [Theory]
    // reel icons, winning icons -> masks raised in order, lit reels
    [InlineData(new[] { 2, 2, 3, 2 }, new[] { 2 }, new[] { "1100" }, "1100")]
    [InlineData(new[] { 2, 3, 2, 2 }, new[] { 2 }, new[] { "0011" }, "0011")]
    [InlineData(new[] { 2, 2, 2, 2 }, new[] { 2 }, new[] { "1111" }, "1111")]
    [InlineData(new[] { 1, 1, 3, 3 }, new[] { 1, 3 }, new[] { "1100", "0011" }, "1111")]
    [InlineData(new[] { 1, 2, 3, 0 }, new int[0], new string[0], "0000")]
    public void The_wins_fold_the_masks_as_the_server_pays_them(int[] icons, int[] winning, string[] masks, string lit)
    {
        // Switches the panel on without a round, then gives its components a frame before they are
        // used.
        _machine.m_BonusGame!.SetActive(true);
        _w.Frames(1);
        _w.Clear();
        Reels.SpinReels(icons, false);
        Reels.ShowWins(icons, winning);
        var events = _w.Of<GPRovazoZuvuzMiniGamePaytableMarkingEvent>().Select(e => e.Event).ToList();
        Assert.Equal(masks, events.Select(e => (string)e.param!["pattern"]));
        Assert.All(events, e => Assert.Equal(winning, (int[])e.param!["iconWin"]));
        // A reel reads as lit when its first slot carries that slot's own win background.
        var won = Reels.m_Reels.Select(r => r.m_Slots[0].Background == r.m_Slots[0].m_WinMarkBg ? '1' : '0');
        Assert.Equal(lit, new string([.. won]));
    }

    [Fact]
    public void On_the_last_spin_icon_four_shows_the_losing_look_even_on_a_won_reel()
    {
        _machine.m_BonusGame!.SetActive(true);
        _w.Frames(1);
        // Icon 4 wins on the first two reels yet must look lost there. Reel 2 shows icon 1, wins
        // nothing and keeps the normal background, so the losing look comes from the icon and not
        // from failing to win.
        int[] icons = [4, 4, 1, 2];
        Reels.SpinReels(icons, true);
        Reels.ShowWins(icons, [4]);
        Assert.Equal(Reels.m_Reels[0].m_Slots[0].m_LoseMarkBg, Reels.m_Reels[0].m_Slots[0].Background);
        Assert.Equal(Reels.m_Reels[2].m_Slots[0].m_NormalMarkBg, Reels.m_Reels[2].m_Slots[0].Background);
    }

    [Fact]
    public void The_reels_stop_half_a_second_apart_and_report_one_stop()
    {
        _machine.m_BonusGame!.SetActive(true);
        _w.Frames(1);
        var stopped = new List<double>();
        // Subscribed before the spin so that an early or repeated stop report would be caught as
        // well.
        Reels.m_SpinStopped += (_, _) => stopped.Add(_w.Now);
        Reels.SpinReels([0, 1, 2, 3], false);
        Assert.All(Reels.m_Reels, r => Assert.True(r.m_ReelSpinners[0].Spinning()));
        var start = _w.Now;
        Reels.StopReelsOneByOne();
        // Zero stands for not yet seen stopped. A reel that never stops within the 2.2 s keeps it
        // and falls outside the range checked below.
        var stops = new double[4];
        while (_w.Now - start < 2.2)
        {
            _w.Frames(1);
            for (var k = 0; k < 4; k++)
                if (stops[k] == 0 && !Reels.m_Reels[k].m_ReelSpinners[0].Spinning()) stops[k] = _w.Now - start;
        }
        // Reel 0 is due at 0.5 s and reel 3 at 2 s; the tolerance leaves room for the frame in
        // which the stop is noticed.
        for (var k = 0; k < 4; k++) Assert.InRange(stops[k], 0.5 * (k + 1) - 0.02, 0.5 * (k + 1) + 0.03);
        Assert.Single(stopped);
        Assert.InRange(stopped[0] - start, 2.0 - 0.02, 2.0 + 0.03);
    }

    /// <summary>
    /// Icons travel as text counted from 1, while the model counts from 0: the reply 1, 1, 5, 3 is
    /// stored as 0, 0, 4, 2, and the winning icon 1 as 0.
    /// </summary>
    private void Reply(string[] icons, string[] winning, double prize, bool over) =>
        _w.Raise(new ServerRovazoZuvuzMiniGameSpinEvent(new Dictionary<string, object>
        {
            ["iconIdx"] = icons, ["prizeIconIdx"] = winning, ["prize"] = prize, ["over"] = over,
        }));

    [Fact]
    public void A_mini_game_counts_its_totals_and_finishes_after_its_last_spin()
    {
        Spin(true, false);
        LastBall();
        _w.RunSeconds(1.1);
        var controller = Controller;
        var view = controller.m_View!;

        // Two quick presses send one request.
        controller.onSpinClicked();
        controller.onSpinClicked();
        Assert.Equal(1, _protocol.Count("callBonusGameSpin"));
        Reply(["1", "1", "5", "3"], ["1"], 100, false);
        Assert.Equal([0, 0, 4, 2], controller.m_Model.m_ThisRoundIcons);
        Assert.Equal([0], controller.m_Model.m_IconWin);
        _w.RunSeconds(0.3 + 2.1);
        // The button comes back once the reels have stopped, before the total has finished
        // counting.
        Assert.True(controller.m_Button!.Interactable);
        _w.RunSeconds(4.1);
        Assert.Equal(100, view.currentTotalWin);

        controller.onSpinClicked();
        // A spin without a win must leave the total at 100 and the prize text blank.
        Reply(["2", "3", "4", "5"], [], 0, false);
        _w.RunSeconds(0.3 + 2.1 + 4.1);
        Assert.Equal(100, view.currentTotalWin);
        Assert.Equal("", view.m_PrizeText!.Text);

        controller.onSpinClicked();
        // The last reply adds 50 to the 100 already won, and its over flag keeps the button
        // disabled after the reels stop.
        Reply(["4", "4", "4", "2"], ["4"], 50, true);
        _w.RunSeconds(0.3 + 2.05);
        var reelsStopped = _w.Now;
        Assert.False(controller.m_Button.Interactable);
        _w.RunSeconds(4.1);
        Assert.Equal(150, view.currentTotalWin);
        Assert.Equal(150, controller.m_Model.TotalWin);
        Assert.Equal(0, _w.Count<GPRovazoZuvuzMiniGameFinishedEvent>());
        _w.RunSeconds(2.5);
        var finished = Assert.Single(_w.Of<GPRovazoZuvuzMiniGameFinishedEvent>()).Time;
        // The finish is due about 6.5 s after the reels stop. At 4.1 s the total already stands at
        // 150 but no finish may have been raised.
        Assert.InRange(finished - reelsStopped, 4 + 2.5 - 0.1, 4 + 2.5 + 0.1);
        // Here the controller raised the finish itself, and the machine answered with the round
        // over it had held back.
        Assert.Equal(1, RoundOvers);

        // The next showing starts from nothing.
        Spin(true, false);
        LastBall();
        _w.RunSeconds(1.1);
        // The total is compared with the previous game's 150, so anything carried over into the
        // second showing would be seen here.
        Assert.Equal(0, Controller.m_Model.TotalWin);
        Assert.Equal("", view.m_TotalWinText!.Text);
    }
}
