/*
 * Calls the platform API classes through a started client and checks the HTTP requests that its
 * server recorded. Each server test follows one path: start a RecordingClient, call an API, drain
 * the recorded requests with Take, then compare method, raw target, headers or body. Single after
 * Take also proves that exactly one request came of the call. CapturingHelper replaces the web
 * request helper where the text as received is not exact enough. The tests reach the process-wide
 * GameEntry, so the class belongs to the ProcessSingletons collection, whose tests xUnit does not
 * run in parallel with each other.
 */
using System.Text.Json;
using System.Text.RegularExpressions;
using Trovala.Framework.WebRequests;
using Trovala.Platform;
using Trovala.Platform.Apis;
using Trovala.Platform.KeyValue;
using Trovala.Platform.Records;
using Trovala.Shell.Hub;

namespace Trovala.Tests.Platform;

/// <summary>What the client puts on the wire: headers, addresses, query arguments and bodies.</summary>
[Collection(ProcessSingletons.Name)]
public sealed class WireFormatTests
{
    /// <summary>
    /// Demands exactly seven fractional digits and a literal Z, so a time with trimmed zeros or a
    /// numeric offset such as +00:00 fails.
    /// </summary>
    private static readonly Regex TimeText = new(@"^\d{4}-\d\d-\d\dT\d\d:\d\d:\d\d\.\d{7}Z$");

    [Fact]
    public async Task A_platform_request_carries_the_project_device_time_and_bearer_headers()
    {
        await using var c = await RecordingClient.StartAsync();

        // Take empties the record between the two calls, so each Single sees its own request. The
        // login data changes in between on the same client, which shows that the token is read per
        // request and not fixed at start.
        c.Apis.GetSettingsApi.Get();
        var before = c.Take().Single();
        c.Data.LoginData = new LoginData("token-123");
        c.Apis.ConfigApi.Get();
        var after = c.Take().Single();

        Assert.Equal("GET", before.Method);
        Assert.Equal("/platform/setting/get", before.RawTarget);
        Assert.Equal("application/json", before.Headers["Accept"]);
        Assert.Equal(c.Settings.ProjectWebKey, before.Headers["X-project-web-key"]);
        Assert.Equal(c.Settings.ProjectId, before.Headers["X-project-id"]);
        Assert.Equal(DeviceExtension.GetDeviceID(), before.Headers["X-device-id"]);
        Assert.True(Guid.TryParse(before.Headers["X-device-id"], out _));
        Assert.Equal(DeviceExtension.GetAppVersion(), before.Headers["X-version"]);
        Assert.Matches(TimeText, before.Headers["X-time"]);
        var sent = DateTimeOffset.Parse(before.Headers["X-time"], System.Globalization.CultureInfo.InvariantCulture);
        // The lower bound of zero rejects a time ahead of the clock, as a local time wrongly
        // marked Z would be east of UTC; the upper bound rejects one that is hours behind.
        Assert.InRange(DateTimeOffset.UtcNow - sent, TimeSpan.Zero, TimeSpan.FromMinutes(1));
        // The blank after "Bearer" is trailing white space, which HTTP parsers drop; the exact text is checked below.
        Assert.Equal("Bearer", before.Headers["Authorization"].TrimEnd());
        Assert.Equal("Bearer token-123", after.Headers["Authorization"]);
    }

    /// <summary>The platform agent, keeping the headers it set on each message before the message leaves.</summary>
    private sealed class CapturingHelper(DeploymentSettings settings, TimeProvider clock)
        : QarnWebRequestAgentHelper(settings, null, clock)
    {
        /// <summary>
        /// A concurrent queue, so a message may be prepared on another thread than the one on which
        /// the test dequeues.
        /// </summary>
        public readonly System.Collections.Concurrent.ConcurrentQueue<Dictionary<string, string>> Prepared = new();

        protected override void PrepareRequest(HttpRequestMessage message, WebRequestInfo request)
        {
            // The base call sets the headers, so the snapshot has to come after it. NonValidated
            // yields the header text without parsing it, which keeps the blank at the end of
            // "Bearer ", and the dictionary is a copy that later changes to the message do not
            // touch.
            base.PrepareRequest(message, request);
            Prepared.Enqueue(message.Headers.NonValidated.ToDictionary(h => h.Key, h => h.Value.ToString()));
        }
    }

