/*
 * Checks what the wheel pays by working out the expected result locally from a seed and comparing
 * it with what the server sends and stores. Each test searches for a seed whose draw sets up the
 * wanted case, queues it on the rig before the spin, then plays the round through a joined player.
 * Since the wheel result, the bombs and the balls all follow from the seed, replies, round rows,
 * ledger rows and balance can be compared with exact numbers.
 */
using Trovala.Backend.GameServer.Features;
using Trovala.Rules;
using Trovala.Rules.Families.Rure;
using Trovala.Rules.Features;
using static Trovala.Backend.Tests.GameServer.Features.FeatureRig;

namespace Trovala.Backend.Tests.GameServer.Features;

/// <summary>The VazEzev wheel's round bonuses over real sockets: the double score and the snowball bombs.</summary>
public sealed class RureWheelBonusTests
{
    /// <summary>
    /// Builds a fresh score with the seed's draw marked on the cards, then marks the bombed cells
    /// on top. Bombs are cell positions, not ball numbers, so they go through MarkPosition. Null
    /// bombs count as none.
    /// </summary>
    private static RoundScore Score(RoundRig rig, int seed, int bet, int[]? bombs)
    {
        var score = new RoundScore(rig.Rules, rig.Cards, rig.Rules.Cards, bet);
        score.MarkAll(Draw(rig, seed));
        foreach (var p in bombs ?? []) score.MarkPosition(p);
        return score;
    }

    /// <summary>
    /// The three cases share one body: no reward, where total equals the card win, then the double
    /// and the bombs.
    /// </summary>
    [Theory]
    [InlineData(RureBellRules.NoneReward)]
    [InlineData(RureBellRules.DoubleScore)]
    [InlineData(RureBellRules.SnowBall)]
    public async Task A_wheel_bonus_is_paid_once_at_the_round_over_in_its_own_ledger_row(int bonus)
    {
        await using var rig = await RoundRig.StartAsync(gameId: RureWheelRules.VazEzevGame);
        var cells = rig.Rules.CellCount;
        var bet = rig.Table.Bets[0];
        int[] BombsFor(int seed) => bonus == RureBellRules.SnowBall ? RureBellRules.BombsOf(seed, rig.Rules.Cards, cells) : [];
        // A round that wins something on its own, and whose bombs (when the wheel gives them) add to that win.
        var seed = Seed(rig, (s, drawn, score) => RureBellRules.AllRung(rig.Cards, cells, 4, drawn) && RureBellRules.WheelOf(s) == bonus
            && !score.ExtraBallChance && score.Win > 0
            && (bonus != RureBellRules.SnowBall || Score(rig, s, bet, BombsFor(s)).Win > score.Win));
        // The seed must be queued before the spin, because that is when the round takes it.
        rig.RoundSeeds.Enqueue(seed);
        using var player = await rig.JoinAsync("device-wheel-" + bonus);
        var before = player.Reconciled().Coins;
        // The card win already includes the bombed cells. With a card win of 50, the total is 100
        // for the double score and 50 for the other two cases.
        var cards = Score(rig, seed, bet, BombsFor(seed)).Win;
        var total = bonus == RureBellRules.DoubleScore ? 2 * cards : cards;

        var spin = player.SpinFirst().Params!;
        Assert.True(spin.GetBool("won_all_bells"));
        Assert.Equal(bonus, spin.GetInt("buffID"));
        Assert.Equal(bonus == RureBellRules.SnowBall, spin.ContainsKey(FeatureRounds.BombsKey));
        if (bonus == RureBellRules.SnowBall) Assert.Equal(BombsFor(seed), spin.GetIntArray(FeatureRounds.BombsKey)!);
        // The spin's win counts the bombed cells; the double is paid at the round over only.
        Assert.Equal(cards, (long)spin.GetDouble("ganho"));
        // So does the open round's row, the durable copy a restart finds.
        Assert.Equal(cards, Assert.Single(rig.Server.Rounds.RoundsOf(player.Id)).Win);

        var over = player.RoundOver().Params!;
        Assert.Equal(total, (long)over.GetDouble("ganho"));
        // Asking for the round over again must resend the same reply. The balance check that
        // follows comes after both requests, so a second credit would show there.
        Assert.True(over.ContentEquals(player.RoundOver().Params));
        // The stake is the bet on each of 4 cards. At bet 1 with a total of 100, the balance ends
        // 96 above where it began.
        Assert.Equal(before - 4L * bet + total, player.Reconciled().Coins);

        var round = Assert.Single(rig.Server.Rounds.RoundsOf(player.Id));
        var rows = rig.Data.LedgerRows(player.Id).Where(r => r.Reference == "round:" + round.Id).ToList();
        // The win row holds the single card win even when the score is doubled. The second half
        // sits in its own row of the same amount, so the two rows add up to total.
        Assert.Equal(cards, Assert.Single(rows, r => r.Reason == "win").Coins);
        var doubles = rows.Where(r => r.Reason == FeatureRounds.WheelDoublePrize).Select(r => r.Coins);
        Assert.Equal(bonus == RureBellRules.DoubleScore ? [cards] : [], doubles);
        // Only the mini-game is kept for a later login: a round's bonus is spent with its round.
        Assert.Empty(rig.Server.Features.PlateGamesOf(player.Id));
        // Joining with the same device name logs the same player in again, so a bonus wrongly kept
        // would turn up in this login.
        using var again = await rig.JoinAsync("device-wheel-" + bonus);
        Assert.Empty(again.Login.GetObjectArray(FeatureRounds.PendingPlatesKey)!);
    }

