using System.Text.Json.Nodes;
using Trovala.Backend.Platform.Storage;

namespace Trovala.Backend.Platform.Http;

/// <summary>"/event/log": analytics events, taken before sign-in too ("launch" comes first).</summary>
internal static class EventRoutes
{
    public static IEnumerable<Route> All() =>
    [
        new("POST", "/event/log", Access.Optional, c =>
        {
            var name = c.Body.RequiredText("name", 64);
            var data = c.Body.OptionalText("data", 64 * 1024) ?? "";
            var id = c.Write(sql => EventLog.Add(sql, c.OptionalSession?.PlayerId, name, data, c.Now));
            return new JsonObject { ["id"] = id };
        }),
    ];
}
