using Trovala.Backend.GameServer;
using Trovala.Machine;
using Trovala.Machine.Bar;
using Trovala.Shell;
using Trovala.Shell.Hub;

namespace Trovala.EndToEnd.Tests;

/// <summary>
/// A request the game server refuses, through the real input path against the embedded stand-ins over real
/// sockets: the machine recovers and plays the next round, and the balances stay those of the ledger.
/// </summary>
[Collection(LobbyDemoRuns.Name)]
public sealed class MachineRefusalTests
{
    [Fact]
    public void The_older_machine_after_a_refused_spin_offers_Play_again_and_plays_the_next_round()
    {
        var faults = new GameServerFaults();
        Play(faults, Trovala.Rules.V1CardTable.FiveByFiveGame, (game, bar, machine) =>
        {
            Assert.IsType<Trovala.GameServer.BingoProtocolV1>(((GameServerProtocol)machine.server!).Inner);
            faults.Refuse("round", times: 1);
            PressPlay(game, bar, machine);
            game.RunUntilLive(() => machine.Round == MachineRoundState.Idle && bar.VisibleButton == PlayButtonType.Play
                                    && bar.ButtonOf(PlayButtonType.Play)!.IsClickable);
            Assert.True(bar.BetLabelClickable);
            Assert.Empty(game.GameServer.Rounds.RoundsOf(PlayerId(game)));

            PlayRound(game, bar, machine);
            Assert.Single(game.GameServer.Rounds.RoundsOf(PlayerId(game)));
        });
    }

    [Fact]
    public void A_refused_extra_ball_is_offered_again_bought_and_the_machine_plays_the_next_round()
    {
        var faults = new GameServerFaults();
        Play(faults, 0, (game, bar, machine) =>
        {
            Assert.IsType<Trovala.GameServer.BingoProtocolV2>(((GameServerProtocol)machine.server!).Inner);
            // The next round leaves a playing card one cell from an extra-ball paytable: a ball is on offer.
            var cards = machine.CardManagerReference!.m_CardNumbers!;
            var (open, bet) = (machine.OpenCardAmount, GameEntry.CurrentBet);
            game.GameServer.Rounds.Outcomes.Next(PlayerId(game), machine.m_GameID, (rules, balls) =>
            {
                var score = new Trovala.Rules.RoundScore(rules, cards, open, bet);
                score.MarkAll(balls.AsSpan(0, rules.BallsPerDraw));
                return score.ExtraBallChance;
            });
            PressPlay(game, bar, machine);
            game.RunUntilLive(() => machine.Round == MachineRoundState.ExtraBallOffer && bar.VisibleButton == PlayButtonType.ExtraBall, 30_000);

            faults.Refuse(Trovala.GameServer.BingoProtocolV2.SpinCommand, times: 1);
            var spent = machine.currentTotalPrice;
            GameProcess.Click(game.Host, bar.ButtonOf(PlayButtonType.ExtraBall)!);
            game.RunUntilLive(() => machine.Round == MachineRoundState.ExtraBallOffer && bar.ButtonOf(PlayButtonType.ExtraBall)!.IsClickable);
            Assert.Equal((PlayButtonType.ExtraBall, true, spent), (bar.VisibleButton, bar.EndShown, machine.currentTotalPrice));
            Assert.Empty(game.GameServer.Rounds.RoundsOf(PlayerId(game)).Single().ExtraBalls);

            // Bought on the second press, then the round ends with End (or by itself when nothing more is offered).
            GameProcess.Click(game.Host, bar.ButtonOf(PlayButtonType.ExtraBall)!);
            game.RunUntilLive(() => PeekCover.Tap(game, machine) || machine.currentTotalPrice > spent && machine.Round is MachineRoundState.ExtraBallOffer or MachineRoundState.Idle, 30_000);
            if (machine.Round == MachineRoundState.ExtraBallOffer) GameProcess.Click(game.Host, bar.m_EndBtn!);
            game.RunUntilLive(() => machine.Round == MachineRoundState.Idle, 30_000);
            Assert.Single(game.GameServer.Rounds.RoundsOf(PlayerId(game)).Single().ExtraBalls);

            PlayRound(game, bar, machine);
            Assert.Equal(2, game.GameServer.Rounds.RoundsOf(PlayerId(game)).Count);
        });
    }

    /// <summary>A new guest in the machine of <paramref name="gameId"/> (0: the first of the default protocol whose extra balls all cost), balances checked at the end.</summary>
    private static void Play(GameServerFaults faults, int gameId, Action<GameProcess, UserBar, BingoMachine> test)
    {
        var dir = Path.Combine(Path.GetTempPath(), "trovala-e2e", Guid.NewGuid().ToString("N"));
        try
        {
            using var game = new GameProcess(dir, gameServerFaults: faults);
            var host = game.Host;
            var lobby = game.SignInAsGuest();
            var config = Trovala.Platform.Qarn.Data.ConfigData!;
            var item = lobby.ItemMachineSelectionList.First(i => gameId != 0 ? i.MachineId == gameId
                : Trovala.GameServer.BingoProtocolFactory.Create(config.GetMachinesDataById(i.MachineId)!.GetUtfString(Trovala.Lobby.Forms.ItemMachineSelection.FamilyKey), 0, 0)
                    .GetType() == typeof(Trovala.GameServer.BingoProtocolV2)
                  // The paid ball is the one refused and bought here: a machine that gives free ones first offers those.
                  && game.GameServer.Rounds.Table(i.MachineId)?.Rules.FreeExtraBalls == 0);
            var (bar, machine) = game.EnterMachine(item.m_Button!);
            game.RunUntilLive(() => bar.VisibleButton == PlayButtonType.Play && bar.ButtonOf(PlayButtonType.Play)!.IsClickable);

            test(game, bar, machine);

            var me = GameEntry.User!.MySelf!;
            Assert.Equal(game.Server.Data.LedgerSum(me.Id), (me.Coins, me.Dinero));
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    private static int PlayerId(GameProcess game) => GameEntry.User!.MySelf!.Id;

    private static void PressPlay(GameProcess game, UserBar bar, BingoMachine machine)
    {
        game.RunUntilLive(() => bar.VisibleButton == PlayButtonType.Play && bar.ButtonOf(PlayButtonType.Play)!.IsClickable && machine.Round == MachineRoundState.Idle);
        GameProcess.Click(game.Host, bar.ButtonOf(PlayButtonType.Play)!);
    }

    /// <summary>One whole round from Play, ending an extra-ball offer with End.</summary>
    private static void PlayRound(GameProcess game, UserBar bar, BingoMachine machine)
    {
        PressPlay(game, bar, machine);
        Assert.True(machine.Round is MachineRoundState.Spinning or MachineRoundState.Drawing, machine.Round.ToString());
        game.RunUntilLive(() => machine.Round is MachineRoundState.Idle or MachineRoundState.ExtraBallOffer, 30_000);
        if (machine.Round == MachineRoundState.ExtraBallOffer) GameProcess.Click(game.Host, bar.m_EndBtn!);
        game.RunUntilLive(() => machine.Round == MachineRoundState.Idle && bar.VisibleButton == PlayButtonType.Play, 30_000);
    }
}
