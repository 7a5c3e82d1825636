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
/// a lock handed from thread to thread instead left the file idle at every hand-over. The writes queued while the
/// writer is busy share the next batch's transaction (see <see cref="RunBatch"/>). Reads take their own pooled
/// connections and run beside the writer (WAL).
/// </remarks>
public sealed class PlatformDatabase
{
    public const string FileName = "platform.db";

    private readonly string _connectionString;
    private readonly WriterThread _writer;
    private SqliteConnection? _writeConnection;

    // The batch's transaction while the writer runs one (each write inside is a savepoint), and what broke it.
    private SqliteTransaction? _batch;
    // The transaction of a write run on its own, while its work runs.
    private SqliteTransaction? _alone;
    private SqliteException? _broken;
    private int _depth;
    private Timer? _checkpoints;
    private int _checkpointing;
    private int _written;
    private readonly object _checkpointGate = new();

    /// <summary>
    /// After a commit: the background checkpoint has work (and runs, if it had stopped). A journal grown past
    /// <see cref="JournalLimitBytes"/> is copied back at once rather than at the next period, still off the writer,
    /// so a burst of big writes cannot leave the data folder tens of megabytes larger than what it keeps.
    /// </summary>
    private void Written()
    {
        Volatile.Write(ref _written, 1);
        if (Volatile.Read(ref _checkpointing) == 0 && JournalCheckDue() && JournalBytes() > JournalLimitBytes)
            ThreadPool.UnsafeQueueUserWorkItem(static db => db.Checkpoint(), this, preferLocal: false);
        if (Volatile.Read(ref _checkpoints) is not null) return;
        lock (_checkpointGate)
            _checkpoints ??= new Timer(_ => Checkpoint(), null, CheckpointPeriod, CheckpointPeriod);
    }

    // When the journal's size was last looked at (the writer's clock, in ms); only the writer reads and sets it.
    private long _journalCheckedAt = long.MinValue;

    /// <summary>
    /// True at most once every <see cref="JournalCheckPeriodMs"/>: asking the file system for the journal's size at
    /// every commit cost a fair part of a small write, and what a burst adds in that time is a few hundred pages
    /// at most, which the writer's own checkpoint (<see cref="WriterCheckpointPages"/>) still bounds.
    /// </summary>
    private bool JournalCheckDue()
    {
        var now = Environment.TickCount64;
        if (now - _journalCheckedAt < JournalCheckPeriodMs) return false;
        _journalCheckedAt = now;
        return true;
    }

    private const long JournalCheckPeriodMs = 50;

    private long JournalBytes()
    {
        try
        {
            return new FileInfo(_journalPath).Length;
        }
        catch (IOException)
        {
            return 0;
        }
    }
    private readonly Dictionary<string, SqliteCommand> _keptCommands = new(StringComparer.Ordinal);

    private const int StatementError = 1;
    private const int ConstraintError = 19;