    [Fact]
    public async Task A_wheel_won_by_an_extra_ball_is_told_with_that_ball_and_its_bombs_count_from_then_on()
    {
        await using var rig = await RoundRig.StartAsync(gameId: RureWheelRules.VazEzevGame);
        var cells = rig.Rules.CellCount;
        var bet = rig.Table.Bets[0];
        // The shuffled balls start with the draw at indexes 0 to BallsPerDraw - 1, so index
        // BallsPerDraw is the first extra ball.
        int Ball(int seed) => rig.Rules.DrawBalls(new Random(seed))[rig.Rules.BallsPerDraw];
        // The draw leaves one bell for the first extra ball, and the wheel gives the bombs.
        var seed = Seed(rig, (s, drawn, score) => !RureBellRules.AllRung(rig.Cards, cells, 4, drawn) && score.ExtraBallChance
            && RureBellRules.AllRung(rig.Cards, cells, 4, new HashSet<int>(drawn) { Ball(s) }) && RureBellRules.WheelOf(s) == RureBellRules.SnowBall);
        rig.RoundSeeds.Enqueue(seed);
        using var player = await rig.JoinAsync("device-wheel-ball");
        var before = player.Reconciled().Coins;

        // The draw alone leaves the bells incomplete, so the spin must not announce the win yet.
        Assert.False(player.SpinFirst().Params!.GetBool("won_all_bells"));
        var ball = player.BuyBall().Params!;

        Assert.True(ball.GetBool("won_all_bells"));
        Assert.Equal(RureBellRules.SnowBall, ball.GetInt("buffID"));
        // The bombs depend on the round's seed and not on which ball completed the bells, so they
        // can be worked out here without the extra ball.
        var bombs = RureBellRules.BombsOf(seed, rig.Rules.Cards, cells);
        Assert.Equal(bombs, ball.GetIntArray(FeatureRounds.BombsKey)!);
        var score = Score(rig, seed, bet, bombs);
        // The bought ball is marked on top of the draw and the bombs, since the reply's win has to
        // count all three.
        score.Mark(Ball(seed));
        Assert.Equal(score.Win, (long)ball.GetDouble("ganho"));
        // The price is read from the stored round, because the balance check has to take it off
        // along with the stake.
        var price = rig.Server.Rounds.RoundsOf(player.Id)[0].ExtraBalls[0].Price;
        Assert.Equal(score.Win, (long)player.RoundOver().Params!.GetDouble("ganho"));
        Assert.Equal(before - 4L * bet - price + score.Win, player.Reconciled().Coins);
    }
}
