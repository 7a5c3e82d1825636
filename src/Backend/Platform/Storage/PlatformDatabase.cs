using Microsoft.Data.Sqlite;

namespace Trovala.Backend.Platform.Storage;

/// <summary>
/// The platform's SQLite file. Every change runs in one transaction (<see cref="Write{T}"/>); every statement
/// takes its values as parameters. The file and its folder are owner-only because they hold the players'
/// sessions.
/// </summary>
/// <remarks>
/// One writer at a time per file in this process: writers queue on <see cref="WaitForWriterAsync"/> (or, for
/// callers that cannot wait asynchronously, inside <see cref="Write{T}"/>) and then use one kept connection.
/// Left to SQLite, concurrent writers each hold a pooled connection and sleep in its busy handler in growing
/// steps, which turned a few milliseconds of work into seconds of tail latency under load. Reads take their own
/// pooled connections and run beside the writer (WAL).
/// </remarks>
public sealed class PlatformDatabase
{
    public const string FileName = "platform.db";

    private readonly string _connectionString;
    private readonly SemaphoreSlim _writer = new(1, 1);
    private SqliteConnection? _writeConnection;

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
        pragma.CommandText = "PRAGMA foreign_keys = ON;";
        pragma.ExecuteNonQuery();
        return connection;
    }

    /// <summary>Runs <paramref name="work"/> in one write transaction; nothing is kept when it throws.</summary>
    public T Write<T>(Func<Sql, T> work)
    {
        _writer.Wait();
        try
        {
            return WriteHeld(work);
        }
        finally
        {
            _writer.Release();
        }
    }

    /// <summary>
    /// Waits for this file's writer turn without holding a thread; the caller then runs its writes through the
    /// returned turn's <see cref="WriterTurn.Write{T}"/> and disposes it.
    /// </summary>
    public async ValueTask<WriterTurn> WaitForWriterAsync(CancellationToken cancel = default)
    {
        await _writer.WaitAsync(cancel).ConfigureAwait(false);
        return new WriterTurn(this);
    }

    /// <summary>The writer's turn on the file: writes without queueing again, until disposed.</summary>
    public sealed class WriterTurn : IDisposable
    {
        private PlatformDatabase? _database;

        internal WriterTurn(PlatformDatabase database) => _database = database;

        public T Write<T>(Func<Sql, T> work) =>
            (_database ?? throw new ObjectDisposedException(nameof(WriterTurn))).WriteHeld(work);

        public void Dispose()
        {
            var database = Interlocked.Exchange(ref _database, null);
            database?._writer.Release();
        }
    }

    private T WriteHeld<T>(Func<Sql, T> work)
    {
        var connection = _writeConnection ??= Open();
        try
        {
            using var transaction = connection.BeginTransaction(deferred: false);
            var result = work(new Sql(connection, transaction));
            transaction.Commit();
            return result;
        }
        catch (SqliteException e) when (e.SqliteErrorCode != ConstraintError)
        {
            // A connection that failed below the transaction (disk full, file replaced) is not trusted again.
            _writeConnection = null;
            connection.Dispose();
            throw;
        }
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
        _writer.Wait();
        try
        {
            _writeConnection?.Dispose();
            _writeConnection = null;
        }
        finally
        {
            _writer.Release();
        }
        using var connection = new SqliteConnection(_connectionString);
        SqliteConnection.ClearPool(connection);
    }
}
