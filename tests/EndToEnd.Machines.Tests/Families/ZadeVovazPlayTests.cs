/*
 * Plays two rounds in a row on one machine and checks each against its own spin reply. Listeners
 * on the event bus record the free ball index the reply names and count the free-ball
 * announcements, while the loop clicks Play, compares the ball manager with the recorded index and
 * closes the round. The second round also shows that nothing is carried over from the first.
 */
using Trovala.Machine;
using Trovala.Machine.Bar;
using Trovala.Machine.Balls;
using Trovala.Machines.ZadeVovaz;
using Trovala.Shell;
using Trovala.Shell.GameEvents;
using Trovala.Shell.Hub;
using Trovala.Shell.Procedures;

namespace Trovala.EndToEnd.Tests.Families;

/// <summary>A new player's ZadeVovaz rounds through the real input path: a free extra ball is announced only when the spin reply names one.</summary>
[Collection(LobbyDemoRuns.Name)]
public sealed class ZadeVovazPlayTests
{
    private const int Game = 33;

    [Fact]
    public void Each_round_announces_a_free_extra_ball_only_when_its_spin_reply_names_one_and_the_ledger_agrees()
    {
        var dir = Path.Combine(Path.GetTempPath(), "trovala-e2e", Guid.NewGuid().ToString("N"));
        try
        {
            using var game = new GameProcess(dir);
            var host = game.Host;
            var lobby = game.SignInAsGuest();
            var me = GameEntry.User!.MySelf!;
            // Replies count from 1 and the manager from 0: a reply naming 4 must leave freeEB at
            // 3, and one naming none must leave it at -1.
            int? named = null;
            var announcedFree = 0;
            Events.instance.AddListener<ServerSpinEvent>(e =>
            {
                // A missing parameter set, a missing key or a value that is not an int all give
                // null, which the test treats as no free ball.
                named = e.param?.GetValueOrDefault("FreeBallIndex") as int?;
                // Restarting the count at each spin reply ties the announcements to the current
                // round.
                announcedFree = 0;
            });
            Events.instance.AddListener<UINextEBToDraw>(e => { if (e.isFree) announcedFree++; });

            GameProcess.Click(host, lobby.ItemMachineSelectionList.First(i => i.MachineId == Game).m_Button!);
            game.RunUntilLive(() => GameEntry.Procedure!.CurrentProcedure is ProcedureMachineEnter
                                    && host.World.FindObjectOfType<UserBar>() is { m_Machine: not null } b && b.MachineBetSteps.Count > 0
                                    && GameEntry.CurrentBet > 0);
            var machine = Assert.IsType<DuvuVadu>(host.World.FindObjectOfType<BingoMachine>());
            var manager = Assert.IsType<ZadeVovazManager>(BingoBallsManager.GetInstance());
            var bar = host.World.FindObjectOfType<UserBar>()!;
            for (var round = 0; round < 2; round++)
            {
                game.RunUntilLive(() => bar.VisibleButton == PlayButtonType.Play && bar.ButtonOf(PlayButtonType.Play)!.IsClickable && machine.Round == MachineRoundState.Idle);
                GameProcess.Click(host, bar.ButtonOf(PlayButtonType.Play)!);
                game.RunUntilLive(() => machine.Round is MachineRoundState.Idle or MachineRoundState.ExtraBallOffer, 30_000);
                // The index of the reply, from 1; without it the round has no free extra ball.
                Assert.Equal(named is { } n ? n - 1 : -1, manager.freeEB);
                // Announcements are checked only when no index was named; with one named, the
                // round may stop before that ball is reached.
                if (named is null) Assert.Equal(0, announcedFree);
                if (machine.Round == MachineRoundState.ExtraBallOffer) GameProcess.Click(host, bar.m_EndBtn!);
                game.RunUntilLive(() => machine.Round == MachineRoundState.Idle, 30_000);
                host.RunFrames(2);
                // Checked inside the loop, so a balance that drifts in the first round fails there
                // and cannot be evened out by the second.
                Assert.Equal(game.Server.Data.LedgerSum(me.Id), (me.Coins, me.Dinero));
            }
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }
}
