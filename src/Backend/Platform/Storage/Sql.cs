using Microsoft.Data.Sqlite;

namespace Trovala.Backend.Platform.Storage;

/// <summary>A connection (and transaction, when writing) with parameter-only statement helpers.</summary>
/// <remarks>
/// On the writer's kept connection the commands are kept by text, so each statement is prepared once per
/// connection instead of at every call: preparing cost more than running most of the platform's statements.
/// </remarks>
public readonly struct Sql(SqliteConnection connection, SqliteTransaction? transaction, Dictionary<string, SqliteCommand>? kept = null)
{
    /// <summary>
    /// True on the writer's connection (inside a write, or a read on the writer's thread): what the writer keeps in
    /// memory beside the rows may stand in for them here, and nowhere else.
    /// </summary>
    public bool OnWriter => kept is not null;

    public int Execute(string text, params (string Name, object? Value)[] args)
    {
        var command = Command(text, args);
        try
        {
            return command.ExecuteNonQuery();
        }
        finally
        {
            Return(command);
        }
    }

    public object? Scalar(string text, params (string Name, object? Value)[] args)
    {
        var command = Command(text, args);
        try
        {
            var value = command.ExecuteScalar();
            return value is DBNull ? null : value;
        }
        finally
        {
            Return(command);
        }
    }

    public List<T> Query<T>(string text, Func<SqliteDataReader, T> map, params (string Name, object? Value)[] args)
    {
        var command = Command(text, args);
        try
        {
            using var reader = command.ExecuteReader();
            var rows = new List<T>();
            while (reader.Read())
                rows.Add(map(reader));
            return rows;
        }
        finally
        {
            Return(command);
        }
    }

    public T? QueryOne<T>(string text, Func<SqliteDataReader, T> map, params (string Name, object? Value)[] args)
        where T : class
    {
        var command = Command(text, args);
        try
        {
            using var reader = command.ExecuteReader();
            return reader.Read() ? map(reader) : null;
        }
        finally
        {
            Return(command);
        }
    }

    public long LastInsertId() => (long)Scalar("SELECT last_insert_rowid();")!;

    private SqliteCommand Command(string text, (string Name, object? Value)[] args)
    {
        SqliteCommand? command = null;
        if (kept is not null && kept.Remove(text, out command))
            command.Parameters.Clear();
        command ??= connection.CreateCommand();
        command.Transaction = transaction;
        command.CommandText = text;
        foreach (var (name, value) in args)
            command.Parameters.AddWithValue(name, value ?? DBNull.Value);
        return command;
    }

    // A command is taken out of the keep while it runs, so a statement run again inside its own reading loop gets
    // a command of its own.
    private void Return(SqliteCommand command)
    {
        if (kept is not null && kept.TryAdd(command.CommandText, command)) return;
        command.Dispose();
    }
}
