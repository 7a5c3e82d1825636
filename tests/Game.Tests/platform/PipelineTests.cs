/*
 * Sends requests through the client's endpoint objects and checks what reaches the completion
 * callback, the data callback and the stored records. Tests on RecordingClient script the status
 * and body of each reply, while those on PlatformClient talk to a platform server whose faults
 * they switch on per path. A test sends, attaches its callbacks and then runs frames until the
 * answers are in. The event bus, the web request component and the records are shared by the whole
 * process, so the class belongs to a test collection and each test disposes its client.
 */
using Trovala.Framework.WebRequests;
using Trovala.Platform;
using Trovala.Platform.KeyValue;
using Trovala.Platform.Records;
using Trovala.Shell.Hub;

namespace Trovala.Tests.Platform;

/// <summary>How replies, refusals and failures reach the callbacks and the records.</summary>
[Collection(ProcessSingletons.Name)]
public sealed class PipelineTests
{
    /// <summary>
    /// Adds up the handlers of the success and the failure event. The bus is shared, so only the
    /// difference from an earlier count means anything.
    /// </summary>
    private static int Handlers() =>
        GameEntry.Event!.Count(WebRequestSuccessEventArgs.EventId) + GameEntry.Event.Count(WebRequestFailureEventArgs.EventId);

    [Fact]
    public async Task A_refusal_tells_both_callbacks_false_hands_over_the_whole_reply_and_keeps_the_record()
    {
        await using var c = await RecordingClient.StartAsync();
        var held = new ConfigData(null);
        // A record is put in place first so that the last assertion can tell a kept record from
        // one that was replaced or cleared.
        c.Data.ConfigData = held;
        // The status is 200 and only the body says no. That separates a refusal from a failed
        // request: both flags are false, but the reply itself is still handed over.
        c.Server.Reply = _ => (200, "{\"code\":20001,\"success\":false,\"data\":{\"message\":\"Not now.\"}}");

        var answer = Await(c, () => c.Apis.ConfigApi.Get());

        Assert.False(answer.Completion);
        Assert.False(answer.DataFlag);
        Assert.Equal(20001, answer.Reply!.GetInt("code"));
        Assert.False(answer.Reply.GetBool("success"));
        Assert.Equal("Not now.", answer.Reply.GetQarnObject("data")!.GetUtfString("message"));
        Assert.Same(held, c.Data.ConfigData);
    }

    [Fact]
    public async Task Replies_sent_through_another_agent_are_parsed_on_the_main_thread_alike()
    {
        await using var c = await RecordingClient.StartAsync();
        using var plain = new HttpClientWebRequestAgentHelper();
        // The helper has to be in place before the request is sent. The default bet of 3 in the
        // record then shows that a reply fetched by this agent was parsed and stored.
        GameEntry.WebRequest!.SetWebRequestAgentHelper(plain);
        c.Server.Reply = _ => (200, "{\"code\":0,\"success\":true,\"data\":{\"default_bet\":3}}");

        var answer = Await(c, () => c.Apis.ConfigApi.Get());

        Assert.True(answer.Completion);
        Assert.Equal(3, c.Data.ConfigData!.GetDefaultBetIndex());
    }

    [Fact]
    public async Task A_success_without_data_leaves_an_empty_record_answering_defaults()
    {
        await using var c = await RecordingClient.StartAsync();
        // The envelope has no "data" member at all, which still counts as a success.
        c.Server.Reply = _ => (200, "{\"code\":0,\"success\":true}");

        var answer = Await(c, () => c.Apis.ConfigApi.Get());

        Assert.True(answer.Completion);
        Assert.True(answer.DataFlag);
        Assert.NotNull(c.Data.ConfigData);
        // The record exists but wraps nothing, so its getters must cope with a null object: the
        // bet index falls back to 0 and a localization lookup returns the key it was given.
        Assert.Null(c.Data.ConfigData!.m_DataObj);
        Assert.Equal(0, c.Data.ConfigData.GetDefaultBetIndex());
        Assert.Equal("some_key", c.Data.ConfigData.GetLocalization("some_key"));
    }

