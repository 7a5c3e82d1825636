using Microsoft.Data.Sqlite;

namespace Trovala.Backend.Platform.Storage;

/// <summary>
/// The platform's SQLite file. Every change runs in one transaction (<see cref="Write{T}"/>); every statement
/// takes its values as parameters. The file and its folder are owner-only because they hold the players'
/// sessions.
/// </summary>
/// <remarks>
/// One writer per file in this process: every write runs, in the order it was queued, on one thread with one
/// kept connection. Left to SQLite, concurrent writers each hold a pooled connection and sleep in its busy
/// handler in growing steps, which turned a few milliseconds of work into seconds of tail latency under load;
/// a lock handed from thread to thread instead left the file idle at every hand-over. Reads take their own
/// pooled connections and run beside the writer (WAL).
/// </remarks>
public sealed class PlatformDatabase
{
    public const string FileName = "platform.db";

    private readonly string _connectionString;
    private readonly WriterThread _writer = new();
    private SqliteConnection? _writeConnection;
    private readonly Dictionary<string, SqliteCommand> _keptCommands = new(StringComparer.Ordinal);

    private const int ConstraintError = 19;

    public PlatformDatabase(string dataFolder)
    {
        Directory.CreateDirectory(dataFolder);
        if (!OperatingSystem.IsWindows())
            File.SetUnixFileMode(dataFolder, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        FilePath = Path.Combine(dataFolder, FileName);
        if (!File.Exists(FilePath))
        {
            // Made empty here with owner-only rights so that SQLite never creates it with the process umask;
            // SQLite gives its journal files the rights of the main file.
            using (File.Create(FilePath)) { }
        }
        if (!OperatingSystem.IsWindows())
            File.SetUnixFileMode(FilePath, UnixFileMode.UserRead | UnixFileMode.UserWrite);
        _connectionString = new SqliteConnectionStringBuilder
        {
            DataSource = FilePath,
            Mode = SqliteOpenMode.ReadWrite,
            Pooling = true,
            DefaultTimeout = 30,
        }.ToString();
        using var connection = Open();
        Schema.Apply(connection);
    }

    public string FilePath { get; }

    public SqliteConnection Open()
    {
        var connection = new SqliteConnection(_connectionString);
        connection.Open();
        using var pragma = connection.CreateCommand();
        // In WAL mode "NORMAL" syncs at checkpoints, not at every commit: a commit still survives the process
        // being killed, and a power cut can only take back the newest commits, never leave the file damaged.
        // Syncing every commit cost more than the write itself and capped the platform's writes per second.
        pragma.CommandText = "PRAGMA foreign_keys = ON; PRAGMA synchronous = NORMAL;";
        pragma.ExecuteNonQuery();
        return connection;
    }

    /// <summary>
    /// Runs <paramref name="work"/> in one write transaction on the writer; nothing is kept when it throws. The
    /// calling thread waits: request handlers use <see cref="RunAsWriterAsync{T}"/> instead.
    /// </summary>
    public T Write<T>(Func<Sql, T> work)
    {
        if (_writer.IsCurrentThread)
            return WriteHeld(work);
        return _writer.RunAsync(() => WriteHeld(work)).GetAwaiter().GetResult();
    }

    /// <summary>
    /// Runs <paramref name="work"/> on the writer, after the writes queued before it, without holding the caller's
    /// thread meanwhile. Each <see cref="WriterTurn.Write{T}"/> inside is its own transaction.
    /// </summary>
    public Task<T> RunAsWriterAsync<T>(Func<WriterTurn, T> work) => _writer.RunAsync(() => work(new WriterTurn(this)));

    /// <summary>What the writer hands the work it runs: its writes go straight to the file, without queueing again.</summary>
    public sealed class WriterTurn
    {
        private readonly PlatformDatabase _database;

        internal WriterTurn(PlatformDatabase database) => _database = database;

        public T Write<T>(Func<Sql, T> work) => _database.Write(work);
    }

    private T WriteHeld<T>(Func<Sql, T> work)
    {
        if (_writeConnection is null)
        {
            DropKeptCommands();
            _writeConnection = Open();
        }
        var connection = _writeConnection;
        try
        {
            // Not deferred: "BEGIN IMMEDIATE" takes the file's write lock before the first read, so a writer of
            // another connection or process waits its turn (busy timeout) and every read-then-write inside is atomic.
            using var transaction = connection.BeginTransaction(deferred: false);
            var result = work(new Sql(connection, transaction, _keptCommands));
            transaction.Commit();
            return result;
        }
        catch (SqliteException e) when (e.SqliteErrorCode != ConstraintError)
        {
            // A connection that failed below the transaction (disk full, file replaced) is not trusted again.
            _writeConnection = null;
            DropKeptCommands();
            connection.Dispose();
            throw;
        }
    }

    private void DropKeptCommands()
    {
        foreach (var command in _keptCommands.Values) command.Dispose();
        _keptCommands.Clear();
    }

    public T Read<T>(Func<Sql, T> work)
    {
        using var connection = Open();
        return work(new Sql(connection, null));
    }

    /// <summary>
    /// Lets go of this file's pooled connections so it can be moved, removed or opened by another process. Only
    /// this file's pool: clearing every pool would pull connections out from under other databases in use.
    /// </summary>
    public void Release()
    {
        void Close()
        {
            DropKeptCommands();
            _writeConnection?.Dispose();
            _writeConnection = null;
        }
        if (_writer.IsCurrentThread)
            Close();
        else
            _writer.RunAsync(() => { Close(); return 0; }).GetAwaiter().GetResult();
        using var connection = new SqliteConnection(_connectionString);
        SqliteConnection.ClearPool(connection);
    }
}
