/*
 * Keeps support tickets in the database and reads back the newest ones. Add inserts a ticket and
 * then trims the table to the kept limits, while Recent turns rows back into records; the two must
 * agree on the JSON form of the tags.
 */
using System.Text.Json.Nodes;

namespace Trovala.Backend.Platform.Storage;

/// <summary>A support ticket as the stand-in keeps it.</summary>
public sealed record SupportTicket(long Id, int? PlayerId, string Subject, string RequesterName, string RequesterEmail,
    string Body, IReadOnlyList<string> Tags);

/// <summary>The support desk's stand-in: tickets are kept, not sent anywhere; only the newest (<see cref="Seed.KeptRows"/>).</summary>
public static class SupportTickets
{
    public static long Add(Sql sql, Seed.KeptRows kept, int? playerId, string subject, string name, string email, string body,
        IReadOnlyList<string> tags, DateTimeOffset now)
    {
        // The tags share one text column as a JSON array, such as ["a","b"]. A null tag is written
        // as JSON null and comes back from Recent as an empty text.
        var tagText = new JsonArray(tags.Select(t => (JsonNode?)JsonValue.Create(t)).ToArray()).ToJsonString();
        sql.Execute("""
            INSERT INTO support_tickets (player_id, subject, requester_name, requester_email, body, tags, created_at)
            VALUES ($p, $s, $n, $e, $b, $t, $now);
            """, ("$p", playerId), ("$s", subject), ("$n", name), ("$e", email), ("$b", body), ("$t", tagText),
            ("$now", Times.ToDb(now)));
        // Read straight after the INSERT, since a later insert on this connection would replace
        // the number.
        var id = sql.LastInsertId();
        Retention.Trim(sql, "support_tickets", playerId, kept.TicketsPerPlayer, kept.TicketsTotal);
        return id;
    }

    /// <summary>
    /// Newest first by id, which AUTOINCREMENT keeps rising even after old rows are trimmed.
    /// </summary>
    public static IReadOnlyList<SupportTicket> Recent(Sql sql, int count) =>
        sql.Query("""
            SELECT id, player_id, subject, requester_name, requester_email, body, tags FROM support_tickets
            ORDER BY id DESC LIMIT $n;
            """, r => new SupportTicket(r.GetInt64(0), r.IsDBNull(1) ? null : r.GetInt32(1), r.GetString(2), r.GetString(3),
            r.GetString(4), r.GetString(5),
            (JsonNode.Parse(r.GetString(6)) as JsonArray)?.Select(n => n?.GetValue<string>() ?? "").ToList() ?? []), ("$n", count));
}
