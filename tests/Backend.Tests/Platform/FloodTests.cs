/*
 * Floods the event and ticket paths from many clients at once and checks that what the server
 * stores stays within fixed limits. The main test lowers the row limits through the options, sends
 * a mix of oversize, tokenless and acceptable bodies, then compares the statuses, the rows per
 * player, the growth of the data folder and the log. The helpers build each body with its round
 * number in front, which later shows whose newest rows survived. The last test checks the limits
 * the seed itself sets.
 */
using System.Net;
using System.Net.Http.Headers;
using System.Text;
using System.Text.Json.Nodes;
using Trovala.Backend.Platform;
using Trovala.Backend.Platform.Seed;

namespace Trovala.Backend.Tests.Platform;

/// <summary>The paths that keep a client's texts (events, support tickets) under a flood: each body, each player and all of them bounded.</summary>
public sealed class FloodTests
{
    /// <summary>
    /// Small enough for the flood to pass every limit: six guests at 40 events could keep 240,
    /// above the total of 100, and at 3 tickets 18, above the total of 8.
    /// </summary>
    private static readonly KeptRows Kept = new(EventsPerPlayer: 40, EventsTotal: 100, TicketsPerPlayer: 3, TicketsTotal: 8);

    /// <summary>
    /// Counts every file below the folder, so the database's side files are included and not just
    /// the main one.
    /// </summary>
    private static long FolderBytes(string folder) =>
        new DirectoryInfo(folder).EnumerateFiles("*", SearchOption.AllDirectories).Sum(f => f.Length);

    private static HttpRequestMessage Post(PlatformFixture p, string path, string? token, string json)
    {
        var request = p.Request(HttpMethod.Post, path, token);
        request.Content = new ByteArrayContent(Encoding.UTF8.GetBytes(json));
        request.Content.Headers.ContentType = new MediaTypeHeaderValue("application/json");
        return request;
    }

    /// <summary>
    /// The text starts with the round, as in "29:xxx", which the query for the newest events
    /// searches for.
    /// </summary>
    private static string Event(int n, int size) =>
        new JsonObject { ["name"] = "flood", ["data"] = n + ":" + new string('x', size) }.ToJsonString();

    private static string Ticket(int n, int size) => new JsonObject
    {
        ["subject"] = "Trovala", ["requester_email"] = "flood@example.test", ["body"] = n + ":" + new string('x', size),
        ["tags"] = new JsonArray("level_1"),
    }.ToJsonString();

