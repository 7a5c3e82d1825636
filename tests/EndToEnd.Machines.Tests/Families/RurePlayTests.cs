/*
 * Follows a won wheel through three outcomes: a mini-game inside the round, bombs that mark extra
 * cells, and a game kept for a later visit. Each test asks RureVisit to force a suitable seed,
 * plays through clicks, and then compares the scene's amounts with the server's replies, its
 * stored games and the ledger rows. The seed has to be forced before Play, and at the bet and open
 * cards the round will use, since the search scores with both.
 */
using Trovala.Backend.GameServer.Features;
using Trovala.Machine;
using Trovala.Machines.Rure;
using Trovala.Rules;
using Trovala.Rules.Features;
using Trovala.Shell.Hub;

namespace Trovala.EndToEnd.Tests.Families;

/// <summary>
/// A new player's VazEzev and Rure visits through the real input path, against the embedded stand-ins over real
/// sockets: a won wheel's bonus in the scene and on the stand-in, balances in step with the ledger.
/// </summary>
[Collection(LobbyDemoRuns.Name)]
public sealed class RurePlayTests
{
    private const int VazEzev = 5;
    private const int Rure = 3;

    [Fact]
    public void A_vazezev_wheel_rings_the_bell_spins_to_the_snowman_plays_the_mini_game_pays_it_once_and_the_round_goes_on()
    {
        using var v = new RureVisit(VazEzev);
        v.ForceWheel(RureBellRules.SnowMan);
        var before = v.Me.Coins;
        // The stake is the bet times the open cards; the cast to long makes the multiplication
        // 64-bit.
        var bet = (long)GameEntry.CurrentBet * v.Machine.OpenCardAmount;
        // Both flags latch with |= because the bell and the spin are passing states that may be
        // over before the mini-game appears.
        var bellShown = false;
        var slotSpun = false;
        v.Play();
        v.Game.RunUntilLive(() =>
        {
            bellShown |= v.Machine.m_CenterBell!.ActiveSelf;
            slotSpun |= v.Machine.m_VazEzevSlot!.IsSpinning;
            return v.Machine.currentMiniGame is not null;
        }, 60_000);
        Assert.True(bellShown && slotSpun);
        Assert.Equal(RewardType.SnowMan, v.Machine.m_VazEzevSlot!.RewardType);
        // The round waits for the game: the core has not heard its last ball.
        Assert.True(v.Machine.HoldingLastBall);
        Assert.Empty(v.Overs);

        // Held in a local so that PlatesOpened can still be read after the game has been played
        // out.
        var game = v.Machine.currentMiniGame!;
        var (shown, picks) = v.PlayMiniGame();
        Assert.Equal(PlateGameRules.MaxPlates, game.PlatesOpened);
        Assert.True(picks > 0);
        Assert.Equal(shown, v.Machine.LastMiniGamePrize);
        v.FinishRound();

        var over = Assert.Single(v.Overs);
        var win = (long)Payload.Double(over.param, "totalWin");
        var plate = Assert.Single(v.Game.GameServer.Features.PlateGamesOf(v.Me.Id));
        Assert.True(plate.Over);
        Assert.Equal(shown, plate.State.Prize);
        // A prize of zero must leave no ledger row, while a positive one must leave exactly one.
        Assert.Equal(shown > 0 ? [shown] : [], v.Rows(FeatureRounds.PlatePrize).Select(r => r.Coins));
        // For example, 1000 coins, a bet of 10 on 4 cards, a win of 25 and a prize of 100 must end
        // at 1000 - 40 + 25 + 100 = 1085.
        Assert.Equal(before - bet + win + shown, v.Me.Coins);
        v.AssertLedger();
    }

