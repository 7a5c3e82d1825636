/*
 * Brings a SQLite database file to the table layout the backend needs, whether the file is new,
 * older or already current. The layout is held as SQL texts whose statements all say IF NOT
 * EXISTS, so Apply can run them at each call and only what is missing gets made. Apply switches
 * the journal mode first, then does the rest in one write transaction: the tables, the ledger's
 * SQL, and the version check that stamps a new file, upgrades an older one or refuses a newer one.
 * An exception before the commit leaves the tables and the version number as they were.
 */
using Microsoft.Data.Sqlite;

namespace Trovala.Backend.Platform.Storage;

/// <summary>The tables, made on the first start of an empty file and kept from then on.</summary>
internal static class Schema
{
    /// <summary>
    /// The layout number stamped into schema_version. Apply's upgrade branch tests against a
    /// literal 2, so raising this constant alone upgrades nothing: with 3 here, a file at 2 would
    /// match neither branch and keep its number. A raise needs its own upgrade step in Apply.
    /// </summary>
    public const int Version = 2;

    /// <summary>
    /// An existing table is skipped without comparing its columns, so a column added to this text
    /// reaches new files only; older files need an ALTER TABLE in Apply. The nullable UNIQUE
    /// columns (guest_device, facebook_uid, google_uid, once_key) rely on SQLite treating NULLs as
    /// distinct: many players may have no google_uid, but no two may share one. Times are TEXT, and
    /// Tokens compares expires_at with now as text, which works only while both are in the
    /// fixed-width form of Times.ToDb.
    /// </summary>
    private const string Create = """
        CREATE TABLE IF NOT EXISTS schema_version (version INTEGER NOT NULL);
        CREATE TABLE IF NOT EXISTS players (
            id INTEGER PRIMARY KEY AUTOINCREMENT,
            guest_device TEXT UNIQUE,
            facebook_uid TEXT UNIQUE,
            google_uid TEXT UNIQUE,
            email TEXT NOT NULL DEFAULT '',
            first_name TEXT NOT NULL DEFAULT '',
            last_name TEXT NOT NULL DEFAULT '',
            full_name TEXT NOT NULL DEFAULT '',
            gender TEXT NOT NULL DEFAULT '',
            language TEXT NOT NULL DEFAULT '',
            country TEXT NOT NULL DEFAULT '',
            currency TEXT NOT NULL DEFAULT '',
            platform TEXT NOT NULL DEFAULT '',
            coins INTEGER NOT NULL,
            dinero INTEGER NOT NULL,
            xp INTEGER NOT NULL,
            level INTEGER NOT NULL,
            joined_machine INTEGER NOT NULL DEFAULT 0,
            created_at TEXT NOT NULL,
            deleted_at TEXT
        );
        CREATE TABLE IF NOT EXISTS tokens (
            token_hash TEXT PRIMARY KEY,
            player_id INTEGER NOT NULL REFERENCES players(id),
            kind TEXT NOT NULL,
            created_at TEXT NOT NULL,
            expires_at TEXT NOT NULL,
            revoked INTEGER NOT NULL DEFAULT 0
        );
        CREATE INDEX IF NOT EXISTS tokens_player ON tokens(player_id);
        CREATE TABLE IF NOT EXISTS orders (
            order_id TEXT PRIMARY KEY,
            player_id INTEGER NOT NULL REFERENCES players(id),
            product_id TEXT NOT NULL,
            purchase_id TEXT NOT NULL,
            store TEXT NOT NULL,
            status TEXT NOT NULL,
            message TEXT NOT NULL DEFAULT '',
            created_at TEXT NOT NULL,
            updated_at TEXT NOT NULL
        );
        CREATE INDEX IF NOT EXISTS orders_player ON orders(player_id);
        CREATE TABLE IF NOT EXISTS purchases (
            id TEXT PRIMARY KEY,
            player_id INTEGER NOT NULL REFERENCES players(id),
            transaction_id TEXT NOT NULL UNIQUE,
            product_id TEXT NOT NULL,
            purchase_id TEXT NOT NULL,
            store TEXT NOT NULL,
            fields TEXT NOT NULL,
            created_at TEXT NOT NULL,
            claimed_at TEXT
        );
        CREATE INDEX IF NOT EXISTS purchases_player ON purchases(player_id);
        CREATE TABLE IF NOT EXISTS pending_rewards (
            id TEXT PRIMARY KEY,
            player_id INTEGER NOT NULL REFERENCES players(id),
            type TEXT NOT NULL,
            extra_info TEXT NOT NULL,
            fields TEXT NOT NULL,
            once_key TEXT UNIQUE,
            created_at TEXT NOT NULL,
            claimed_at TEXT
        );
        CREATE INDEX IF NOT EXISTS pending_rewards_player ON pending_rewards(player_id);
        CREATE TABLE IF NOT EXISTS bonus_collects (
            id INTEGER PRIMARY KEY AUTOINCREMENT,
            player_id INTEGER NOT NULL REFERENCES players(id),
            kind TEXT NOT NULL,
            bonus_id TEXT NOT NULL,
            bonus_index INTEGER NOT NULL,
            collected_at TEXT NOT NULL
        );
        CREATE INDEX IF NOT EXISTS bonus_collects_player ON bonus_collects(player_id, kind);
        CREATE TABLE IF NOT EXISTS missions (
            player_id INTEGER NOT NULL REFERENCES players(id),
            day TEXT NOT NULL,
            mission_id INTEGER NOT NULL,
            current INTEGER NOT NULL DEFAULT 0,
            rewarded INTEGER NOT NULL DEFAULT 0,
            PRIMARY KEY (player_id, day, mission_id)
        );
        CREATE TABLE IF NOT EXISTS support_tickets (
            id INTEGER PRIMARY KEY AUTOINCREMENT,
            player_id INTEGER,
            subject TEXT NOT NULL,
            requester_name TEXT NOT NULL,
            requester_email TEXT NOT NULL,
            body TEXT NOT NULL,
            tags TEXT NOT NULL,
            created_at TEXT NOT NULL
        );
        CREATE INDEX IF NOT EXISTS support_tickets_player ON support_tickets(player_id, id);
        CREATE TABLE IF NOT EXISTS event_log (
            id INTEGER PRIMARY KEY AUTOINCREMENT,
            player_id INTEGER,
            name TEXT NOT NULL,
            data TEXT NOT NULL,
            created_at TEXT NOT NULL
        );
        CREATE INDEX IF NOT EXISTS event_log_player ON event_log(player_id, id);
        -- The store transactions of deleted players' purchases: an id alone, so a receipt never pays twice.
        CREATE TABLE IF NOT EXISTS spent_transactions (
            transaction_id TEXT PRIMARY KEY,
            spent_at TEXT NOT NULL
        );
        """;