    /// <summary>
    /// Makes the request time predictable. Just the UTC reading is fixed; timers and timestamps
    /// keep the behaviour of TimeProvider.
    /// </summary>
    private sealed class FixedClock(DateTimeOffset now) : TimeProvider
    {
        public override DateTimeOffset GetUtcNow() => now;
    }

    [Fact]
    public async Task Before_any_login_the_authorization_is_bearer_and_a_blank_and_the_time_has_seven_digits()
    {
        await using var c = await RecordingClient.StartAsync();
        // 09:08:07 at offset -3 is 12:08:07 in UTC, and 1234567 ticks of 100 ns are .1234567
        // seconds. The offset makes a missing conversion to UTC visible, and the last digit 7
        // makes lost precision visible.
        var at = new DateTimeOffset(2026, 3, 10, 9, 8, 7, TimeSpan.FromHours(-3)).AddTicks(1234567);
        var helper = new CapturingHelper(c.Settings, new FixedClock(at));
        GameEntry.WebRequest!.SetWebRequestAgentHelper(helper);

        c.Apis.GetSettingsApi.Get();
        // The recorded request is dropped on purpose: its Authorization header has lost the
        // trailing blank, so the assertions read the helper's queue instead.
        c.Take();

        Assert.True(helper.Prepared.TryDequeue(out var headers));
        Assert.Equal("Bearer ", headers["Authorization"]);
        Assert.Equal("2026-03-10T12:08:07.1234567Z", headers["X-time"]);
        Assert.Equal("2026-03-10T12:08:07.1234567Z", QarnWebRequestAgentHelper.FormatTime(at));
    }

    /// <summary>
    /// The rows fix where the prefix ends: the base path counts with or without a closing slash,
    /// but "/platformx" does not, although its text begins with "/platform". A plain StartsWith on
    /// the address would get that row wrong.
    /// </summary>
    [Theory]
    [InlineData("/platform/config/get", true)]
    [InlineData("/platform", true)]
    [InlineData("/platform/", true)]
    [InlineData("/platformx/config/get", false)]
    [InlineData("/cdn/Version.txt", false)]
    [InlineData("/", false)]
    public async Task Only_addresses_under_the_base_url_are_the_platform(string path, bool expected)
    {
        await using var c = await RecordingClient.StartAsync();
        var helper = (QarnWebRequestAgentHelper)GameEntry.WebRequest!.Helper;
        Assert.Equal(expected, helper.IsPlatformAddress(c.Server.BaseUrl + path));
    }

    /// <summary>
    /// The rows keep the platform's path, so a check of the path alone would accept them; the last
    /// row is no absolute address at all and has to give false instead of throwing.
    /// </summary>
    [Theory]
    [InlineData("https://{host}/platform/config/get")]
    [InlineData("http://localhost:1/platform/config/get")]
    [InlineData("http://user@{host}/platform/config/get")]
    [InlineData("http://{host}.example/platform/config/get")]
    [InlineData("not an address")]
    public async Task Another_scheme_host_port_or_a_user_part_is_not_the_platform(string template)
    {
        await using var c = await RecordingClient.StartAsync();
        var helper = (QarnWebRequestAgentHelper)GameEntry.WebRequest!.Helper;
        // Authority includes a non-default port, so the https row differs from the platform
        // address in its scheme only, and the user@ row in its user part only.
        var host = new Uri(c.Server.BaseUrl).Authority;
        Assert.False(helper.IsPlatformAddress(template.Replace("{host}", host)));
    }

