using Microsoft.Data.Sqlite;

namespace Trovala.Backend.Platform.Storage;

/// <summary>
/// The platform's SQLite file. Every change runs in one transaction (<see cref="Write{T}"/>); every statement
/// takes its values as parameters. The file and its folder are owner-only because they hold the players'
/// sessions.
/// </summary>
public sealed class PlatformDatabase
{
    public const string FileName = "platform.db";

    private readonly string _connectionString;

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
        using var connection = Open();
        using var transaction = connection.BeginTransaction(deferred: false);
        var result = work(new Sql(connection, transaction));
        transaction.Commit();
        return result;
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
        using var connection = new SqliteConnection(_connectionString);
        SqliteConnection.ClearPool(connection);
    }
}
