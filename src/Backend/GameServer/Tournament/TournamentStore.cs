using Trovala.Backend.Platform.Storage;
using Trovala.Rules.Tournament;

namespace Trovala.Backend.GameServer.Tournament;

/// <summary>
/// The tournament rows in the platform's database, a round keyed by its pool id and UTC start. Parameters only;
/// each caller runs one change in one transaction.
/// </summary>
internal static class TournamentStore
{
    public const string OptInLedgerReason = "tournament_opt_in";

    public static string Key(DateTime startUtc) => Times.ToDb(new DateTimeOffset(DateTime.SpecifyKind(startUtc, DateTimeKind.Utc)));

    /// <summary>The reference a round's ledger rows and its prizes carry.</summary>
    public static string Reference(TournamentRound round) => $"tournament:{round.Pool.Id}:{Key(round.StartUtc)}";

    // ---- the round and its pushes ----------------------------------------------------------------------------------

    /// <summary>The last push sent for the round ("none" before any) and when the last update went out.</summary>
    public static (string Phase, DateTimeOffset LastUpdate) Phase(Sql sql, TournamentRound round) =>
        sql.QueryOne("SELECT phase, last_update FROM tournaments WHERE pool_id = $p AND start_utc = $s;",
            r => new Tuple<string, string>(r.GetString(0), r.GetString(1)), ("$p", round.Pool.Id), ("$s", Key(round.StartUtc)))
            is { } t ? (t.Item1, Times.FromDb(t.Item2)) : (TournamentPushes.PhaseNone, DateTimeOffset.MinValue);

    public static void SetPhase(Sql sql, TournamentRound round, string phase, DateTimeOffset lastUpdate) =>
        sql.Execute("""
            INSERT INTO tournaments (pool_id, start_utc, phase, last_update) VALUES ($p, $s, $phase, $u)
            ON CONFLICT (pool_id, start_utc) DO UPDATE SET phase = $phase, last_update = $u;
            """, ("$p", round.Pool.Id), ("$s", Key(round.StartUtc)), ("$phase", phase), ("$u", Times.ToDb(lastUpdate)));

    /// <summary>Marks the round settled; false when it was settled before (its prizes are not paid twice).</summary>
    public static bool MarkSettled(Sql sql, TournamentRound round, DateTimeOffset now)
    {
        sql.Execute("""
            INSERT INTO tournaments (pool_id, start_utc, phase, last_update) VALUES ($p, $s, $phase, $now)
            ON CONFLICT (pool_id, start_utc) DO NOTHING;
            """, ("$p", round.Pool.Id), ("$s", Key(round.StartUtc)), ("$phase", TournamentPushes.PhaseNone), ("$now", Times.ToDb(now)));
        return sql.Execute("UPDATE tournaments SET settled_at = $now WHERE pool_id = $p AND start_utc = $s AND settled_at IS NULL;",
            ("$p", round.Pool.Id), ("$s", Key(round.StartUtc)), ("$now", Times.ToDb(now))) == 1;
    }

    // ---- entrants and points ---------------------------------------------------------------------------------------

    public static bool IsEntrant(Sql sql, TournamentRound round, int playerId) =>
        sql.Scalar("SELECT 1 FROM tournament_entrants WHERE pool_id = $p AND start_utc = $s AND player_id = $pl;",
            ("$p", round.Pool.Id), ("$s", Key(round.StartUtc)), ("$pl", playerId)) is not null;

    public static void AddEntrant(Sql sql, TournamentRound round, int playerId, long paidCoins, long paidDinero, DateTimeOffset now) =>
        sql.Execute("""
            INSERT INTO tournament_entrants (pool_id, start_utc, player_id, paid_coins, paid_dinero, joined_at)
            VALUES ($p, $s, $pl, $c, $d, $now);
            """, ("$p", round.Pool.Id), ("$s", Key(round.StartUtc)), ("$pl", playerId), ("$c", paidCoins), ("$d", paidDinero),
            ("$now", Times.ToDb(now)));

    /// <summary>
    /// Adds points once per source: the player's new total, or none when the player has not joined the round, the
    /// round has been settled or the source has already counted in it.
    /// </summary>
    public static double? AddPoints(Sql sql, TournamentRound round, int playerId, string source, double points, DateTimeOffset now)
    {
        if (!IsEntrant(sql, round, playerId)) return null;
        // Points that arrive after the prizes were settled would change a standing nobody is paid for.
        if (sql.Scalar("SELECT 1 FROM tournaments WHERE pool_id = $p AND start_utc = $s AND settled_at IS NOT NULL;",
                ("$p", round.Pool.Id), ("$s", Key(round.StartUtc))) is not null) return null;
        var added = sql.Execute("""
            INSERT INTO tournament_points (pool_id, start_utc, source, player_id, points, created_at)
            VALUES ($p, $s, $src, $pl, $pts, $now) ON CONFLICT (pool_id, start_utc, source) DO NOTHING;
            """, ("$p", round.Pool.Id), ("$s", Key(round.StartUtc)), ("$src", source), ("$pl", playerId), ("$pts", points),
            ("$now", Times.ToDb(now)));
        if (added == 0) return null;
        sql.Execute("UPDATE tournament_entrants SET points = points + $pts WHERE pool_id = $p AND start_utc = $s AND player_id = $pl;",
            ("$pts", points), ("$p", round.Pool.Id), ("$s", Key(round.StartUtc)), ("$pl", playerId));
        return (double)sql.Scalar("SELECT points FROM tournament_entrants WHERE pool_id = $p AND start_utc = $s AND player_id = $pl;",
            ("$p", round.Pool.Id), ("$s", Key(round.StartUtc)), ("$pl", playerId))!;
    }

    /// <summary>The round's entrants ranked by points, ties by the earlier join, then by player id.</summary>
    public static IReadOnlyList<(int Player, double Points)> Ranking(Sql sql, TournamentRound round) =>
        sql.Query("""
            SELECT player_id, points FROM tournament_entrants WHERE pool_id = $p AND start_utc = $s
            ORDER BY points DESC, joined_at, player_id;
            """, r => (r.GetInt32(0), r.GetDouble(1)), ("$p", round.Pool.Id), ("$s", Key(round.StartUtc)));

    // ---- results ---------------------------------------------------------------------------------------------------

    public static void AddResult(Sql sql, TournamentRound round, int playerId, int rank, double points, long prize, string pending) =>
        sql.Execute("""
            INSERT INTO tournament_results (pool_id, start_utc, player_id, rank, points, prize, pending_round_id)
            VALUES ($p, $s, $pl, $r, $pts, $prize, $pending);
            """, ("$p", round.Pool.Id), ("$s", Key(round.StartUtc)), ("$pl", playerId), ("$r", rank), ("$pts", points),
            ("$prize", prize), ("$pending", pending));

    /// <summary>The settled results of a round, by rank.</summary>
    public static IReadOnlyList<TournamentResult> Results(Sql sql, TournamentRound round) =>
        sql.Query("""
            SELECT player_id, rank, points, prize, pending_round_id FROM tournament_results
            WHERE pool_id = $p AND start_utc = $s ORDER BY rank;
            """, r => new TournamentResult(r.GetInt32(0), r.GetInt32(1), r.GetDouble(2), r.GetInt64(3), r.GetString(4)),
            ("$p", round.Pool.Id), ("$s", Key(round.StartUtc)));
}

/// <summary>One entrant's result in a settled round; the pending round id is empty without a prize.</summary>
public sealed record TournamentResult(int Player, int Rank, double Points, long Prize, string PendingRoundId);
