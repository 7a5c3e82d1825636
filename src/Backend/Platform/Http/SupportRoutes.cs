using System.Text.Json.Nodes;
using Trovala.Backend.Platform.Storage;

namespace Trovala.Backend.Platform.Http;

/// <summary>
/// "/support/ticket": the support desk's stand-in. The game's ticket (subject, requester, body with the device
/// block, tags) is kept in "support_tickets" with the sender's player id, so it goes with the account. The game only
/// opens the support dialog for a signed-in player, so a ticket without a live token is refused.
/// </summary>
internal static class SupportRoutes
{
    public const string TicketPath = "/support/ticket";
    public const long MaxBodyBytes = 64 * 1024;

    public static IEnumerable<Route> All() =>
    [
        new("POST", TicketPath, Access.Signed, c =>
        {
            var subject = c.Body.RequiredText("subject", 256);
            var name = c.Body.OptionalText("requester_name", 256) ?? "";
            var email = c.Body.RequiredText("requester_email", 256);
            var body = c.Body.RequiredText("body", 60 * 1024);
            var tags = c.Body.RequiredTextArray("tags", 16);
            var id = c.Write(sql => SupportTickets.Add(sql, c.Platform.Settings.Kept, c.Session.PlayerId, subject, name, email, body, tags, c.Now));
            return new JsonObject { ["id"] = id };
        }, MaxBodyBytes: MaxBodyBytes),
    ];
}