    [Fact]
    public async Task A_download_outside_the_platform_carries_none_of_the_platform_headers()
    {
        await using var c = await RecordingClient.StartAsync();
        // A token is set first so that there is something to leak; without it, a missing
        // Authorization header would prove less.
        c.Data.LoginData = new LoginData("secret-token");

        GameEntry.WebRequest!.AddWebRequest(c.Server.BaseUrl + "/cdn/Version.txt", "someone else");
        var seen = c.Take().Single();

        Assert.Equal("/cdn/Version.txt", seen.RawTarget);
        foreach (var header in new[] { "Authorization", "X-project-web-key", "X-project-id", "X-device-id", "X-version", "X-time" })
            Assert.False(seen.Headers.ContainsKey(header), header);
    }

    /// <summary>
    /// The expected query keeps the ampersand straight after the question mark. Reserved characters
    /// are escaped so that a value cannot split into further arguments: "a b&amp;c=d" stays one
    /// value, a%20b%26c%3Dd. Other letters go out as UTF-8 bytes, so "ç" becomes %C3%A7.
    /// </summary>
    [Theory]
    [InlineData("7", "?&collect_id=7")]
    [InlineData("abc", "?&collect_id=abc")]
    [InlineData("a b&c=d", "?&collect_id=a%20b%26c%3Dd")]
    [InlineData("dia/1?x#y", "?&collect_id=dia%2F1%3Fx%23y")]
    [InlineData("ação", "?&collect_id=a%C3%A7%C3%A3o")]
    public async Task A_bonus_collect_sends_its_argument_percent_encoded_after_the_ampersand(string collectId, string query)
    {
        await using var c = await RecordingClient.StartAsync();

        c.Apis.GetBonusCollectApi.CallCollect(collectId);
        var seen = c.Take().Single();

        // The raw target is compared, since a parsed address could hide how the characters were
        // escaped.
        Assert.Equal("/platform/ext/bonus/collect/get" + query, seen.RawTarget);
    }

    /// <summary>
    /// The query is "?" followed by "&amp;key=value" for each entry, which is why an empty object
    /// still gives "?". Numbers and booleans have one fixed form: a decimal point, and lower-case
    /// true.
    /// </summary>
    [Fact]
    public void A_query_takes_every_key_in_order_and_escapes_keys_and_values_alike()
    {
        var args = new QarnObject();
        // "b key" goes in before "a", so a query sorted by key would fail.
        args.PutUtfString("b key", "x");
        args.PutInt("a", -7);
        args.PutBool("flag", true);
        args.PutDouble("d", 0.5);

        Assert.Equal("?&b%20key=x&a=-7&flag=true&d=0.5", ComBaseApi.BuildQuery(args));
        Assert.Equal("?", ComBaseApi.BuildQuery(new QarnObject()));
    }

    /// <summary>
    /// The order counts: the names are compared as a sequence with the members of the body as sent.
    /// </summary>
    private static readonly string[] DeviceKeys =
        ["device_id", "device", "version", "build", "language", "country", "currency", "platform", "agent", "advertiser_id"];

    /// <summary>
    /// Each row is a kind and the complete list of names expected in its body. A kind added here
    /// also needs its own arm in the test's switch, because an unknown kind falls through to
    /// google-link.
    /// </summary>
    public static TheoryData<string, string[]> LoginBodies => new()
    {
        { "guest", DeviceKeys },
        { "facebook", [.. DeviceKeys, "facebook_access_token"] },
        { "google", [.. DeviceKeys, "auth_code", "id_token"] },
        { "direct", DeviceKeys },
        { "facebook-link", [.. DeviceKeys, "facebook_access_token"] },
        { "google-link", [.. DeviceKeys, "auth_code", "id_token"] },
    };

