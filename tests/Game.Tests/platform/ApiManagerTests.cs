/*
 * Pins down which endpoint objects ApiManager hands out, the addresses they build and how the
 * platform's holders end with the Qarn object. Each test starts a RecordingClient and looks at
 * types, object identity and path properties instead of sending requests. An endpoint needs the
 * platform's base address from the static Qarn settings when it is constructed, so the client has
 * to be started before one is made. That shared static state is the reason the class belongs to
 * the process singletons collection.
 */
using Trovala.Platform;
using Trovala.Platform.Apis;
using Trovala.Platform.Records;
using Trovala.Shell.Hub;

namespace Trovala.Tests.Platform;

[Collection(ProcessSingletons.Name)]
public sealed class ApiManagerTests
{
    /// <summary>
    /// True marks a getter that returns the same object on each read, false one that makes a new
    /// object each time. The list is kept by hand, so a new getter is not tested until it gets a
    /// row; nameof makes a renamed one fail to compile.
    /// </summary>
    public static TheoryData<string, bool> Getters => new()
    {
        { nameof(ApiManager.ConfigApi), true },
        { nameof(ApiManager.GetLogoutApi), true },
        { nameof(ApiManager.GetRefreshApi), true },
        { nameof(ApiManager.GetSettingsApi), true },
        { nameof(ApiManager.GetEventLogApi), true },
        { nameof(ApiManager.GetPurchasePendingApi), true },
        { nameof(ApiManager.GetPurchaseRewardApi), true },
        { nameof(ApiManager.GetOrderListApi), true },
        { nameof(ApiManager.GetCreateOrderApi), true },
        { nameof(ApiManager.GetUpdateOrderApi), true },
        { nameof(ApiManager.ContentsApi), false },
        { nameof(ApiManager.GetDirectApi), false },
        { nameof(ApiManager.PlayerApi), false },
        { nameof(ApiManager.PlayerApiFacebookLinkApi), false },
        { nameof(ApiManager.PlayerApiGoogleLinkApi), false },
        { nameof(ApiManager.PlayerApiDeleteAccount), false },
        { nameof(ApiManager.ProgressionsApi), false },
        { nameof(ApiManager.StoreDataApi), false },
        { nameof(ApiManager.GetBonusCollectApi), false },
        { nameof(ApiManager.GetBonusRewardedApi), false },
        { nameof(ApiManager.GetMissionApi), false },
        { nameof(ApiManager.GetRewardedMissionApi), false },
        { nameof(ApiManager.HotUpdateApi), false },
        { nameof(ApiManager.GetGenericPendingRewardsApi), false },
        { nameof(ApiManager.GetGenericRewardedApi), false },
        { nameof(ApiManager.GetRewardedTournamentApi), false },
    };

    [Theory]
    [MemberData(nameof(Getters))]
    public async Task Shared_getters_hand_out_one_object_and_the_others_a_new_one(string getter, bool shared)
    {
        await using var c = await RecordingClient.StartAsync();
        // GetProperty finds public properties and gives null for anything else, which would fail
        // at the first GetValue.
        var property = typeof(ApiManager).GetProperty(getter)!;

        var first = property.GetValue(c.Apis);
        var second = property.GetValue(c.Apis);

        // One comparison serves both cases: two reads must give the same object when shared is
        // true and different ones when it is false.
        Assert.Equal(shared, ReferenceEquals(first, second));
    }

    /// <summary>
    /// The last row casts 42, which is none of the named kinds, to reach the fallback to a guest
    /// sign-in.
    /// </summary>
    [Theory]
    [InlineData(EPlatformLoginApiEnum.GUEST, typeof(LoginGuest))]
    [InlineData(EPlatformLoginApiEnum.FACEBOOK, typeof(LoginFacebook))]
    [InlineData(EPlatformLoginApiEnum.GOOGLE, typeof(LoginGoogle))]
    [InlineData(EPlatformLoginApiEnum.APPLE, typeof(LoginApple))]
    [InlineData((EPlatformLoginApiEnum)42, typeof(LoginGuest))]
    public async Task One_sign_in_endpoint_per_kind_and_an_unknown_kind_is_a_guest(EPlatformLoginApiEnum kind, Type type)
    {
        await using var c = await RecordingClient.StartAsync();
        var api = c.Apis.GetLoginApi(kind);
        Assert.IsType(type, api);
        // A second request for the same kind must give the object already made, including for the
        // unknown kind.
        Assert.Same(api, c.Apis.GetLoginApi(kind));
        Assert.Equal(c.Settings.PlatformBaseUrl + "/login" + api.Path, api.LoginPath);
    }

    [Fact]
    public async Task One_verification_endpoint_per_payment_kind()
    {
        await using var c = await RecordingClient.StartAsync();
        // IsType wants the exact class, so an endpoint of a derived class would fail here.
        Assert.IsType<PurchaseVerifyStore>(c.Apis.GetPurchaseApi(EPlatformPurchaseApiEnum.STORE_IAP));
        Assert.IsType<PurchaseVerifyGoAllPay>(c.Apis.GetPurchaseApi(EPlatformPurchaseApiEnum.GO_ALL_PAY));
        Assert.Same(c.Apis.GetPurchaseApi(EPlatformPurchaseApiEnum.STORE_IAP), c.Apis.GetPurchaseApi(EPlatformPurchaseApiEnum.STORE_IAP));
        Assert.Equal("/purchase/verify", c.Apis.GetPurchaseApi(EPlatformPurchaseApiEnum.STORE_IAP).ApiName);
    }

    [Fact]
    public async Task Resource_endpoints_build_their_addresses_from_the_base_url_and_their_path()
    {
        await using var c = await RecordingClient.StartAsync();
        var config = c.Apis.ConfigApi;
        var root = c.Settings.PlatformBaseUrl;

        Assert.Equal((root + "/config/get", root + "/config/update", root + "/config"), (config.PathGet, config.PathUpdate, config.PathPost));
        // This endpoint is constructed directly and not through the manager, and still gets the
        // same base address, because it comes from the shared settings.
        Assert.Equal(root + "/ext/machine/setting/get", new GetMachineSettingsApi().MachineSettingsPath);
    }

    [Fact]
    public async Task The_qarn_object_installs_the_platform_agent_and_takes_the_holders_with_it()
    {
        await using var c = await RecordingClient.StartAsync();
        Assert.IsType<QarnWebRequestAgentHelper>(GameEntry.WebRequest!.Helper);
        Assert.NotNull(Qarn.Instance);
        // A config is stored first so that the null found after the destroy means something;
        // without it the holder could have been empty all along.
        c.Data.ConfigData = new ConfigData(null);
        var apis = c.Apis;

        Qarn.Instance!.Owner.Destroy();
        // The destroy needs a frame to take effect before the holders are checked.
        c.Hub.Host.RunFrame();

        // Read through the static Qarn, which must now give empty data, a different manager and a
        // login without a token.
        Assert.Null(Qarn.Data.ConfigData);
        Assert.NotSame(apis, Qarn.Apis);
        Assert.Equal("", Qarn.Data.LoginData.GetToken());
    }

    [Fact]
    public async Task An_endpoint_can_not_be_made_while_the_embedded_platform_has_no_address()
    {
        await using var c = await RecordingClient.StartAsync();
        // The default settings carry no platform address, and they replace the ones the started
        // client put in place.
        Qarn.Settings = DeploymentSettings.LoadDefault();

        // The constructor itself throws, so a missing address shows up when the endpoint is made
        // and not at its first request.
        Assert.Throws<InvalidOperationException>(() => new ConfigApi());
    }
}
