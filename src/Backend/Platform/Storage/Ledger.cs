namespace Trovala.Backend.Platform.Storage;

/// <summary>
/// One row per change of a player's coins or dinero, written in the transaction that makes the change, so that a
/// balance is always the sum of its rows. Balances are only changed through <see cref="Players.AddBalances"/> and
/// <see cref="Players.Create"/>, which write the row themselves.
/// </summary>
public static class Ledger
{
    /// <summary>The first row of a player: the new player's purse, or the balances held when the ledger began.</summary>
    public const string Opening = "opening";
    public const string Bonus = "bonus";
    public const string Reward = "reward";
    public const string Mission = "mission";
    public const string Purchase = "purchase";
    public const string Adjustment = "adjustment";
    public const string Bet = "bet";
    public const string ExtraBall = "extra_ball";
    public const string MegaBall = "mega_ball";
    public const string Win = "win";
    public const string Jackpot = "jackpot";

    internal const string Create = """
        CREATE TABLE IF NOT EXISTS ledger (
            id INTEGER PRIMARY KEY AUTOINCREMENT,
            player_id INTEGER NOT NULL REFERENCES players(id),
            coins INTEGER NOT NULL,
            dinero INTEGER NOT NULL,
            reason TEXT NOT NULL,
            reference TEXT NOT NULL DEFAULT '',
            created_at TEXT NOT NULL
        );
        CREATE INDEX IF NOT EXISTS ledger_player ON ledger(player_id);
        """;

    public static void Add(Sql sql, int playerId, long coins, long dinero, string reason, string reference, DateTimeOffset now) =>
        sql.Execute("""
            INSERT INTO ledger (player_id, coins, dinero, reason, reference, created_at)
            VALUES ($p, $c, $d, $r, $ref, $now);
            """, ("$p", playerId), ("$c", coins), ("$d", dinero), ("$r", reason), ("$ref", reference), ("$now", Times.ToDb(now)));

    /// <summary>The sums of a player's rows: what the balances must be.</summary>
    public static (long Coins, long Dinero) Sum(Sql sql, int playerId) =>
        sql.QueryOne("SELECT COALESCE(SUM(coins), 0), COALESCE(SUM(dinero), 0) FROM ledger WHERE player_id = $p;",
            r => new Tuple<long, long>(r.GetInt64(0), r.GetInt64(1)), ("$p", playerId)) is { } t ? (t.Item1, t.Item2) : (0, 0);

    /// <summary>A player's rows, oldest first.</summary>
    public static IReadOnlyList<LedgerRow> Rows(Sql sql, int playerId) =>
        sql.Query("SELECT id, coins, dinero, reason, reference FROM ledger WHERE player_id = $p ORDER BY id;",
            r => new LedgerRow(r.GetInt64(0), r.GetInt64(1), r.GetInt64(2), r.GetString(3), r.GetString(4)), ("$p", playerId));

    /// <summary>Gives every player without a row an opening row of the balances held now (a file from before the ledger).</summary>
    internal static int OpenForExistingPlayers(Sql sql, DateTimeOffset now) =>
        sql.Execute("""
            INSERT INTO ledger (player_id, coins, dinero, reason, reference, created_at)
            SELECT id, coins, dinero, $r, '', $now FROM players p
            WHERE NOT EXISTS (SELECT 1 FROM ledger l WHERE l.player_id = p.id);
            """, ("$r", Opening), ("$now", Times.ToDb(now)));
}

/// <summary>One ledger row.</summary>
public sealed record LedgerRow(long Id, long Coins, long Dinero, string Reason, string Reference);