    [Theory]
    [MemberData(nameof(LoginBodies))]
    public async Task Sign_in_and_link_bodies_hold_the_ten_device_texts_first_then_their_own(string kind, string[] keys)
    {
        await using var c = await RecordingClient.StartAsync();
        // The switch only picks the path and wraps the call; nothing is sent until send runs. The
        // Action casts settle the delegate type, so calls that return a value fit and their result
        // is dropped.
        var (path, send) = kind switch
        {
            "guest" => ("/platform/login/guest", (Action)(() => c.Apis.GetLoginApi(EPlatformLoginApiEnum.GUEST).Login())),
            "facebook" => ("/platform/login/facebook", () => c.Apis.GetLoginApi(EPlatformLoginApiEnum.FACEBOOK).Login("fb")),
            "google" => ("/platform/login/google", () => c.Apis.GetLoginApi(EPlatformLoginApiEnum.GOOGLE).Login("code", "id")),
            "direct" => ("/platform/login/direct", () => c.Apis.GetDirectApi.Direct()),
            "facebook-link" => ("/platform/player/facebook-link", () => c.Apis.PlayerApiFacebookLinkApi.FacebookLink("fb")),
            _ => ("/platform/player/google-link", (Action)(() => c.Apis.PlayerApiGoogleLinkApi.GoogleLink("code", "id"))),
        };

        send();
        var seen = c.Take().Single();

        Assert.Equal("POST", seen.Method);
        Assert.Equal(path, seen.RawTarget);
        // Compared by its start, since a charset may follow the media type.
        Assert.StartsWith("application/json", seen.Headers["Content-Type"]);
        using var body = JsonDocument.Parse(seen.Body);
        var members = body.RootElement.EnumerateObject().ToList();
        Assert.Equal(keys, members.Select(m => m.Name));
        // Each value has to be a JSON string, the build code too: it is an integer in the client,
        // and is expected as its invariant text.
        Assert.All(members, m => Assert.Equal(JsonValueKind.String, m.Value.ValueKind));
        var values = members.ToDictionary(m => m.Name, m => m.Value.GetString());
        Assert.Equal(DeviceExtension.GetDeviceID(), values["device_id"]);
        Assert.Equal(DeviceExtension.GetAppBuildCode().ToString(System.Globalization.CultureInfo.InvariantCulture), values["build"]);
        Assert.Equal(DeviceExtension.GetPlatform(), values["platform"]);
        Assert.Equal((DeviceExtension.GetCountry(), DeviceExtension.GetCurrency()), (values["country"], values["currency"]));
        // These two have no value here, yet their keys must be present with an empty text and not
        // be left out or null.
        foreach (var empty in new[] { "agent", "advertiser_id" })
            Assert.Equal("", values[empty]);
    }

    /// <summary>
    /// Bodies are compared as exact text, so member order and spacing matter. A POST without
    /// arguments is expected to send "{}", while a GET sends no body. Both logout rows expect the
    /// same address, reached through two different API objects.
    /// </summary>
    public static TheoryData<string, string, string, string> OtherRequests => new()
    {
        // name, method, path, body ("" for none)
        { "player logout", "GET", "/platform/login/logout", "" },
        { "logout", "GET", "/platform/login/logout", "" },
        { "refresh", "GET", "/platform/login/refresh", "" },
        { "player update", "POST", "/platform/player/update", "{}" },
        { "delete account", "POST", "/platform/player/delete/confirm", "{}" },
        { "hot update", "GET", "/platform/ext/hot-update/assets/get", "" },
        { "generic rewarded", "POST", "/platform/ext/generic/rewarded", "{\"ids\":[\"r1\",\"r2\"]}" },
        { "mission rewarded", "POST", "/platform/ext/mission/rewarded", "{\"id\":42}" },
        { "tournament rewarded", "POST", "/platform/ext/tournament/rewarded", "{\"round_pending_id\":\"rp-1\"}" },
        { "create order", "POST", "/platform/purchase/order/create", "{\"product_id\":\"p\",\"purchase_id\":\"u\",\"store\":\"s\"}" },
        { "update order", "POST", "/platform/purchase/order/update", "{\"order_id\":\"o\",\"status\":\"done\",\"message\":\"m\"}" },
        { "reward purchase", "POST", "/platform/purchase/reward-purchase", "{\"purchase_id\":\"u\"}" },
        { "verify", "POST", "/platform/purchase/verify", "{\"receipt\":\"r.s\",\"store\":\"s\",\"purchase_id\":\"u\"}" },
    };

