using System.Globalization;
using Trovala.Backend.GameServer.Rounds;
using Trovala.Backend.Platform;
using Trovala.Backend.Platform.Storage;
using Trovala.Realtime;
using Trovala.Rules;

namespace Trovala.Backend.GameServer.Dedize;

/// <summary>
/// The Dedize machine's round: the default protocol's round (its rows, draw, jackpot, settlement and missions)
/// with extra balls sold in batches under "extra_balls", the draw's completed columns awarded in the spin reply
/// and batch balls rewarded under "awarded_extra_balls". The awards' prizes (<see cref="DedizeRules"/>) are paid
/// after the settlement, each in its own transaction with its own ledger row, and never twice: a prize whose row
/// exists is not paid again, so a close repeated, a login or a lost session only pays what is still owed.
/// </summary>
public sealed class DedizeRounds(V2Rounds rounds, PlatformData platform)
{
    /// <summary>The catalogue's name of the protocol.</summary>
    public const string Protocol = "Dedize";

    public const string ColumnAwardReason = "column_award";
    public const string RewardReason = "extra_ball_reward";

    public V2Rounds.Outcome Answer(int playerId, int gameId, string command, GsObject p)
    {
        if (rounds.Table(gameId) is not { } table) return V2Rounds.Outcome.Error(V2Rounds.UnknownMachine);
        return command switch
        {
            V2Rounds.SpinCommand when p.ContainsKey("aposta") => Spin(playerId, table, p),
            V2Rounds.SpinCommand => BuyBatch(playerId, table),
            V2Rounds.RoundOverCommand or V2Rounds.CollectCommand => RoundOver(playerId, table, command),
            _ => throw new ArgumentOutOfRangeException(nameof(command), command, "not a Dedize round command"),
        };
    }

    /// <summary>True for the commands whose answer differs from the default protocol's.</summary>
    public static bool Handles(string command) =>
        command is V2Rounds.SpinCommand or V2Rounds.RoundOverCommand or V2Rounds.CollectCommand;

    // ---- spin ------------------------------------------------------------------------------------------------------

    private V2Rounds.Outcome Spin(int playerId, MachineTable table, GsObject p)
    {
        var outcome = rounds.Spin(playerId, table.GameId, p);
        if (outcome.Command != V2Rounds.SpinReply) return outcome;
        var row = platform.Read(sql => rounds.Rows.OpenRound(sql, playerId, table.GameId))!;
        var (score, all) = V2Rounds.Replay(table, row);
        var reply = outcome.Reply;
        AddOffer(reply, Offer(table, row, score, all));
        var columns = DedizeRules.CompletedColumnPositions(table.Rules, row.Cards, row.CardsPlayed, row.Balls);
        if (columns.Count > 0) reply.PutIntArray("awarded_column_positions", [.. columns]);
        return outcome;
    }

    // ---- extra balls -----------------------------------------------------------------------------------------------

    /// <summary>The batch on offer: the seed's next balls while a playing card misses an extra-ball paytable by one cell.</summary>
    private static BatchOffer? Offer(MachineTable table, RoundRow row, RoundScore score, int[] all)
    {
        var rules = table.Rules;
        var bought = row.ExtraBalls.Count / DedizeRules.BatchSize;
        var batches = DedizeRules.Batches(rules);
        var balls = DedizeRules.Batch(rules, all, bought);
        // A round whose batches were rewarded stays on offer until its total reaches the reward step's 60.
        if (bought >= batches || balls.Length == 0 || (!score.ExtraBallChance && !Rewarded(rules, row))) return null;
        var drawn = new HashSet<int>(score.Balls);
        var expected = DedizeRules.ExpectedBatchWin(rules, row.Cards, row.CardsPlayed, row.Bet, drawn, PriceRandom(row, bought));
        var coins = DedizeRules.BatchPrice(rules, row.Bet, expected);
        var mega = bought == batches - 1;
        return new BatchOffer(balls, mega ? rules.ExtraBalls.DineroPrice(coins) : coins, mega);
    }

    /// <summary>True when a batch the round bought rewarded a position.</summary>
    private static bool Rewarded(MachineRules rules, RoundRow row)
    {
        var before = new List<int>(row.Balls);
        var extra = row.ExtraBalls.Select(b => b.Ball).ToList();
        for (var i = 0; i + DedizeRules.BatchSize <= extra.Count; i += DedizeRules.BatchSize)
        {
            var batch = extra.GetRange(i, DedizeRules.BatchSize);
            if (DedizeRules.RewardedPositions(rules, row.Cards, row.CardsPlayed, before, batch).Count > 0) return true;
            before.AddRange(batch);
        }
        return false;
    }

    /// <summary>The sampler of a batch's price: fixed by the round's seed and the batches bought, so every ask names one price.</summary>
    public static Random PriceRandom(RoundRow row, int batchesBought) => new(unchecked(row.Seed * 31 + batchesBought));

    private readonly record struct BatchOffer(int[] Balls, long Price, bool Mega);

