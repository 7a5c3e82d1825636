using Microsoft.Data.Sqlite;

namespace Trovala.Backend.Platform.Storage;

/// <summary>A connection (and transaction, when writing) with parameter-only statement helpers.</summary>
/// <remarks>
/// On the writer's kept connection the commands are kept by text, so each statement is prepared once per
/// connection instead of at every call: preparing cost more than running most of the platform's statements.
/// </remarks>
public readonly struct Sql(SqliteConnection connection, SqliteTransaction? transaction, Dictionary<string, SqliteCommand>? kept = null,
    bool readOnly = false)
{
    /// <summary>
    /// True on the writer's connection (inside a write, or a read on the writer's thread): what the writer keeps in
    /// memory beside the rows may stand in for them here, and nowhere else. A read connection keeps its commands
    /// too (<paramref name="readOnly"/>) without being the writer's.
    /// </summary>
    public bool OnWriter => kept is not null && !readOnly;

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

    /// <summary>The row id of the connection's last insert (SQLite's own counter, asked without a statement).</summary>
    public long LastInsertId() => SQLitePCL.raw.sqlite3_last_insert_rowid(connection.Handle);

    private SqliteCommand Command(string text, (string Name, object? Value)[] args)
    {
        SqliteCommand? command = null;
        if (kept is not null && kept.Remove(text, out command) && !TakeValues(command, args))
        {
            command.Parameters.Clear();
            foreach (var (name, value) in args)
                command.Parameters.AddWithValue(name, value ?? DBNull.Value);
        }
        if (command is null)
        {
            command = connection.CreateCommand();
            command.CommandText = text;
            foreach (var (name, value) in args)
                command.Parameters.AddWithValue(name, value ?? DBNull.Value);
        }
        command.Transaction = transaction;
        return command;
    }

    /// <summary>
    /// Gives a kept command's parameters their new values when they are the same names in the same order (a statement
    /// run again from the same call): making the parameters anew at every call cost more than binding them.
    /// </summary>
    private static bool TakeValues(SqliteCommand command, (string Name, object? Value)[] args)
    {
        var parameters = command.Parameters;
        if (parameters.Count != args.Length) return false;
        for (var i = 0; i < args.Length; i++)
            if (!string.Equals(parameters[i].ParameterName, args[i].Name, StringComparison.Ordinal)) return false;
        for (var i = 0; i < args.Length; i++)
            parameters[i].Value = args[i].Value ?? DBNull.Value;
        return true;
    }

    // A command is taken out of the keep while it runs, so a statement run again inside its own reading loop gets
    // a command of its own.
    private void Return(SqliteCommand command)
    {
        if (kept is not null && kept.TryAdd(command.CommandText, command)) return;
        command.Dispose();
    }
}
