/*
 * Drives the world's web request service against a small HTTP server on the loopback, with a
 * headless host supplying the frames. A case starts a request, runs frames until the operation is
 * done or the frame budget is spent, then checks the result, the error text and, where it matters,
 * what the server received. Answers are delivered inside a frame, so completion callbacks run on
 * the thread that calls RunUntil. The texture cases add a decoding step after the download and
 * feed it pictures that are valid, unusual or deliberately damaged.
 */
using System.Text;
using Trovala.Engine.Core;
using Trovala.Engine.Hosts;
using Trovala.Engine.Platform;
using Trovala.Engine.Rendering;
using Trovala.TestSupport;

namespace Trovala.Engine.Tests.Platform;

/// <summary>
/// xUnit builds a new instance for each test and each theory row, so the host, its data folder and
/// settings such as MaxResponseBytes are not shared between cases.
/// </summary>
public sealed class WebRequestTests : IDisposable
{
    private readonly TempFolder _folder = new();
    private readonly HeadlessHost _host;

    /// <summary>
    /// Field initialisers run before the constructor body, so the folder already exists when the
    /// host is given its path.
    /// </summary>
    public WebRequestTests() => _host = new HeadlessHost(new HostOptions { DataFolder = _folder.Path });

    private WebRequestService Web => _host.World.Web;

    public void Dispose()
    {
        // The host goes first, since its shutdown can still write preferences into the folder that
        // is deleted next.
        _host.Dispose();
        _folder.Dispose();
    }

    // Frame budgets of requests over the loopback are generous: a frame that waits on the network waits at most a
    // slice of 50 ms, and a busy machine may take seconds to answer; what the tests check is the outcome.

    [Fact]
    public void Get_completes_on_the_main_thread_in_a_later_frame_while_the_world_tracks_it()
    {
        // The reply repeats the X-Player header, so the text "hello Ana" proves that the header
        // reached the server.
        using var server = new LoopbackHttpServer(r => LoopbackHttpServer.Reply.Text($"hello {r.Headers["X-Player"]}"));
        var mainThread = Environment.CurrentManagedThreadId;
        WebResponse? seen = null;
        var callbackThread = 0;
        var op = Web.Get(server.Url("/greet?x=1"), r => { seen = r; callbackThread = Environment.CurrentManagedThreadId; },
            new Dictionary<string, string> { ["X-Player"] = "Ana" });

        // The world counts the request as external work from the call on, before any frame, and
        // until the answer is delivered.
        Assert.True(_host.World.HasExternalWork);
        Assert.False(op.IsDone);
        Thread.Sleep(200);                                // the answer is in, but only a frame delivers it
        Assert.Null(seen);

        _host.RunUntil(() => seen is not null, maxFrames: 600);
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
        // Answering with the body reversed and status 201 shows that the returned bytes were made
        // from what was posted, and that a success status other than 200 comes through.
        using var server = new LoopbackHttpServer(r =>
            new LoopbackHttpServer.Reply(201, "Created", r.Body.Reverse().ToArray(), "application/octet-stream"));
        var mainThread = Environment.CurrentManagedThreadId;
        var resumedOn = 0;
        WebResponse? response = null;

        // Runs synchronously up to the await, so the request is under way before the first frame.
        // The rest resumes inside RunUntil, which the recorded thread id confirms.
        async Task Flow()
        {
            response = await Web.PostText(server.Url("/echo"), "{\"coins\":10}",
                headers: new Dictionary<string, string> { ["Authorization"] = "Bearer t" });
            resumedOn = Environment.CurrentManagedThreadId;
        }

        var flow = Flow();
        _host.RunUntil(() => flow.IsCompleted, maxFrames: 600);
        Assert.Equal(mainThread, resumedOn);
        Assert.Equal(201, response!.StatusCode);
        Assert.Equal(Encoding.UTF8.GetBytes("{\"coins\":10}").Reverse(), response.Bytes);
        var request = Assert.Single(server.Received);
        Assert.Equal("POST", request.Method);
        // No content type was passed, so this is the default PostText adds.
        Assert.Equal("application/json; charset=utf-8", request.Headers["Content-Type"]);
        Assert.Equal("Bearer t", request.Headers["Authorization"]);
        Assert.Equal("{\"coins\":10}", Encoding.UTF8.GetString(request.Body));
    }

