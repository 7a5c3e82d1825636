/*
 * Puts the platform's database under parallel writes and under writes that fail, then counts what
 * was kept. The first test mixes HTTP requests with direct calls on the server's data object, all
 * against one SQLite file, and compares the rows and balances with the exact numbers sent. The
 * second opens a PlatformDatabase on the same data folder and throws inside its writes, to show
 * where a transaction begins and ends.
 */
using System.Net;
using System.Text.Json.Nodes;
using Microsoft.Data.Sqlite;

namespace Trovala.Backend.Tests.Platform;

public sealed class ConcurrentWriteTests
{
    [Fact]
    public async Task Sixty_four_concurrent_writers_and_the_game_servers_calls_each_land_exactly_once_and_none_fails()
    {
        const int clients = 64;
        const int writesEach = 25;
        await using var p = await PlatformFixture.StartAsync();
        var players = new List<(string Token, int Id)>();
        for (var i = 0; i < clients; i++)
            players.Add(await p.LoginGuestAsync("writer-" + i));

        var failures = 0;
        // Read before any writer starts, so that only what the calls below add is measured.
        var purse = p.Server.Data.GetPlayer(players[0].Id)!.Coins;
        // The game server's calls write from their own threads and wait; they queue with the requests.
        var gameServer = Enumerable.Range(0, 8).Select(_ => Task.Factory.StartNew(() =>
        {
            // Eight threads add one coin 50 times each, 400 in total. A lost update would leave
            // the purse short, a repeated one would leave it too full.
            for (var n = 0; n < 50; n++)
                p.Server.Data.AddBalances(players[0].Id, 1, 0);
        }, TaskCreationOptions.LongRunning)).ToList();
        var requests = Task.WhenAll(players.Select((player, i) => Task.Run(async () =>
        {
            for (var n = 0; n < writesEach; n++)
            {
                // Half the writers log events, half change their profile: both are write transactions.
                var answer = i % 2 == 0
                    ? await p.PostAsync("/event/log", new JsonObject { ["name"] = "load", ["data"] = $"{i}:{n}" }, player.Token)
                    : await p.PostAsync("/player/update", new JsonObject { ["first_name"] = $"n{n}" }, player.Token);
                // The writers run on several threads, so a plain increment could lose failures.
                if (answer.Status != HttpStatusCode.OK)
                    Interlocked.Increment(ref failures);
            }
        })));
        await Task.WhenAll(gameServer.Append(requests));

        Assert.Equal(0, failures);
        Assert.Equal(purse + 400, p.Server.Data.GetPlayer(players[0].Id)!.Coins);
        // A separate read-only connection looks at the file itself rather than asking the server.
        // Pooling is off so that disposing it really closes the file.
        await using var db = new SqliteConnection($"Data Source={p.Server.DatabasePath};Mode=ReadOnly;Pooling=False");
        db.Open();
        using var rows = db.CreateCommand();
        rows.CommandText = "SELECT data FROM event_log WHERE name = 'load';";
        var seen = new List<string>();
        using (var reader = rows.ExecuteReader())
            while (reader.Read())
                seen.Add(reader.GetString(0));
        // The 32 even-numbered writers log 25 events each, 800 distinct texts from "0:0" to
        // "62:24". Comparing sorted lists, not sets, also catches a row stored twice.
        var expected = Enumerable.Range(0, clients).Where(i => i % 2 == 0)
            .SelectMany(i => Enumerable.Range(0, writesEach).Select(n => $"{i}:{n}")).Order().ToList();
        Assert.Equal(expected, seen.Order().ToList());
        // An odd-numbered writer waits for each update before sending the next, so its last one,
        // "n24", must be the name that stays.
        foreach (var (token, _) in players.Where((_, i) => i % 2 == 1))
            Assert.Equal($"n{writesEach - 1}", (await p.GetAsync("/player/get", token)).Ok()["first_name"]!.GetValue<string>());
    }

    [Fact]
    public async Task A_write_that_fails_halfway_keeps_nothing_and_the_writes_around_it_land()
    {
        await using var p = await PlatformFixture.StartAsync();
        var database = new Trovala.Backend.Platform.Storage.PlatformDatabase(p.DataFolder);

        // The insert has already run when the exception comes. Write must pass the exception on to
        // the caller and roll the row back.
        Assert.Throws<InvalidOperationException>(() => database.Write<int>(sql =>
        {
            sql.Execute("INSERT INTO event_log (player_id, name, data, created_at) VALUES (NULL, 'half', '', '');");
            throw new InvalidOperationException("stop here");
        }));
        // One turn as writer can hold several writes. The first completes before the second
        // throws, and the exception still reaches whoever awaits the turn.
        await Assert.ThrowsAsync<InvalidOperationException>(() => database.RunAsWriterAsync<int>(turn =>
        {
            turn.Write(sql => sql.Execute("INSERT INTO event_log (player_id, name, data, created_at) VALUES (NULL, 'first', '', '');"));
            return turn.Write<int>(_ => throw new InvalidOperationException("the second write fails"));
        }));
        // A good write after both failures shows that neither left the writer blocked or a
        // transaction open.
        await database.RunAsWriterAsync(turn =>
            turn.Write(sql => sql.Execute("INSERT INTO event_log (player_id, name, data, created_at) VALUES (NULL, 'whole', '', '');")));

        var names = database.Read(sql => sql.Query("SELECT name FROM event_log;", r => r.GetString(0)));
        // Each write of a turn is its own transaction: the first one stays, the failed one and the half one do not.
        Assert.Equal(["first", "whole"], names);
        database.Release();
    }
}
