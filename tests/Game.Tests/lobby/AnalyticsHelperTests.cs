/*
 * Checks where analytics calls made through GameEntry.Analytics end up: in the platform's event
 * log, read back from the hub's server, and in the records kept by the attribution component. The
 * first class starts one hub per test with the helper that feeds both sides, while the second
 * starts a hub inside each test because the helper under test differs. Sending takes frames, so a
 * test runs the hub before it looks at the log, whereas the records can be read straight after the
 * call. Both classes share a test collection because GameEntry, ApiManager and the component's
 * Instance are process-wide, and xUnit does not run tests of one collection in parallel.
 */
using System.Globalization;
using System.Text.Json;
using Trovala.Engine.Core;
using Trovala.Lobby;
using Trovala.Lobby.Analytics;
using Trovala.Lobby.Store;
using Trovala.Platform;
using Trovala.Shell;
using Trovala.Shell.Analytics;
using Trovala.Shell.Hub;

namespace Trovala.Tests.Lobby;

/// <summary>A store product as a purchase report hands it on.</summary>
public sealed record TestProduct(string StoreProductId, string? TransactionId = null) : IStoreProduct
{
    /// <summary>
    /// These values are the same for each test product, so two of them differ only by the id and
    /// transaction passed in.
    /// </summary>
    public StoreProductType Type => StoreProductType.Consumable;
    public string Title => StoreProductId;
    public string? LocalizedPriceString => null;
    public bool AvailableToPurchase => true;
}

/// <summary>The event-log and attribution helper against the platform stand-in's event log.</summary>
[Collection(ProcessSingletons.Name)]
public sealed class EventLogAttributionHelperTests : IAsyncLifetime
{
    /// <summary>
    /// Null until InitializeAsync has run; xUnit builds a new instance of the class for each test,
    /// so events and records never carry over from one test to the next.
    /// </summary>
    private LobbyHub _hub = null!;

    public async Task InitializeAsync() => _hub = await LobbyHub.StartAsync(configure: s => s.UseAnalyticsHelper<EventLogAttributionHelper>());

    public async Task DisposeAsync() => await _hub.DisposeAsync();

    /// <summary>
    /// IsType accepts the exact type only, so a hub configured with another helper fails here
    /// rather than in a later assertion.
    /// </summary>
    private EventLogAttributionHelper Helper => Assert.IsType<EventLogAttributionHelper>(GameEntry.Analytics!.Helper);

    private AttributionSdkComponent Sdk => Helper.Sdk!;

    /// <summary>The data map the stand-in logged for the event, after running until it arrived.</summary>
    private Dictionary<string, JsonElement> Logged(string name)
    {
        string? data = null;
        // A search without a match must yield an entry whose Data is null, which keeps the frames
        // running; the event name therefore has to be unique within the test, since the first
        // match is taken.
        _hub.RunUntil(() => (data = _hub.Server!.Data.RecentEvents(50).FirstOrDefault(e => e.Name == name).Data) is not null);
        return JsonSerializer.Deserialize<Dictionary<string, JsonElement>>(data!)!;
    }

    /// <summary>
    /// Absence cannot be waited for, so this gives an event 20 frames to arrive and then looks
    /// once. It suits negative checks, while Logged is the one to use for an event that is
    /// expected.
    /// </summary>
    private bool EverLogged(string name)
    {
        _hub.RunFrames(20);
        return _hub.Server!.Data.RecentEvents(50).Any(e => e.Name == name);
    }

    /// <summary>
    /// The keys the helper adds to what the caller passes. Tests sort both sides with Order()
    /// before comparing, so the order of keys in the logged map does not matter.
    /// </summary>
    private static readonly string[] Defaults = ["time_id", "player_id", "client_time", "device_id", "platform"];

