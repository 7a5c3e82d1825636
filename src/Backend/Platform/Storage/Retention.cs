namespace Trovala.Backend.Platform.Storage;

/// <summary>Drops the oldest rows of a table of texts past a bound per player (no player: one bucket) and in all.</summary>
/// <remarks>
/// Runs after every insert, so each step is an index walk: the player's bucket through the (player_id, id) index,
/// and the whole table by id alone. Ids only grow, so no more than <c>total</c> rows have an id above the newest
/// id less <c>total</c>; gaps left by deleted players only make it keep fewer.
/// </remarks>
internal static class Retention
{
    /// <param name="table">A table of this code with an increasing "id" and a "player_id" (never a request's text).</param>
    public static void Trim(Sql sql, string table, long newestId, int? playerId, int perPlayer, int total)
    {
        var bucket = playerId is null ? "player_id IS NULL" : "player_id = $p";
        sql.Execute($"""
            DELETE FROM {table} WHERE {bucket} AND id <= (
                SELECT id FROM {table} WHERE {bucket} ORDER BY id DESC LIMIT 1 OFFSET $keep);
            """, ("$p", playerId), ("$keep", perPlayer));
        sql.Execute($"DELETE FROM {table} WHERE id <= $oldest;", ("$oldest", newestId - total));
    }
}
