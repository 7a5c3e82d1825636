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
        var source = SeedLocator.Find();
        var seed = Path.Combine(dataFolder, "quiet-seed");
        foreach (var file in Directory.GetFiles(source, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(seed, Path.GetRelativePath(source, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target, overwrite: true);
        }
        var contentsFile = Path.Combine(seed, "contents.json");
        var contents = JsonNode.Parse(File.ReadAllText(contentsFile))!;
        foreach (var entry in contents["contents"]!.AsArray()) entry!["triggers"] = new JsonArray();
        File.WriteAllText(contentsFile, contents.ToJsonString());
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
