/*
 * Runs UserPictureQueue against a local HTTP server that serves generated PNG files. A request is
 * filtered by platform, id or address, waits its turn, is downloaded and reaches its callback as a
 * Sprite; a dropped or failed one never calls back. Requests are handled one at a time, so a
 * failure or timeout has to free the queue for the next. Tests queue requests, call Settle to step
 * frames until the queue is idle, then compare _got with the paths the server saw.
 */
using System.Collections.Concurrent;
using Trovala.Engine.Rendering;
using Trovala.Engine.Sprites;
using Trovala.TestSupport;
using Trovala.Toolkit.Widgets;

namespace Trovala.Tests.Toolkit;

[Collection(ProcessSingletons.Name)]
public sealed class UserPictureQueueTests : IDisposable
{
    private readonly ToolkitWorld _t = new();
    private readonly TempFolder _served = new();
    private readonly LoopbackHttpServer _server;
    private readonly UserPictureQueue _queue;
    /// <summary>
    /// Deliveries in order of arrival, mostly written as name:height.
    /// </summary>
    private readonly List<string> _got = new();

    public UserPictureQueueTests()
    {
        // The server has to exist first, because its address becomes part of the queue's settings
        // below.
        _server = new LoopbackHttpServer(_served.Path);
        _queue = _t.World.CreateObject("Pictures").AddComponent<UserPictureQueue>(q =>
        {
            q.m_GraphBaseUrl = _server.BaseUri + "graph";
            // One second keeps the timeout test short while leaving room for the 400 millisecond
            // delay used in the ordering test.
            q.DownloadTimeout = TimeSpan.FromSeconds(1);
        });
        _t.Frames();
    }

    public void Dispose()
    {
        // The world goes first so that the queue stops before its server does, and the folder goes
        // last because the server reads from it.
        _t.Dispose();
        _server.Dispose();
        _served.Dispose();
    }

    // A generated avatar: a disc on a plain ground, as the sign-in stand-in would serve.
    private string Avatar(string path, int height = 32)
    {
        var image = new ImageData(32, height);
        var p = new Painter(image);
        p.Clear(Color.FromHex("#3366CC"));
        // The radius shrinks with the height so that the disc fits: 12 for a height of 32, but 4
        // for a height of 8.
        p.FillCircle(new System.Numerics.Vector2(16, height / 2f), Math.Min(12, height / 2f), Paint.Solid(Color.White));
        var file = Path.Combine(_served.Path, path);
        // Paths such as graph/1/picture contain folders that do not exist yet.
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllBytes(file, PngBuilder.Rgba(image.Width, image.Height, image.Rgba));
        return _server.BaseUri + path;
    }

    /// <summary>
    /// Recording the height shows that the image was really decoded: a 32 pixel avatar arrives as
    /// fb:32.
    /// </summary>
    private Action<Sprite> Into(string name) => s => _got.Add(name + ":" + s.Height);

    /// <summary>
    /// Both conditions are needed: nothing may be waiting and no request may be in progress. The
    /// limit grows with the argument, from 600 by default to 6000 for Settle(200).
    /// </summary>
    private void Settle(int frames = 20) => _t.Host.RunUntil(() => _queue.m_Queue.Count == 0 && _queue.m_IsFree, frames * 30);

    [Fact]
    public void A_Facebook_users_picture_comes_from_the_graph_and_reaches_the_callback_as_a_sprite()
    {
        Avatar("graph/1002003/picture");
        _queue.Queue("1002003", "Facebook", Into("fb"), null);
        Settle();
        Assert.Equal(["fb:32"], _got);
        Assert.Equal(["graph/1002003/picture"], _server.RequestedPaths);
    }

