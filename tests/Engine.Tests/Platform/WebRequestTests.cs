using System.Text;
using Trovala.Engine.Core;
using Trovala.Engine.Hosts;
using Trovala.Engine.Platform;
using Trovala.Engine.Rendering;

namespace Trovala.Engine.Tests.Platform;

public sealed class WebRequestTests : IDisposable
{
    private readonly TempFolder _folder = new();
    private readonly HeadlessHost _host;

    public WebRequestTests() => _host = new HeadlessHost(new HostOptions { DataFolder = _folder.Path });

    private WebRequestService Web => _host.World.Web;

    public void Dispose()
    {
        _host.Dispose();
        _folder.Dispose();
    }

    [Fact]
    public void Get_completes_on_the_main_thread_in_a_later_frame_while_the_world_tracks_it()
    {
        using var server = new LoopbackHttpServer(r => LoopbackHttpServer.Reply.Text($"hello {r.Headers["X-Player"]}"));
        var mainThread = Environment.CurrentManagedThreadId;
        WebResponse? seen = null;
        var callbackThread = 0;
        var op = Web.Get(server.Url("/greet?x=1"), r => { seen = r; callbackThread = Environment.CurrentManagedThreadId; },
            new Dictionary<string, string> { ["X-Player"] = "Ana" });

        Assert.True(_host.World.HasExternalWork);
        Assert.False(op.IsDone);
        Thread.Sleep(200);                                // the answer is in, but only a frame delivers it
        Assert.Null(seen);

        _host.RunUntil(() => seen is not null, maxFrames: 20);
        Assert.Equal(mainThread, callbackThread);
        Assert.True(op.IsDone);
        Assert.Same(seen, op.Result);
        Assert.True(seen!.IsSuccess);
        Assert.Equal(200, seen.StatusCode);
        Assert.Equal("hello Ana", seen.Text);
        Assert.Null(seen.Error);
        Assert.False(_host.World.HasExternalWork);
        var request = Assert.Single(server.Received);
        Assert.Equal(("GET", "/greet?x=1"), (request.Method, request.Path));
    }

    [Fact]
    public void Post_sends_body_content_type_and_headers_and_an_await_resumes_on_the_main_thread()
    {
        using var server = new LoopbackHttpServer(r =>
            new LoopbackHttpServer.Reply(201, "Created", r.Body.Reverse().ToArray(), "application/octet-stream"));
        var mainThread = Environment.CurrentManagedThreadId;
        var resumedOn = 0;
        WebResponse? response = null;

        async Task Flow()
        {
            response = await Web.PostText(server.Url("/echo"), "{\"coins\":10}",
                headers: new Dictionary<string, string> { ["Authorization"] = "Bearer t" });
            resumedOn = Environment.CurrentManagedThreadId;
        }

        var flow = Flow();
        _host.RunUntil(() => flow.IsCompleted, maxFrames: 20);
        Assert.Equal(mainThread, resumedOn);
        Assert.Equal(201, response!.StatusCode);
        Assert.Equal(Encoding.UTF8.GetBytes("{\"coins\":10}").Reverse(), response.Bytes);
        var request = Assert.Single(server.Received);
        Assert.Equal("POST", request.Method);
        Assert.Equal("application/json; charset=utf-8", request.Headers["Content-Type"]);
        Assert.Equal("Bearer t", request.Headers["Authorization"]);
        Assert.Equal("{\"coins\":10}", Encoding.UTF8.GetString(request.Body));
    }

    [Fact]
    public void An_http_error_status_keeps_its_body_and_reports_the_status_line()
    {
        using var server = new LoopbackHttpServer(_ => LoopbackHttpServer.Reply.Text("no such player", 404, "Not Found"));
        var op = Web.Get(server.Url("/player/9"));
        _host.RunUntil(() => op.IsDone, maxFrames: 20);
        var r = op.Result!;
        Assert.Equal(WebRequestResult.HttpError, r.Result);
        Assert.True(r.IsHttpError);
        Assert.False(r.IsNetworkError);
        Assert.Equal(404, r.StatusCode);
        Assert.Equal("HTTP/1.1 404 Not Found", r.Error);
        Assert.Equal("no such player", r.Text);
    }

    [Fact]
    public void Time_out_abort_and_a_closed_port_fail_with_fixed_texts()
    {
        using var slow = new LoopbackHttpServer(_ => LoopbackHttpServer.Reply.Text("late") with { Delay = TimeSpan.FromSeconds(5) });
        var closedPort = new LoopbackHttpServer(_ => LoopbackHttpServer.Reply.Text(""));
        var closedUrl = closedPort.Url("/");
        closedPort.Dispose();

        var timedOut = Web.Get(slow.Url("/slow"), timeout: TimeSpan.FromMilliseconds(200));
        var aborted = Web.Get(slow.Url("/slow"));
        var refused = Web.Get(closedUrl);
        aborted.Abort();
        _host.RunUntil(() => timedOut.IsDone && aborted.IsDone && refused.IsDone, maxFrames: 100);

        Assert.Equal((WebRequestResult.Timeout, "Request timeout", 0), (timedOut.Result!.Result, timedOut.Result.Error, timedOut.Result.StatusCode));
        Assert.True(timedOut.Result.IsNetworkError);
        Assert.Equal((WebRequestResult.Aborted, "Request aborted"), (aborted.Result!.Result, aborted.Result.Error));
        Assert.Equal((WebRequestResult.ConnectionError, "Cannot connect to destination host"), (refused.Result!.Result, refused.Result.Error));
        Assert.Empty(refused.Result.Bytes);
    }

