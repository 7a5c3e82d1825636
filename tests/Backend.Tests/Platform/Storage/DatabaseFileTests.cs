/*
 * Opens PlatformDatabase on temporary folders and checks what the constructor does to the file and
 * its folder: recording or refusing the schema version, choosing the journal mode and setting
 * access rights. Every database that opens is released before its file is opened again or its
 * folder goes away. Where the constructor must refuse a file, a plain SQLite connection looks
 * inside instead.
 */
using Microsoft.Data.Sqlite;
using Trovala.Backend.Platform.Storage;

namespace Trovala.Backend.Tests.Platform.Storage;

public sealed class DatabaseFileTests
{
    [Fact]
    public void A_database_written_by_a_newer_schema_is_refused_with_a_clear_message_and_left_as_it_was()
    {
        using var folder = new TempFolder();
        var first = new PlatformDatabase(folder.Path);
        // Far past any version this code knows.
        first.Write(sql => sql.Execute("UPDATE schema_version SET version = 1000000;"));
        first.Release();

        var error = Assert.Throws<InvalidOperationException>(() => new PlatformDatabase(folder.Path));

        Assert.Equal("The platform database was written by a newer version.", error.Message);
        // PlatformDatabase would refuse this file, so it is read directly. Without pooling,
        // disposing the connection really closes the file.
        using var connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = first.FilePath, Pooling = false }.ToString());
        connection.Open();
        using var read = connection.CreateCommand();
        // Joins all rows into one text, so a second version row would show up as a comma in the
        // result.
        read.CommandText = "SELECT group_concat(version) FROM schema_version;";
        Assert.Equal("1000000", read.ExecuteScalar());
    }

    [Fact]
    public void A_new_database_records_its_schema_version_once_and_reopens()
    {
        using var folder = new TempFolder();
        var first = new PlatformDatabase(folder.Path);
        var written = first.Read(sql => sql.Scalar("SELECT group_concat(version) FROM schema_version;"));
        first.Release();
        var again = new PlatformDatabase(folder.Path);

        Assert.True(long.Parse((string)written!) >= 1, $"version {written}");
        // A reopening that recorded the version again would turn "1" into "1,1" and fail here.
        Assert.Equal(written, again.Read(sql => sql.Scalar("SELECT group_concat(version) FROM schema_version;")));
        again.Release();
    }

    [Fact]
    public void The_database_runs_in_write_ahead_logging()
    {
        using var folder = new TempFolder();
        var database = new PlatformDatabase(folder.Path);

        Assert.Equal("wal", database.Read(sql => sql.Scalar("PRAGMA journal_mode;")));
        database.Release();
    }

    [Fact]
    public void The_data_folder_is_made_when_missing_and_made_owner_only()
    {
        // Windows has no Unix file modes and the calls below would throw there, so the test ends
        // early.
        if (OperatingSystem.IsWindows())
            return;
        using var folder = new TempFolder();
        var open = Path.Combine(folder.Path, "open");
        Directory.CreateDirectory(open);
        // Octal 755: group and others may read and enter, so the database has to take rights away
        // from a folder that already exists.
        File.SetUnixFileMode(open, (UnixFileMode)0b111_101_101);
        // Two levels are missing, so the parent has to be made as well.
        var missing = Path.Combine(folder.Path, "missing", "data");

        foreach (var data in new[] { open, missing })
        {
            var database = new PlatformDatabase(data);
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute, File.GetUnixFileMode(data));
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(database.FilePath));
            database.Release();
        }
    }
}
