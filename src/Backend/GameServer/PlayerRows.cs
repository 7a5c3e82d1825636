using Trovala.Backend.Platform.Storage;

namespace Trovala.Backend.GameServer;

/// <summary>
/// The game server's rows of a player, removed inside the platform's account deletion: what hangs on the player's
/// rounds first, then the rounds, card sets, letters, free spins and tournament rows.
/// </summary>
internal static class PlayerRows
{
    public static void Erase(Sql sql, int playerId)
    {
        if (PlayerErasure.TableExists(sql, "feature_rounds"))
            sql.Execute("DELETE FROM feature_rounds WHERE round_id IN (SELECT id FROM rounds WHERE player_id = $p);", ("$p", playerId));
        foreach (var table in (string[])["plate_games", "free_spins", "letters", "tournament_points", "tournament_entrants",
                     "tournament_results", "rounds", "card_sets"])
        {
            if (PlayerErasure.TableExists(sql, table))
                sql.Execute($"DELETE FROM {table} WHERE player_id = $p;", ("$p", playerId));
        }
    }
}
