/*
 * Maps the feature tables to typed values and back, with plain SQL run on the Sql the caller hands
 * in, so calls made inside one platform write belong to that write's transaction. Round states and
 * plate progress are stored as JSON text, while free spins have columns of their own. A round or a
 * player without a row reads as a fresh state or as zeros, so callers need no insert before the
 * first read. Round states inside a write are reached through FeatureStates, which keeps copies in
 * memory; the other rows are read from the tables directly.
 */
using System.Text.Json;
using Trovala.Backend.GameServer.Rounds;
using Trovala.Backend.Platform.Storage;

namespace Trovala.Backend.GameServer.Features;

/// <summary>
/// The families' rows beside the rounds: each round's feature state, the free spins a player holds on a machine
/// and the plate games won. Parameters only.
/// </summary>
internal static class FeatureStore
{
    /// <summary>
    /// Executed whenever a FeatureRounds is constructed, so each statement must tolerate tables
    /// that exist already. For the same reason, a column added here does not reach a database that
    /// already has the table.
    /// </summary>
    public const string Create = """
        CREATE TABLE IF NOT EXISTS feature_rounds (
            round_id INTEGER PRIMARY KEY REFERENCES rounds(id),
            state TEXT NOT NULL
        );
        CREATE TABLE IF NOT EXISTS free_spins (
            player_id INTEGER NOT NULL REFERENCES players(id),
            game_id INTEGER NOT NULL,
            left INTEGER NOT NULL,
            bet INTEGER NOT NULL,
            bet_index INTEGER NOT NULL,
            PRIMARY KEY (player_id, game_id)
        );
        CREATE TABLE IF NOT EXISTS plate_games (
            id INTEGER PRIMARY KEY AUTOINCREMENT,
            player_id INTEGER NOT NULL REFERENCES players(id),
            game_id INTEGER NOT NULL,
            round_id INTEGER NOT NULL REFERENCES rounds(id),
            bet INTEGER NOT NULL,
            seed INTEGER NOT NULL,
            state TEXT NOT NULL,
            joined INTEGER NOT NULL DEFAULT 0,
            over INTEGER NOT NULL DEFAULT 0,
            reply TEXT NOT NULL DEFAULT ''
        );
        CREATE INDEX IF NOT EXISTS plate_games_player ON plate_games(player_id, game_id, over);
        """;

    /// <summary>
    /// Null properties are left out of the text and come back as null, so a round with no magic
    /// ball stores no MagicPosition. Zeros and false are still written.
    /// </summary>
    private static readonly JsonSerializerOptions Json = new() { DefaultIgnoreCondition = System.Text.Json.Serialization.JsonIgnoreCondition.WhenWritingNull };

    // ---- per round ----------------------------------------------------------------------------------------------

    public static RoundFeatureState StateOf(Sql sql, long roundId) =>
        sql.QueryOne("SELECT state FROM feature_rounds WHERE round_id = $r;", r => r.GetString(0), ("$r", roundId)) is { } text
            ? JsonSerializer.Deserialize<RoundFeatureState>(text, Json) ?? new RoundFeatureState()
            : new RoundFeatureState();

    /// <summary>
    /// Replaces the whole state, not single properties: load it, change it, then save it. Inside
    /// the game server go through FeatureStates.Save, or its kept copy falls behind the row.
    /// </summary>
    public static void Save(Sql sql, long roundId, RoundFeatureState state) =>
        sql.Execute("INSERT INTO feature_rounds (round_id, state) VALUES ($r, $s) ON CONFLICT (round_id) DO UPDATE SET state = $s;",
            ("$r", roundId), ("$s", JsonSerializer.Serialize(state, Json)));

    // ---- free spins ---------------------------------------------------------------------------------------------

    public static (int Left, int Bet, int BetIndex) FreeSpins(Sql sql, int playerId, int gameId) =>
        sql.QueryOne("SELECT left, bet, bet_index FROM free_spins WHERE player_id = $p AND game_id = $g;",
            r => new Tuple<int, int, int>(r.GetInt32(0), r.GetInt32(1), r.GetInt32(2)), ("$p", playerId), ("$g", gameId)) is { } t
            ? (t.Item1, t.Item2, t.Item3) : (0, 0, 0);

