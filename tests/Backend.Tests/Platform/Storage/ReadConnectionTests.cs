/*
 * Checks that PlatformDatabase, which keeps its read connections and their statements between
 * calls, never answers from stale state. The first test repeats one count after commits from
 * different connections and after failed reads; the second swaps the database file between reads.
 * Release comes before a file is moved and at the end of each test, because kept connections hold
 * the file open.
 */
using Microsoft.Data.Sqlite;
using Trovala.Backend.Platform.Storage;

namespace Trovala.Backend.Tests.Platform.Storage;

/// <summary>Reads run on connections kept with their prepared statements: they must read what a fresh one would.</summary>
public sealed class ReadConnectionTests
{
    private const string Count = "SELECT count(*) FROM kept_reads;";

    [Fact]
    public void A_kept_read_sees_each_later_commit_of_the_writer_and_of_another_connection_and_outlives_a_bad_statement()
    {
        using var folder = new TempFolder();
        var database = new PlatformDatabase(folder.Path);
        database.Write(sql => sql.Execute("CREATE TABLE kept_reads (v INTEGER NOT NULL); INSERT INTO kept_reads VALUES (1);"));
        Assert.Equal(1L, database.Read(sql => sql.Scalar(Count)));

        database.Write(sql => sql.Execute("INSERT INTO kept_reads VALUES (2);"));
        Assert.Equal(2L, database.Read(sql => sql.Scalar(Count)));

        // Stands in for a writer that PlatformDatabase knows nothing about. With pooling off,
        // disposing the connection really closes it, so no handle on the file lingers in the pool.
        using (var outside = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = database.FilePath, Pooling = false }.ToString()))
        {
            outside.Open();
            using var insert = outside.CreateCommand();
            insert.CommandText = "INSERT INTO kept_reads VALUES (3);";
            insert.ExecuteNonQuery();
        }
        Assert.Equal(3L, database.Read(sql => sql.Scalar(Count)));

        // The column does not exist, so SQLite rejects the statement; the reads that follow must
        // work all the same.
        Assert.Throws<SqliteException>(() => database.Read(sql => sql.Scalar("SELECT nothing FROM kept_reads;")));
        // A read left half-way by its own work does not hold the statement open either.
        Assert.Throws<InvalidOperationException>(() => database.Read<int>(sql =>
            sql.Query("SELECT v FROM kept_reads;", r => r.GetInt64(0) == 2 ? throw new InvalidOperationException() : 0).Count));
        database.Write(sql => sql.Execute("INSERT INTO kept_reads VALUES (4);"));
        Assert.Equal(4L, database.Read(sql => sql.Scalar(Count)));
        database.Release();
    }

    [Fact]
    public void After_a_release_reads_open_the_file_anew_so_a_file_put_in_its_place_is_what_they_read()
    {
        using var folder = new TempFolder();
        var first = Path.Combine(folder.Path, "first");
        var second = Path.Combine(folder.Path, "second");
        var database = new PlatformDatabase(first);
        database.Write(sql => sql.Execute("CREATE TABLE kept_reads (v INTEGER NOT NULL); INSERT INTO kept_reads VALUES (1);"));
        Assert.Equal(1L, database.Read(sql => sql.Scalar(Count)));
        // Without this the kept connection would stay on the file it had opened, and the move
        // below would fail or go unnoticed.
        database.Release();
        var other = new PlatformDatabase(second);
        other.Write(sql => sql.Execute("CREATE TABLE kept_reads (v INTEGER NOT NULL); INSERT INTO kept_reads VALUES (1), (2), (3);"));
        other.Release();

        File.Move(other.FilePath, database.FilePath, overwrite: true);

        // The first file held one row and the second three, so 3 can only come from the file moved
        // into place.
        Assert.Equal(3L, database.Read(sql => sql.Scalar(Count)));
        database.Release();
    }
}
