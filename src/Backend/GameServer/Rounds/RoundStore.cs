/*
 * Runs the SQL for card sets, rounds and jackpots and keeps no state itself: each call works on
 * the Sql handed in, and so inside whatever transaction the caller has open there. RoundRows calls
 * it and remembers results for the writer, so a write made here directly would leave that memory
 * stale. Number lists are stored as comma-joined text and bought balls as JSON, and Map turns both
 * back when a round is read.
 */
using System.Globalization;
using System.Text.Json;
using Trovala.Backend.Platform.Storage;

namespace Trovala.Backend.GameServer.Rounds;

/// <summary>The game server's rows in the platform's database: card sets, rounds and jackpots. Parameters only.</summary>
internal static class RoundStore
{
    /// <summary>
    /// Map reads these by position, so a column added, dropped or moved here needs the same change
    /// there.
    /// </summary>
    private const string RoundColumns =
        "id, player_id, game_id, seed, bet, bet_index, cards_played, card_set, cards, balls, extra_balls, win, " +
        "jackpot_win, coins_before, dinero_before, coins_after, dinero_after, state, settled_by, reply";

    public static CardSetRow? CurrentCardSet(Sql sql, int playerId, int gameId) =>
        sql.QueryOne("SELECT id, numbers FROM card_sets WHERE player_id = $p AND game_id = $g AND current = 1 ORDER BY id DESC LIMIT 1;",
            r => new CardSetRow(r.GetInt64(0), ParseInts(r.GetString(1))), ("$p", playerId), ("$g", gameId));

    /// <summary>
    /// The insert names no value for current, so the table's default decides whether CurrentCardSet
    /// finds the new set.
    /// </summary>
    public static CardSetRow NewCardSet(Sql sql, int playerId, int gameId, int[] numbers, DateTimeOffset now)
    {
        // Must run before the insert, since it clears the flag on all the player's sets for the
        // machine and would clear the new one too.
        sql.Execute("UPDATE card_sets SET current = 0 WHERE player_id = $p AND game_id = $g;", ("$p", playerId), ("$g", gameId));
        sql.Execute("INSERT INTO card_sets (player_id, game_id, numbers, created_at) VALUES ($p, $g, $n, $now);",
            ("$p", playerId), ("$g", gameId), ("$n", Ints(numbers)), ("$now", Times.ToDb(now)));
        return new CardSetRow(sql.LastInsertId(), numbers);
    }

    public static RoundRow? OpenRound(Sql sql, int playerId, int gameId) =>
        sql.QueryOne($"SELECT {RoundColumns} FROM rounds WHERE player_id = $p AND game_id = $g AND state = $s ORDER BY id DESC LIMIT 1;",
            Map, ("$p", playerId), ("$g", gameId), ("$s", RoundRow.Open));

    /// <summary>
    /// Takes a round in either state; V2Rounds.Close uses it to repeat the reply of a settled one.
    /// </summary>
    public static RoundRow? LatestRound(Sql sql, int playerId, int gameId) =>
        sql.QueryOne($"SELECT {RoundColumns} FROM rounds WHERE player_id = $p AND game_id = $g ORDER BY id DESC LIMIT 1;",
            Map, ("$p", playerId), ("$g", gameId));

    public static RoundRow? Get(Sql sql, long id) =>
        sql.QueryOne($"SELECT {RoundColumns} FROM rounds WHERE id = $id;", Map, ("$id", id));

    public static IReadOnlyList<RoundRow> Rounds(Sql sql, int playerId) =>
        sql.Query($"SELECT {RoundColumns} FROM rounds WHERE player_id = $p ORDER BY id;", Map, ("$p", playerId));

