using System.Collections.Concurrent;
using Microsoft.Data.Sqlite;

namespace Trovala.Backend.Platform.Storage;

/// <summary>
/// The connections reads run on beside the writer, each with the statements it has prepared kept by text. Every
/// request checks its token with a read, and preparing its statements again at every call, on a connection taken
/// from SQLite's pool and put back, cost more than running them. A connection serves one read at a time; a few
/// are kept idle, the rest closed when given back. Outside a transaction each statement reads the file as last
/// committed, as a fresh connection would.
/// </summary>
internal sealed class ReadConnections(string connectionString)
{
    private static readonly int KeptIdle = Math.Max(4, Environment.ProcessorCount);

    // The newest given back is taken first, so the connections in use stay the few whose pages are warm.
    private readonly ConcurrentStack<Reader> _idle = new();
    // How many are idle, counted beside the stack (whose own count walks it).
    private int _idleCount;
    // Moved by Clear: a connection taken before it is closed when given back instead of kept.
    private int _generation;

    public T Read<T>(Func<Sql, T> work)
    {
        var reader = Take() ?? Open();
        var keep = false;
        try
        {
            var result = work(new Sql(reader.Connection, null, reader.Kept, readOnly: true));
            keep = true;
            return result;
        }
        catch (SqliteException e) when (!Breaks(e))
        {
            keep = true;
            throw;
        }
        finally
        {
            if (!(keep && reader.Generation == Volatile.Read(ref _generation) && GiveBack(reader))) reader.Dispose();
        }
    }

    /// <summary>Closes the idle connections; those in use are closed when their read ends.</summary>
    public void Clear()
    {
        Interlocked.Increment(ref _generation);
        while (Take() is { } reader) reader.Dispose();
    }

    private Reader? Take()
    {
        if (!_idle.TryPop(out var reader)) return null;
        Interlocked.Decrement(ref _idleCount);
        return reader;
    }

    private bool GiveBack(Reader reader)
    {
        if (Interlocked.Increment(ref _idleCount) > KeptIdle)
        {
            Interlocked.Decrement(ref _idleCount);
            return false;
        }
        _idle.Push(reader);
        return true;
    }

    private Reader Open()
    {
        var connection = new SqliteConnection(connectionString);
        try
        {
            connection.Open();
        }
        catch
        {
            connection.Dispose();
            throw;
        }
        return new Reader(connection, Volatile.Read(ref _generation));
    }

    // A statement's own error (a constraint, bad SQL) leaves its connection as it was; anything else is not trusted again.
    private static bool Breaks(SqliteException e) => e.SqliteErrorCode is not (1 or 19);

    private sealed class Reader(SqliteConnection connection, int generation) : IDisposable
    {
        public SqliteConnection Connection { get; } = connection;
        public int Generation { get; } = generation;
        public Dictionary<string, SqliteCommand> Kept { get; } = new(StringComparer.Ordinal);

        public void Dispose()
        {
            foreach (var command in Kept.Values) command.Dispose();
            Kept.Clear();
            Connection.Dispose();
        }
    }
}