    [Fact]
    public void A_pair_of_arguments_reaches_the_event_log_with_the_five_defaults_and_the_attribution_service_as_given()
    {
        // Arguments alternate between name and value, so this call carries one pair: product_name
        // with coins_1.
        GameEntry.Analytics!.Event(AENConst.purchase_click, AENConst.product_name, "coins_1");
        var map = Logged(AENConst.purchase_click);

        // The whole key set is compared, so a sixth default or a lost one fails the test just as a
        // missing product_name does.
        Assert.Equal(Defaults.Append("product_name").Order(), map.Keys.Order());
        Assert.Equal("coins_1", map["product_name"].GetString());
        Assert.Equal(Helper.TimeId, map["time_id"].GetString());
        Assert.Matches("^[0-9a-f]{8}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{12}$", Helper.TimeId);
        // This test sets up no player, and the key is still sent, with 0 as its value.
        Assert.Equal(0, map["player_id"].GetInt32());
        Assert.Equal(DeviceExtension.GetDeviceID(), map["device_id"].GetString());
        Assert.Equal(DeviceExtension.GetPlatform(), map["platform"].GetString());
        // RoundtripKind keeps the UTC marker of the text; without it Parse would convert to local
        // time and the Kind check below would fail.
        var sent = DateTime.Parse(map["client_time"].GetString()!, CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind);
        Assert.Equal(DateTimeKind.Utc, sent.Kind);
        Assert.InRange(DateTime.UtcNow - sent, TimeSpan.Zero, TimeSpan.FromMinutes(1));

        var record = Assert.Single(Sdk.Records);
        Assert.Equal((AttributionRecordKind.EventWithArguments, "purchase_click"), (record.Kind, record.Name));
        // The attribution side gets the flat argument list without the five defaults, which belong
        // to the event log alone.
        Assert.Equal(["product_name", "coins_1"], record.Arguments!);
    }

    [Fact]
    public void The_callers_own_values_win_over_the_defaults_and_the_callers_map_is_left_alone()
    {
        // Both names are also defaults, so the logged map must hold 99 and kiosk instead of the
        // helper's own player id and platform.
        GameEntry.Analytics!.Event("with_player", "player_id", 99, "platform", "kiosk");
        var given = new Dictionary<string, object> { ["popup_name"] = "bank" };
        GameEntry.Analytics.Event(AENConst.popup_open, given);

        var first = Logged("with_player");
        Assert.Equal((99, "kiosk"), (first["player_id"].GetInt32(), first["platform"].GetString()));
        // The defaults have to be merged into another map: if they were written into the caller's
        // dictionary, it would now hold six keys instead of one.
        Assert.Equal(["popup_name"], given.Keys);
        Assert.Equal(Defaults.Append("popup_name").Order(), Logged(AENConst.popup_open).Keys.Order());
        // An event given as a map goes to the log only, unlike one given as an argument list.
        Assert.DoesNotContain(Sdk.Records, r => r.Name == AENConst.popup_open);
    }

    [Fact]
    public void The_signed_in_players_id_goes_with_every_event()
    {
        // InitPlayerData has to come first, as the next line relies on MySelf being there.
        GameEntry.User!.InitPlayerData();
        GameEntry.User.MySelf!.Id = 4242;
        GameEntry.Analytics!.Event(AENConst.enter_lobby);
        var map = Logged(AENConst.enter_lobby);
        Assert.Equal(4242, map["player_id"].GetInt32());
        Assert.Equal(Defaults.Order(), map.Keys.Order());
        // An event without arguments is recorded as Event, not as EventWithArguments with an empty
        // list.
        Assert.Equal(AttributionRecordKind.Event, Assert.Single(Sdk.Records).Kind);
    }

    [Fact]
    public void An_odd_argument_list_reaches_the_attribution_service_but_not_the_event_log()
    {
        using var log = EngineLog.Capture();
        // Three values cannot be split into name and value pairs, so no map can be built for the
        // log. The attribution side takes the list as it is, which is why its record still counts
        // 3 arguments.
        GameEntry.Analytics!.Event(AENConst.machine_enter, "game_id", 105, "orphan");
        Assert.False(EverLogged(AENConst.machine_enter));
        Assert.Equal([AnalyticsHelperBase.OddArgumentsWarning], log.At(LogLevel.Warning));
        Assert.Equal(3, Assert.Single(Sdk.Records).Arguments!.Count);
    }