    /// <summary>
    /// The id, bought balls, settler and reply in the row passed are not written; those columns
    /// start at the table's defaults until Update fills them.
    /// </summary>
    public static long Insert(Sql sql, RoundRow r, DateTimeOffset now)
    {
        sql.Execute("""
            INSERT INTO rounds (player_id, game_id, seed, bet, bet_index, cards_played, card_set, cards, balls, win,
                jackpot_win, coins_before, dinero_before, coins_after, dinero_after, state, created_at)
            VALUES ($p, $g, $seed, $bet, $bi, $qtd, $set, $cards, $balls, $win, $jw, $cb, $db, $ca, $da, $state, $now);
            """, ("$p", r.PlayerId), ("$g", r.GameId), ("$seed", r.Seed), ("$bet", r.Bet), ("$bi", r.BetIndex),
            ("$qtd", r.CardsPlayed), ("$set", r.CardSet), ("$cards", Ints(r.Cards)), ("$balls", Ints(r.Balls)),
            ("$win", r.Win), ("$jw", r.JackpotWin), ("$cb", r.CoinsBefore), ("$db", r.DineroBefore),
            ("$ca", r.CoinsAfter), ("$da", r.DineroAfter), ("$state", r.State), ("$now", Times.ToDb(now)));
        return sql.LastInsertId();
    }

    /// <summary>
    /// Saves only what changes after opening. A changed draw is not saved here but by
    /// RoundRows.SetDraw, and a null settledAt keeps the time already stored.
    /// </summary>
    public static void Update(Sql sql, RoundRow r, DateTimeOffset? settledAt = null) =>
        sql.Execute("""
            UPDATE rounds SET extra_balls = $eb, win = $win, jackpot_win = $jw, coins_after = $ca, dinero_after = $da,
                state = $state, settled_by = $by, reply = $reply, settled_at = COALESCE($at, settled_at)
            WHERE id = $id;
            """, ("$eb", JsonSerializer.Serialize(r.ExtraBalls)), ("$win", r.Win), ("$jw", r.JackpotWin),
            ("$ca", r.CoinsAfter), ("$da", r.DineroAfter), ("$state", r.State), ("$by", r.SettledBy), ("$reply", r.Reply),
            ("$at", settledAt is { } t ? Times.ToDb(t) : null), ("$id", r.Id));

    /// <summary>
    /// With no row yet the seed is returned but not stored; the first SetJackpot creates the row.
    /// </summary>
    public static long Jackpot(Sql sql, int gameId, long seed) =>
        (long?)sql.Scalar("SELECT value FROM jackpots WHERE game_id = $g;", ("$g", gameId)) ?? seed;

    /// <summary>
    /// Stores an absolute value, not an increment, so read, add and store belong in one
    /// transaction.
    /// </summary>
    public static void SetJackpot(Sql sql, int gameId, long value) =>
        sql.Execute("INSERT INTO jackpots (game_id, value) VALUES ($g, $v) ON CONFLICT (game_id) DO UPDATE SET value = $v;",
            ("$g", gameId), ("$v", value));

    /// <summary>
    /// Keeps the order given, which matters for draws: 12, 5, 30 becomes "12,5,30".
    /// </summary>
    public static string Ints(IEnumerable<int> values) => string.Join(",", values.Select(v => v.ToString(CultureInfo.InvariantCulture)));

    /// <summary>
    /// Empty text is handled first because Split would give one empty piece, which int.Parse
    /// rejects. Spaces are rejected too, so "5, 12" throws.
    /// </summary>
    public static int[] ParseInts(string text) =>
        text.Length == 0 ? [] : text.Split(',').Select(t => int.Parse(t, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture)).ToArray();

    private static RoundRow Map(Microsoft.Data.Sqlite.SqliteDataReader r) => new(
        r.GetInt64(0), r.GetInt32(1), r.GetInt32(2), r.GetInt32(3), r.GetInt32(4), r.GetInt32(5), r.GetInt32(6), r.GetInt64(7),
        ParseInts(r.GetString(8)), ParseInts(r.GetString(9)),
        JsonSerializer.Deserialize<List<BoughtBall>>(r.GetString(10)) ?? [],
        r.GetInt64(11), r.GetInt64(12), r.GetInt64(13), r.GetInt64(14), r.GetInt64(15), r.GetInt64(16),
        r.GetString(17), r.GetString(18), r.GetString(19));
}
