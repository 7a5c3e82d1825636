using Microsoft.Data.Sqlite;

namespace Trovala.Backend.Platform.Storage;

/// <summary>A connection (and transaction, when writing) with parameter-only statement helpers.</summary>
public readonly struct Sql(SqliteConnection connection, SqliteTransaction? transaction)
{
    public int Execute(string text, params (string Name, object? Value)[] args)
    {
        using var command = Command(text, args);
        return command.ExecuteNonQuery();
    }

    public object? Scalar(string text, params (string Name, object? Value)[] args)
    {
        using var command = Command(text, args);
        var value = command.ExecuteScalar();
        return value is DBNull ? null : value;
    }

    public List<T> Query<T>(string text, Func<SqliteDataReader, T> map, params (string Name, object? Value)[] args)
    {
        using var command = Command(text, args);
        using var reader = command.ExecuteReader();
        var rows = new List<T>();
        while (reader.Read())
            rows.Add(map(reader));
        return rows;
    }

    public T? QueryOne<T>(string text, Func<SqliteDataReader, T> map, params (string Name, object? Value)[] args)
        where T : class
    {
        using var command = Command(text, args);
        using var reader = command.ExecuteReader();
        return reader.Read() ? map(reader) : null;
    }

    public long LastInsertId() => (long)Scalar("SELECT last_insert_rowid();")!;

    private SqliteCommand Command(string text, (string Name, object? Value)[] args)
    {
        var command = connection.CreateCommand();
        command.Transaction = transaction;
        command.CommandText = text;
        foreach (var (name, value) in args)
            command.Parameters.AddWithValue(name, value ?? DBNull.Value);
        return command;
    }
}