    [Fact]
    public async Task A_flood_of_oversize_tokenless_and_many_players_texts_is_refused_or_trimmed_and_the_folder_stays_bounded()
    {
        var log = new List<string>();
        await using var p = await PlatformFixture.StartAsync(configure: o =>
        {
            o.KeptRows = Kept;
            // The server may log from several threads at once and a List does not allow that,
            // hence the lock here and where the lines are read.
            o.Log = line => { lock (log) log.Add(line); };
        });
        var guests = new List<(string Token, int Id)>();
        for (var i = 0; i < 6; i++) guests.Add(await p.LoginGuestAsync("flooder-" + i));
        // Measured after the sign-ins, so their rows do not count as growth.
        var start = FolderBytes(p.DataFolder);
        // An event's body is at most 4 KB.
        var biggestEvent = 4 * 1024 - 64;
        // A ticket's body text is at most 60 K characters.
        var biggestTicket = 60 * 1024 - 8;

        // What the attack sent: 64 KB events without a token, 60 KB tickets without one; then what still fits, from every guest.
        var statuses = new List<HttpStatusCode>();
        long sent = 0;
        async Task Send(string path, string? token, string json)
        {
            sent += json.Length;
            var answer = await p.SendAsync(Post(p, path, token, json));
            lock (statuses) statuses.Add(answer.Status);
        }
        // Eight clients run 30 rounds each, 240 in all, and a round sends five requests, 1,200
        // together.
        await Task.WhenAll(Enumerable.Range(0, 8).Select(client => Task.Run(async () =>
        {
            for (var n = 0; n < 30; n++)
            {
                await Send("/event/log", null, Event(n, 64 * 1024 - 100));
                await Send("/support/ticket", null, Ticket(n, biggestTicket));
                // Shifts the guest by client and round so that all six take part. In round 29,
                // client 0 uses guest 5 and clients 1 to 5 use guests 0 to 4, so each guest sends
                // an event in the last round.
                var (token, _) = guests[(client + n) % guests.Count];
                await Send("/event/log", token, Event(n, biggestEvent));
                await Send("/event/log", null, Event(n, biggestEvent));
                await Send("/support/ticket", token, Ticket(n, biggestTicket));
            }
        })));

        var grown = FolderBytes(p.DataFolder) - start;
        // One request per round falls here: the tokenless event of almost 64 KB, far over the 4 KB
        // for events.
        Assert.Equal(240, statuses.Count(s => s == HttpStatusCode.RequestEntityTooLarge));
        // These are the tickets without a token, one per round; unlike events, tickets need a
        // signed-in player.
        Assert.Equal(240, statuses.Count(s => s == HttpStatusCode.Unauthorized));
        // Three requests per round are accepted: the guest's event, the small tokenless event and
        // the guest's ticket. Accepted does not mean kept for good, as the row counts below show.
        Assert.Equal(240 * 3, statuses.Count(s => s == HttpStatusCode.OK));
        // GROUP BY gathers the rows without a player into one group, so tokenless events share a
        // single allowance of 40, as if they came from one player.
        var events = p.Server.Data.Read(sql => sql.Query("SELECT player_id, COUNT(*) FROM event_log GROUP BY player_id;",
            r => (Player: r.IsDBNull(0) ? (int?)null : r.GetInt32(0), Count: r.GetInt64(1))));
        var tickets = p.Server.Data.Read(sql => sql.Query("SELECT player_id, COUNT(*) FROM support_tickets GROUP BY player_id;",
            r => (Player: r.IsDBNull(0) ? (int?)null : r.GetInt32(0), Count: r.GetInt64(1))));
        // Exactly the total, not merely below it: trimming must not throw away more than needed.
        Assert.Equal(Kept.EventsTotal, events.Sum(e => e.Count));
        Assert.All(events, e => Assert.InRange(e.Count, 1, Kept.EventsPerPlayer));
        Assert.Contains(events, e => e.Player is null);
        Assert.Equal(Kept.TicketsTotal, tickets.Sum(t => t.Count));
        Assert.All(tickets, t => Assert.InRange(t.Count, 1, Kept.TicketsPerPlayer));
        Assert.DoesNotContain(tickets, t => t.Player is null);
        // What is kept is the newest: the last event each guest sent is there.
        Assert.Equal(6, p.Server.Data.Read(sql => (long)sql.Scalar(
            "SELECT COUNT(DISTINCT player_id) FROM event_log WHERE data LIKE '29:%';")!));
        // Some 30 MB went in; the rows kept are well under 1 MB, and the file's journal holds a few MB at most.
        Assert.True(sent > 30L << 20, $"sent {sent}");
        Assert.True(grown < 8L << 20, $"the data folder grew by {grown} bytes");

        // The counts below are compared exactly, so the log is read only once the server has
        // stopped and no refusal is left to be summed up.
        await p.Server.StopAsync();
        lock (log)
        {
            // Summed up, one line per status every few seconds, never a line per refusal.
            long Refused(int status) => log.Select(l => System.Text.RegularExpressions.Regex.Match(l, $@"^Refused (\d+) requests? with HTTP {status} "))
                .Where(m => m.Success).Sum(m => long.Parse(m.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture));
            // One status may be spread over several lines; lines of 200 and 40, for example, add
            // up to the 240 expected.
            Assert.Equal((240L, 240L), (Refused(413), Refused(401)));
            Assert.True(log.Count < 10, string.Join('\n', log));
        }
    }

    [Fact]
    public async Task The_seed_sets_the_kept_rows_and_an_event_from_before_sign_in_is_still_taken()
    {
        await using var p = await PlatformFixture.StartAsync();
        // The order is events per player, events in total, tickets per player and tickets in
        // total.
        Assert.Equal(new KeptRows(1000, 10_000, 20, 500), ServerSettings.Load(SeedLocator.Find(), new()).Kept);

        (await p.PostAsync("/event/log", new JsonObject { ["name"] = "launch", ["data"] = "{\"player_id\":0}" })).Ok();
        // The stored player is null because the request had no token; the player_id inside the
        // data is only text and is not used.
        Assert.Equal((null, "launch"), p.Server.Data.RecentEvents(1).Select(e => (e.PlayerId, e.Name)).Single());
    }
}
