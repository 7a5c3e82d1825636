using Microsoft.Data.Sqlite;
using Trovala.Backend.Platform.Storage;

namespace Trovala.Backend.Tests.Platform.Storage;

/// <summary>A statement kept by its text and run again binds the values of each call by name, whatever the call's shape.</summary>
public sealed class KeptCommandTests
{
    private const string Difference = "SELECT $a - $b;";

    public static TheoryData<(string, object?)[][], long?[]> Calls => new()
    {
        // The same names in the same order: the kept parameters take the new values.
        { [[("$a", 5L), ("$b", 3L)], [("$a", 9L), ("$b", 1L)]], [2, 8] },
        // The names in another order: bound by name, not by place.
        { [[("$a", 5L), ("$b", 3L)], [("$b", 10L), ("$a", 1L)]], [2, -9] },
        // A null value is SQL's NULL, which a scalar gives back as null, and the next call's value replaces it.
        { [[("$a", 5L), ("$b", null)], [("$a", 5L), ("$b", 4L)]], [null, 1] },
    };

    [Theory]
    [MemberData(nameof(Calls))]
    public void Each_call_of_a_kept_statement_reads_its_own_values((string, object?)[][] calls, long?[] expected)
    {
        using var connection = new SqliteConnection("Data Source=:memory:");
        connection.Open();
        var kept = new Dictionary<string, SqliteCommand>(StringComparer.Ordinal);
        var sql = new Sql(connection, null, kept);

        var results = calls.Select(call => (long?)sql.Scalar(Difference, call)).ToArray();

        Assert.Equal(expected, results);
        Assert.Single(kept);
        foreach (var command in kept.Values) command.Dispose();
    }
}
