/*
 * Plays rounds against a running game server and checks the outcomes at their edges: stakes, extra
 * ball prices, card counts, ledger rows and mission progress. Each test starts its own `RoundRig`,
 * joins one guest and sends requests through the client, then compares the reply with the stored
 * round or the player's data. Where the draw matters, a seed found by `FindSeed` is queued before
 * the spin, because the rig takes seed 1 when its queue is empty. `Hold` sets exact balances, and
 * `Reconciled` ties every balance it reads to the sum of the ledger.
 */
using Trovala.Backend.GameServer.Rounds;
using Trovala.Backend.Platform.Storage;
using StandIn = Trovala.Backend.GameServer.GameServer;

namespace Trovala.Backend.Tests.GameServer;

/// <summary>The edges where a coin more or less decides: what a balance exactly covers, the card counts, the currencies.</summary>
public sealed class RoundBoundaryTests
{
    /// <summary>Sets the player's coins and dinero to exactly these, through the ledger.</summary>
    private static void Hold(Player player, long coins, long dinero)
    {
        var (c, d) = player.Balances();
        // Only the difference is booked, negative when the player holds more than asked, so the
        // ledger's sum still equals the balances.
        player.Rig.Data.AddBalances(player.Id, coins - c, dinero - d);
        Assert.Equal((coins, dinero), player.Reconciled());
    }

    /// <summary>
    /// The stake is 200 a card, so four cards need 800 coins and 799 is one short. The counts 0 and
    /// 5 come with 100,000 coins, so only the count can refuse them.
    /// </summary>
    [Theory]
    [InlineData(4, 800, true)]     // exactly the stake
    [InlineData(4, 799, false)]
    [InlineData(1, 200, true)]
    [InlineData(0, 100_000, false)]
    [InlineData(5, 100_000, false)]
    public async Task A_spin_needs_one_to_four_cards_and_coins_that_cover_bet_times_cards_exactly(byte cards, long coins, bool plays)
    {
        await using var rig = await RoundRig.StartAsync();
        using var player = await rig.JoinAsync("boundary-spin");
        Hold(player, coins, 0);

        var spin = player.Spin(qtd: cards);

        if (!plays)
        {
            Assert.Equal(StandIn.ErrorReply, spin.Command);
            Assert.Equal(cards is >= 1 and <= 4 ? V2Rounds.NoCoins : V2Rounds.BadCardCount, spin.Params!.GetText("mensagem"));
            // A refused spin must leave no trace: the same balances, and no round row that could
            // count as open.
            Assert.Equal((coins, 0L), player.Reconciled());
            Assert.Empty(rig.Server.Rounds.RoundsOf(player.Id));
            return;
        }
        Assert.Equal(V2Rounds.SpinReply, spin.Command);
        var stake = RoundRig.Bet * cards;
        Assert.Equal(coins - stake, (long)spin.Params!.GetDouble("creditos"));
        var row = Assert.Single(rig.Server.Rounds.RoundsOf(player.Id));
        Assert.Equal((coins, coins - stake, (int)cards), (row.CoinsBefore, row.CoinsAfter, row.CardsPlayed));
        Assert.Equal(coins - stake, player.Reconciled().Coins);
    }

    /// <summary>
    /// The numbers are offsets from the price, since the price is known only once the server offers
    /// the ball.
    /// </summary>
    [Theory]
    [InlineData(false, 0, 0, true)]     // a coin ball with exactly its price in coins
    [InlineData(false, -1, 0, false)]
    [InlineData(false, -1, 1_000, false)] // dinero never pays a coin ball
    [InlineData(true, 0, 0, true)]      // the mega ball with exactly its price in dinero
    [InlineData(true, 0, -1, false)]
    [InlineData(true, 1_000_000, -1, false)] // coins never pay the mega ball
    public async Task An_extra_ball_is_paid_in_its_own_currency_and_its_price_covered_exactly_is_enough(bool mega, long coinsOverPrice, long dineroOverPrice, bool bought)
    {
        await using var rig = await RoundRig.StartAsync();
        var max = rig.Rules.MaxExtraBalls;
        // A draw whose chance lasts to the mega ball, so the ball asked for is on offer.
        rig.RoundSeeds.Enqueue(rig.FindSeed((score, all) =>
        {
            // `FindSeed` has already marked the regular draw. The chance must hold before each
            // extra ball is marked, the last one included; whether it remains after that ball
            // doesn't matter.
            for (int i = 0; i < max; i++)
            {
                if (!score.ExtraBallChance) return false;
                score.Mark(all[rig.Rules.BallsPerDraw + i]);
            }
            return true;
        }));
        using var player = await rig.JoinAsync("boundary-ball");
        var offer = player.Spin().Params!;
        // Each reply carries the next offer, so after max - 1 purchases `offer` prices the last
        // ball, the mega ball.
        if (mega)
            for (var i = 0; i < max - 1; i++) offer = player.BuyBall().Params!;
        Assert.Equal(mega, offer.GetBool("isMegaBall"));
        var price = (long)offer.GetDouble("double_ebPrice");
        var coins = mega ? coinsOverPrice : price + coinsOverPrice;
        var dinero = mega ? price + dineroOverPrice : dineroOverPrice;
        // This has to follow the spin and the earlier balls, which spend from the balance
        // themselves. With offsets -1 and 1,000 on a coin ball, the player holds price - 1 coins
        // and 1,000 dinero, and is refused.
        Hold(player, coins, dinero);

        var ball = player.BuyBall();

        var row = rig.Server.Rounds.RoundsOf(player.Id)[^1];
        if (!bought)
        {
            Assert.Equal(mega ? V2Rounds.NoDinero : V2Rounds.NoCoins, ball.Params!.GetText("mensagem"));
            Assert.Equal((coins, dinero), player.Reconciled());
            // The refused ball isn't added: the round keeps the max - 1 balls bought on the way to
            // the mega ball, or none.
            Assert.Equal(mega ? max - 1 : 0, row.ExtraBalls.Count);
            return;
        }
        Assert.Equal(V2Rounds.SpinReply, ball.Command);
        // The paying currency drops to exactly 0 and the other keeps what `Hold` gave it.
        Assert.Equal(mega ? (coins, 0L) : (0L, dinero), player.Reconciled());
        var last = row.ExtraBalls[^1];
        Assert.Equal((price, mega ? BoughtBall.Dinero : BoughtBall.Coins), (last.Price, last.Currency));
        Assert.Equal(mega ? Ledger.MegaBall : Ledger.ExtraBall, rig.Data.LedgerRows(player.Id)[^1].Reason);
    }