    [Theory]
    [MemberData(nameof(OtherRequests))]
    public async Task Each_endpoint_sends_its_method_address_and_body(string name, string method, string path, string body)
    {
        await using var c = await RecordingClient.StartAsync();
        // The names must match the rows exactly: the last arm takes whatever is left, so a
        // misspelt name would send the verify request and fail against its row.
        Action send = name switch
        {
            "player logout" => () => c.Apis.PlayerApi.Logout(),
            "logout" => () => c.Apis.GetLogoutApi.Logout(),
            "refresh" => () => c.Apis.GetRefreshApi.RefreshToken(),
            "player update" => () => c.Apis.PlayerApi.Update(),
            "delete account" => () => c.Apis.PlayerApiDeleteAccount.DeleteAccount(),
            "hot update" => () => c.Apis.HotUpdateApi.GetAssetsConfig(),
            "generic rewarded" => () => c.Apis.GetGenericRewardedApi.GenericRewarded(["r1", "r2"]),
            "mission rewarded" => () => c.Apis.GetRewardedMissionApi.RewardedMission(42),
            "tournament rewarded" => () => c.Apis.GetRewardedTournamentApi.RewardedTournament("rp-1"),
            "create order" => () => c.Apis.GetCreateOrderApi.CreateOrder("p", "u", "s"),
            "update order" => () => c.Apis.GetUpdateOrderApi.UpdateOrder("o", "done", "m"),
            "reward purchase" => () => c.Apis.GetPurchaseRewardApi.Receive("u"),
            _ => () => c.Apis.GetPurchaseApi(EPlatformPurchaseApiEnum.STORE_IAP).Verify("r.s", "s", "u"),
        };

        send();
        var seen = c.Take().Single();

        Assert.Equal((method, path, body), (seen.Method, seen.RawTarget, seen.Body));
    }

    /// <summary>
    /// These calls must still return an object that accepts OnResponse, so callers need no null
    /// check, but the callback never runs in this test.
    /// </summary>
    [Fact]
    public async Task Operations_without_a_desktop_flow_send_nothing_and_call_nothing()
    {
        await using var c = await RecordingClient.StartAsync();
        var called = false;

        c.Apis.GetLoginApi(EPlatformLoginApiEnum.APPLE).Login("t").OnResponse(_ => called = true);
        var goAllPay = c.Apis.GetPurchaseApi(EPlatformPurchaseApiEnum.GO_ALL_PAY);
        goAllPay.Purchase();
        goAllPay.Verify();
        goAllPay.Verify("r", "s", "u").OnResponse(_ => called = true);
        // Ten frames give a queued request or a deferred callback the chance to show up before the
        // test asserts that there was none.
        c.Hub.Host.RunFrames(10);

        Assert.Empty(c.Server.Requests);
        Assert.False(called);
    }

    [Fact]
    public async Task An_event_log_call_sends_its_arguments_as_json_text_and_an_odd_list_sends_nothing()
    {
        await using var c = await RecordingClient.StartAsync();
        var log = c.Apis.GetEventLogApi;

        // The list alternates keys and values. Three items leave "b" without a value, and the next
        // call repeats the key "a"; neither may send anything, which the Single after the third
        // call proves.
        log.Event("odd", ["a", 1, "b"]);
        log.Event("twice", ["a", 1, "a", 2]);
        log.Event("machine_spin_click", ["game_id", 5, "bet", 2.5]);
        var seen = c.Take().Single();

        Assert.Equal("/platform/event/log", seen.RawTarget);
        using var body = JsonDocument.Parse(seen.Body);
        Assert.Equal("machine_spin_click", body.RootElement.GetProperty("name").GetString());
        var data = body.RootElement.GetProperty("data");
        Assert.Equal(JsonValueKind.String, data.ValueKind);
        // The arguments are JSON inside a JSON string, so they are parsed a second time. Their
        // order and number types survive: 5 reads back as an integer and 2.5 as a double.
        using var args = JsonDocument.Parse(data.GetString()!);
        Assert.Equal(["game_id", "bet"], args.RootElement.EnumerateObject().Select(p => p.Name));
        Assert.Equal(5, args.RootElement.GetProperty("game_id").GetInt32());
        Assert.Equal(2.5, args.RootElement.GetProperty("bet").GetDouble());
    }
}