    [Theory]
    [InlineData("drop")]
    [InlineData("refuse")]
    [InlineData("malform")]
    public async Task A_failed_request_calls_both_callbacks_once_with_false_and_then_forgets_them(string fault)
    {
        await using var c = await PlatformClient.StartAsync();
        const string path = "/setting/get";
        switch (fault)
        {
            // Each fault is limited to one use, so the second request to the same path later in
            // the test gets through.
            case "drop": c.Faults.Drop(path, times: 1); break;
            case "refuse": c.Faults.Refuse(path, 503, times: 1); break;
            default: c.Faults.Malform(path, times: 1); break;
        }
        var api = c.Apis.GetSettingsApi;
        var calls = new List<string>();
        // Both callbacks write to one list, so the test also fixes their order: completion first,
        // then data. In "data False True" the first word is the flag and the second says that the
        // reply was null.
        api.Get().OnResponse(ok => calls.Add($"completion {ok}")).OnResponse((ok, reply) => calls.Add($"data {ok} {reply is null}"));
        c.RunUntil(() => calls.Count == 2);

        Assert.Equal(["completion False", "data False True"], calls);
        Assert.Null(c.Data.SettingsData);

        // The same shared endpoint succeeds next: only the new callback hears it.
        var next = c.Await(() => api.Get());
        Assert.True(next.Completion);
        Assert.Equal(2, calls.Count);
        Assert.NotNull(c.Data.SettingsData);
    }

    /// <summary>
    /// All bodies arrive with status 200, so the content alone decides. They are cut-off JSON, an
    /// array around the envelope, bare text, nothing, a "success" that is a string instead of a
    /// boolean, and HTML.
    /// </summary>
    [Theory]
    [InlineData("{\"code\":0,\"success\":tr")]
    [InlineData("[{\"success\":true}]")]
    [InlineData("x")]
    [InlineData("")]
    [InlineData("{\"code\":0,\"success\":\"true\",\"data\":{}}")]
    [InlineData("<html>gateway</html>")]
    public async Task A_reply_that_is_not_an_envelope_counts_as_a_failed_request(string body)
    {
        await using var c = await RecordingClient.StartAsync();
        c.Server.Reply = _ => (200, body);

        var answer = Await(c, () => c.Apis.ConfigApi.Get());

        // The reply is null here, unlike for a refusal, where a well-formed reply is passed on
        // with the flag false.
        Assert.Equal((false, false, (IQarnObject?)null), (answer.Completion, answer.DataFlag, answer.Reply));
        Assert.Null(c.Data.ConfigData);
    }

    [Fact]
    public async Task Overlapping_order_creations_on_the_shared_endpoint_each_get_their_own_reply()
    {
        await using var c = await PlatformClient.StartAsync();
        c.LoginGuest();
        // Loads the order list first, because the count before and the lookups at the end need the
        // order record to exist.
        Assert.True(c.Await(() => c.Apis.GetOrderListApi.GetOrderList()).Completion);
        var ordersBefore = c.Data.OrderData!.GetOrderList()!.Size();
        // Holding both replies makes the requests overlap for certain. Without it the first could
        // be finished before the second is sent, and the test would prove nothing.
        var hold = c.Faults.Hold("/purchase/order/create", times: 2);

        var api = c.Apis.GetCreateOrderApi;
        // The property returns the same object each time, so both creations below run on one
        // endpoint, which has to keep two sets of callbacks apart.
        Assert.Same(api, c.Apis.GetCreateOrderApi);
        var replies = new Dictionary<string, string?>();
        var completions = new List<string>();
        api.CreateOrder("trovala.coins.1", "coins_1", "desktop")
            .OnResponse(ok => completions.Add("a " + ok))
            .OnResponse((ok, reply) => replies["a"] = reply?.GetQarnObject("data")?.GetUtfString("purchase_id"));
        api.CreateOrder("trovala.coins.2", "coins_2", "desktop")
            .OnResponse(ok => completions.Add("b " + ok))
            .OnResponse((ok, reply) => replies["b"] = reply?.GetQarnObject("data")?.GetUtfString("purchase_id"));
        // Both requests must have arrived before the release, or they would not be pending
        // together.
        c.RunUntil(() => hold.Count == 2);
        hold.Release();
        c.RunUntil(() => replies.Count == 2);

        Assert.Equal("coins_1", replies["a"]);
        Assert.Equal("coins_2", replies["b"]);
        // The completions are sorted before comparing, so the test does not depend on which reply
        // comes in first.
        Assert.Equal(["a True", "b True"], completions.Order());
        Assert.Equal(ordersBefore + 2, c.Data.OrderData.GetOrderList()!.Size());
        Assert.Equal("coins_2", c.Data.OrderData.GetOrderByStoreId("trovala.coins.2")!.GetUtfString("purchase_id"));
    }

    [Fact]
    public async Task Overlapping_calls_of_a_per_call_endpoint_each_get_their_own_reply()
    {
        await using var c = await RecordingClient.StartAsync();
        // Sends the request target back as the id, so each reply tells which request it answers.
        // The doubled braces are literal braces in an interpolated string.
        c.Server.Reply = seen => (200, $"{{\"code\":0,\"success\":true,\"data\":{{\"id\":\"{seen.RawTarget}\"}}}}");
        var got = new Dictionary<string, string?>();

        c.Apis.GetBonusCollectApi.CallCollect("one").OnResponse((_, r) => got["one"] = r?.GetQarnObject("data")?.GetUtfString("id"));
        c.Apis.GetBonusCollectApi.CallCollect("two").OnResponse((_, r) => got["two"] = r?.GetQarnObject("data")?.GetUtfString("id"));
        c.Hub.Host.RunUntil(() => got.Count == 2);

        Assert.EndsWith("collect_id=one", got["one"]);
        Assert.EndsWith("collect_id=two", got["two"]);
    }

