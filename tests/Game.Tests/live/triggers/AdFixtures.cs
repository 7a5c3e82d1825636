using Trovala.Platform.KeyValue;
using Trovala.Platform.ServerData;
using Trovala.TestSupport;

namespace Trovala.Tests.Live.Triggers;

/// <summary>Image-ad content entries and pictures made for a test.</summary>
public static class AdFixtures
{
    /// <summary>An image-ad entry: its key, picture path, priority, rotation flag, triggers and landing page.</summary>
    public static ContentData Ad(string key, string path = "ads/welcome.png", int priority = 0, bool queue = false,
        string[]? triggers = null, string landing = "") =>
        new(DefaultQarnDataSerializer.Instance.Json2Object(Json(key, path, priority, queue, triggers ?? ["on_enter_lobby"], landing)));

    public static string Json(string key, string path, int priority, bool queue, string[] triggers, string landing) =>
        $$$"""
        {"id": 1, "key": {{{J(key)}}}, "triggers": [{{{string.Join(",", triggers.Select(t => $"{{\"name\": {J(t)}}}"))}}}],
         "payload": {"key": {{{J(key)}}}, "keys": {"module_type": "imge_ad", "priority": {{{priority}}}, "is_queue": {{{(queue ? "true" : "false")}}},
                     "landing_url": {{{J(landing)}}}},
                     "assets": [{"values": [{"file": "x.png", "path": {{{J(path)}}}}]}]}}
        """;

    private static string J(string text) => System.Text.Json.JsonSerializer.Serialize(text);

    /// <summary>A plain RGBA picture of that size.</summary>
    public static byte[] Png(int width, int height) =>
        PngBuilder.Build(width, height, 6, 8, (x, y) => [x % 256, y % 256, 90, 255]);
}