    [Fact]
    public void A_completed_purchase_reaches_the_attribution_service_only()
    {
        var product = new TestProduct("coins_1", "T-1");
        GameEntry.Analytics!.InAppPurchase(AENConst.purchase_complete, product);
        Assert.False(EverLogged(AENConst.purchase_complete));
        var record = Assert.Single(Sdk.Records);
        Assert.Equal((AttributionRecordKind.Purchase, "purchase_complete", false), (record.Kind, record.Name, record.IsRestored));
        Assert.Same(product, record.Product);
        // Attributes is an empty collection here and not null, so a reader of purchase records may
        // enumerate it.
        Assert.Empty(record.Attributes!);
    }

    [Fact]
    public void The_service_starts_with_the_deployment_settings_key_and_secret()
    {
        Assert.True(Sdk.IsInitialized);
        Assert.Equal((_hub.Settings.AnalyticsApiKey, _hub.Settings.AnalyticsApiSecret), (Sdk.m_ApiKey, Sdk.m_ApiSecret));
        Assert.Same(Sdk, AttributionSdkComponent.Instance);
        Assert.Same(Helper.Owner, Sdk.Owner);
    }

    [Fact]
    public void Without_a_platform_to_send_to_an_event_is_dropped_with_a_warning()
    {
        // The address is replaced and the ApiManager cleared, so the event has nowhere to go.
        // Nothing marks the address as pending here, hence the event is dropped at once; the
        // attribution record is made regardless.
        _hub.Settings.PlatformBaseUrl = DeploymentSettings.EmbeddedPlatform;
        ApiManager.Clear();
        using var log = EngineLog.Capture();
        GameEntry.Analytics!.Event(AENConst.launch);
        Assert.Equal([EventLogAttributionHelper.EventLogUnreachableWarning], log.At(LogLevel.Warning));
        Assert.Single(Sdk.Records);
    }

    [Fact]
    public void Events_raised_while_the_platform_is_still_starting_are_held_and_sent_once_its_address_is_known()
    {
        var address = _hub.Settings.PlatformBaseUrl;
        _hub.Settings.PlatformBaseUrl = DeploymentSettings.EmbeddedPlatform;
        // This mark is what separates waiting from dropping: with it, events raised without an
        // address are kept and no warning is logged.
        _hub.Settings.MarkBaseUrlPending();
        ApiManager.Clear();
        using var log = EngineLog.Capture();
        GameEntry.Analytics!.Event(AENConst.launch);
        GameEntry.Analytics.Event(AENConst.popup_open, AENConst.popup_name, "bank");
        Assert.False(EverLogged(AENConst.launch));
        Assert.Equal(2, Sdk.Records.Count);

        // Setting the address is enough to release the held events; no further Event call is
        // needed. Both then arrive with their own arguments intact.
        _hub.Settings.PlatformBaseUrl = address;
        Assert.Equal(Defaults.Order(), Logged(AENConst.launch).Keys.Order());
        Assert.Equal("bank", Logged(AENConst.popup_open)["popup_name"].GetString());
        Assert.Empty(log.At(LogLevel.Warning));
    }

    [Fact]
    public void An_argument_the_event_log_cannot_write_drops_that_event_with_a_warning_and_nothing_else()
    {
        using var log = EngineLog.Capture();
        GameEntry.Analytics!.Event("odd_value", "what", new object());
        GameEntry.Analytics.Event("fine_value", "what", 1);
        Assert.Equal([EventLogAttributionHelper.UnwritableArgumentWarning], log.At(LogLevel.Warning));
        // Waiting for the later, writable event first shows that sending went on after the bad
        // one, and gives the bad one more time to turn up before its absence is checked.
        Assert.Equal(1, Logged("fine_value")["what"].GetInt32());
        Assert.False(EverLogged("odd_value"));
    }
}

