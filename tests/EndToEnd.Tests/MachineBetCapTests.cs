/*
 * Plays three rounds as a new guest at a machine with id 3 and checks the bets on both sides of
 * the connection. GameProcess signs the guest in, and clicks on the lobby card and the bet bar
 * drive the rest. Between clicks, RunUntilLive lets the game run until its state allows the next
 * step. The bets noted from GameEntry.CurrentBet are finally compared with the server's round
 * rows, and the purse with the ledger.
 */
using Trovala.Machine;
using Trovala.Machine.Bar;
using Trovala.Shell;
using Trovala.Shell.Hub;
using Trovala.Shell.Procedures;

namespace Trovala.EndToEnd.Tests;

/// <summary>A new player's bet bar offers only the bets the player's level allows, and each of them plays.</summary>
[Collection(LobbyDemoRuns.Name)]
public sealed class MachineBetCapTests
{
    [Fact]
    public void A_new_guest_s_bar_cycles_through_the_steps_the_machine_login_allows_and_every_one_plays()
    {
        var dir = Path.Combine(Path.GetTempPath(), "trovala-e2e", Guid.NewGuid().ToString("N"));
        try
        {
            using var game = new GameProcess(dir);
            var host = game.Host;
            var lobby = game.SignInAsGuest();
            // Rure's steps are 100, 200, 400, ...: level 1 allows 100, and the step a visit starts at (200).
            GameProcess.Click(host, lobby.ItemMachineSelectionList.First(i => i.MachineId == 3).m_Button!);
            // The procedure can be current before the bar has its machine, its steps and a bet, so
            // all of them are waited for; the asserts below read these values at once.
            game.RunUntilLive(() => GameEntry.Procedure!.CurrentProcedure is ProcedureMachineEnter
                                    && host.World.FindObjectOfType<UserBar>() is { m_Machine: not null } b && b.MachineBetSteps.Count > 0
                                    && GameEntry.CurrentBet > 0);
            var bar = host.World.FindObjectOfType<UserBar>()!;
            var machine = host.World.FindObjectOfType<BingoMachine>()!;
            Assert.Equal([100, 200], bar.MachineBetSteps);
            Assert.Equal(200, GameEntry.CurrentBet);

            var played = new List<int>();
            for (var round = 0; round < 3; round++)
            {
                game.RunUntilLive(() => bar.VisibleButton == PlayButtonType.Play && bar.ButtonOf(PlayButtonType.Play)!.IsClickable
                                        && machine.Round == MachineRoundState.Idle);
                // Each click moves to the next step and wraps after the last. From the starting
                // 200 the three clicks give 100, 200 and 100, so both steps are played and the
                // wrap is seen.
                GameProcess.Click(host, bar.m_BetLableBtn!);
                played.Add(GameEntry.CurrentBet);
                GameProcess.Click(host, bar.ButtonOf(PlayButtonType.Play)!);
                // A round may stop at an offer of extra balls, which would keep it from becoming
                // idle; the end button declines it so the next round can start.
                game.RunUntilLive(() => machine.Round is MachineRoundState.Idle or MachineRoundState.ExtraBallOffer, 30_000);
                if (machine.Round == MachineRoundState.ExtraBallOffer) GameProcess.Click(host, bar.m_EndBtn!);
                game.RunUntilLive(() => machine.Round == MachineRoundState.Idle, 30_000);
            }

            Assert.Equal([100, 200, 100], played);
            var me = GameEntry.User!.MySelf!;
            var rounds = game.GameServer.Rounds.RoundsOf(me.Id);
            Assert.Equal(played, rounds.Select(r => r.Bet));
            Assert.All(rounds, r => Assert.Equal(Trovala.Backend.GameServer.Rounds.RoundRow.Settled, r.State));
            // Stakes and wins have changed the balance by now, so the client's coins and dinero
            // must equal the sum of the player's ledger entries.
            Assert.Equal(game.Server.Data.LedgerSum(me.Id), (me.Coins, me.Dinero));
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }
}
