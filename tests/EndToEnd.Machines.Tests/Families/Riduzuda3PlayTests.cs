/*
 * Runs one bet of a pachinko-letter machine end to end and compares three holders of the same
 * state: the machine object, the server's stored letter counts and the player's coin ledger. The
 * test seeds the letters before entering the machine, plays through button clicks, and reads the
 * database again once the round is idle. It relies on the static GameEntry and Events.instance, so
 * the xUnit collection matters: tests sharing it do not run in parallel.
 */
using Trovala.Backend.GameServer.Families.Riduzuda3;
using Trovala.Machine;
using Trovala.Machine.Bar;
using Trovala.Shell;
using Trovala.Shell.GameEvents;
using Trovala.Shell.Hub;
using Trovala.Shell.Procedures;
using Machine3 = Trovala.Machines.Riduzuda3.Riduzuda3;

namespace Trovala.EndToEnd.Tests.Families;

/// <summary>A new player's Riduzuda3 visit through the real input path: the stored letters reach the machine's word.</summary>
[Collection(LobbyDemoRuns.Name)]
public sealed class Riduzuda3PlayTests
{
    private const int Game = 12;

    [Fact]
    public void The_stored_letters_of_a_bet_become_the_letter_to_collect_and_a_round_keeps_machine_stand_in_and_ledger_in_step()
    {
        var dir = Path.Combine(Path.GetTempPath(), "trovala-e2e", Guid.NewGuid().ToString("N"));
        try
        {
            // Declared inside the try so that it is disposed before the finally block deletes the
            // directory it works in.
            using var game = new GameProcess(dir);
            var host = game.Host;
            var lobby = game.SignInAsGuest();
            var me = GameEntry.User!.MySelf!;
            var bets = game.GameServer.Rounds.Table(Game)!.Bets;
            // Three letters stored at every bet, so whichever bet the bar starts at has them.
            game.Server.Data.Write(sql =>
            {
                foreach (var b in bets) LetterRounds.SetCount(sql, me.Id, Game, b, 3);
                return 0;
            });
            // Listening starts before the click on the machine, because the first letter event is
            // raised while the machine is being entered.
            var toCollect = new List<int>();
            Events.instance.AddListener<GPPachinkoLetterToCollectChanged>(e => toCollect.Add((int)e.param![Machine3.LetterToCollectKey]));

            GameProcess.Click(host, lobby.ItemMachineSelectionList.First(i => i.MachineId == Game).m_Button!);
            game.RunUntilLive(() => GameEntry.Procedure!.CurrentProcedure is ProcedureMachineEnter
                                    && host.World.FindObjectOfType<UserBar>() is { m_Machine: not null } b && b.MachineBetSteps.Count > 0
                                    && GameEntry.CurrentBet > 0 && toCollect.Count > 0);
            var machine = Assert.IsType<Machine3>(host.World.FindObjectOfType<BingoMachine>());
            var bar = host.World.FindObjectOfType<UserBar>()!;
            Assert.Equal(3, toCollect[^1]);
            Assert.Contains(machine.pachinkoLettersPaytables[3], machine.m_GamePaytablePatterns);
            // The number of entries holding 3 must equal the number of bets, so a letter count
            // loaded for the current bet alone would fail.
            Assert.Equal(bets.Count, machine.collectedPachinkoLetters.Count(l => l.Value == 3));

            game.RunUntilLive(() => bar.VisibleButton == PlayButtonType.Play && bar.ButtonOf(PlayButtonType.Play)!.IsClickable && machine.Round == MachineRoundState.Idle);
            GameProcess.Click(host, bar.ButtonOf(PlayButtonType.Play)!);
            // A round can stop at an extra-ball offer instead of ending, so both states end this
            // wait and End is pressed only for the offer.
            game.RunUntilLive(() => machine.Round is MachineRoundState.Idle or MachineRoundState.ExtraBallOffer, 30_000);
            if (machine.Round == MachineRoundState.ExtraBallOffer) GameProcess.Click(host, bar.m_EndBtn!);
            game.RunUntilLive(() => machine.Round == MachineRoundState.Idle, 30_000);
            host.RunFrames(2);

            var bet = GameEntry.CurrentBet;
            var stored = game.Server.Data.Read(sql => LetterRounds.Count(sql, me.Id, Game, bet));
            Assert.Equal(stored, machine.collectedPachinkoLetters[bet]);
            Assert.Equal(game.Server.Data.LedgerSum(me.Id), (me.Coins, me.Dinero));
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }
}
