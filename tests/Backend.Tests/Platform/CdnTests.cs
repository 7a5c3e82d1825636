/*
 * Reads pictures and other files from "/cdn/" over HTTP and tries to get out of that folder.
 * Ordinary reads use a plain HttpClient without project headers; the escape attempts go through
 * RawGetAsync, which writes the request line itself. Tests that need extra files or a link work on
 * CopiedSeed, a temporary copy of the seed that the server is pointed at through its options. The
 * settings test ties the two ends together: the root given to clients must be this server's own
 * address.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;
using Trovala.Backend.Platform;

namespace Trovala.Backend.Tests.Platform;

/// <summary>The platform's CDN folder over "/cdn/": public, regular files under the folder only.</summary>
public sealed class CdnTests
{
    [Fact]
    public async Task A_picture_is_served_as_it_lies_in_the_folder_without_any_platform_header()
    {
        await using var p = await PlatformFixture.StartAsync();
        using var plain = new HttpClient { BaseAddress = new Uri(p.Server.BaseUrl) };

        using var response = await plain.GetAsync("/cdn/ads/welcome.png");

        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        Assert.Equal("image/png", response.Content.Headers.ContentType!.MediaType);
        var expected = await File.ReadAllBytesAsync(Path.Combine(SeedLocator.Find(), "cdn", "ads", "welcome.png"));
        Assert.Equal(expected, await response.Content.ReadAsByteArrayAsync());
    }

    [Fact]
    public async Task The_settings_name_this_server_s_cdn_as_the_root_pictures_are_appended_to()
    {
        await using var p = await PlatformFixture.StartAsync();
        var root = (await p.GetAsync("/setting/get")).Ok()["gameBasicDetails"]!["cdn_root"]!.GetValue<string>();
        // The root ends in a slash, so a path such as "ads/welcome.png" can be appended to it
        // directly.
        Assert.Equal(p.Server.BaseUrl + "/cdn/", root);
    }

    // Sent as raw request lines, so no client tidies the path before the server sees it.
    [Theory]
    [InlineData("/cdn/ads/missing.png")]
    [InlineData("/cdn/ads")]
    [InlineData("/cdn/")]
    [InlineData("/cdn/../server.json")]
    [InlineData("/cdn/ads/../../server.json")]
    [InlineData("/cdn/..%2Fserver.json")]
    [InlineData("/cdn/ads/..%2F..%2Fserver.json")]
    [InlineData("/cdn/ads%5C..%5C..%5Cserver.json")]
    [InlineData("/cdn/%2Fetc%2Fpasswd")]
    [InlineData("/cdn//etc/passwd")]
    [InlineData("/cdn/C:%5Cx")]
    [InlineData("/cdn/link.json")]
    [InlineData("/cdn/inside")]
    public async Task Anything_but_a_regular_file_under_the_folder_is_not_found(string path)
    {
        // Declared before the server, so it is disposed after it and the folder outlives the
        // server that reads from it.
        using var seed = CopiedSeed();
        await using var p = await PlatformFixture.StartAsync(configure: o => o.SeedFolder = seed.Path);

        var (status, body) = await RawGetAsync(p.Server.Port, path);

        // Any status but 200 will do, since a path may be turned down as malformed before a file
        // is looked up. The text is checked as well, so file contents sent under an error status
        // would still fail.
        Assert.NotEqual(200, status);
        Assert.DoesNotContain("project_web_key", body);
        Assert.DoesNotContain("root:", body);
    }

    [Fact]
    public async Task Other_types_go_by_extension_and_unknown_ones_as_bytes()
    {
        using var seed = CopiedSeed();
        await using var p = await PlatformFixture.StartAsync(configure: o => o.SeedFolder = seed.Path);
        using var plain = new HttpClient { BaseAddress = new Uri(p.Server.BaseUrl) };

        using var json = await plain.GetAsync("/cdn/inside/list.json");
        using var bytes = await plain.GetAsync("/cdn/inside/blob.bin");

        // The bytes come from the extra files of CopiedSeed: ".json" has a known type, while
        // ".bin" falls back to the general one.
        Assert.Equal(("application/json", "[1]"), (json.Content.Headers.ContentType!.MediaType, await json.Content.ReadAsStringAsync()));
        Assert.Equal("application/octet-stream", bytes.Content.Headers.ContentType!.MediaType);
    }

    /// <summary>The seed in a temporary folder, with a folder, two files and a link to a file outside in its CDN folder.</summary>
    private static TempFolder CopiedSeed()
    {
        // The caller owns the returned folder and must dispose it.
        var folder = new TempFolder();
        var source = SeedLocator.Find();
        foreach (var file in Directory.GetFiles(source, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(folder.Path, Path.GetRelativePath(source, file));
            // File.Copy does not create folders, so the target's folder has to exist first.
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
        var inside = Path.Combine(folder.Path, "cdn", "inside");
        Directory.CreateDirectory(inside);
        File.WriteAllText(Path.Combine(inside, "list.json"), "[1]");
        File.WriteAllBytes(Path.Combine(inside, "blob.bin"), [1, 2, 3]);
        // The link lies inside the CDN folder but its target, server.json, is one level above it.
        // A check of the path text alone would accept it, so the server has to look at what the
        // entry is.
        File.CreateSymbolicLink(Path.Combine(folder.Path, "cdn", "link.json"), Path.Combine(folder.Path, "server.json"));
        return folder;
    }

    private static async Task<(int Status, string Body)> RawGetAsync(int port, string path)
    {
        using var client = new TcpClient();
        await client.ConnectAsync(IPAddress.Loopback, port);
        await using var stream = client.GetStream();
        // "Connection: close" makes the server end the connection after its reply. Without it,
        // reading to the end below would wait for as long as the connection is kept alive.
        await stream.WriteAsync(Encoding.ASCII.GetBytes($"GET {path} HTTP/1.1\r\nHost: 127.0.0.1\r\nConnection: close\r\n\r\n"));
        using var reader = new StreamReader(stream, Encoding.UTF8);
        var text = await reader.ReadToEndAsync();
        // The reply begins like "HTTP/1.1 404 Not Found", so the second of the space-separated
        // pieces is the status.
        var status = int.Parse(text.Split(' ', 3)[1]);
        // Body holds the whole reply, status line and headers included, so the checks for leaked
        // text cover those too.
        return (status, text);
    }
}
