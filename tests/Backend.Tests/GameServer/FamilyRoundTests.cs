/*
 * Runs whole rounds on several machines and compares the server's replies, coins and stored rounds
 * with results worked out locally from the same rules. Most tests pick a seed by scoring its draw
 * first and queue it, so that the round has the wanted shape. The last test instead steers a round
 * through the server's outcome hook, which is keyed by player and game and used up by one spin.
 */
using Trovala.Backend.GameServer.Rounds;
using Trovala.Rules;

namespace Trovala.Backend.Tests.GameServer;

/// <summary>The families' rounds on the stand-in: free extra balls, pyramid cards, and the test-only outcome hook.</summary>
public sealed class FamilyRoundTests
{
    private const int RavoruZadi = 27, Dizazed = 23;

    // The free-ball machine by its rule set; Rure and VazEzev by their own entries on the set they share.
    [Theory]
    [InlineData(RavoruZadi)]
    [InlineData(3)]
    [InlineData(5)]
    public async Task A_free_extra_ball_is_announced_with_the_spin_offered_at_0_and_moves_no_money(int gameId)
    {
        await using var rig = await RoundRig.StartAsync(gameId: gameId, playerLevel: RoundRig.AllBetsLevel);
        Assert.Equal(2, rig.Rules.FreeExtraBalls);
        // A round whose first extra ball is on offer and free, the second on offer and paid.
        var seed = Enumerable.Range(1, 100_000).First(s =>
        {
            var all = rig.Rules.DrawBalls(new Random(s));
            var score = new RoundScore(rig.Rules, rig.Cards, rig.Rules.Cards, RoundRig.Bet);
            score.MarkAll(all.AsSpan(0, rig.Rules.BallsPerDraw));
            // The list must hold exactly two positions, the first being 1 and the second above 2.
            // So [1, 3] passes, while [1, 2] fails because the second ball would be free as well.
            if (!score.ExtraBallChance || FreeExtraBalls.Of(rig.Rules, s) is not [1, > 2]) return false;
            // The first extra ball is marked so that the result tells whether a second one is
            // still on offer after it.
            score.Mark(all[rig.Rules.BallsPerDraw]);
            return score.ExtraBallChance;
        });
        rig.RoundSeeds.Enqueue(seed);
        using var player = await rig.JoinAsync("device-free");
        var start = player.Reconciled();

        var spin = player.Spin().Params!;
        Assert.Equal(FreeExtraBalls.Of(rig.Rules, seed), spin.GetIntArray(FreeExtraBalls.Key));
        Assert.True(spin.GetBool("tembolaextra"));
        Assert.Equal(0, spin.GetDouble("double_ebPrice"));
        var afterSpin = player.Reconciled();
        // The stake is the bet on each of four cards, so a bet of 5 takes 20 coins.
        Assert.Equal(start.Coins - RoundRig.Bet * 4L, afterSpin.Coins);
        // The rows are counted as well as the coins, because a ledger row of 0 coins would leave
        // the balance unchanged and go unseen.
        var rows = rig.Data.LedgerRows(player.Id).Count;

        var free = player.BuyBall().Params!;
        Assert.Equal(afterSpin, player.Reconciled());
        Assert.Equal(rows, rig.Data.LedgerRows(player.Id).Count);
        // The reply to the free ball already names the price of the second one, so it is read
        // before that ball is bought.
        var price = (long)free.GetDouble("double_ebPrice");
        Assert.True(price > 0);

        player.BuyBall();
        Assert.Equal(afterSpin.Coins - price, player.Reconciled().Coins);
        var round = rig.Server.Rounds.RoundsOf(player.Id).Single();
        Assert.Equal([0, price], round.ExtraBalls.Select(b => b.Price));
    }

    [Fact]
    public async Task A_machine_without_free_extra_balls_sends_none()
    {
        await using var rig = await RoundRig.StartAsync();
        // The round does offer an extra ball, so the missing key cannot be put down to a round
        // with nothing to offer.
        rig.RoundSeeds.Enqueue(rig.FindSeed((score, _) => score.ExtraBallChance));
        using var player = await rig.JoinAsync("device-nofree");
        Assert.False(player.Spin().Params!.ContainsKey(FreeExtraBalls.Key));
    }

