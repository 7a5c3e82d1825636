/*
 * Signs a new guest in, enters the machine from the lobby and plays four to twelve rounds by
 * clicking the bar's buttons. The round-over listener stores the server's win in totalWin, which
 * the loop reads both as the sign that the round has closed and as the prize to compare with the
 * machine's own total. After each round the player's balances must equal the ledger's sums.
 */
using Trovala.Machine;
using Trovala.Machine.Bar;
using Trovala.Shell;
using Trovala.Shell.Hub;
using Trovala.Shell.Procedures;

namespace Trovala.EndToEnd.Tests;

/// <summary>The older protocol's machine played through the real input path against the embedded stand-ins.</summary>
[Collection(LobbyDemoRuns.Name)]
public sealed class OlderMachinePlayTests
{
    [Fact]
    public void A_guest_plays_the_older_machine_s_rounds_with_extra_balls_and_its_cards_win_what_the_server_credits()
    {
        var dir = Path.Combine(Path.GetTempPath(), "trovala-e2e", Guid.NewGuid().ToString("N"));
        try
        {
            using var game = new GameProcess(dir);
            var host = game.Host;
            var lobby = game.SignInAsGuest();
            GameProcess.Click(host, lobby.ItemMachineSelectionList.First(i => i.MachineId == Trovala.Rules.V1CardTable.FiveByFiveGame).m_Button!);
            game.RunUntilLive(() => GameEntry.Procedure!.CurrentProcedure is ProcedureMachineEnter
                                    && host.World.FindObjectOfType<UserBar>() is { m_Machine: not null } b && b.MachineBetSteps.Count > 0
                                    && GameEntry.CurrentBet > 0);
            var bar = host.World.FindObjectOfType<UserBar>()!;
            var machine = host.World.FindObjectOfType<BingoMachine>()!;
            // Pins the protocol under test: with another one behind the wrapper, the rounds below
            // would prove nothing about this one.
            Assert.IsType<Trovala.GameServer.BingoProtocolV1>(((GameServerProtocol)machine.server!).Inner);
            var me = GameEntry.User!.MySelf!;

            // -1 means no round-over event yet, since 0 is a valid result for a round that wins
            // nothing.
            double totalWin = -1;
            Trovala.Shell.GameEvents.Events.instance.AddListener<Trovala.Shell.GameEvents.ServerRoundOverResponseEvent>(
                e => totalWin = Payload.Double(e.param, "totalWin"));
            var extras = 0;
            // The stand-in's rounds are seeded at random: four rounds at least, more until one offered an extra ball.
            for (var round = 0; round < 4 || (extras == 0 && round < 12); round++)
            {
                game.RunUntilLive(() => bar.VisibleButton == PlayButtonType.Play && bar.ButtonOf(PlayButtonType.Play)!.IsClickable
                                        && machine.Round == MachineRoundState.Idle);
                // Cleared before the press, or the previous round's win would satisfy the closing
                // wait below.
                totalWin = -1;
                GameProcess.Click(host, bar.ButtonOf(PlayButtonType.Play)!);
                game.RunUntilLive(() => machine.Round is MachineRoundState.Idle or MachineRoundState.ExtraBallOffer, 30_000);
                // Up to three extra balls while the server offers them, then End.
                for (var i = 0; i < 3 && machine.Round == MachineRoundState.ExtraBallOffer && bar.VisibleButton == PlayButtonType.ExtraBall; i++)
                {
                    // The round is still in ExtraBallOffer right after the click, so only a price
                    // above this one shows that the purchase went through.
                    var spent = machine.currentTotalPrice;
                    GameProcess.Click(host, bar.ButtonOf(PlayButtonType.ExtraBall)!);
                    game.RunUntilLive(() => machine.currentTotalPrice > spent && machine.Round is MachineRoundState.ExtraBallOffer or MachineRoundState.Finishing or MachineRoundState.Idle, 30_000);
                    extras++;
                }
                // The offer can still be open after three balls, and the round then needs End to
                // reach Idle.
                if (machine.Round == MachineRoundState.ExtraBallOffer) GameProcess.Click(host, bar.m_EndBtn!);
                // Waits for both, so the comparisons need neither the event nor the Idle state to
                // come first.
                game.RunUntilLive(() => machine.Round == MachineRoundState.Idle && totalWin >= 0, 30_000);
                if (!machine.isJackpotRound) Assert.Equal(totalWin, machine.GetTotalPrize());
                Assert.Equal(game.Server.Data.LedgerSum(me.Id), (me.Coins, me.Dinero));
            }
            // Keeps the test from passing without a single extra ball bought.
            Assert.True(extras > 0, "no round of twelve offered an extra ball");
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }
}