    /// <summary>
    /// The id becomes part of the request path, where dots, slashes or a question mark would change
    /// the address. Only the digits 0 to 9 pass; the last row holds characters that Unicode also
    /// classes as digits.
    /// </summary>
    [Theory]
    [InlineData("../admin")]
    [InlineData("12?x=1")]
    [InlineData("12/../../x")]
    [InlineData("")]
    [InlineData("١٢")] // digits of another script
    public void An_id_that_is_not_all_digits_never_reaches_the_graph(string id)
    {
        _queue.Queue(id, "facebook", Into("fb"), null);
        Settle();
        Assert.Empty(_got);
        Assert.Empty(_server.RequestedPaths);
    }

    [Theory]
    [InlineData("Bot")]
    [InlineData("BOT")]
    [InlineData("default")]
    [InlineData("guest")]
    public void Platforms_without_pictures_are_dropped_without_a_call(string platform)
    {
        // The address given here is valid and served, so the platform name alone causes the drop,
        // whatever its letter case.
        _queue.Queue("77", platform, Avatar("p.png"), Into("x"), "bot_3");
        Settle();
        Assert.Empty(_got);
        Assert.Empty(_server.RequestedPaths);
    }

    [Fact]
    public void A_Google_user_without_a_picture_address_is_dropped()
    {
        _queue.Queue("g1", "Google", "", Into("g"), null);
        _queue.Queue("g2", "google", null, Into("g"), null);
        Settle();
        Assert.Empty(_got);
    }

    /// <summary>
    /// The width is 32 in both rows, so the height decides: 8 is treated as no picture and 9 is
    /// delivered.
    /// </summary>
    [Theory]
    [InlineData(8, false)]
    [InlineData(9, true)]
    public void A_picture_of_8_pixels_or_less_counts_as_none(int height, bool delivered)
    {
        _queue.Queue("g", "Google", Avatar("tiny.png", height), Into("g"), null);
        Settle();
        Assert.Equal(delivered ? ["g:" + height] : [], _got);
    }

    [Fact]
    public void The_second_request_is_sent_only_after_the_first_has_answered()
    {
        Avatar("graph/1/picture");
        Avatar("graph/2/picture");
        _server.DelayResponse("graph/1/picture", TimeSpan.FromMilliseconds(400));
        var seenWhenFirstArrived = new ConcurrentBag<int>();
        _queue.Queue("1", "facebook", s => { seenWhenFirstArrived.Add(_server.RequestedPaths.Count); _got.Add("1"); }, null);
        _queue.Queue("2", "facebook", Into("2"), null);
        Settle();
        Assert.Equal(["1", "2:32"], _got);
        // The count is taken inside the first callback. Had the second request gone out during the
        // delay, it would be 2.
        Assert.Equal([1], seenWhenFirstArrived);
        Assert.Equal(["graph/1/picture", "graph/2/picture"], _server.RequestedPaths);
    }

    [Fact]
    public void A_download_that_never_ends_times_out_and_the_queue_moves_on()
    {
        var stuck = Avatar("stuck.png");
        // The server would answer after five minutes, so only the queue's one second timeout can
        // let the second request through within the limit checked below.
        _server.DelayResponse("stuck.png", TimeSpan.FromMinutes(5));
        _queue.Queue("g1", "google", stuck, Into("stuck"), null);
        _queue.Queue("g2", "google", Avatar("fine.png"), Into("fine"), null);
        var started = DateTime.UtcNow;
        Settle(200);
        Assert.Equal(["fine:32"], _got);
        Assert.True(DateTime.UtcNow - started < TimeSpan.FromSeconds(30));
    }

    [Fact]
    public void A_failed_download_is_logged_and_the_next_request_still_runs()
    {
        _server.FailWithStatus("gone.png", 404);
        using var log = Trovala.Engine.Core.EngineLog.Capture();
        _queue.Queue("g1", "google", _server.BaseUri + "gone.png", Into("gone"), null);
        _queue.Queue("g2", "google", Avatar("ok.png"), Into("ok"), null);
        Settle();
        Assert.Equal(["ok:32"], _got);
        // A 404 leaves an Info entry in the log and no callback, and the second request is still
        // served.
        Assert.Contains(log.At(Trovala.Engine.Core.LogLevel.Info), m => m.StartsWith("www error: "));
    }
}
