/*
 * Drives PlatformDatabase's writer with overlapping writes and reads event_log back to see which
 * rows survived and in what order. The first test builds one batch on purpose: a blocker occupies
 * the writer while five more writes queue up, and two events set the timing. The second lets
 * sixteen callers compete freely and checks the outcome per caller. A write that throws must lose
 * its own rows and give its exception to its own caller, while its neighbours stay.
 */
using Microsoft.Data.Sqlite;
using Trovala.Backend.Platform.Storage;

namespace Trovala.Backend.Tests.Platform.Storage;

/// <summary>The writes queued while the writer is busy share one commit, each still all-or-nothing for its caller.</summary>
public sealed class GroupCommitTests
{
    /// <summary>
    /// The name marks which write a row came from, and the tests sort by id to see the order of
    /// insertion.
    /// </summary>
    private const string Insert = "INSERT INTO event_log (player_id, name, data, created_at) VALUES (NULL, $n, '', '');";

    [Fact]
    public async Task Writes_queued_together_commit_together_and_each_failure_takes_back_only_its_own_changes()
    {
        using var folder = new TempFolder();
        var database = new PlatformDatabase(folder.Path);
        // Set once the blocker runs on the writer; "queued" is set when the other writes are
        // waiting behind it.
        using var started = new ManualResetEventSlim();
        using var queued = new ManualResetEventSlim();
        // Holds the writer until the others are queued behind it, so they make one batch.
        // From a thread of its own: a caller that finds the writer idle runs its batch itself.
        var blocker = Task.Run(() => database.RunAsWriterAsync(turn =>
        {
            started.Set();
            // The time limit keeps a failure elsewhere in the test from holding the writer for
            // ever.
            queued.Wait(TimeSpan.FromSeconds(20));
            return turn.Write(sql => sql.Execute(Insert, ("$n", "blocker")));
        }));
        Assert.True(started.Wait(TimeSpan.FromSeconds(20)));
        Task<int>? first = null;
        bool? firstToldEarly = null;
        IReadOnlyList<string>? seenOutside = null;
        IReadOnlyList<string>? seenInside = null;
        // Not awaited yet: the writer is busy, so the task stays open and its write waits for the
        // batch.
        first = database.RunAsWriterAsync(turn => turn.Write(sql => sql.Execute(Insert, ("$n", "first"))));
        var throws = database.RunAsWriterAsync<int>(turn => turn.Write<int>(sql =>
        {
            sql.Execute(Insert, ("$n", "thrown away"));
            // Another connection sees nothing of the batch yet: it has not committed, and nobody has been told.
            using (var outside = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = database.FilePath, Pooling = false }.ToString()))
            {
                // Only "blocker" is expected here, because its turn was committed before this
                // batch began.
                outside.Open();
                seenOutside = new Sql(outside, null).Query("SELECT name FROM event_log;", x => x.GetString(0));
            }
            // A read on the writer sees the batch as it stands, its own writes included.
            seenInside = database.Read(r => r.Query("SELECT name FROM event_log ORDER BY id;", x => x.GetString(0)));
            // Must be false: the first write has run by now, but its caller may not hear of
            // success before the shared commit.
            firstToldEarly = first.IsCompleted;
            throw new InvalidOperationException("refused");
        }));
        var constraint = database.RunAsWriterAsync(turn => turn.Write(sql =>
        {
            sql.Execute(Insert, ("$n", "before the constraint"));
            // The null name breaks a constraint of the table, after a row that went in without
            // trouble. That earlier row must vanish too.
            return sql.Execute("INSERT INTO event_log (player_id, name, data, created_at) VALUES (NULL, NULL, '', '');");
        }));
        var nested = database.RunAsWriterAsync(turn => turn.Write(sql =>
        {
            sql.Execute(Insert, ("$n", "outer"));
            try
            {
                // A write inside a write: its failure takes back the inner row alone, and since
                // the exception is caught, "outer" stays and the task returns 1.
                database.Write<int>(inner =>
                {
                    inner.Execute(Insert, ("$n", "inner thrown away"));
                    throw new InvalidOperationException("inner");
                });
            }
            catch (InvalidOperationException)
            {
            }
            return 1;
        }));
        var last = database.RunAsWriterAsync(turn => turn.Write(sql => sql.Execute(Insert, ("$n", "last"))));
        // Lets the blocker finish now that the five writes are in the queue.
        queued.Set();

        await blocker;
        await first;
        await Assert.ThrowsAsync<InvalidOperationException>(() => throws);
        // 19 is SQLite's code for a broken constraint, so the caller sees the database's own
        // error.
        Assert.Equal(19, (await Assert.ThrowsAsync<SqliteException>(() => constraint)).SqliteErrorCode);
        Assert.Equal(1, await nested);
        await last;
        Assert.Equal(["blocker"], seenOutside);
        Assert.Equal(["blocker", "first", "thrown away"], seenInside);
        Assert.False(firstToldEarly);
        var names = database.Read(sql => sql.Query("SELECT name FROM event_log ORDER BY id;", r => r.GetString(0)));
        Assert.Equal(["blocker", "first", "outer", "last"], names);
        database.Release();
    }

    [Fact]
    public async Task Many_concurrent_callers_each_land_once_in_queue_order_per_caller()
    {
        using var folder = new TempFolder();
        var database = new PlatformDatabase(folder.Path);
        // Write blocks until it is done, so each caller has one write under way at a time while
        // the callers overlap with each other.
        var callers = Enumerable.Range(0, 16).Select(c => Task.Run(() =>
        {
            for (var n = 0; n < 50; n++)
            {
                var name = $"{c}:{n}";
                // Refuses n = 3, 10, 17, 24, 31, 38 and 45, which leaves 43 of 50 rows per caller.
                if (n % 7 == 3)
                    Assert.Throws<InvalidOperationException>(() => database.Write<int>(sql =>
                    {
                        sql.Execute(Insert, ("$n", name + " refused"));
                        throw new InvalidOperationException();
                    }));
                else
                    database.Write(sql => sql.Execute(Insert, ("$n", name)));
            }
        }));
        await Task.WhenAll(callers);

        var names = database.Read(sql => sql.Query("SELECT name FROM event_log ORDER BY id;", r => r.GetString(0)));
        Assert.DoesNotContain(names, n => n.EndsWith("refused", StringComparison.Ordinal));
        for (var c = 0; c < 16; c++)
        {
            // The colon belongs to the prefix, or caller 1 would also collect the rows of callers
            // 10 to 15.
            var own = names.Where(n => n.StartsWith($"{c}:", StringComparison.Ordinal)).ToList();
            // Order is promised within one caller, not between callers, so each is compared by
            // itself; a lost or doubled row fails as well.
            Assert.Equal(Enumerable.Range(0, 50).Where(n => n % 7 != 3).Select(n => $"{c}:{n}"), own);
        }
        database.Release();
    }
}
