/*
 * Checks how the hub's ServerData manager turns the contents record into typed entries and groups
 * them by module type. A test assigns c.Data.ContentsData, then either fires the contents event
 * and runs a frame or calls Rebuild itself, and reads contentDataList and GetContent. Assigning
 * the record alone doesn't update the entries. The last test needs no client and builds a single
 * entry from null.
 */
using Trovala.Platform;
using Trovala.Platform.KeyValue;
using Trovala.Platform.Records;
using Trovala.Platform.ServerData;
using Trovala.Shell.GameEvents;
using Trovala.Shell.Hub;

namespace Trovala.Tests.Platform;

/// <summary>
/// GameEntry is process-wide, and xUnit doesn't run tests of one collection in parallel, so these
/// can't disturb others in the same collection.
/// </summary>
[Collection(ProcessSingletons.Name)]
public sealed class ServerDataManagerTests
{
    private static ContentsData Contents(string json) => new(BaseData.Wrap(QarnObject.NewFromJsonData(json)));

    /// <summary>
    /// Each entry covers a case: ad_1 has keys, assets and triggers, daily is another module, bank
    /// has a payload without keys, bare has no payload, ad_2 is a second ad further down, and odd
    /// has a number as its module type.
    /// </summary>
    private const string Mixed = """
        {"contents":[
          {"key":"ad_1","payload":{"keys":{"module_type":"imge_ad","priority":2,"is_queue":true,"landing_url":"https://x.example"},
                                   "assets":[{"values":[{"file":"a.png","path":"ads/a.png","is_append_cdn":true,"unzip":false}]}]},
           "triggers":[{"name":"on_enter_lobby"},{"name":"no_such_trigger"}]},
          {"key":"daily","payload":{"keys":{"module_type":"daily_bonus"}}},
          {"key":"bank","payload":{"product_bundles":[]}},
          {"key":"bare"},
          {"key":"ad_2","payload":{"keys":{"module_type":"imge_ad","open_redirect_type":"open_url"}}},
          {"key":"odd","payload":{"keys":{"module_type":"1"}}}
        ]}
        """;

    [Fact]
    public async Task The_content_event_rebuilds_the_entries_and_module_lookups_keep_their_order()
    {
        await using var c = await RecordingClient.StartAsync();
        // The hub initialised it: it already listens for the contents event.
        var manager = GameEntry.ServerData!;
        Assert.Null(manager.GetContent(EnumModuleType.imge_ad));

        c.Data.ContentsData = Contents(Mixed);
        GameEntry.Event!.Fire(this, new OnGetContentDataEventArgs());
        // The event's handler gets its turn in a frame, so the entries are read after this one has
        // run.
        c.Hub.Host.RunFrame();

        Assert.Equal(6, manager.contentDataList!.Count);
        Assert.Equal(["ad_1", "ad_2"], manager.GetContent(EnumModuleType.imge_ad)!.Select(e => e.Key));
        Assert.Equal(["daily"], manager.GetContent(EnumModuleType.daily_bonus)!.Select(e => e.Key));
        // Once entries exist, a module without any answers an empty list; before the first rebuild
        // the answer was null.
        Assert.Empty(manager.GetContent(EnumModuleType.dynamic_po)!);

        var ad = manager.contentDataList[0];
        Assert.Equal((2, true, "https://x.example"), (ad.Payload!.Keys!.Priority, ad.Payload.Keys.IsQueue, ad.Payload.Keys.LandingUrl));
        Assert.Equal("ads/a.png", ad.Payload.Assets.Single().Values.Single().Path);
        Assert.True(ad.HasTrigger(EnumTrigger.on_enter_lobby));
        // An unknown trigger name becomes None and keeps its place in the list instead of being
        // dropped.
        Assert.Equal(EnumTrigger.None, ad.Triggers[1].ETrigger);
        Assert.False(ad.HasTrigger(EnumTrigger.out_of_coins));
        Assert.Equal(EnumOpenRedirectType.open_url, manager.contentDataList[4].Payload!.Keys!.OpenRedirectType);
        // Enum parsing in .NET accepts numeric text, so "1" could turn into a real module. It must
        // count as unknown instead.
        Assert.Equal(EnumModuleType.None, manager.contentDataList[5].Payload!.Keys!.ModuleType);
        Assert.Null(manager.contentDataList[3].Payload);
    }

    [Fact]
    public async Task Contents_without_entries_keep_the_list_and_an_empty_list_answers_none()
    {
        await using var c = await RecordingClient.StartAsync();
        var manager = GameEntry.ServerData!;

        c.Data.ContentsData = Contents(Mixed);
        manager.Rebuild();
        c.Data.ContentsData = Contents("{\"other\":1}");
        // A record without a contents key leaves the six earlier entries in place, whereas the
        // empty array below clears them.
        manager.Rebuild();
        Assert.Equal(6, manager.contentDataList!.Count);

        c.Data.ContentsData = Contents("{\"contents\":[]}");
        manager.Rebuild();
        Assert.Empty(manager.contentDataList);
        Assert.Null(manager.GetContent(EnumModuleType.imge_ad));
    }

    [Fact]
    public void An_entry_built_from_nothing_is_empty()
    {
        var entry = new ContentData(null);
        Assert.Equal("", entry.Key);
        Assert.Null(entry.Payload);
        Assert.Empty(entry.Triggers);
        // HasTrigger looks for a trigger in the list, so with no triggers even None isn't found.
        Assert.False(entry.HasTrigger(EnumTrigger.None));
    }
}