    /// <summary>The game server's tables: each player's card set per machine, the rounds and the jackpots.</summary>
    private const string RoundTables = """
        CREATE TABLE IF NOT EXISTS card_sets (
            id INTEGER PRIMARY KEY AUTOINCREMENT,
            player_id INTEGER NOT NULL REFERENCES players(id),
            game_id INTEGER NOT NULL,
            numbers TEXT NOT NULL,
            current INTEGER NOT NULL DEFAULT 1,
            created_at TEXT NOT NULL
        );
        CREATE INDEX IF NOT EXISTS card_sets_player ON card_sets(player_id, game_id, current);
        CREATE TABLE IF NOT EXISTS rounds (
            id INTEGER PRIMARY KEY AUTOINCREMENT,
            player_id INTEGER NOT NULL REFERENCES players(id),
            game_id INTEGER NOT NULL,
            seed INTEGER NOT NULL,
            bet INTEGER NOT NULL,
            bet_index INTEGER NOT NULL,
            cards_played INTEGER NOT NULL,
            card_set INTEGER NOT NULL,
            cards TEXT NOT NULL,
            balls TEXT NOT NULL,
            extra_balls TEXT NOT NULL DEFAULT '[]',
            win INTEGER NOT NULL DEFAULT 0,
            jackpot_win INTEGER NOT NULL DEFAULT 0,
            coins_before INTEGER NOT NULL,
            dinero_before INTEGER NOT NULL,
            coins_after INTEGER NOT NULL,
            dinero_after INTEGER NOT NULL,
            state TEXT NOT NULL,
            settled_by TEXT NOT NULL DEFAULT '',
            reply TEXT NOT NULL DEFAULT '',
            created_at TEXT NOT NULL,
            settled_at TEXT
        );
        CREATE INDEX IF NOT EXISTS rounds_player ON rounds(player_id, game_id, state);
        CREATE TABLE IF NOT EXISTS jackpots (
            game_id INTEGER PRIMARY KEY,
            value INTEGER NOT NULL
        );
        """;