    [Theory]
    [InlineData("file:///etc/passwd", "Only http and https addresses can be requested")]
    [InlineData("ftp://127.0.0.1/x", "Only http and https addresses can be requested")]
    [InlineData("not an address", "Invalid address")]
    [InlineData("/relative/path", "Invalid address")]
    public void Other_addresses_are_refused_and_still_answer_on_a_later_frame(string url, string error)
    {
        WebResponse? seen = null;
        Web.Get(url, r => seen = r);
        Assert.Null(seen);
        _host.RunUntil(() => seen is not null, maxFrames: 5);
        Assert.Equal(WebRequestResult.InvalidRequest, seen!.Result);
        Assert.Equal(error, seen.Error);
    }

    [Theory]
    [InlineData("X-Evil", "a\r\nHost: elsewhere")]
    [InlineData("Bad\nName", "v")]
    [InlineData("", "v")]
    public void Headers_that_could_smuggle_lines_are_refused(string name, string value)
    {
        using var server = new LoopbackHttpServer(_ => LoopbackHttpServer.Reply.Text("should not be asked"));
        var op = Web.Send(WebRequest.Get(server.Url("/")).WithHeader(name, value));
        _host.RunUntil(() => op.IsDone, maxFrames: 5);
        Assert.Equal((WebRequestResult.InvalidRequest, "Invalid header"), (op.Result!.Result, op.Result.Error));
        Assert.Empty(server.Received);
    }

    [Fact]
    public void Answers_over_the_size_limit_are_refused()
    {
        using var server = new LoopbackHttpServer(_ => new LoopbackHttpServer.Reply(200, "OK", new byte[5000]));
        Web.MaxResponseBytes = 4096;
        var op = Web.Get(server.Url("/big"));
        _host.RunUntil(() => op.IsDone, maxFrames: 20);
        Assert.Equal((WebRequestResult.TooLarge, "Response is too large"), (op.Result!.Result, op.Result.Error));
    }

    [Fact]
    public void Texture_download_decodes_a_png_off_the_main_thread_and_reports_other_data_clearly()
    {
        var picture = new ImageData(3, 2);
        picture.SetPixel(2, 1, new Color(10, 200, 30, 255));
        var png = PngCodec.Encode(picture);
        using var server = new LoopbackHttpServer(r => r.Path switch
        {
            "/me/picture" => new LoopbackHttpServer.Reply(200, "OK", png, "image/png"),
            "/photo.jpg" => new LoopbackHttpServer.Reply(200, "OK", [0xFF, 0xD8, 0xFF, 0xE0, 1, 2, 3], "image/jpeg"),
            _ => LoopbackHttpServer.Reply.Text("gone", 410, "Gone"),
        });
        var mainThread = Environment.CurrentManagedThreadId;
        var threads = new List<int>();
        var ok = Web.DownloadTexture(server.Url("/me/picture"), _ => threads.Add(Environment.CurrentManagedThreadId));
        var jpeg = Web.DownloadTexture(server.Url("/photo.jpg"));
        var missing = Web.DownloadTexture(server.Url("/old"));
        _host.RunUntil(() => ok.IsDone && jpeg.IsDone && missing.IsDone, maxFrames: 50);

        Assert.Equal(new[] { mainThread }, threads);
        Assert.True(ok.Result!.IsSuccess);
        Assert.Null(ok.Result.Error);
        Assert.Equal((3, 2), (ok.Result.Image!.Width, ok.Result.Image.Height));
        Assert.Equal(new Color(10, 200, 30, 255), ok.Result.Image.GetPixel(2, 1));
        Assert.True(ok.Request.IsDone);

        Assert.Null(jpeg.Result!.Image);
        Assert.Equal("JPEG images are not supported; only PNG can be decoded.", jpeg.Result.Error);
        Assert.Null(missing.Result!.Image);
        Assert.Equal("HTTP/1.1 410 Gone", missing.Result.Error);
    }

    [Fact]
    public void A_failing_callback_is_reported_without_stopping_the_others()
    {
        using var server = new LoopbackHttpServer(_ => LoopbackHttpServer.Reply.Text("x"));
        var reached = false;
        var op = Web.Get(server.Url("/"), _ => throw new InvalidOperationException("boom"));
        op.OnComplete(_ => reached = true);
        var e = Assert.Throws<HookException>(() => _host.RunUntil(() => op.IsDone, maxFrames: 20));
        Assert.Contains("boom", e.Message);
        Assert.True(reached);
    }
}
