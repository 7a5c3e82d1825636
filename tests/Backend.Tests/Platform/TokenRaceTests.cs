/*
 * Checks that a token's end also holds for requests already in flight, against a server started by
 * PlatformFixture. The first test parks several copies of each write behind a HeldBody, deletes
 * the account, then releases the bodies and expects refusals and no rows. The second sends
 * refreshes of one token together, expects a single winner, and logs the new token out. Both
 * compare the HTTP answers with the database, so a right status over a wrong row still fails.
 */
using System.Net;
using System.Net.Http.Headers;
using System.Text;
using System.Text.Json.Nodes;
using Trovala.Backend.Platform.Storage;

namespace Trovala.Backend.Tests.Platform;

/// <summary>Requests of one token racing what ends it: a token stands for a change only in the change's own transaction.</summary>
public sealed class TokenRaceTests
{
    /// <summary>A body that starts at once and finishes when told: its request is past the token check and waits to be read.</summary>
    private sealed class HeldBody(string json, Task release) : HttpContent
    {
        private readonly byte[] _bytes = Encoding.UTF8.GetBytes(json);

        protected override async Task SerializeToStreamAsync(Stream stream, TransportContext? context)
        {
            // One flushed byte makes the request start on the wire; the remainder waits for
            // release, so the server cannot finish reading the JSON before the test allows it.
            await stream.WriteAsync(_bytes.AsMemory(0, 1));
            await stream.FlushAsync();
            await release;
            await stream.WriteAsync(_bytes.AsMemory(1));
        }

        protected override bool TryComputeLength(out long length)
        {
            // The length is that of the same UTF-8 array that is written, so the announced size
            // matches the two writes: 1 byte, then length minus 1.
            length = _bytes.Length;
            return true;
        }
    }

    /// <summary>Every write a signed-in player's client makes with a body, each after its token was checked.</summary>
    private static readonly (string Path, JsonObject Body)[] Writes =
    [
        ("/event/log", new JsonObject { ["name"] = "enter_lobby", ["data"] = "{\"player_id\":1}" }),
        ("/support/ticket", new JsonObject
        {
            ["subject"] = "Trovala", ["requester_name"] = "Ana", ["requester_email"] = "ana@example.test",
            ["body"] = "a message of the deleted player", ["tags"] = new JsonArray("level_1"),
        }),
        ("/purchase/order/create", new JsonObject { ["product_id"] = "trovala.coins.2", ["purchase_id"] = "coins_2", ["store"] = "DesktopStore" }),
        ("/player/update", new JsonObject { ["email"] = "ana@example.test", ["first_name"] = "Ana" }),
        ("/ext/mission/rewarded", new JsonObject { ["id"] = 1 }),
        ("/ext/generic/rewarded", new JsonObject { ["ids"] = new JsonArray("no-such-reward") }),
        ("/player/delete/confirm", new JsonObject()),
    ];

    [Fact]
    public async Task Writes_that_passed_the_token_check_before_the_account_was_deleted_are_refused_and_leave_no_row()
    {
        var log = new List<string>();
        // Log lines can come from several request threads and List is not thread-safe, so the
        // callback and the final check take the same lock.
        await using var p = await PlatformFixture.StartAsync(configure: o => o.Log = line => { lock (log) log.Add(line); });
        var (token, id) = await p.LoginGuestAsync("racer");
        var (otherToken, other) = await p.LoginGuestAsync("bystander");
        var release = new TaskCompletionSource();
        // Seven writes, three copies each, give 21 held requests. The query is lazy: ToList is
        // what starts the sends here, and without it they would begin only at WhenAll, after the
        // account is gone.
        var held = Writes.SelectMany(w => Enumerable.Repeat(w, 3)).Select(async w =>
        {
            var request = p.Request(HttpMethod.Post, w.Path, token);
            request.Content = new HeldBody(w.Body.ToJsonString(), release.Task);
            request.Content.Headers.ContentType = new MediaTypeHeaderValue("application/json");
            return (w.Path, Answer: await p.SendAsync(request));
        }).ToList();
        // The held requests are all in: their headers (and the token) have been read.
        await Task.Delay(500);

        (await p.PostAsync("/player/delete/confirm", new JsonObject(), token)).Ok();
        // Released only after the delete has answered Ok, so each held body completes when the
        // account no longer exists.
        release.SetResult();
        var answers = await Task.WhenAll(held);

        // The held copies of /player/delete/confirm must be refused too: a second delete with the
        // same token is not a success.
        foreach (var (path, answer) in answers)
            Assert.True(answer.Status == HttpStatusCode.Unauthorized, $"{path}: HTTP {(int)answer.Status} {answer.Text}");
        var tables = p.Server.Data.Read(PlayerErasure.TablesWithPlayerColumn);
        // A table name cannot be a SQL parameter, so it is quoted into the text, while the player
        // id is bound as $p.
        foreach (var table in tables)
            Assert.Equal(0L, p.Server.Data.Read(sql => (long)sql.Scalar($"SELECT COUNT(*) FROM \"{table}\" WHERE player_id = $p;", ("$p", id))!));
        Assert.Null(p.Server.Data.GetPlayer(id));
        // Searches by the text of the held ticket, which would also find one stored without the
        // player's id, a row the count above would miss.
        Assert.DoesNotContain(p.Server.Data.RecentSupportTickets(50), t => t.Body.Contains("deleted player", StringComparison.Ordinal));
        (await p.GetAsync("/player/get", otherToken)).Ok();
        // The bystander shows that the deletion took one account and left another player's token
        // and row in place.
        Assert.Equal(other, p.Server.Data.GetPlayer(other)!.Id);
        await p.Server.StopAsync();
        lock (log) Assert.DoesNotContain(log, line => line.Contains(" failed: ", StringComparison.Ordinal));
    }

    [Fact]
    public async Task Twenty_refreshes_of_one_token_at_once_give_one_new_token_and_a_logout_of_it_leaves_none_live()
    {
        await using var p = await PlatformFixture.StartAsync();
        var (token, id) = await p.LoginGuestAsync("refresher");

        // WhenAll enumerates the query at once, so the twenty calls overlap instead of running one
        // after another.
        var answers = await Task.WhenAll(Enumerable.Range(0, 20).Select(_ => p.GetAsync("/login/refresh", token)));

        var won = Assert.Single(answers, a => a.Status == HttpStatusCode.OK);
        // The winner is left out by reference, and the other 19 answers must each be a 401.
        Assert.All(answers.Where(a => !ReferenceEquals(a, won)), a => a.Refused(HttpStatusCode.Unauthorized));
        var fresh = won.Ok()["token"]!.GetValue<string>();
        (await p.GetAsync("/player/get", token)).Refused(HttpStatusCode.Unauthorized);
        (await p.GetAsync("/player/get", fresh)).Ok();
        // Queries anew at each call, so the same function gives 1 after the refreshes and 0 after
        // the logout.
        long Live() => p.Server.Data.Read(sql => (long)sql.Scalar(
            "SELECT COUNT(*) FROM tokens WHERE player_id = $p AND revoked = 0;", ("$p", id))!);
        Assert.Equal(1L, Live());

        var logout = (await p.GetAsync("/login/logout", fresh)).Ok();
        Assert.Equal(0L, Live());
        // Compared as text, so the order of the properties and the empty strings are part of what
        // is checked.
        Assert.Equal("{\"token\":\"\",\"type\":\"logout\",\"expired_at\":\"\"}", logout.ToJsonString());
    }
}