    /// <summary>
    /// The game server's tournament rows: each round of a pool (keyed by pool and UTC start) with the last push
    /// sent for it, its entrants with their points and opt-in payment, each source of points once, and the results.
    /// </summary>
    private const string TournamentTables = """
        CREATE TABLE IF NOT EXISTS tournaments (
            pool_id INTEGER NOT NULL,
            start_utc TEXT NOT NULL,
            phase TEXT NOT NULL,
            last_update TEXT NOT NULL,
            settled_at TEXT,
            PRIMARY KEY (pool_id, start_utc)
        );
        CREATE TABLE IF NOT EXISTS tournament_entrants (
            pool_id INTEGER NOT NULL,
            start_utc TEXT NOT NULL,
            player_id INTEGER NOT NULL REFERENCES players(id),
            points REAL NOT NULL DEFAULT 0,
            paid_coins INTEGER NOT NULL DEFAULT 0,
            paid_dinero INTEGER NOT NULL DEFAULT 0,
            joined_at TEXT NOT NULL,
            PRIMARY KEY (pool_id, start_utc, player_id)
        );
        CREATE TABLE IF NOT EXISTS tournament_points (
            pool_id INTEGER NOT NULL,
            start_utc TEXT NOT NULL,
            source TEXT NOT NULL,
            player_id INTEGER NOT NULL REFERENCES players(id),
            points REAL NOT NULL,
            created_at TEXT NOT NULL,
            PRIMARY KEY (pool_id, start_utc, source)
        );
        CREATE TABLE IF NOT EXISTS tournament_results (
            pool_id INTEGER NOT NULL,
            start_utc TEXT NOT NULL,
            player_id INTEGER NOT NULL REFERENCES players(id),
            rank INTEGER NOT NULL,
            points REAL NOT NULL,
            prize INTEGER NOT NULL,
            pending_round_id TEXT NOT NULL DEFAULT '',
            PRIMARY KEY (pool_id, start_utc, player_id)
        );
        """;

    /// <summary>
    /// Needs an open connection with no transaction running, since it begins its own. On a file
    /// already at the current version the tables are found in place and no version branch applies.
    /// </summary>
    public static void Apply(SqliteConnection connection)
    {
        // This runs before BeginTransaction because SQLite cannot switch a database into or out of
        // WAL inside a transaction.
        using (var wal = connection.CreateCommand())
        {
            // Write-ahead logging lets the game-server stand-in read balances while the platform writes.
            wal.CommandText = "PRAGMA journal_mode = WAL;";
            wal.ExecuteNonQuery();
        }
        // Not deferred, so the write lock is taken here and not at the first write. Of two
        // processes opening the same new file, the second waits and then reads the version the
        // first has committed, instead of both finding none and both inserting a row. Leaving the
        // method by an exception disposes the transaction, which rolls it back.
        using var transaction = connection.BeginTransaction(deferred: false);
        // No command keep is passed, so each statement below is disposed after its single run.
        var sql = new Sql(connection, transaction);
        sql.Execute(Create);
        // Runs ahead of the version check, because the upgrade step there calls on the ledger.
        sql.Execute(Ledger.Create);
        sql.Execute(RoundTables);
        // The primary key of tournament_points is pool, start and source, without the player, so
        // one source can be entered once per tournament round, whoever it is for.
        sql.Execute(TournamentTables);
        // Has to follow the CREATE texts: on a new file schema_version does not exist until they
        // have run, and the SELECT would fail. An empty table gives null.
        var version = sql.Scalar("SELECT version FROM schema_version LIMIT 1;");
        // Null means a file just made, which is stamped with the current version and needs no
        // upgrade. With Version at 2, a stored 3 throws, a stored 1 is upgraded and a stored 2
        // passes through untouched. The casts are to long because SQLite integers arrive as boxed
        // longs, and unboxing one as int would throw.
        if (version is null)
            sql.Execute("INSERT INTO schema_version (version) VALUES ($v);", ("$v", Version));
        else if ((long)version > Version)
            throw new InvalidOperationException("The platform database was written by a newer version.");
        else if ((long)version < 2)
        {
            // Players from before the ledger start it with what they hold, so their sums match at once.
            Ledger.OpenForExistingPlayers(sql, DateTimeOffset.UtcNow);
            // Shares the transaction with the ledger opening above, so the two are kept or lost
            // together: a failed upgrade starts over at the next call, and a finished one is not
            // run twice. There is no WHERE because the table holds a single row.
            sql.Execute("UPDATE schema_version SET version = $v;", ("$v", Version));
        }
        // Until this point other connections see neither the new tables nor the new version
        // number.
        transaction.Commit();
    }
}