    [Fact]
    public async Task A_round_without_a_jackpot_leaves_no_jackpot_row_and_each_ledger_row_moves_money()
    {
        await using var rig = await RoundRig.StartAsync();
        // The draw must win, or the `Single` lookup of the win's ledger row below would have
        // nothing to find.
        rig.RoundSeeds.Enqueue(rig.FindSeed((score, _) => score.Win > 0 && !score.ExtraBallChance));
        using var player = await rig.JoinAsync("boundary-jackpot");

        var spin = player.Spin().Params!;
        // Nothing on offer: no extra ball to buy, and the reply says so.
        Assert.Equal((0, false), (spin.GetByte("extra"), spin.GetBool("tembolaextra")));
        player.RoundOver();

        var row = Assert.Single(rig.Server.Rounds.RoundsOf(player.Id));
        Assert.Equal(0, row.JackpotWin);
        var rows = rig.Data.LedgerRows(player.Id);
        Assert.DoesNotContain(rows, r => r.Reason == Ledger.Jackpot);
        Assert.All(rows, r => Assert.True(r.Coins != 0 || r.Dinero != 0, $"{r.Reason} moved nothing"));
        Assert.Equal(row.Win, rows.Single(r => r.Reason == Ledger.Win).Coins);
        Assert.Equal(-row.TotalBet, rows.Single(r => r.Reason == Ledger.Bet).Coins);
        player.Reconciled();
    }

    [Fact]
    public async Task A_card_count_sent_as_an_int_plays_like_one_sent_as_a_byte()
    {
        await using var rig = await RoundRig.StartAsync();
        using var player = await rig.JoinAsync("boundary-qtd-int");
        var before = player.Reconciled();
        // `SpinRequest` writes the count as a byte, so the int is put under the same key
        // afterwards and the request sent directly instead of through `Spin`.
        var request = player.SpinRequest(qtd: 3).PutInt("qtd", 3);

        var spin = player.Client.Request("solicitajogada", request);

        Assert.Equal(V2Rounds.SpinReply, spin.Command);
        Assert.Equal(3, Assert.Single(rig.Server.Rounds.RoundsOf(player.Id)).CardsPlayed);
        Assert.Equal(before.Coins - 3L * RoundRig.Bet, player.Reconciled().Coins);
    }

    [Fact]
    public async Task A_round_moves_no_mission_bound_to_another_machine()
    {
        // Machine 7's round, winning the row that machine 12's mission counts; machine 1's mission counts coins won.
        await using var rig = await RoundRig.StartAsync(playerLevel: RoundRig.AllBetsLevel);
        var bet = rig.Table.Bets[1];
        // The score is computed for a given bet, so the seed is searched at the same bet the spin
        // stakes.
        rig.RoundSeeds.Enqueue(rig.FindSeed((score, _) => score.PatternsWon().Contains("one_row") && !score.ExtraBallChance, bet));
        using var player = await rig.JoinAsync("boundary-missions");

        player.Spin(bet: bet, betIndex: 1);
        var over = player.RoundOver().Params!;

        // Without coins won, a mission counting them would stay at 0 whichever machine it was
        // bound to, and the zeros below would prove nothing.
        Assert.True(over.GetDouble("ganho") > 0);
        long Progress(int mission) => rig.Data.Read(sql => Missions.Current(sql, player.Id, mission, rig.Data.Now));
        Assert.Equal((1L, 0L, 0L), (Progress(1), Progress(2), Progress(3)));
    }
}
