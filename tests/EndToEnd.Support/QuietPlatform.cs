using System.Text.Json.Nodes;
using Trovala.Backend.Platform;

namespace Trovala.EndToEnd.Support;

/// <summary>
/// A platform stand-in over the shipped seed with every content's triggers taken away, so nothing opens by
/// itself on entering or coming back to the lobby (no image ad, no daily bonus): for tests of the bare lobby.
/// The game reaches it through "--platform-url"; its database lies in the data folder's "platform" folder.
/// </summary>
internal sealed class QuietPlatform : IDisposable
{
    private QuietPlatform(PlatformServer server) => Server = server;

    public PlatformServer Server { get; }
    public string Url => Server.BaseUrl;

    public static QuietPlatform Start(string dataFolder)
    {
        var seed = SeedCopy.Make(dataFolder, ("contents.json", contents =>
        {
            foreach (var entry in contents["contents"]!.AsArray()) entry!["triggers"] = new JsonArray();
        }));
        var server = PlatformServer.StartAsync(new PlatformServerOptions
        {
            DataFolder = Path.Combine(dataFolder, "platform"),
            SeedFolder = seed,
            Port = 0,
        }).GetAwaiter().GetResult();
        return new QuietPlatform(server);
    }

    public void Dispose() => Server.StopAsync().GetAwaiter().GetResult();
}