    [Fact]
    public void A_vazezev_wheel_of_bombs_marks_their_cells_and_the_server_counts_them_in_the_win()
    {
        using var v = new RureVisit(VazEzev);
        var cells = v.Rules.CellCount;
        // The callback overwrites both on every seed it is offered. The search stops at the first
        // accepted one, so they end up holding that seed's wins.
        long withBombs = 0, without = 0;
        v.ForceWheel(RureBellRules.SnowBall, (seed, score) =>
        {
            var bombed = new RoundScore(v.Rules, v.Cards(), v.Machine.OpenCardAmount, GameEntry.CurrentBet);
            bombed.MarkAll(score.Balls.ToArray());
            // Bombs are marked on a second score holding the same balls, leaving the original as
            // the win without them.
            foreach (var p in RureBellRules.BombsOf(seed, v.Rules.Cards, cells)) bombed.MarkPosition(p);
            (withBombs, without) = (bombed.Win, score.Win);
            // The bombs must raise the win, or the test could not tell whether they were counted.
            // Excluding an extra-ball chance keeps the opening draw the whole round.
            return bombed.Win > score.Win && !bombed.ExtraBallChance;
        });
        v.Play();
        v.FinishRound();

        var cards = (RureCardManager)v.Machine.CardManagerReference!;
        Assert.NotEmpty(cards.BombedCells);
        var over = Assert.Single(v.Overs);
        Assert.Equal(withBombs, (long)Payload.Double(over.param, "totalWin"));
        Assert.Equal(withBombs, (long)v.Machine.GetTotalPrize());
        Assert.True(withBombs > without);
        Assert.Equal([withBombs], v.Rows("win").Select(r => r.Coins));
        v.AssertLedger();
    }

    [Fact]
    public void A_rure_wheel_is_kept_at_its_bet_listed_at_the_next_login_and_played_when_that_bet_is_chosen_outside_any_round()
    {
        using var v = new RureVisit(Rure);
        // Read before the round, because the bet is changed before leaving and this value
        // identifies the kept game.
        var wonAt = GameEntry.CurrentBet;
        v.ForceWheel(RureBellRules.SnowMan);
        v.Play();
        v.FinishRound();
        // MachineRure shows no wheel: the game waits at the round's bet.
        Assert.Null(v.Machine.currentMiniGame);
        var kept = Assert.Single(v.Game.GameServer.Features.PlateGamesOf(v.Me.Id));
        Assert.Equal((wonAt, false), (kept.Bet, kept.Over));
        // Another bet before leaving, so the next visit starts away from the kept one.
        GameProcess.Click(v.Host, v.Bar.m_BetLableBtn!);
        v.Host.RunFrames(10);
        v.BackToLobby();

        v.Enter();
        var pairs = Assert.IsAssignableFrom<Array>(v.Logins[^1].param!["bonusGameBetPairs"]).Cast<Trovala.Realtime.GsObject>()
            .Select(p => (p.GetInt("buffBet"), p.GetInt("buffID")));
        Assert.Equal([(wonAt, RureBellRules.SnowMan)], pairs);
        // Each pass moves the bet at most one step, and the limit of one pass more than there are
        // steps stops the loop if the game never opens.
        for (var k = 0; k <= v.Bar.MachineBetSteps.Count && v.Machine.currentMiniGame is null; k++)
        {
            if (GameEntry.CurrentBet != wonAt) GameProcess.Click(v.Host, v.Bar.m_BetLableBtn!);
            v.Host.RunFrames(5);
        }
        Assert.Equal(wonAt, GameEntry.CurrentBet);
        Assert.NotNull(v.Machine.currentMiniGame);
        Assert.Equal(wonAt, v.Machine.currentMiniGame!.Bet);
        var (shown, _) = v.PlayMiniGame();
        // These frames give an unwanted round-over reply time to arrive before the count is
        // checked.
        v.Host.RunFrames(30);

        // The game outside a round sends no round over: the one round's answer is the only one.
        Assert.Single(v.Overs);
        Assert.Equal(MachineRoundState.Idle, v.Machine.Round);
        Assert.True(Assert.Single(v.Game.GameServer.Features.PlateGamesOf(v.Me.Id)).Over);
        Assert.Equal(shown > 0 ? [shown] : [], v.Rows(FeatureRounds.PlatePrize).Select(r => r.Coins));
        Assert.Single(v.Game.GameServer.Rounds.RoundsOf(v.Me.Id));
        v.AssertLedger();
    }
}
