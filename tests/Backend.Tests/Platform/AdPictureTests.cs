/*
 * Compares the ad pictures committed under the seed's cdn folder with a fresh rendering, then
 * follows the seed's image ads to those pictures. The first test takes its list from the renderer
 * and the second from contents.json, so a stale picture and a wrong reference show up separately.
 * Both read the seed folder directly and start no server.
 */
using System.Text.Json.Nodes;
using Trovala.Backend.Platform;
using Trovala.Engine.Rendering;
using Trovala.Tools.AdPictures;

namespace Trovala.Backend.Tests.Platform;

/// <summary>The seed's image ads and their committed pictures.</summary>
public sealed class AdPictureTests
{
    private static readonly string Cdn = Path.Combine(SeedLocator.Find(), "cdn");

    [Fact]
    public void The_committed_pictures_are_what_the_drawing_gives_now()
    {
        // A missing file counts as stale. The existence check must come first, since reading an
        // absent file would throw instead of listing its name.
        var stale = AdPictureFiles.Render()
            .Where(p => !File.Exists(Path.Combine(Cdn, "ads", p.File)) || !File.ReadAllBytes(Path.Combine(Cdn, "ads", p.File)).AsSpan().SequenceEqual(p.Bytes))
            .Select(p => p.File)
            .ToList();
        Assert.True(stale.Count == 0, "stale ad pictures (run tools/AdPictures): " + string.Join(", ", stale));
    }

    [Fact]
    public void Every_image_ad_of_the_seed_names_a_picture_of_the_cdn_folder()
    {
        var contents = JsonNode.Parse(File.ReadAllText(Path.Combine(SeedLocator.Find(), "contents.json")))!["contents"]!.AsArray();
        var ads = contents.Where(c => c!["payload"]?["keys"]?["module_type"]?.GetValue<string>() == "imge_ad").ToList();

        var rotation = ads.Where(a => a!["payload"]!["keys"]!["is_queue"]!.GetValue<bool>()).ToList();
        Assert.Equal([1, 5, 9], rotation.Select(a => a!["payload"]!["keys"]!["priority"]!.GetValue<int>()).Order());
        Assert.All(rotation, a => Assert.Equal("on_back_lobby", Assert.Single(a!["triggers"]!.AsArray())!["name"]!.GetValue<string>()));
        foreach (var ad in ads)
        {
            var path = ad!["payload"]!["assets"]![0]!["values"]![0]!["path"]!.GetValue<string>();
            var picture = PngImage.Decode(File.ReadAllBytes(Path.Combine(Cdn, path)));
            // An ad with no triggers must have a picture 8 pixels high; the others need 720.
            var broken = ad["triggers"]!.AsArray().Count == 0;
            Assert.Equal(broken ? (1280, 8) : (1280, 720), (picture.Width, picture.Height));
        }
    }
}
