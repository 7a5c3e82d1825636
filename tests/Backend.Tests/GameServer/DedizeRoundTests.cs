/*
 * Plays Dedize rounds through a RoundRig's server and compares replies, round rows and ledger rows
 * with what DedizeRules and RoundScore compute from the same balls. Each test queues a seed before
 * it spins; FindSeed picks one whose balls meet the test's condition, such as a completed column
 * or a lasting extra-ball chance. Where a test needs the balls themselves it draws them again from
 * that seed: the first thirty are the draw, the rest are sold in batches of six. Offers travel in
 * the replies, so a test reads the price of the next batch from the reply before it.
 */
using Trovala.Backend.GameServer.Dedize;
using Trovala.Backend.GameServer.Rounds;
using Trovala.Backend.Platform.Storage;
using Trovala.Realtime;
using Trovala.Rules;
using StandIn = Trovala.Backend.GameServer.GameServer;

namespace Trovala.Backend.Tests.GameServer;

/// <summary>
/// The Dedize round over real sockets: extra balls come as batches of the seed's next balls, the draw's completed
/// columns and the rewarded batch balls are named by position, and each award is paid once on its own ledger row.
/// </summary>
public sealed class DedizeRoundTests
{
    private const int Game = 1;

    private static int[] Ints(GsObject reply, string key) => reply.GetIntArray(key)!;

    /// <summary>
    /// Answers the rows and not their sum, so that an award paid twice shows as two rows.
    /// </summary>
    private static List<LedgerRow> RowsOf(RoundRig rig, Player player, string reason) =>
        [.. rig.Data.LedgerRows(player.Id).Where(r => r.Reason == reason)];

    /// <summary>A draw whose chance lasts through every batch, with a column completed and a ball rewarded.</summary>
    private static bool Rich(RoundRig rig, RoundScore score, int[] all)
    {
        // The column award depends on the thirty drawn balls alone, so it can be ruled out before
        // any batch is marked.
        if (DedizeRules.CompletedColumnPositions(rig.Rules, rig.Cards, 4, all[..30]).Count == 0) return false;
        // Only batches are marked here, so the score must arrive with the draw already on it. The
        // chance is asked before each batch, as the server has to offer a batch before it can be
        // bought.
        for (var i = 0; i < DedizeRules.Batches(rig.Rules); i++)
        {
            if (!score.ExtraBallChance) return false;
            score.MarkAll(DedizeRules.Batch(rig.Rules, all, i));
        }
        return DedizeRules.Prizes(rig.Rules, rig.Cards, 4, RoundRig.Bet, all[..30], all[30..]).Rewarded > 0;
    }

