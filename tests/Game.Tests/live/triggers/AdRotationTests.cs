using Trovala.Live.Triggers;
using Trovala.Platform.ServerData;
using static Trovala.Tests.Live.Triggers.AdFixtures;

namespace Trovala.Tests.Live.Triggers;

/// <summary>Which image ads each firing of a trigger shows.</summary>
public sealed class AdRotationTests
{
    // An ad as "key:priority:q|-:trigger,trigger" (q takes part in the rotation); a firing as "b" (back) or "e" (enter).
    private static ContentData Parse(string entry)
    {
        var parts = entry.Split(':');
        var triggers = parts[3].Split(',').Select(t => t == "b" ? "on_back_lobby" : t == "e" ? "on_enter_lobby" : t).ToArray();
        return Ad(parts[0], priority: int.Parse(parts[1]), queue: parts[2] == "q", triggers: triggers);
    }

    private static string Fire(AdManager ads, string firing) =>
        string.Join("+", ads.PickTriggerContents(firing == "b" ? EnumTrigger.on_back_lobby : EnumTrigger.on_enter_lobby).Select(a => a.Key));

    [Theory]
    // Down the priorities and over again.
    [InlineData("p1:1:q:b p5:5:q:b p9:9:q:b", "b b b b b", "p9 p5 p1 p9 p5")]
    // Each trigger keeps its own place.
    [InlineData("p1:1:q:b,e p5:5:q:b,e p9:9:q:b,e", "b b e b e", "p9 p5 p9 p1 p5")]
    // Only the ads carrying the trigger take part.
    [InlineData("p1:1:q:b p5:5:q:e p9:9:q:b", "b b b e", "p9 p1 p9 p5")]
    // Two at 5 and one at 7: 7 alternates with one of the 5s, the other is never shown.
    [InlineData("a5:5:q:b b5:5:q:b c7:7:q:b", "b b b b", "c7 b5 c7 b5")]
    // Outside the rotation every ad of the trigger shows, in contents order, after the rotation's.
    [InlineData("A:0:-:b B:0:-:e E:0:-:b", "b e", "A+E B")]
    [InlineData("A:0:-:b q3:3:q:b", "b b", "q3+A q3+A")]
    public void Firings_show_the_rotation_step_then_the_ads_outside_it(string contents, string firings, string shown)
    {
        var list = contents.Split(' ').Select(Parse).ToList();
        var ads = new AdManager(type => type == EnumModuleType.imge_ad ? list : null);

        Assert.Equal(shown.Split(' '), firings.Split(' ').Select(f => Fire(ads, f)));
    }

    [Fact]
    public void New_contents_go_on_below_the_priority_shown_last()
    {
        var contents = new[] { "p1:1:q:b", "p5:5:q:b", "p9:9:q:b" }.Select(Parse).ToList();
        var ads = new AdManager(_ => contents);
        Assert.Equal("p9", Fire(ads, "b"));

        contents = new[] { "n3:3:q:b", "n8:8:q:b", "n12:12:q:b" }.Select(Parse).ToList();
        // The lists stay those of the old contents until they are dropped.
        Assert.Equal("p5", Fire(ads, "b"));
        ads.Clear();
        Assert.Equal(["n3", "n12", "n8"], new[] { "b", "b", "b" }.Select(f => Fire(ads, f)));
        Assert.Equal(8, ads.TriggerHistory[EnumTrigger.on_back_lobby]);
    }

    [Fact]
    public void Without_image_ad_contents_nothing_shows_and_the_lists_wait_for_contents()
    {
        List<ContentData>? contents = null;
        var ads = new AdManager(_ => contents);
        Assert.Equal("", Fire(ads, "e"));
        contents = [];
        Assert.Equal("", Fire(ads, "e"));
        Assert.False(ads.IsBuilt);
        Assert.Empty(ads.TriggerHistory);

        contents = [Parse("p2:2:q:e")];
        Assert.Equal("p2", Fire(ads, "e"));
        Assert.True(ads.IsBuilt);
    }
}
