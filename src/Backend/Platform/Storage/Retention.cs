namespace Trovala.Backend.Platform.Storage;

/// <summary>Drops the oldest rows of a table of texts past a bound per player (no player: one bucket) and in all.</summary>
/// <remarks>
/// Runs after every insert, so neither step may walk the table's rows, which are big texts spread over their own
/// pages: the player's bucket is walked in the small (player_id, id) index, and the whole table is counted there
/// too (SQLite counts through the smallest index), then cut from its oldest end.
/// </remarks>
internal static class Retention
{
    /// <param name="table">A table of this code with an increasing "id" and a "player_id" (never a request's text).</param>
    public static void Trim(Sql sql, string table, int? playerId, int perPlayer, int total)
    {
        var bucket = playerId is null ? "player_id IS NULL" : "player_id = $p";
        sql.Execute($"""
            DELETE FROM {table} WHERE {bucket} AND id <= (
                SELECT id FROM {table} WHERE {bucket} ORDER BY id DESC LIMIT 1 OFFSET $keep);
            """, ("$p", playerId), ("$keep", perPlayer));
        var excess = (long)sql.Scalar($"SELECT COUNT(*) FROM {table};")! - total;
        if (excess > 0)
            sql.Execute($"DELETE FROM {table} WHERE id IN (SELECT id FROM {table} ORDER BY id LIMIT $n);", ("$n", excess));
    }
}