    [Fact]
    public void An_http_error_status_keeps_its_body_and_reports_the_status_line()
    {
        using var server = new LoopbackHttpServer(_ => LoopbackHttpServer.Reply.Text("no such player", 404, "Not Found"));
        var op = Web.Get(server.Url("/player/9"));
        _host.RunUntil(() => op.IsDone, maxFrames: 600);
        var r = op.Result!;
        // The server did answer, so this is an HTTP error and not a network error: status and body
        // stay readable, and Error is the status line, "HTTP/1.1" with code and reason.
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
        // Opened and closed at once just to obtain a port on which nothing listens any more, so
        // that connecting to it is refused.
        var closedPort = new LoopbackHttpServer(_ => LoopbackHttpServer.Reply.Text(""));
        var closedUrl = closedPort.Url("/");
        closedPort.Dispose();

        var timedOut = Web.Get(slow.Url("/slow"), timeout: TimeSpan.FromMilliseconds(200));
        var aborted = Web.Get(slow.Url("/slow"));
        var refused = Web.Get(closedUrl);
        // Aborted before any frame has run; the outcome still arrives through the frames below,
        // like the other two.
        aborted.Abort();
        // At 50 ms of waiting per frame at most, 100 frames allow about 5 seconds, far more than
        // the 200 ms time-out needs.
        _host.RunUntil(() => timedOut.IsDone && aborted.IsDone && refused.IsDone, maxFrames: 100);

        // No status line arrived in time, so the status code is 0 and the failure counts as a
        // network error.
        Assert.Equal((WebRequestResult.Timeout, "Request timeout", 0), (timedOut.Result!.Result, timedOut.Result.Error, timedOut.Result.StatusCode));
        Assert.True(timedOut.Result.IsNetworkError);
        Assert.Equal((WebRequestResult.Aborted, "Request aborted"), (aborted.Result!.Result, aborted.Result.Error));
        Assert.Equal((WebRequestResult.ConnectionError, "Cannot connect to destination host"), (refused.Result!.Result, refused.Result.Error));
        Assert.Empty(refused.Result.Bytes);
    }

    /// <summary>
    /// The first two rows name a scheme that is not http or https and are refused for it; the last
    /// two name none and are refused as addresses.
    /// </summary>
    [Theory]
    [InlineData("file:///etc/passwd", "Only http and https addresses can be requested")]
    [InlineData("ftp://127.0.0.1/x", "Only http and https addresses can be requested")]
    [InlineData("not an address", "Invalid address")]
    [InlineData("/relative/path", "Invalid address")]
    public void Other_addresses_are_refused_and_still_answer_on_a_later_frame(string url, string error)
    {
        WebResponse? seen = null;
        Web.Get(url, r => seen = r);
        // Even a refusal that needs no network is not reported inside Get, so a caller can rely on
        // the callback coming after the call has returned.
        Assert.Null(seen);
        _host.RunUntil(() => seen is not null, maxFrames: 5);
        Assert.Equal(WebRequestResult.InvalidRequest, seen!.Result);
        Assert.Equal(error, seen.Error);
    }

