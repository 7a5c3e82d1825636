namespace Trovala.Backend.Platform.Storage;

/// <summary>
/// Removes every row of a player, the player row last, in the caller's one transaction. The platform's own tables
/// are named here; the game-server stand-in, which keeps its rounds and feature rows in the same file, hands in a
/// hook for the rows that hang on its rounds. Whatever other table still has a "player_id" column is swept last, so
/// a table added later cannot keep a deleted player's rows. The table names come from this code and from the file's
/// own catalogue, never from a request. The store transaction ids of the player's purchases are kept, alone, so a
/// receipt never pays a second account.
/// </summary>
public static class PlayerErasure
{
    /// <summary>The platform's tables holding rows of a player, children before what they refer to.</summary>
    public static readonly IReadOnlyList<string> PlatformTables =
    [
        "tokens", "orders", "purchases", "pending_rewards", "bonus_collects", "missions", "event_log", "support_tickets",
        "ledger",
    ];

    private static readonly object s_Gate = new();
    private static readonly List<Hook> s_Hooks = new();

    /// <summary>
    /// Runs <paramref name="erase"/> first in every deletion of a player of the database file at
    /// <paramref name="databasePath"/> (the same file through any state that opens it), until disposed.
    /// </summary>
    public static IDisposable AddHook(string databasePath, Action<Sql, int> erase)
    {
        var hook = new Hook(Path.GetFullPath(databasePath), erase);
        lock (s_Gate) s_Hooks.Add(hook);
        return hook;
    }

    public static void Erase(Sql sql, string databasePath, int playerId)
    {
        var path = Path.GetFullPath(databasePath);
        Hook[] hooks;
        lock (s_Gate) hooks = s_Hooks.Where(h => h.DatabasePath == path).ToArray();
        foreach (var hook in hooks) hook.Erase(sql, playerId);
        Purchases.KeepSpentTransactions(sql, playerId);
        foreach (var table in PlatformTables) DeleteRowsOf(sql, table, playerId);
        foreach (var table in TablesWithPlayerColumn(sql)) DeleteRowsOf(sql, table, playerId);
        sql.Execute("DELETE FROM players WHERE id = $p;", ("$p", playerId));
    }

    /// <summary>Every table of the file, but the players themselves, that has a "player_id" column.</summary>
    public static IReadOnlyList<string> TablesWithPlayerColumn(Sql sql) =>
        sql.Query("""
            SELECT m.name FROM sqlite_master m
            WHERE m.type = 'table' AND m.name <> 'players'
              AND EXISTS (SELECT 1 FROM pragma_table_info(m.name) c WHERE c.name = 'player_id')
            ORDER BY m.name;
            """, r => r.GetString(0));

    /// <summary>Whether the file has a table of that name (the game server's tables appear once it ran on the file).</summary>
    public static bool TableExists(Sql sql, string table) =>
        sql.Scalar("SELECT 1 FROM sqlite_master WHERE type = 'table' AND name = $t;", ("$t", table)) is not null;

    private static void DeleteRowsOf(Sql sql, string table, int playerId)
    {
        if (!TableExists(sql, table)) return;
        sql.Execute($"DELETE FROM \"{table.Replace("\"", "\"\"")}\" WHERE player_id = $p;", ("$p", playerId));
    }

    private sealed class Hook(string databasePath, Action<Sql, int> erase) : IDisposable
    {
        public string DatabasePath { get; } = databasePath;
        public Action<Sql, int> Erase { get; } = erase;

        public void Dispose()
        {
            lock (s_Gate) s_Hooks.Remove(this);
        }
    }
}