    private static void AddOffer(GsObject reply, BatchOffer? offer) =>
        reply.PutBool("tembolaextra", offer is not null)
            .PutBool("isMegaBall", offer is { Mega: true })
            .PutDouble("double_ebPrice", offer?.Price ?? 0);

    private V2Rounds.Outcome BuyBatch(int playerId, MachineTable table) => platform.Write(sql =>
    {
        var row = rounds.Rows.OpenRound(sql, playerId, table.GameId);
        if (row is null) return V2Rounds.Outcome.Error(V2Rounds.NoRound);
        var (score, all) = V2Rounds.Replay(table, row);
        if (Offer(table, row, score, all) is not { } o) return V2Rounds.Outcome.Error(V2Rounds.NoOffer);
        var player = Players.Get(sql, playerId)!;
        if (o.Mega ? player.Dinero < o.Price : player.Coins < o.Price)
            return V2Rounds.Outcome.Error(o.Mega ? V2Rounds.NoDinero : V2Rounds.NoCoins);
        var reference = RoundRef(row.Id);
        var after = o.Mega
            ? Players.AddBalances(sql, player, 0, -o.Price, Ledger.MegaBall, reference, platform.Now)
            : Players.AddBalances(sql, player, -o.Price, 0, Ledger.ExtraBall, reference, platform.Now);
        var before = row.Balls.Concat(row.ExtraBalls.Select(b => b.Ball)).ToList();
        var rewarded = DedizeRules.RewardedPositions(table.Rules, row.Cards, row.CardsPlayed, before, o.Balls);
        score.MarkAll(o.Balls);
        // The batch is one purchase: its first ball carries the price, so the row's prices add up to what was paid.
        var currency = o.Mega ? BoughtBall.Dinero : BoughtBall.Coins;
        row = row with
        {
            ExtraBalls = [.. row.ExtraBalls, .. o.Balls.Select((b, i) => new BoughtBall(b, i == 0 ? o.Price : 0, currency))],
            Win = score.Win,
            CoinsAfter = after.Coins,
            DineroAfter = after.Dinero,
        };
        rounds.Rows.Update(sql, row);
        var reply = new GsObject()
            .PutIntArray("extra_balls", o.Balls)
            .PutIntArray("awarded_extra_balls", [.. rewarded])
            .PutDouble("ganho", score.Win);
        AddOffer(reply, Offer(table, row, score, all));
        reply.PutDouble("creditos", after.Coins).PutLong("hard_currency", after.Dinero);
        return new V2Rounds.Outcome(V2Rounds.SpinReply, reply, []);
    });

    // ---- settlement ------------------------------------------------------------------------------------------------

    private V2Rounds.Outcome RoundOver(int playerId, MachineTable table, string command)
    {
        var (outcome, row) = rounds.Close(playerId, table.GameId, command);
        if (row is null || outcome.Command != V2Rounds.RoundOverReply) return outcome;
        PayPrizes(table, row);
        var reply = outcome.Reply;
        var (score, all) = V2Rounds.Replay(table, row);
        var offer = Offer(table, row, score, all);
        reply.PutByteArray("extrasnaocompradas", offer is { } o ? [.. o.Balls.Select(b => (byte)b)] : []);
        // The prizes were paid after the settlement's own balances were written: the reply tells what is held now.
        var player = platform.GetPlayer(playerId)!;
        reply.PutDouble("creditos", player.Coins).PutLong("hard_currency", player.Dinero);
        return outcome;
    }

    /// <summary>Settles a round left open (a login, a lost session) and pays what its awards still owe.</summary>
    public void SettleLeftOpen(int playerId, int gameId, string by, long? onlyRound = null)
    {
        if (rounds.Table(gameId) is not { } table) return;
        rounds.SettleLeftOpen(playerId, gameId, by, onlyRound);
        if (platform.Read(sql => rounds.Rows.LatestRound(sql, playerId, gameId)) is { State: RoundRow.Settled } last) PayPrizes(table, last);
    }

    /// <summary>Pays a settled round's column award and batch reward, each once, each in its own transaction.</summary>
    public DedizePrizes PayPrizes(MachineTable table, RoundRow row)
    {
        var prizes = DedizeRules.Prizes(table.Rules, row.Cards, row.CardsPlayed, row.Bet, row.Balls, [.. row.ExtraBalls.Select(b => b.Ball)]);
        Pay(row, ColumnAwardReason, prizes.ColumnPrize);
        Pay(row, RewardReason, prizes.RewardPrize);
        return prizes;
    }

    private void Pay(RoundRow row, string reason, long amount)
    {
        if (amount <= 0) return;
        var reference = RoundRef(row.Id);
        platform.Write(sql =>
        {
            var paid = (long?)sql.Scalar("SELECT COUNT(*) FROM ledger WHERE player_id = $p AND reason = $r AND reference = $ref;",
                ("$p", row.PlayerId), ("$r", reason), ("$ref", reference)) ?? 0;
            if (paid == 0) Players.AddBalances(sql, row.PlayerId, amount, 0, reason, reference, platform.Now);
            return paid == 0;
        });
    }

    private static string RoundRef(long id) => "round:" + id.ToString(CultureInfo.InvariantCulture);
}