    [Fact]
    public async Task Five_batches_bring_the_round_to_sixty_balls_and_the_close_pays_the_win_the_column_award_and_the_reward_once_each()
    {
        await using var rig = await RoundRig.StartAsync(gameId: Game, playerLevel: RoundRig.AllBetsLevel);
        var seed = rig.FindSeed((score, all) => Rich(rig, score, all));
        // Has to be queued before the spin that uses it; the same seed gives the expected balls in
        // "all" further down.
        rig.RoundSeeds.Enqueue(seed);
        using var player = await rig.JoinAsync("device-dedize");
        rig.Data.AddBalances(player.Id, 0, 1000);   // the last batch is a mega batch in dinero
        // Read after the dinero is added, so every later balance can be worked out from these two
        // by subtracting what was paid.
        var (coins0, dinero0) = player.Reconciled();
        var all = rig.Rules.DrawBalls(new Random(seed));

        var spin = player.Spin().Params!;
        Assert.Equal(all[..30], spin.GetByteArray("bolas")!.Select(b => (int)b));
        Assert.Equal(DedizeRules.CompletedColumnPositions(rig.Rules, rig.Cards, 4, all[..30]), Ints(spin, "awarded_column_positions"));
        Assert.True(spin.GetBool("tembolaextra"));

        var rewarded = new List<int>();
        var prices = new List<long>();
        long coinsPaid = 0, dineroPaid = 0;
        // Holds the latest reply with an offer: the spin's at first, then each purchase's, which
        // already offers the next batch.
        var offer = spin;
        // A second count kept by the test: it marks the same balls as the server and gives the win
        // each reply should show.
        var score = new RoundScore(rig.Rules, rig.Cards, 4, RoundRig.Bet);
        score.MarkAll(all[..30]);
        // Before batch i, 30 + 6 x i balls are out: 30 for the first and 54 for the fifth, which
        // brings the round to 60.
        for (var i = 0; i < DedizeRules.Batches(rig.Rules); i++)
        {
            Assert.True(offer.GetBool("tembolaextra"));
            Assert.Equal(i == 4, offer.GetBool("isMegaBall"));
            // Six balls at the single ball's price; the fifth batch is the mega batch, that price in dinero.
            var round = rig.Server.Rounds.RoundsOf(player.Id).Single();
            // The estimate uses just the balls out before this batch, and its random source is
            // made from the round row and the batch number. That makes it repeatable, so the test
            // arrives at the very price the server quoted.
            var expected = DedizeRules.ExpectedBatchWin(rig.Rules, rig.Cards, 4, RoundRig.Bet, all[..(30 + 6 * i)], DedizeRounds.PriceRandom(round, i));
            var coinPrice = DedizeRules.BatchPrice(rig.Rules, RoundRig.Bet, expected);
            var price = (long)offer.GetDouble("double_ebPrice");
            Assert.Equal(i == 4 ? rig.Rules.ExtraBalls.DineroPrice(coinPrice) : coinPrice, price);
            prices.Add(price);
            if (i == 4) dineroPaid += price; else coinsPaid += price;
            var batch = player.BuyBall();
            Assert.Equal(V2Rounds.SpinReply, batch.Command);
            offer = batch.Params!;
            Assert.Equal(DedizeRules.Batch(rig.Rules, all, i), Ints(offer, "extra_balls"));
            Assert.False(offer.ContainsKey("extra"));
            var before = all[..(30 + 6 * i)];
            // Rewards are judged against the balls out before the batch, so the batch itself must
            // not be part of "before".
            Assert.Equal(DedizeRules.RewardedPositions(rig.Rules, rig.Cards, 4, before, DedizeRules.Batch(rig.Rules, all, i)), Ints(offer, "awarded_extra_balls"));
            rewarded.AddRange(Ints(offer, "awarded_extra_balls"));
            score.MarkAll(DedizeRules.Batch(rig.Rules, all, i));
            Assert.Equal(score.Win, (long)offer.GetDouble("ganho"));
            var held = player.Reconciled();
            // While the round is open the purse only goes down, by the spin's 800 and the prices
            // so far; the win shown in the reply is not paid until the close.
            Assert.Equal((coins0 - 800 - coinsPaid, dinero0 - dineroPaid), held);
            Assert.Equal(held, ((long)offer.GetDouble("creditos"), offer.GetLong("hard_currency")));
        }
        // The row keeps each batch as one purchase: its first ball carries the price, in the batch's currency.
        var bought = rig.Server.Rounds.RoundsOf(player.Id).Single().ExtraBalls;
        Assert.Equal(all[30..], bought.Select(b => b.Ball));
        // Balls 0, 6, 12, 18 and 24 of the thirty bought carry the five prices, and the other
        // twenty-five carry 0.
        Assert.Equal(prices, bought.Where((_, i) => i % 6 == 0).Select(b => b.Price));
        Assert.All(bought.Where((_, i) => i % 6 != 0), b => Assert.Equal(0, b.Price));
        // Four batches of six make 24 balls paid in coins; the last six are paid in dinero.
        Assert.Equal(Enumerable.Repeat(BoughtBall.Coins, 24).Concat(Enumerable.Repeat(BoughtBall.Dinero, 6)), bought.Select(b => b.Currency));
        Assert.False(offer.GetBool("tembolaextra"));
        // All sixty balls are out, so a sixth purchase finds nothing on offer.
        Assert.Equal(V2Rounds.NoOffer, player.BuyBall().Params!.GetText("mensagem"));

        var over = player.RoundOver().Params!;
        // Computed from all sixty balls at once, independently of the score that was marked batch
        // by batch.
        var win = rig.Rules.CardWins(rig.Cards, 4, all, RoundRig.Bet).Sum();
        var prizes = DedizeRules.Prizes(rig.Rules, rig.Cards, 4, RoundRig.Bet, all[..30], all[30..]);
        Assert.Equal(rewarded.Count, prizes.Rewarded);
        Assert.Equal(win, (long)over.GetDouble("ganho"));
        var (coins, dinero) = player.Reconciled();
        // The close adds three amounts to the coins left after the purchases: the win, the column
        // prize and the reward prize.
        Assert.Equal(coins0 - 800 - coinsPaid + win + prizes.ColumnPrize + prizes.RewardPrize, coins);
        Assert.Equal((coins, dinero), ((long)over.GetDouble("creditos"), over.GetLong("hard_currency")));
        Assert.Empty(over.GetByteArray("extrasnaocompradas")!);
        var reference = "round:" + rig.Server.Rounds.RoundsOf(player.Id).Single().Id;
        // Comparing with a list of one checks the amount and the number of payments together.
        Assert.Equal([prizes.ColumnPrize], RowsOf(rig, player, DedizeRounds.ColumnAwardReason).Select(r => r.Coins));
        Assert.Equal([prizes.RewardPrize], RowsOf(rig, player, DedizeRounds.RewardReason).Select(r => r.Coins));
        Assert.All(RowsOf(rig, player, DedizeRounds.RewardReason), r => Assert.Equal(reference, r.Reference));
        // The ledger has one row per batch, not per ball: four in coins and one for the mega
        // batch.
        Assert.Equal(4, RowsOf(rig, player, Ledger.ExtraBall).Count);
        Assert.Single(RowsOf(rig, player, Ledger.MegaBall));

        // A repeated close answers the same balances and pays nothing again.
        var again = player.RoundOver().Params!;
        Assert.Equal((double)coins, again.GetDouble("creditos"));
        Assert.Equal((coins, dinero), player.Reconciled());
    }

