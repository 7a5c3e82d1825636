namespace Trovala.Backend.Platform.Storage;

/// <summary>
/// The analytics events the client forwards; "data" is kept as the JSON text it arrived as. Only the newest are
/// kept (<see cref="Seed.KeptRows"/>).
/// </summary>
public static class EventLog
{
    public static long Add(Sql sql, Seed.KeptRows kept, int? playerId, string name, string data, DateTimeOffset now)
    {
        sql.Execute("INSERT INTO event_log (player_id, name, data, created_at) VALUES ($p, $n, $d, $now);",
            ("$p", playerId), ("$n", name), ("$d", data), ("$now", Times.ToDb(now)));
        var id = sql.LastInsertId();
        Retention.Trim(sql, "event_log", playerId, kept.EventsPerPlayer, kept.EventsTotal);
        return id;
    }

    public static IReadOnlyList<(int? PlayerId, string Name, string Data)> Recent(Sql sql, int count) =>
        sql.Query("SELECT player_id, name, data FROM event_log ORDER BY id DESC LIMIT $n;",
            r => (r.IsDBNull(0) ? (int?)null : r.GetInt32(0), r.GetString(1), r.GetString(2)), ("$n", count));
}