    [Fact]
    public async Task Pyramid_cards_have_15_cells_and_pay_the_best_pyramid_code_of_each_card()
    {
        await using var rig = await RoundRig.StartAsync(gameId: Dizazed);
        Assert.Equal(15, rig.Rules.CellCount);
        var codes = rig.Rules.Set.Paytables;
        Assert.All(codes, p => Assert.Equal(15, p.Code.Length));
        var bet = rig.Table.Bets[0];
        // A win is needed for the sum below to prove anything, and no extra ball may be on offer,
        // so the drawn balls alone decide the payment.
        var seed = rig.FindSeed((score, _) => score.Win > 0 && !score.ExtraBallChance, bet);
        rig.RoundSeeds.Enqueue(seed);
        using var player = await rig.JoinAsync("device-pyramid");
        var numbers = player.Login.GetByteArray("numeros")!.Select(b => (int)b).ToArray();
        Assert.Equal(4 * 15, numbers.Length);

        var spin = player.Spin(bet: bet);
        Assert.True(spin.Command == V2Rounds.SpinReply, spin.Params?.GetText("mensagem"));
        var draw = spin.Params!.GetByteArray("bolas")!.Select(b => (int)b).ToHashSet();
        long expected = 0;
        for (var card = 0; card < 4; card++)
        {
            var cells = numbers.AsSpan(card * 15, 15).ToArray();
            // A code has one character per cell: '0' asks nothing of its cell, and any other
            // character needs that number drawn. If codes with prizes 3 and 10 are both met, the
            // card counts 10, not 13, and a card that meets none counts 0.
            var best = codes.Where(p => p.Code.Select((c, i) => c == '0' || draw.Contains(cells[i])).All(x => x)).Select(p => p.Prize).DefaultIfEmpty(0).Max();
            expected += (long)best * bet;
        }
        Assert.True(expected > 0);
        var over = player.RoundOver().Params!;
        Assert.Equal(expected, (long)over.GetDouble("ganho"));
        player.Reconciled();
    }

    [Fact]
    public async Task The_outcome_hook_gives_one_round_of_one_player_the_balls_asked_for_and_the_round_replays_from_its_seed()
    {
        await using var rig = await RoundRig.StartAsync();
        // Few draws start with one given pair of balls, so a long run of different seeds, 100 to
        // 50,099, is queued instead of a single one.
        foreach (var s in Enumerable.Range(100, 50_000)) rig.RoundSeeds.Enqueue(s);
        using var player = await rig.JoinAsync("device-hook");
        using var other = await rig.JoinAsync("device-other");
        rig.Server.Rounds.Outcomes.Next(player.Id, rig.GameId, (_, all) => all[0] == 7 && all[1] == 8);
        Assert.True(rig.Server.Rounds.Outcomes.Pending(player.Id, rig.GameId));

        // Another player spins first on the same machine, and the waiting outcome must still be
        // pending afterwards.
        var othersDraw = other.Spin().Params!.GetByteArray("bolas")!;
        Assert.True(rig.Server.Rounds.Outcomes.Pending(player.Id, rig.GameId));
        var draw = player.Spin().Params!.GetByteArray("bolas")!;
        Assert.Equal([7, 8], draw[..2].Select(b => (int)b));
        Assert.False(rig.Server.Rounds.Outcomes.Pending(player.Id, rig.GameId));
        var row = rig.Server.Rounds.RoundsOf(player.Id).Single();
        // The stored seed alone must rebuild the whole draw, so the wanted balls have to come from
        // a matching seed and not from balls swapped in later.
        Assert.Equal(rig.Rules.DrawBalls(new Random(row.Seed))[..rig.Rules.BallsPerDraw], draw.Select(b => (int)b));
        player.RoundOver();
        player.Reconciled();

        rig.Server.Rounds.Outcomes.NextSeed(player.Id, rig.GameId, 4242);
        player.Spin();
        Assert.Equal(4242, rig.Server.Rounds.RoundsOf(player.Id).Last().Seed);
    }
}