    /// <summary>
    /// Sets the count outright instead of adding to it, so read and write in the same transaction:
    /// a spin that finds 3 left stores 2. At 0 the row stays, and a paid round may then win anew.
    /// </summary>
    public static void SetFreeSpins(Sql sql, int playerId, int gameId, int left, int bet, int betIndex) =>
        sql.Execute("""
            INSERT INTO free_spins (player_id, game_id, left, bet, bet_index) VALUES ($p, $g, $l, $b, $i)
            ON CONFLICT (player_id, game_id) DO UPDATE SET left = $l, bet = $b, bet_index = $i;
            """, ("$p", playerId), ("$g", gameId), ("$l", left), ("$b", bet), ("$i", betIndex));

    // ---- plate games --------------------------------------------------------------------------------------------

    private const string PlateColumns = "id, player_id, game_id, round_id, bet, seed, state, over, reply";

    /// <summary>
    /// The round must have its row already, as round_id refers to it.
    /// </summary>
    public static long AddPlateGame(Sql sql, RoundRow round, int seed)
    {
        // The columns not named take their defaults: not joined, not over, empty reply.
        sql.Execute("""
            INSERT INTO plate_games (player_id, game_id, round_id, bet, seed, state) VALUES ($p, $g, $r, $b, $s, $st);
            """, ("$p", round.PlayerId), ("$g", round.GameId), ("$r", round.Id), ("$b", round.Bet), ("$s", seed),
            ("$st", JsonSerializer.Serialize(new PlateState(), Json)));
        // Read straight after the insert, since another insert on this connection would change it.
        return sql.LastInsertId();
    }

    /// <summary>The player's games on the machine not yet over, oldest first.</summary>
    public static List<PlateGameRow> PendingPlateGames(Sql sql, int playerId, int gameId) =>
        sql.Query($"SELECT {PlateColumns} FROM plate_games WHERE player_id = $p AND game_id = $g AND over = 0 ORDER BY id;",
            Map, ("$p", playerId), ("$g", gameId));

    /// <summary>The game the player joined last on the machine, over or not.</summary>
    public static PlateGameRow? LastJoined(Sql sql, int playerId, int gameId) =>
        sql.QueryOne($"SELECT {PlateColumns} FROM plate_games WHERE player_id = $p AND game_id = $g AND joined > 0 ORDER BY joined DESC LIMIT 1;",
            Map, ("$p", playerId), ("$g", gameId));

    /// <summary>
    /// Numbers joins across all players' games, so the latest join has the highest number: with 0,
    /// 2 and 4 stored, the next gets 5. Joining a game again moves it to the front for LastJoined.
    /// </summary>
    public static void Join(Sql sql, long id) =>
        sql.Execute("UPDATE plate_games SET joined = (SELECT COALESCE(MAX(joined), 0) + 1 FROM plate_games) WHERE id = $id;", ("$id", id));

    /// <summary>
    /// Bet, seed and join number stay as they were. Setting over drops the game from
    /// PendingPlateGames, yet LastJoined still finds it with its reply.
    /// </summary>
    public static void Update(Sql sql, PlateGameRow game) =>
        sql.Execute("UPDATE plate_games SET state = $s, over = $o, reply = $r WHERE id = $id;",
            ("$s", JsonSerializer.Serialize(game.State, Json)), ("$o", game.Over ? 1 : 0), ("$r", game.Reply), ("$id", game.Id));

    /// <summary>
    /// Covers every machine, finished games included.
    /// </summary>
    public static IReadOnlyList<PlateGameRow> PlateGames(Sql sql, int playerId) =>
        sql.Query($"SELECT {PlateColumns} FROM plate_games WHERE player_id = $p ORDER BY id;", Map, ("$p", playerId));

    /// <summary>
    /// Reads by position, so the indexes must follow the order of PlateColumns: 6 is the state, 7
    /// over, 8 the reply.
    /// </summary>
    private static PlateGameRow Map(Microsoft.Data.Sqlite.SqliteDataReader r) => new(
        r.GetInt64(0), r.GetInt32(1), r.GetInt32(2), r.GetInt64(3), r.GetInt32(4), r.GetInt32(5),
        JsonSerializer.Deserialize<PlateState>(r.GetString(6), Json) ?? new PlateState(), r.GetInt64(7) != 0, r.GetString(8));
}
