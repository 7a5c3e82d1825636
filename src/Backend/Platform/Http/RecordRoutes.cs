/*
 * Answers with envelope bytes held by the platform state, so these handlers neither query the
 * database nor build JSON. The settings and the hot-update list are open to callers without a
 * token; the other records need a signed session.
 */
namespace Trovala.Backend.Platform.Http;

/// <summary>The records that are the same for every player, answered from envelopes made once.</summary>
internal static class RecordRoutes
{
    public static IEnumerable<Route> All() =>
    [
        new("GET", "/setting/get", Access.Public, c => RouteResult.Prebuilt(c.Platform.SettingsEnvelope)),
        new("GET", "/ext/hot-update/assets/get", Access.Public, c => RouteResult.Prebuilt(c.Platform.HotUpdateEnvelope)),
        new("GET", "/config/get", Access.Signed, c => RouteResult.Prebuilt(c.Platform.ConfigEnvelope)),
        new("GET", "/content/get", Access.Signed, c => RouteResult.Prebuilt(c.Platform.ContentsEnvelope)),
        new("GET", "/progression/get", Access.Signed, c => RouteResult.Prebuilt(c.Platform.ProgressionsEnvelope)),
        new("GET", "/product/store/ids/get", Access.Signed, c => RouteResult.Prebuilt(c.Platform.StoreEnvelope)),
    ];
}