    [Fact]
    public async Task A_round_closed_before_sixty_balls_pays_its_column_award_but_no_reward_and_names_the_batch_left_on_offer()
    {
        await using var rig = await RoundRig.StartAsync(gameId: Game, playerLevel: RoundRig.AllBetsLevel);
        // Mark changes the score, so it has to stay the last condition: the first ExtraBallChance
        // asks about the draw alone, the last one about the draw with batch 0. Together they make
        // sure that batch 0 can be bought and that batch 1 is then on offer.
        var seed = rig.FindSeed((score, all) =>
            DedizeRules.CompletedColumnPositions(rig.Rules, rig.Cards, 4, all[..30]).Count > 0 && score.ExtraBallChance
            && DedizeRules.RewardedPositions(rig.Rules, rig.Cards, 4, all[..30], DedizeRules.Batch(rig.Rules, all, 0)).Count > 0
            && Mark(score, DedizeRules.Batch(rig.Rules, all, 0)).ExtraBallChance);
        rig.RoundSeeds.Enqueue(seed);
        using var player = await rig.JoinAsync("device-dedize-short");
        var all = rig.Rules.DrawBalls(new Random(seed));
        player.Spin();
        var batch = player.BuyBall().Params!;
        Assert.NotEmpty(Ints(batch, "awarded_extra_balls"));

        var over = player.RoundOver().Params!;

        // Batch 0 was bought, so the close names batch 1, the six balls after the first 36.
        Assert.Equal(DedizeRules.Batch(rig.Rules, all, 1), over.GetByteArray("extrasnaocompradas")!.Select(b => (int)b));
        Assert.Single(RowsOf(rig, player, DedizeRounds.ColumnAwardReason));
        // The purchase did name rewarded positions, yet no reward is booked, because the round
        // stopped at 36 balls.
        Assert.Empty(RowsOf(rig, player, DedizeRounds.RewardReason));
        player.Reconciled();
    }

    /// <summary>
    /// Marks the balls on the score it is given and returns that same score, so a seed condition
    /// can go on asking it within one expression.
    /// </summary>
    private static RoundScore Mark(RoundScore score, int[] balls)
    {
        score.MarkAll(balls);
        return score;
    }