    [Fact]
    public async Task Endpoints_listen_to_the_web_request_events_only_while_they_wait_for_a_reply()
    {
        await using var c = await RecordingClient.StartAsync();
        // Counted before any request, so handlers that other parts of the process have registered
        // do not disturb the sums.
        var baseline = Handlers();
        var answered = 0;

        for (var i = 0; i < 20; i++) c.Apis.ContentsApi.Get().OnResponse(_ => answered++);
        c.Apis.ConfigApi.Get().OnResponse(_ => answered++);
        // Each of the 21 pending requests, 20 for contents and one for the configuration, holds a
        // success and a failure handler, which makes 42 above the baseline. This is checked before
        // a frame runs, while all of them still wait.
        Assert.Equal(baseline + 2 * 21, Handlers());
        c.Hub.Host.RunUntil(() => answered == 21);

        Assert.Equal(baseline, Handlers());
    }

    [Fact]
    public async Task A_reply_for_someone_else_reaches_no_endpoint()
    {
        await using var c = await RecordingClient.StartAsync();
        var heard = 0;
        var api = c.Apis.ConfigApi;
        api.Get().OnResponse(_ => heard++);
        // Two foreign requests go to the same address, one passing the endpoint object itself and
        // one a string. Neither may trigger the callback, so a matching address or a reference to
        // the endpoint is not enough to claim a reply.
        GameEntry.WebRequest!.AddWebRequest(c.Settings.PlatformBaseUrl + "/config/get", api);
        GameEntry.WebRequest.AddWebRequest(c.Settings.PlatformBaseUrl + "/config/get", "a procedure's file");

        // Waits for three requests, the endpoint's own and the two foreign ones, before counting
        // what was heard.
        c.Take(3);

        Assert.Equal(1, heard);
    }

    [Fact]
    public async Task Callbacks_set_before_the_request_or_in_a_later_frame_wait_for_the_next_request()
    {
        await using var c = await RecordingClient.StartAsync();
        var api = c.Apis.GetSettingsApi;
        var heard = new List<string>();

        // Set before any request is under way, this callback is kept and served by the request
        // that follows.
        api.OnResponse(ok => heard.Add("first " + ok));
        api.Get();
        c.Take();
        Assert.Equal(["first True"], heard);

        api.Get();
        // One frame is enough to make the next callback too late for the request already sent. It
        // stays silent for that reply, and the first callback, already used, does not run again.
        c.Hub.Host.RunFrame();
        api.OnResponse(ok => heard.Add("second " + ok));
        c.Take();
        Assert.Equal(["first True"], heard);

        // This request picks up the callback left over from the previous round.
        api.Get();
        c.Take();
        Assert.Equal(["first True", "second True"], heard);
    }

    [Fact]
    public async Task A_request_body_travels_as_utf8_json_of_the_key_value_object()
    {
        await using var c = await RecordingClient.StartAsync();
        var body = new QarnObject();
        // The accents must travel as they are and the quotes must be escaped. The long is 2 to the
        // power 40, beyond the range of an int, so a narrowed number would show in the body.
        body.PutUtfString("nome", "João \"Zé\"");
        body.PutLong("big", 1L << 40);

        c.Apis.PlayerApi.Request(c.Settings.PlatformBaseUrl + "/player/update", body);
        // Single also fails the test if more than one request was sent.
        var seen = c.Take().Single();

        Assert.Equal("{\"nome\":\"João \\\"Zé\\\"\",\"big\":1099511627776}", seen.Body);
    }

    /// <summary>
    /// Sends the request and attaches both callbacks at once, before any frame runs, because a
    /// callback added in a later frame would wait for the next request. The nullable locals tell
    /// "not called yet" from an answer of false. Repeated calls are not counted here, whereas
    /// PlatformClient has its own Await that checks each callback ran once.
    /// </summary>
    private static Answer Await(RecordingClient c, Func<BaseApi> send)
    {
        bool? completion = null;
        (bool, IQarnObject?)? data = null;
        send().OnResponse(ok => completion = ok).OnResponse((ok, reply) => data = (ok, reply));
        c.Hub.Host.RunUntil(() => completion.HasValue && data.HasValue);
        return new Answer(completion!.Value, data!.Value.Item1, data.Value.Item2);
    }
}
