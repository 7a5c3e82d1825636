/*
 * Covers web requests from queueing to the event that reports the result. A helper does the
 * sending: MemoryHelper answers at once without a network, and HeaderHelper uses the real HTTP
 * client against a loopback server. The tests subscribe first, add requests, then run frames until
 * the expected number of events has been logged. Handlers turn the event data into strings
 * straight away, so the assertions do not depend on event objects after delivery.
 */
using System.Text;
using Trovala.Framework.Events;
using Trovala.Framework.Tests.Support;
using Trovala.Framework.WebRequests;
using Trovala.TestSupport;

namespace Trovala.Framework.Tests.Net;

public class WebRequestTests
{
    private sealed class MemoryHelper : IWebRequestAgentHelper
    {
        public readonly List<string> Seen = new();

        public Task<WebRequestResult> SendAsync(WebRequestInfo request, CancellationToken cancellationToken)
        {
            // SendAsync may be entered from more than one thread, and List is not built for
            // concurrent adds, so the list is locked. A request without a body is logged with an
            // empty last part.
            lock (Seen) Seen.Add($"{(request.IsPost ? "POST" : "GET")} {request.WebRequestUri} {(request.PostData is null ? "" : Encoding.UTF8.GetString(request.PostData))}");
            // The address decides the outcome: one ending in "/fail" gives a 500 result, anything
            // else a 200 with a small JSON body. The task is already complete when returned.
            return Task.FromResult(request.WebRequestUri.EndsWith("/fail")
                ? WebRequestResult.Fail("HTTP status 500.", 500)
                : WebRequestResult.Ok(200, Encoding.UTF8.GetBytes("{\"success\":true}")));
        }
    }

    [Fact]
    public void Results_arrive_on_the_main_thread_as_events_carrying_the_user_data()
    {
        using var f = new TestFramework();
        var helper = new MemoryHelper();
        var web = f.Get<WebRequestComponent>();
        web.SetWebRequestAgentHelper(helper);
        var events = f.Get<EventComponent>();
        // Taken on the test's own thread, which also runs the frames. The success handler compares
        // it with the thread it runs on, and that gives the "True" at the end of the log lines.
        var thread = Environment.CurrentManagedThreadId;
        var log = new List<string>();
        events.Subscribe(WebRequestSuccessEventArgs.EventId, (_, e) =>
        {
            var s = (WebRequestSuccessEventArgs)e;
            log.Add($"ok {s.UserData} {Encoding.UTF8.GetString(s.GetWebResponseBytes())} {Environment.CurrentManagedThreadId == thread}");
        });
        events.Subscribe(WebRequestFailureEventArgs.EventId, (_, e) =>
        {
            var x = (WebRequestFailureEventArgs)e;
            log.Add($"fail {x.UserData} {x.ErrorMessage} {x.StatusCode}");
        });
        web.AddWebRequest("http://platform/setting/get", "settings");
        // Passing bytes makes this request a POST; the two without a body go out as GET.
        web.AddWebRequest("http://platform/login/guest", Encoding.UTF8.GetBytes("{\"a\":1}"), "login");
        web.AddWebRequest("http://platform/fail", "broken");
        // Adding only queues. No frame has run yet, so all three requests are still waiting.
        Assert.Equal(3, web.WaitingTaskCount);
        f.RunUntil(() => log.Count == 3, 20);
        // Completion order is not promised, so the log is sorted into settings, login and then the
        // failure before it is compared.
        Assert.Equal(["ok settings {\"success\":true} True", "ok login {\"success\":true} True", "fail broken HTTP status 500. 500"],
            log.OrderBy(l => l.Contains("settings") ? 0 : l.Contains("login") ? 1 : 2));
        Assert.Contains("POST http://platform/login/guest {\"a\":1}", helper.Seen);
        Assert.Equal(0, web.WorkingAgentCount);
    }

    private sealed class HeaderHelper : HttpClientWebRequestAgentHelper
    {
        protected override void PrepareRequest(HttpRequestMessage message, WebRequestInfo request)
        {
            // .NET keeps Content-Type among the content headers and rejects it on a request's own
            // headers. The requests in this test have no body, so SetHeader has to accept that
            // header without throwing, or no response would arrive.
            SetHeader(message, "Accept", "application/json");
            SetHeader(message, "Content-Type", "application/json");
            SetHeader(message, "Authorization", "Bearer ");
        }
    }

    [Fact]
    public void The_http_helper_reaches_a_real_server_and_reports_error_statuses_and_time_outs()
    {
        using var temp = new TempFolder();
        File.WriteAllText(Path.Combine(temp.Path, "Version.txt"), "{\"VersionListLength\":1}");
        using var server = new LoopbackHttpServer(temp.Path);
        // The delay is ten times the 0.5 second timeout set below, so the request must time out.
        // The file does exist, which keeps this case apart from the 404.
        server.DelayResponse("slow.txt", TimeSpan.FromSeconds(5));
        File.WriteAllText(Path.Combine(temp.Path, "slow.txt"), "late");
        using var f = new TestFramework(s => s.Configure<WebRequestComponent>(w => w.Timeout = 0.5f));
        f.Get<WebRequestComponent>().SetWebRequestAgentHelper(new HeaderHelper());
        var log = new List<string>();
        var events = f.Get<EventComponent>();
        events.Subscribe(WebRequestSuccessEventArgs.EventId, (_, e) =>
            log.Add("ok " + Encoding.UTF8.GetString(((WebRequestSuccessEventArgs)e).GetWebResponseBytes())));
        events.Subscribe(WebRequestFailureEventArgs.EventId, (_, e) => log.Add("fail " + ((WebRequestFailureEventArgs)e).ErrorMessage));
        var web = f.Get<WebRequestComponent>();
        // One request for each outcome: a body, an error status and a timeout. They share the log,
        // and the wait ends at three entries whatever their order.
        web.AddWebRequest(server.BaseUri + "Version.txt");
        web.AddWebRequest(server.BaseUri + "missing.txt");
        web.AddWebRequest(server.BaseUri + "slow.txt");
        f.RunUntil(() => log.Count == 3, 100);
        Assert.Contains("ok {\"VersionListLength\":1}", log);
        Assert.Contains("fail HTTP status 404.", log);
        Assert.Contains("fail Request timed out.", log);
    }

    [Fact]
    public void A_removed_request_reports_nothing()
    {
        using var f = new TestFramework();
        var web = f.Get<WebRequestComponent>();
        web.SetWebRequestAgentHelper(new MemoryHelper());
        var heard = 0;
        f.Get<EventComponent>().Subscribe(WebRequestSuccessEventArgs.EventId, (_, _) => heard++);
        // No frame runs between adding and removing, so the request is removed while it waits. The
        // second removal finds nothing and returns false.
        var id = web.AddWebRequest("http://platform/a");
        Assert.True(web.RemoveWebRequest(id));
        Assert.False(web.RemoveWebRequest(id));
        // MemoryHelper would answer this address with success, so a request that was still sent
        // would have been heard within these frames.
        f.RunFrames(3);
        Assert.Equal(0, heard);
    }
}