    [Fact]
    public async Task A_round_left_open_by_a_lost_session_is_settled_with_its_award_once_and_the_next_login_holds_it()
    {
        await using var rig = await RoundRig.StartAsync(gameId: Game, playerLevel: RoundRig.AllBetsLevel);
        // Without an extra-ball chance no batch is on offer, which leaves only the win and the
        // column award to settle.
        rig.RoundSeeds.Enqueue(rig.FindSeed((score, all) =>
            DedizeRules.CompletedColumnPositions(rig.Rules, rig.Cards, 4, all[..30]).Count > 0 && !score.ExtraBallChance));
        var player = await rig.JoinAsync("device-dedize-drop");
        player.Spin();
        player.Client.Gs.Disconnect();
        player.Dispose();
        // The server settles after the disconnect in its own time, so the test looks at the ledger
        // every 10 ms for up to ten seconds. If the time runs out the loop just ends and the
        // assertions below fail.
        for (var until = Environment.TickCount64 + 10_000; Environment.TickCount64 < until; Thread.Sleep(10))
            if (RowsOf(rig, player, DedizeRounds.ColumnAwardReason).Count > 0) break;

        var row = rig.Server.Rounds.RoundsOf(player.Id).Single();
        Assert.Equal((RoundRow.Settled, V2Rounds.SettledByDisconnect), (row.State, row.SettledBy));
        Assert.Single(RowsOf(rig, player, DedizeRounds.ColumnAwardReason));
        var coins = player.Reconciled().Coins;
        // The same device name leads back to the same player, whose login must show the settled
        // coins and must not book the award again.
        using var again = await rig.JoinAsync("device-dedize-drop");
        Assert.Equal(coins, (long)again.Login.GetDouble("creditos"));
        Assert.Single(RowsOf(rig, player, DedizeRounds.ColumnAwardReason));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task A_batch_is_sold_for_exactly_its_price_and_the_mega_batch_only_for_dinero(bool mega)
    {
        await using var rig = await RoundRig.StartAsync(gameId: Game, playerLevel: RoundRig.AllBetsLevel);
        // The chance has to last through all batches, so that the mega case can reach the fifth.
        // The column condition reads the thirty drawn balls from "all", so the batches marked
        // before it don't affect it.
        rig.RoundSeeds.Enqueue(rig.FindSeed((score, all) =>
        {
            for (var i = 0; i < DedizeRules.Batches(rig.Rules); i++)
            {
                if (!score.ExtraBallChance) return false;
                score.MarkAll(DedizeRules.Batch(rig.Rules, all, i));
            }
            return DedizeRules.CompletedColumnPositions(rig.Rules, rig.Cards, 4, all[..30]).Count == 0;
        }));
        using var player = await rig.JoinAsync("device-dedize-exact");
        rig.Data.AddBalances(player.Id, 1_000_000, 1000);
        var offer = player.Spin().Params!;
        Assert.False(offer.ContainsKey("awarded_column_positions"));   // no column completed: no award at all
        // Four purchases leave the fifth batch on offer, the mega batch; without them the first
        // batch is offered.
        for (var i = 0; i < (mega ? 4 : 0); i++) offer = player.BuyBall().Params!;
        Assert.Equal(mega, offer.GetBool("isMegaBall"));
        var price = (long)offer.GetDouble("double_ebPrice");
        // Read after the purchases, because the correction below is a difference to the current
        // purse: with 1000 coins and a price of 300 it adds -700 and leaves 300.
        var (coins, dinero) = player.Balances();
        // Exactly the price in the batch's currency, nothing of the other.
        if (mega) rig.Data.AddBalances(player.Id, -coins, price - dinero);
        else rig.Data.AddBalances(player.Id, price - coins, -dinero);

        var reply = player.BuyBall();

        Assert.Equal(V2Rounds.SpinReply, reply.Command);
        // Both balances end at zero: the price took all of one currency, and the other was empty
        // from the start.
        Assert.Equal((0L, 0L), player.Reconciled());
    }

    [Fact]
    public async Task A_batch_without_a_round_without_an_offer_or_without_the_coins_is_refused_and_moves_nothing()
    {
        await using var rig = await RoundRig.StartAsync(gameId: Game, playerLevel: RoundRig.AllBetsLevel);
        // Spins use the seeds in the order queued: the first round has an offer but no coins to
        // pay for it, the second has no offer.
        rig.RoundSeeds.Enqueue(rig.FindSeed((score, _) => score.ExtraBallChance));
        rig.RoundSeeds.Enqueue(rig.FindSeed((score, _) => !score.ExtraBallChance));
        using var player = await rig.JoinAsync("device-dedize-refused");
        // Tries to buy a batch in whatever state the round is in, and checks both the message and
        // that the purse is as it was before.
        void Refused(string message)
        {
            var before = player.Reconciled();
            var reply = player.BuyBall();
            Assert.Equal((StandIn.ErrorReply, message), (reply.Command, reply.Params!.GetText("mensagem")));
            Assert.Equal(before, player.Reconciled());
        }

        Refused(V2Rounds.NoRound);
        player.Spin();
        var coins = player.Balances().Coins;
        // Emptied only after the spin, which has to be paid itself; the same amount goes back
        // afterwards so that the second spin can be paid too.
        rig.Data.AddBalances(player.Id, -coins, 0);
        Refused(V2Rounds.NoCoins);
        rig.Data.AddBalances(player.Id, coins, 0);
        player.RoundOver();
        player.Spin();
        Refused(V2Rounds.NoOffer);
    }
}
