/*
 * Plays the betting bar of game 5 inside a fully started game, while a substitute protocol stands
 * in for the server and counts the calls made to it. Open puts the substitute in place, starts the
 * rig and hands both back with the machine and its bar. The tests then raise the server's answers
 * themselves as events, beginning with Login, and run frames so the bar can react. The substitute
 * is static state shared by the process, so each test declares a Disposer straight after Open to
 * take it out again.
 */
using Trovala.Lobby.Store;
using Trovala.Machine;
using Trovala.Machine.Bar;
using Trovala.Shell;
using Trovala.Shell.GameEvents;
using Trovala.Shell.Hub;
using Trovala.Tests.Machine.Round;
using Trovala.Audio.Library;
using Trovala.Audio.Sources;
using T = Trovala.Shell.PlayButtonType;

namespace Trovala.Tests.Machines;

/// <summary>
/// The bar of a machine opened as a player opens it, its rounds answered by a recording protocol: the bet tip of
/// the machine's opening, the voice of each bet step, and the bank when auto spin with extra balls runs short.
/// </summary>
[Collection(ProcessSingletons.Name)]
public sealed class MachineBarTests
{
    /// <summary>
    /// The substitute is set before the scene opens, so a protocol asked for during the opening is
    /// already the recorder. Nothing here undoes it: the caller has to, through Disposer.
    /// </summary>
    private static async Task<(Procedures.StartupRig Rig, BingoMachine Machine, UserBar Bar, RecordingProtocol Protocol)> Open(int gameId)
    {
        var protocol = new RecordingProtocol();
        Trovala.Machines.Kit.FamilyProtocols.Substitute = _ => protocol;
        var (rig, _) = await MachineSceneTableTests.Open(gameId);
        var machine = BingoMachine.GetInstance()!;
        return (rig, machine, rig.World.FindObjectOfType<UserBar>()!, protocol);
    }

    /// <summary>
    /// The numbers 1 to 100 over four cards give 25 to a card; the quantity travels as a string.
    /// </summary>
    private static void Login(Procedures.StartupRig rig) =>
        Events.instance.Raise(new ServerLoginEvent(new Dictionary<string, object> { ["cardNumbers"] = Enumerable.Range(1, 100).ToArray(), ["cardQtd"] = "4" }));

    [Fact]
    public async Task The_bet_tip_shows_as_the_machine_opens_and_goes_the_platform_s_tip_time_after_the_login()
    {
        var (rig, _, bar, _) = await Open(5);
        await using var _ = new Disposer(rig);
        var tip = bar.m_Tips!;
        Assert.True(tip.ActiveInHierarchy);
        Assert.Equal(Trovala.Toolkit.LocalTexts.TextLookup.Get("bar_bet_tip"), tip.GetComponentInChildren<Trovala.Engine.UI.Label>()!.Text);
        var seconds = Trovala.Platform.Qarn.Data.ConfigData!.GetBetTipsTime();
        Assert.True(seconds > 0);
        Login(rig);
        // The clock is read after the login, so the time spent opening the machine does not count
        // towards the tip's.
        var start = rig.World.Time.Time;
        rig.RunUntil(() => !tip.ActiveSelf, 600);
        Assert.InRange(rig.World.Time.Time - start, seconds - 0.05, seconds + 0.1);
    }

    [Fact]
    public async Task Each_bet_step_the_label_selects_says_its_own_voice()
    {
        var (rig, _, bar, _) = await Open(5);
        await using var _ = new Disposer(rig);
        Login(rig);
        rig.RunFrames(2);
        var heard = new List<Trovala.Engine.Audio.AudioClip?>();
        // As many clicks as there are steps bring the label back to where it began, so
        // currentBetStep still names the start step after the loop. With 4 steps and a start at 1,
        // the voices heard are those of 2, 3, 0 and 1.
        for (var click = 0; click < bar.MachineBetSteps.Count; click++)
        {
            bar.m_BetLableBtn!.OnClick.Invoke();
            var voices = new List<VOSource>();
            bar.Owner.GetComponentsInChildren(voices);
            heard.Add(voices.Last(v => v.Owner.Name == "Bet VO").Source.Clip);
        }
        // The cycle runs on from the start step and wraps to the first: each step is heard with its own voice.
        var expected = Enumerable.Range(1, bar.MachineBetSteps.Count).Select(i => (bar.currentBetStep + i) % bar.MachineBetSteps.Count)
            .Select(step => GameSoundLibrary.Get(GameSoundNames.BetSteps[step]));
        Assert.Equal(expected, heard);
        Assert.False(bar.m_Tips!.ActiveSelf);
    }

    [Fact]
    public async Task Auto_spin_with_extra_balls_short_of_coins_for_the_ball_opens_the_bank_over_the_machine()
    {
        var (rig, machine, bar, protocol) = await Open(5);
        await using var _ = new Disposer(rig);
        Login(rig);
        rig.RunFrames(2);
        // Enough for the spin, but the 10 coins beyond its cost are far below the 5000 asked for
        // the extra ball.
        GameEntry.User!.MySelf!.Coins = machine.SpinCost + 10;
        Events.instance.Raise(new OnButtonSelected(T.AutoSpinWithExtraBall));
        Assert.Equal(1, protocol.Count("CallSpin"));
        Events.instance.Raise(new ServerSpinEvent(new Dictionary<string, object>
            { ["numbers"] = Array.Empty<int>(), ["isExtraBallPendding"] = "True", ["EBPrice"] = "5000", ["win"] = "0", ["free"] = -1 }));
        // The draw is empty, so the arrival of its last ball is announced by hand to move the
        // round on to the extra ball.
        Events.instance.Raise(new GPLastBallArrivedEvent(new Dictionary<string, object>()));
        rig.RunUntil(() => GameEntry.UI!.HasUIForm(BankFormTemplates.BankMachineFormAsset), 300);
        // No ball was requested, and auto spin has stopped with the extra-ball button left for the
        // player.
        Assert.Equal(0, protocol.Count("callGetEB"));
        Assert.Equal((T.ExtraBall, true, false), (bar.VisibleButton, bar.EndShown, bar.m_AutoSpin));
    }

    /// <summary>
    /// Being disposed by await using, it clears the static substitute even when an assertion fails,
    /// so the next test in the process does not inherit it.
    /// </summary>
    private sealed class Disposer(Procedures.StartupRig rig) : IAsyncDisposable
    {
        public async ValueTask DisposeAsync()
        {
            Trovala.Machines.Kit.FamilyProtocols.Substitute = null;
            await rig.DisposeAsync();
        }
    }
}