    /// <summary>
    /// The first value would end its line and begin a second header, "Host: elsewhere". The other
    /// rows put a line break in the name or leave the name empty.
    /// </summary>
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
        // Refusal happens before anything is sent: the server saw no request at all.
        Assert.Empty(server.Received);
    }

    [Fact]
    public void Answers_over_the_size_limit_are_refused()
    {
        // 5000 bytes against the limit of 4096 set below; the limit is in place before the request
        // starts.
        using var server = new LoopbackHttpServer(_ => new LoopbackHttpServer.Reply(200, "OK", new byte[5000]));
        Web.MaxResponseBytes = 4096;
        var op = Web.Get(server.Url("/big"));
        _host.RunUntil(() => op.IsDone, maxFrames: 600);
        Assert.Equal((WebRequestResult.TooLarge, "Response is too large"), (op.Result!.Result, op.Result.Error));
    }

    [Fact]
    public void Texture_download_decodes_a_png_off_the_main_thread_and_reports_other_data_clearly()
    {
        // Only the last pixel is coloured, with three different channel values, so swapped axes,
        // rows or channels would show up in the GetPixel check.
        var picture = new ImageData(3, 2);
        picture.SetPixel(2, 1, new Color(10, 200, 30, 255));
        var png = PngBuilder.Rgba(3, 2, picture.Rgba);
        // One server plays all four answers by path. The .jpg data starts like a JPEG but ends
        // without a frame header, the .gif is known by its signature, and "/old" falls through to
        // the 410 reply.
        using var server = new LoopbackHttpServer(r => r.Path switch
        {
            "/me/picture" => new LoopbackHttpServer.Reply(200, "OK", png, "image/png"),
            "/photo.jpg" => new LoopbackHttpServer.Reply(200, "OK", [0xFF, 0xD8, 0xFF, 0xE0, 1, 2, 3], "image/jpeg"),
            "/photo.gif" => new LoopbackHttpServer.Reply(200, "OK", "GIF89a\x01\0\x01\0"u8.ToArray(), "image/gif"),
            _ => LoopbackHttpServer.Reply.Text("gone", 410, "Gone"),
        });
        var mainThread = Environment.CurrentManagedThreadId;
        var threads = new List<int>();
        var ok = Web.DownloadTexture(server.Url("/me/picture"), _ => threads.Add(Environment.CurrentManagedThreadId));
        var jpeg = Web.DownloadTexture(server.Url("/photo.jpg"));
        var gif = Web.DownloadTexture(server.Url("/photo.gif"));
        var missing = Web.DownloadTexture(server.Url("/old"));
        _host.RunUntil(() => ok.IsDone && jpeg.IsDone && gif.IsDone && missing.IsDone, maxFrames: 600);

        // Exactly one entry: the callback ran once, and on the main thread.
        Assert.Equal(new[] { mainThread }, threads);
        Assert.True(ok.Result!.IsSuccess);
        Assert.Null(ok.Result.Error);
        Assert.Equal((3, 2), (ok.Result.Image!.Width, ok.Result.Image.Height));
        Assert.Equal(new Color(10, 200, 30, 255), ok.Result.Image.GetPixel(2, 1));
        Assert.True(ok.Request.IsDone);

        Assert.Null(jpeg.Result!.Image);
        Assert.Equal("The JPEG image is damaged (no frame header).", jpeg.Result.Error);
        Assert.Null(gif.Result!.Image);
        Assert.Equal("This image format is not supported; only PNG and JPEG can be decoded.", gif.Result.Error);
        Assert.Null(missing.Result!.Image);
        // When the request itself fails, its error is passed on as the texture's error instead of
        // a complaint about the image data.
        Assert.Equal("HTTP/1.1 410 Gone", missing.Result.Error);
    }

    /// <summary>
    /// At 1 bit per pixel a row of 11 takes 2 bytes with 5 bits unused; at 2 bits it takes 3 bytes
    /// with 2 bits unused.
    /// </summary>
    private const int W = 11;   // odd sizes leave partial bytes at low bit depths and empty interlace passes
    private const int H = 5;

    // The picture the colour cases encode: a colour field with a transparent corner.
    private static Color Field(int x, int y) => new((byte)(x * 23), (byte)(y * 50), (byte)(255 - x * 20), (byte)(x == 0 && y == 0 ? 0 : 200));

    /// <summary>
    /// The order R, G, B, A is what PNG colour type 6 stores; the RGB case cuts the alpha off with
    /// [..3].
    /// </summary>
    private static int[] Samples(Color c) => [c.R, c.G, c.B, c.A];

    /// <summary>
    /// Each row holds a label, an encoded file and a function giving the colour expected at a
    /// pixel. The two numbers after the size are the PNG colour type (0 grey, 2 RGB, 3 palette, 4
    /// grey with alpha, 6 RGBA) and the bit depth.
    /// </summary>
    public static TheoryData<string, byte[], Func<int, int, Color>> PngKinds()
    {
        // Four RGB entries, where entry i is (80i, 10, 250 - 80i); entry 2, for example, is (160,
        // 10, 90).
        var palette = new byte[4 * 3];
        for (var i = 0; i < 4; i++) { palette[i * 3] = (byte)(i * 80); palette[i * 3 + 1] = 10; palette[i * 3 + 2] = (byte)(250 - i * 80); }
        // The palette case passes alpha for two entries only, 255 and 128. PNG treats entries
        // without one as opaque, so just entry 1 is half transparent.
        Color Pal(int x, int y) { var i = (x + y) % 4; return new((byte)(i * 80), 10, (byte)(250 - i * 80), (byte)(i == 1 ? 128 : 255)); }
        Color Grey(int v) => new((byte)v, (byte)v, (byte)v, 255);
        // In the 16-bit case v * 256 + 3 keeps v as the high byte, and the decoder must drop the
        // low one: 200 becomes 51203, which gives 200 again, while dividing by 257 and rounding
        // would give 199. The keyed case marks the colour (1, 2, 3) as transparent, as three
        // 16-bit samples, so column 2 gets alpha 0 and the rest 255. A 1-bit grey sample of 1 must
        // widen to 255.
        return new()
        {
            { "RGBA 8 interlaced", PngBuilder.Build(W, H, 6, 8, (x, y) => Samples(Field(x, y)), interlaced: true), Field },
            { "RGBA 16", PngBuilder.Build(W, H, 6, 16, (x, y) => Samples(Field(x, y)).Select(v => v * 256 + 3).ToArray()), Field },
            { "RGB 8 keyed", PngBuilder.Build(W, H, 2, 8, (x, y) => x == 2 ? [1, 2, 3] : Samples(Field(x, y))[..3], transparency: [0, 1, 0, 2, 0, 3]),
                (x, y) => x == 2 ? new Color(1, 2, 3, 0) : Field(x, y) with { A = 255 } },
            { "grey 1", PngBuilder.Build(W, H, 0, 1, (x, y) => [(x + y) & 1]), (x, y) => Grey(((x + y) & 1) * 255) },
            { "grey alpha 8", PngBuilder.Build(W, H, 4, 8, (x, y) => [x * 20, y * 60]), (x, y) => new Color((byte)(x * 20), (byte)(x * 20), (byte)(x * 20), (byte)(y * 60)) },
            { "palette 2 interlaced", PngBuilder.Build(W, H, 3, 2, (x, y) => [(x + y) % 4], palette, [255, 128], interlaced: true), Pal },
        };
    }

    [Theory]
    [MemberData(nameof(PngKinds))]
    public void Texture_download_decodes_every_kind_of_png_into_rgba(string what, byte[] png, Func<int, int, Color> expected)
    {
        using var server = new LoopbackHttpServer(_ => new LoopbackHttpServer.Reply(200, "OK", png, "image/png"));
        var download = Web.DownloadTexture(server.Url("/p.png"));
        _host.RunUntil(() => download.IsDone, maxFrames: 600);
        var image = download.Result!.Image;
        Assert.True(image is not null, $"{what}: {download.Result.Error}");
        Assert.Equal((W, H), (image.Width, image.Height));
        // PNG is lossless, so every pixel has to match exactly.
        for (var y = 0; y < H; y++)
            for (var x = 0; x < W; x++)
                Assert.True(expected(x, y) == image.GetPixel(x, y), $"{what} at {x},{y}: {image.GetPixel(x, y)} instead of {expected(x, y)}");
    }

    /// <summary>
    /// The even case, 16 by 8, fills whole 8 by 8 JPEG blocks. The odd case, 11 by 5, does not, so
    /// the decoder must cut the padding off, and the seam at column 5 falls inside a block.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Texture_download_decodes_a_jpeg_into_rgba(bool odd)
    {
        // Two flat halves, so the lossy coding keeps each half's colour near its own.
        var (w, h) = odd ? (W, H) : (16, 8);
        var left = new Color(200, 30, 20, 255);
        var right = new Color(20, 40, 210, 255);
        var picture = new ImageData(w, h);
        for (var y = 0; y < h; y++)
            for (var x = 0; x < w; x++) picture.SetPixel(x, y, x < w / 2 ? left : right);
        var jpeg = JpegBuilder.Rgba(w, h, picture.Rgba);
        using var server = new LoopbackHttpServer(_ => new LoopbackHttpServer.Reply(200, "OK", jpeg, "image/jpeg"));
        var download = Web.DownloadTexture(server.Url("/p.jpg"));
        _host.RunUntil(() => download.IsDone, maxFrames: 600);

        var image = download.Result!.Image;
        Assert.True(image is not null, download.Result.Error);
        Assert.Equal((w, h), (image.Width, image.Height));
        // Each colour channel may be off by up to 23, but alpha must be exactly 255, as the JPEG
        // carries none.
        static bool Near(Color a, Color b) => Math.Abs(a.R - b.R) < 24 && Math.Abs(a.G - b.G) < 24 && Math.Abs(a.B - b.B) < 24 && a.A == 255;
        // Columns 1 and w - 2 keep clear of the seam, where the coding mixes the two colours: with
        // w = 11 they are 1 and 9, and the seam lies between 4 and 5.
        Assert.True(Near(image.GetPixel(1, h / 2), left), image.GetPixel(1, h / 2).ToString());
        Assert.True(Near(image.GetPixel(w - 2, h / 2), right), image.GetPixel(w - 2, h / 2).ToString());
    }

    /// <summary>
    /// Each row holds a label, the bytes served and the start of the expected error. The test
    /// compares only that start, so a row can leave out the detail that follows.
    /// </summary>
    public static TheoryData<string, byte[], string> BadPictures()
    {
        // Builds a valid 4 by 4 RGBA file; tamper may edit its list of chunks in place to cause
        // one chosen defect.
        byte[] Good(Action<List<(string Type, byte[] Data)>>? tamper = null) =>
            PngBuilder.Build(4, 4, 6, 8, (x, y) => [1, 2, 3, 4], tamper: tamper);
        // A PNG header chunk of 13 bytes: width and height as big-endian ints, then bit depth 8
        // and colour type 6. It claims 100,000 by 100,000 pixels, 40 billion bytes as RGBA, so the
        // size must be judged from the header and not from the little data that follows.
        var huge = new byte[13];
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(huge, 100_000);
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(huge.AsSpan(4), 100_000);
        huge[8] = 8;
        huge[9] = 6;
        // Cutting at 40 bytes leaves the 8-byte signature, the 25-byte header chunk and 7 bytes of
        // the next chunk. "bad depth" overwrites byte 8 of the header, the bit depth, with 3,
        // which PNG does not allow.
        return new()
        {
            { "gif", "GIF89a\x01\0\x01\0"u8.ToArray(), "This image format is not supported; only PNG and JPEG can be decoded." },
            { "text", "<html>not found</html>"u8.ToArray(), "The data is not a PNG or JPEG image." },
            { "jpeg cut short", Jpeg()[..(Jpeg().Length / 2)], "The JPEG image is damaged" },
            { "jpeg without a frame", [0xFF, 0xD8, 0xFF, 0xDA, 0, 2, 0, 0], "The JPEG image is damaged (no frame header)." },
            { "jpeg huge", Jpeg(4097, 4097), "The JPEG image is too large to decode." },
            { "cut short", Good()[..40], "The PNG image is damaged" },
            { "no image data", Good(c => c.RemoveAll(k => k.Type == "IDAT")), "The PNG image is damaged" },
            { "truncated data", Good(c => c.RemoveAt(c.FindLastIndex(k => k.Type == "IDAT"))), "The PNG image is damaged" },
            { "bad depth", Good(c => c[0].Data[8] = 3), "The PNG" },
            { "palette missing", PngBuilder.Build(2, 2, 3, 8, (x, y) => [0]), "The PNG image is damaged" },
            { "huge", Good(c => c[0] = ("IHDR", huge)), "The PNG image is too large to decode." },
        };
    }

    /// <summary>A small JPEG, its frame header then made to claim <paramref name="width"/> by <paramref name="height"/>.</summary>
    private static byte[] Jpeg(int width = 0, int height = 0)
    {
        var bytes = JpegBuilder.Rgba(8, 8, new byte[8 * 8 * 4]);
        // Width 0, the default, returns the valid file unchanged.
        if (width == 0) return bytes;
        // Looks for the baseline frame marker FF C0, starting after the two-byte start marker.
        // From the marker on come 2 bytes of marker, 2 of length and 1 of precision, so the height
        // sits at offset 5 and the width at 7, in that order. The loop bound keeps both inside the
        // array.
        for (var i = 2; i + 9 < bytes.Length; i++)
        {
            if (bytes[i] != 0xFF || bytes[i + 1] != 0xC0) continue;
            System.Buffers.Binary.BinaryPrimitives.WriteUInt16BigEndian(bytes.AsSpan(i + 5), (ushort)height);
            System.Buffers.Binary.BinaryPrimitives.WriteUInt16BigEndian(bytes.AsSpan(i + 7), (ushort)width);
            return bytes;
        }
        // Reached if the builder writes no baseline frame; throwing beats handing back a file
        // whose size was never changed.
        throw new InvalidOperationException("no baseline frame header");
    }

    [Theory]
    [MemberData(nameof(BadPictures))]
    public void Texture_download_refuses_damaged_oversized_or_foreign_pictures_with_a_clear_error(string what, byte[] bytes, string error)
    {
        // Everything is served as image/png, the JPEG and GIF rows too, so the expected errors can
        // only come from looking at the bytes.
        using var server = new LoopbackHttpServer(_ => new LoopbackHttpServer.Reply(200, "OK", bytes, "image/png"));
        var download = Web.DownloadTexture(server.Url("/p.png"));
        _host.RunUntil(() => download.IsDone, maxFrames: 600);
        // The transfer succeeded, so the failure checked next belongs to the decoding.
        Assert.True(download.Request.Result!.IsSuccess, what);
        Assert.Null(download.Result!.Image);
        Assert.True(download.Result.Error?.StartsWith(error, StringComparison.Ordinal) == true, $"{what}: {download.Result.Error}");
    }

    [Fact]
    public void A_failing_callback_is_reported_without_stopping_the_others()
    {
        using var server = new LoopbackHttpServer(_ => LoopbackHttpServer.Reply.Text("x"));
        var reached = false;
        // The first callback throws, yet the one added after it must still run. The exception then
        // leaves RunUntil wrapped in a HookException that keeps the original message.
        var op = Web.Get(server.Url("/"), _ => throw new InvalidOperationException("boom"));
        op.OnComplete(_ => reached = true);
        var e = Assert.Throws<HookException>(() => _host.RunUntil(() => op.IsDone, maxFrames: 600));
        Assert.Contains("boom", e.Message);
        Assert.True(reached);
    }
}