    public PlatformDatabase(string dataFolder)
    {
        _writer = new WriterThread(RunBatch);
        Directory.CreateDirectory(dataFolder);
        if (!OperatingSystem.IsWindows())
            File.SetUnixFileMode(dataFolder, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        FilePath = Path.Combine(dataFolder, FileName);
        _journalPath = FilePath + "-wal";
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
        _readers = new ReadConnections(_connectionString);
        using var connection = Open();
        Schema.Apply(connection);
    }

    public string FilePath { get; }

    private readonly string _journalPath;
    private readonly ReadConnections _readers;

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
    /// Raised on the writer whenever changes are taken back (a write that threw, a batch that failed), before any
    /// later write runs: what a caller keeps in memory beside its rows (written from inside its writes) is dropped
    /// there, so the memory never holds what the file does not.
    /// </summary>
    public event Action? RolledBack;

    private void TellRolledBack() => RolledBack?.Invoke();

    /// <summary>
    /// Raised on the writer, at the start of a transaction and before its work runs, when the file may hold what this
    /// writer did not write: another connection (another process, or another state of this one on the same file)
    /// has committed since this writer's last transaction, or the writer's connection is new. What a caller keeps in
    /// memory beside its rows is dropped there and read again from the file.
    /// </summary>
    public event Action? ChangedElsewhere;

    // The file's change counter as the writer's connection saw it at its last transaction (SQLite moves it for the
    // commits of every other connection, never for the connection's own); -1 for a connection not yet asked.
    private long _dataVersion = -1;

    /// <summary>Inside a transaction just begun, which holds the file's write lock: nobody else commits until it ends.</summary>
    private void CheckChangedElsewhere(SqliteConnection connection, SqliteTransaction transaction)
    {
        var version = (long)new Sql(connection, transaction, _keptCommands).Scalar("PRAGMA data_version;")!;
        if (version == _dataVersion) return;
        _dataVersion = version;
        ChangedElsewhere?.Invoke();
    }

    /// <summary>
    /// Runs <paramref name="work"/> in one write transaction on the writer; nothing is kept when it throws. The
    /// calling thread waits: request handlers use <see cref="RunAsWriterAsync{T}"/> instead. It returns once the
    /// write has committed (possibly together with the other writes of its batch).
    /// </summary>
    public T Write<T>(Func<Sql, T> work)
    {
        if (_writer.IsCurrentThread)
            return WriteHeld(work);
        var written = _writer.RunAsync(() => WriteHeld(work), transactional: true);
        // Blocked, not spinning: a task's own wait spins first, and callers spinning beside a busy writer took the
        // cores it needed.
        if (!written.IsCompleted) ((IAsyncResult)written).AsyncWaitHandle.WaitOne();
        return written.GetAwaiter().GetResult();
    }

    /// <summary>
    /// Runs <paramref name="work"/> on the writer, after the writes queued before it, without holding the caller's
    /// thread meanwhile. Each <see cref="WriterTurn.Write{T}"/> inside is all-or-nothing on its own; the task ends
    /// once they have committed.
    /// </summary>
    public Task<T> RunAsWriterAsync<T>(Func<WriterTurn, T> work) => _writer.RunAsync(() => work(new WriterTurn(this)), transactional: true);

    /// <summary>What the writer hands the work it runs: its writes go straight to the file, without queueing again.</summary>
    public sealed class WriterTurn
    {
        private readonly PlatformDatabase _database;

        internal WriterTurn(PlatformDatabase database) => _database = database;

        public T Write<T>(Func<Sql, T> work) => _database.Write(work);
    }

    /// <summary>
    /// Group commit: the writes queued while the previous batch ran share one transaction, so they share one
    /// commit (and its WAL frames and sync) instead of paying one each. Each write is a savepoint inside it, so a
    /// write that throws takes back only its own changes; its caller, like every other, hears its outcome only
    /// once the batch has committed, so nobody acts on a write that a failed commit then takes back. A failure
    /// below the transaction (disk full, I/O, a file replaced) fails every write run so far in the batch, none of
    /// which is kept, and what had not run yet is run in the next batch. Returns how many items ran.
    /// </summary>
    private int RunBatch(List<WriterItem> batch)
    {
        if (!batch[0].Transactional || batch.Count == 1)
        {
            // Alone, a write is its own transaction (WriteHeld): no savepoint needed.
            batch[0].Run();
            batch[0].Complete();
            return 1;
        }
        SqliteConnection connection;
        SqliteTransaction transaction;
        try
        {
            connection = WriteConnection();
            transaction = connection.BeginTransaction(deferred: false);
            try
            {
                CheckChangedElsewhere(connection, transaction);
            }
            catch (SqliteException)
            {
                transaction.Dispose();
                throw;
            }
        }
        catch (SqliteException e)
        {
            DropConnection();
            foreach (var item in batch) item.Fail(e);
            return batch.Count;
        }
        _batch = transaction;
        _broken = null;
        var ran = 0;
        try
        {
            foreach (var item in batch)
            {
                item.Run();
                ran++;
                if (_broken is not null) break;
            }
        }
        finally
        {
            _batch = null;
        }
        Exception? failure = _broken;
        if (failure is null)
        {
            try
            {
                transaction.Commit();
            }
            catch (SqliteException e)
            {
                failure = e;
            }
        }
        if (failure is not null)
        {
            try { transaction.Dispose(); } catch (SqliteException) { }
            TellRolledBack();
            DropConnection();
            for (var i = 0; i < ran; i++) batch[i].Fail(failure);
            return ran;
        }
        transaction.Dispose();
        Written();
        for (var i = 0; i < ran; i++) batch[i].Complete();
        return ran;
    }

    /// <summary>
    /// How many WAL pages the writer lets pile up before it copies them into the file itself: twice the size at
    /// which the background checkpoint is called early, so it is only the safety net when that one cannot keep up.
    /// </summary>
    private const int WriterCheckpointPages = 1_000;

    private static readonly TimeSpan CheckpointPeriod = TimeSpan.FromSeconds(1);

    /// <summary>The journal's size past which a checkpoint runs before its period, and to which SQLite cuts it back.</summary>
    private const long JournalLimitBytes = 2L << 20;

    /// <summary>
    /// Copies the WAL's committed pages into the file, passively (it never blocks the writer or a reader), on a
    /// timer thread with a connection of its own: left to the writer, every thousandth page made one commit pay
    /// for copying them all and syncing the file, which stalled the writes queued behind it.
    /// </summary>
    private void Checkpoint()
    {
        if (Interlocked.Exchange(ref _checkpointing, 1) != 0) return;
        if (Interlocked.Exchange(ref _written, 0) == 0)
        {
            // Nothing written since the last one: the timer stops until the next write, so an idle file costs nothing.
            lock (_checkpointGate)
                if (Volatile.Read(ref _written) == 0 && Interlocked.Exchange(ref _checkpoints, null) is { } idle) idle.Dispose();
            Volatile.Write(ref _checkpointing, 0);
            return;
        }
        try
        {
            using var connection = Open();
            using var command = connection.CreateCommand();
            command.CommandText = "PRAGMA wal_checkpoint(PASSIVE);";
            command.ExecuteNonQuery();
        }
        catch (SqliteException)
        {
            // The next period tries again; the writer's own checkpoint is the safety net.
        }
        catch (ObjectDisposedException)
        {
        }
        finally
        {
            Volatile.Write(ref _checkpointing, 0);
        }
    }

    private T WriteHeld<T>(Func<Sql, T> work)
    {
        if (_batch is { } batch) return WriteInBatch(batch, work);
        var connection = WriteConnection();
        try
        {
            // Not deferred: "BEGIN IMMEDIATE" takes the file's write lock before the first read, so a writer of
            // another connection or process waits its turn (busy timeout) and every read-then-write inside is atomic.
            using var transaction = connection.BeginTransaction(deferred: false);
            T result;
            try
            {
                _alone = transaction;
                CheckChangedElsewhere(connection, transaction);
                result = work(new Sql(connection, transaction, _keptCommands));
                _alone = null;
                transaction.Commit();
            }
            catch
            {
                _alone = null;
                TellRolledBack();
                throw;
            }
            Written();
            return result;
        }
        catch (SqliteException e) when (BreaksConnection(e))
        {
            // A connection that failed below the transaction (disk full, file replaced) is not trusted again.
            DropConnection();
            throw;
        }
    }

    private T WriteInBatch<T>(SqliteTransaction batch, Func<Sql, T> work)
    {
        var sql = new Sql(batch.Connection!, batch, _keptCommands);
        var name = SavepointNames[Math.Min(_depth, SavepointNames.Length - 1)];
        if (_depth >= SavepointNames.Length - 1) name += "_" + _depth.ToString(System.Globalization.CultureInfo.InvariantCulture);
        sql.Execute("SAVEPOINT " + name + ";");
        _depth++;
        try
        {
            var result = work(sql);
            sql.Execute("RELEASE " + name + ";");
            return result;
        }
        catch (SqliteException e) when (BreaksConnection(e))
        {
            // SQLite may have rolled the whole transaction back already: the batch cannot go on.
            _broken ??= e;
            throw;
        }
        catch when (_broken is null)
        {
            sql.Execute("ROLLBACK TO " + name + ";");
            sql.Execute("RELEASE " + name + ";");
            TellRolledBack();
            throw;
        }
        finally
        {
            _depth--;
        }
    }

    private static readonly string[] SavepointNames = ["w0", "w1", "w2", "w3", "w4", "w5", "w6", "w7"];

    /// <summary>Errors of the statement itself (a constraint, bad SQL) leave the connection and its transaction usable.</summary>
    private static bool BreaksConnection(SqliteException e) => e.SqliteErrorCode is not (ConstraintError or StatementError);

    private SqliteConnection WriteConnection()
    {
        if (_writeConnection is null)
        {
            DropKeptCommands();
            var connection = Open();
            using (var pragma = connection.CreateCommand())
            {
                pragma.CommandText = $"PRAGMA wal_autocheckpoint = {WriterCheckpointPages}; PRAGMA journal_size_limit = {JournalLimitBytes};";
                pragma.ExecuteNonQuery();
            }
            _writeConnection = connection;
        }
        return _writeConnection;
    }

    private void DropConnection()
    {
        _dataVersion = -1;
        DropKeptCommands();
        _writeConnection?.Dispose();
        _writeConnection = null;
    }

    private void DropKeptCommands()
    {
        foreach (var command in _keptCommands.Values) command.Dispose();
        _keptCommands.Clear();
    }

    /// <summary>
    /// Runs <paramref name="work"/> as a read: on a pooled connection of its own beside the writer, or, on the
    /// writer's thread, on the writer's connection, so that work run there sees the writes of its batch that have
    /// not been committed yet (another connection would read the file as it was before the batch).
    /// </summary>
    public T Read<T>(Func<Sql, T> work)
    {
        if (_writer.IsCurrentThread)
            return work(new Sql(WriteConnection(), _batch ?? _alone, _keptCommands));
        // A connection as it is: the pragmas of Open only matter to writes, and running them at every read (every
        // request's token check among them) cost more than most of the reads.
        return _readers.Read(work);
    }

    /// <summary>
    /// Lets go of this file's pooled connections so it can be moved, removed or opened by another process. Only
    /// this file's pool: clearing every pool would pull connections out from under other databases in use.
    /// </summary>
    public void Release()
    {
        if (_writer.IsCurrentThread)
            DropConnection();
        else
            _writer.RunAsync(() => { DropConnection(); return 0; }, transactional: false).GetAwaiter().GetResult();
        // The next write starts the checkpoints again; one running now is waited for, so no connection stays open.
        Timer? timer;
        lock (_checkpointGate) timer = Interlocked.Exchange(ref _checkpoints, null);
        if (timer is not null)
        {
            using var stopped = new ManualResetEvent(false);
            if (timer.Dispose(stopped)) stopped.WaitOne(TimeSpan.FromSeconds(5));
        }
        _readers.Clear();
        using var connection = new SqliteConnection(_connectionString);
        SqliteConnection.ClearPool(connection);
    }
}
