/*
 * Checks how adding events and support tickets trims older rows, and how refreshing a session
 * replaces its token. The trimming tests hand their own small KeptRows to each Add, so a handful
 * of rows reaches the bounds, and then read back which rows survived. The bound per player and the
 * bound on the total act together, so the order of the inserts decides which rows go.
 */
using Trovala.Backend.Platform;
using Trovala.Backend.Platform.Seed;
using Trovala.Backend.Platform.Storage;

namespace Trovala.Backend.Tests.Platform.Storage;

/// <summary>Each bucket of events and tickets (a player's, or before sign-in) keeps its own newest rows, and all of them the newest overall.</summary>
public sealed class KeptRowsTests
{
    private static readonly DateTimeOffset Now = StorageFixture.Start;

    [Fact]
    public void A_player_past_the_bound_loses_only_their_own_oldest_events_and_the_total_drops_the_oldest_of_all()
    {
        using var s = new StorageFixture();
        var (a, b) = (s.NewPlayer("a"), s.NewPlayer("b"));
        var kept = new KeptRows(EventsPerPlayer: 4, EventsTotal: 8, TicketsPerPlayer: 2, TicketsTotal: 3);
        void Log(int? player, string name) => s.Write(sql => EventLog.Add(sql, kept, player, name, "{}", Now));
        // IS is needed because the player may be null: = against NULL is never true in SQL, so the
        // rows logged before sign-in would not be found.
        List<string> Names(int? player) => s.Read(sql => sql.Query(
            "SELECT name FROM event_log WHERE player_id IS $p ORDER BY id;", r => r.GetString(0), ("$p", player)));

        // The three rows without a player stay under the bound of 4, the seven of a are cut to the
        // last four, and one of b brings the total to 3 + 4 + 1 = 8, exactly the limit.
        for (var i = 0; i < 3; i++) Log(null, "anon" + i);
        for (var i = 0; i < 7; i++) Log(a, "a" + i);
        Log(b, "b0");

        Assert.Equal(["anon0", "anon1", "anon2"], Names(null));
        Assert.Equal(["a3", "a4", "a5", "a6"], Names(a));
        Assert.Equal(["b0"], Names(b));

        // Eight rows kept in all: three more of b push out the three oldest rows, whoever's they are.
        for (var i = 1; i < 4; i++) Log(b, "b" + i);
        Assert.Empty(Names(null));
        Assert.Equal(["a3", "a4", "a5", "a6"], Names(a));
        Assert.Equal(["b0", "b1", "b2", "b3"], Names(b));
    }

    [Fact]
    public void Tickets_keep_their_bounds_and_a_ticket_of_an_older_file_without_a_sender_still_reads()
    {
        using var s = new StorageFixture();
        var (a, b) = (s.NewPlayer("a"), s.NewPlayer("b"));
        var kept = new KeptRows(EventsPerPlayer: 4, EventsTotal: 10, TicketsPerPlayer: 2, TicketsTotal: 3);
        s.Write(sql => sql.Execute("""
            INSERT INTO support_tickets (player_id, subject, requester_name, requester_email, body, tags, created_at)
            VALUES (NULL, 'old', '', 'x@example.test', 'from before tickets needed a token', '["level_1"]', '2026-01-01T00:00:00Z');
            """));
        Assert.Null(Assert.Single(s.Read(sql => SupportTickets.Recent(sql, 5))).PlayerId);

        // Adding a2 drops a0, since a player keeps two, which leaves old, a1 and a2. Adding b0
        // then makes four rows against a total of 3, so the old one goes.
        foreach (var (player, subject) in new[] { (a, "a0"), (a, "a1"), (a, "a2"), (b, "b0") })
            s.Write(sql => SupportTickets.Add(sql, kept, player, subject, "", "x@example.test", "oi", ["level_1"], Now));

        Assert.Equal([("b0", (int?)b), ("a2", a), ("a1", a)], s.Read(sql => SupportTickets.Recent(sql, 10)).Select(t => (t.Subject, t.PlayerId)));
    }

    [Fact]
    public void A_refresh_spends_its_token_so_a_second_refresh_of_the_same_session_is_refused()
    {
        using var s = new StorageFixture();
        var id = s.NewPlayer();
        var (token, _) = s.Write(sql => Tokens.Issue(sql, id, Accounts.KindGuest, Now, TimeSpan.FromDays(1)));
        // Looked up once and handed to both refreshes, so the second one presents a token that is
        // already spent.
        var session = s.Read(sql => Tokens.Find(sql, token, Now))!;

        var fresh = s.Write(sql => Accounts.Refresh(sql, s.Settings, session, Now));
        var again = Assert.Throws<PlatformRequestException>(() => s.Write(sql => Accounts.Refresh(sql, s.Settings, session, Now)));

        Assert.Equal(401, again.Status);
        Assert.Equal(("refresh", id), (fresh["type"]!.GetValue<string>(), fresh["player_id"]!.GetValue<int>()));
        // The new token's life is the settings' TokenLifetime counted from the refresh, not the
        // one day given to the spent token.
        Assert.Equal(Times.ToReply(Now + s.Settings.TokenLifetime), fresh["expired_at"]!.GetValue<string>());
        Assert.Null(s.Read(sql => Tokens.Find(sql, token, Now)));
        Assert.Equal(id, s.Read(sql => Tokens.Find(sql, fresh["token"]!.GetValue<string>(), Now))!.PlayerId);
    }
}