/// <summary>The attribution-only and the silent helpers.</summary>
[Collection(ProcessSingletons.Name)]
public sealed class AttributionHelperTests
{
    [Fact]
    public async Task The_attribution_helper_forwards_names_lists_and_purchases_and_ignores_maps()
    {
        await using var hub = await LobbyHub.StartAsync(platform: false, configure: s => s.UseAnalyticsHelper<AttributionHelper>());
        var analytics = GameEntry.Analytics!;
        var sdk = Assert.IsType<AttributionHelper>(analytics.Helper).Sdk!;
        analytics.Event(AENConst.launch);
        analytics.Event(AENConst.machine_enter, "game_id", 105, "orphan");
        analytics.Event(AENConst.popup_open, new Dictionary<string, object> { ["popup_name"] = "bank" });
        analytics.InAppPurchase(AENConst.purchase_complete, "not a product");
        // Three records from four calls, in call order: the map event leaves no trace, and the odd
        // argument list is forwarded just the same.
        Assert.Equal([(AttributionRecordKind.Event, "launch"), (AttributionRecordKind.EventWithArguments, "machine_enter"), (AttributionRecordKind.Purchase, "purchase_complete")],
            sdk.Records.Select(r => (r.Kind, r.Name)));
        // A product argument that is not an IStoreProduct does not stop the purchase from being
        // recorded; only its Product stays null.
        Assert.Null(sdk.Records[2].Product);
        Assert.Equal((hub.Settings.AnalyticsApiKey, hub.Settings.AnalyticsApiSecret), (sdk.m_ApiKey, sdk.m_ApiSecret));
    }

    [Fact]
    public async Task The_silent_helper_starts_no_attribution_service()
    {
        await using var hub = await LobbyHub.StartAsync(platform: false, configure: s => s.UseAnalyticsHelper<EventLogHelper>());
        Assert.IsType<EventLogHelper>(GameEntry.Analytics!.Helper);
        GameEntry.Analytics.Event(AENConst.launch);
        GameEntry.Analytics.InAppPurchase(AENConst.purchase_complete, new TestProduct("coins_1"));
        // Looked up after an event and a purchase, so a component created on first use would be
        // found as well.
        Assert.Null(hub.World.FindObjectOfType<AttributionSdkComponent>());
    }

    [Fact]
    public async Task The_first_service_component_stays_the_instance_until_it_is_gone()
    {
        await using var hub = await LobbyHub.StartAsync(platform: false);
        var first = hub.World.CreateObject("a").AddComponent<AttributionSdkComponent>();
        var second = hub.World.CreateObject("b").AddComponent<AttributionSdkComponent>();
        Assert.Same(first, AttributionSdkComponent.Instance);
        first.Owner.Destroy();
        // The destroyed component is given one frame to go. Instance then becomes null and does
        // not pass to the second component, although that one still exists.
        hub.RunFrames(1);
        Assert.Null(AttributionSdkComponent.Instance);
        Assert.NotNull(second);
    }

    [Fact]
    public async Task The_service_keeps_only_the_newest_calls()
    {
        await using var hub = await LobbyHub.StartAsync(platform: false);
        var sdk = hub.World.CreateObject("a").AddComponent<AttributionSdkComponent>();
        for (var i = 0; i < AttributionSdkComponent.MaxRecords + 5; i++) sdk.TrackEvent("e" + i);
        Assert.Equal(AttributionSdkComponent.MaxRecords, sdk.Records.Count);
        // The calls are named e0, e1 and so on, and five more are made than fit, so e0 to e4 are
        // pushed out and e5 becomes the oldest one kept.
        Assert.Equal("e5", sdk.Records[0].Name);
    }
}
