using System.Text.Json.Nodes;
using Trovala.Backend.Platform.Storage;

namespace Trovala.Backend.Platform.Http;

/// <summary>
/// "/event/log": analytics events. A token is optional because the client sends its first events ("launch", the
/// sign-in steps) before it has one; events without one share a single bucket of the kept events. A client's event is
/// its name and a short map of arguments, so a few kilobytes bound it.
/// </summary>
internal static class EventRoutes
{
    public const string EventPath = "/event/log";
    public const long MaxBodyBytes = 4 * 1024;

    public static IEnumerable<Route> All() =>
    [
        new("POST", EventPath, Access.Optional, c =>
        {
            var name = c.Body.RequiredText("name", 64);
            var data = c.Body.OptionalText("data", (int)MaxBodyBytes) ?? "";
            var id = c.Write(sql => EventLog.Add(sql, c.Platform.Settings.Kept, c.OptionalSession?.PlayerId, name, data, c.Now));
            return new JsonObject { ["id"] = id };
        }, MaxBodyBytes: MaxBodyBytes),
    ];
}
