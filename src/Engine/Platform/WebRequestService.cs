/*
 * Carries each web request from the caller to a pooled thread and its outcome back to the main
 * thread. The public entry points build a WebRequest, wrap it in an operation and pass Start a
 * delegate. That delegate runs ExecuteAsync, decodes a picture if one was asked for, and returns
 * the Action that Start posts to the world. ExecuteAsync turns refusals, time-outs, aborts and
 * connection failures into WebResponse values, so they reach callers as results rather than
 * exceptions. Requests share the client, the shutdown token and the closed flag; once Shutdown has
 * run, finished work is no longer posted.
 */
using System.Net;
using System.Net.Http.Headers;
using Trovala.Engine.Core;
using Trovala.Engine.Rendering;

namespace Trovala.Engine.Platform;

/// <summary>
/// Web requests and texture downloads over one shared <see cref="HttpClient"/>. The network work runs off the
/// main thread while the world tracks it as outside work; results, callbacks and awaits always come back on
/// the main thread at the start of a frame, never inside the call that started them. Only http and https
/// addresses are requested. Reached as <c>world.Web</c>.
/// </summary>
public sealed class WebRequestService : IWorldSystem
{
    private readonly World _world;
    private readonly HttpClient _client;
    /// <summary>
    /// Linked into the token of each request, so cancelling it once stops them all.
    /// </summary>
    private readonly CancellationTokenSource _shutdown = new();
    /// <summary>
    /// Raised on the calling thread and lowered on pool threads, hence the Interlocked and Volatile
    /// access.
    /// </summary>
    private int _inFlight;
    /// <summary>
    /// Written by Shutdown and read on pool threads; volatile lets them see the change without a
    /// lock.
    /// </summary>
    private volatile bool _closed;

    /// <summary>
    /// A handler passed in replaces the default one whole, including its connection lifetime,
    /// decompression and connect time-out. The five-minute lifetime makes pooled connections
    /// reopen, so a changed DNS entry is noticed during a long run.
    /// </summary>
    public WebRequestService(World world, HttpMessageHandler? handler = null)
    {
        _world = world;
        _client = new HttpClient(handler ?? new SocketsHttpHandler
        {
            PooledConnectionLifetime = TimeSpan.FromMinutes(5),
            AutomaticDecompression = DecompressionMethods.All,
            ConnectTimeout = TimeSpan.FromSeconds(15),
        })
        {
            // Each request carries its own time-out.
            Timeout = System.Threading.Timeout.InfiniteTimeSpan,
        };
    }

    /// <summary>Time-out of requests that do not set their own.</summary>
    public TimeSpan DefaultTimeout { get; set; } = TimeSpan.FromSeconds(30);

    /// <summary>Larger answers fail with <see cref="WebRequestResult.TooLarge"/> instead of filling memory.</summary>
    public long MaxResponseBytes { get; set; } = 64L * 1024 * 1024;

    /// <summary>
    /// Falls when the background work ends, just after its completion is posted, so it can read 0
    /// before the callback has run.
    /// </summary>
    public int InFlight => Volatile.Read(ref _inFlight);

    public int Order => 960;

    public WebOperation Get(string url, Action<WebResponse>? onComplete = null,
        IReadOnlyDictionary<string, string>? headers = null, TimeSpan? timeout = null) =>
        Send(With(WebRequest.Get(url), headers, timeout), onComplete);

    public WebOperation Post(string url, byte[] body, string contentType, Action<WebResponse>? onComplete = null,
        IReadOnlyDictionary<string, string>? headers = null, TimeSpan? timeout = null) =>
        Send(With(WebRequest.Post(url, body, contentType), headers, timeout), onComplete);

    public WebOperation PostText(string url, string body, string contentType = "application/json; charset=utf-8",
        Action<WebResponse>? onComplete = null, IReadOnlyDictionary<string, string>? headers = null, TimeSpan? timeout = null) =>
        Send(With(WebRequest.PostText(url, body, contentType), headers, timeout), onComplete);

    /// <summary>Sends <paramref name="request"/>; <paramref name="onComplete"/> runs on the main thread.</summary>
    public WebOperation Send(WebRequest request, Action<WebResponse>? onComplete = null)
    {
        ArgumentNullException.ThrowIfNull(request);
        var op = new WebOperation(_world, request);
        // Registered before the work starts, while the operation cannot be done yet; OnComplete
        // therefore stores the callback instead of running it inside this call.
        if (onComplete is not null) op.OnComplete(onComplete);
        Start(op, async () =>
        {
            var response = await ExecuteAsync(op).ConfigureAwait(false);
            return () => op.Complete(response);
        });
        return op;
    }

    /// <summary>
    /// Downloads a PNG picture and decodes it off the main thread into <see cref="ImageData"/>; the renderer
    /// uploads it on first use.
    /// </summary>
    public TextureDownload DownloadTexture(string url, Action<TextureResult>? onComplete = null, TimeSpan? timeout = null)
    {
        // One network request feeds two operations: this one completes with the raw response, the
        // download with the decoded picture.
        var op = new WebOperation(_world, With(WebRequest.Get(url), null, timeout));
        var download = new TextureDownload(_world, op);
        if (onComplete is not null) download.OnComplete(onComplete);
        Start(op, async () =>
        {
            var response = await ExecuteAsync(op).ConfigureAwait(false);
            var result = DecodeTexture(response);
            return () =>
            {
                // The request completes first, so a download listener already finds Request.Result
                // set. Complete catches what its listeners throw, so a failing request listener
                // does not hold back the download.
                op.Complete(response);
                download.Complete(result);
            };
        });
        return download;
    }

    private static TextureResult DecodeTexture(WebResponse response)
    {
        // A failed request passes its own error text on; nothing is decoded.
        if (!response.IsSuccess) return new TextureResult(response, null, response.Error);
        try
        {
            return new TextureResult(response, PngImage.Decode(response.Bytes), null);
        }
        catch (Exception e) when (e is InvalidDataException or NotSupportedException)
        {
            return new TextureResult(response, null, e.Message);
        }
    }

    private void Start(WebOperation op, Func<Task<Action>> work)
    {
        // Tracking and the count begin before Task.Run, so the world knows of the work by the time
        // the caller gets its operation back.
        var tracking = _world.TrackExternalWork();
        Interlocked.Increment(ref _inFlight);
        _ = Task.Run(async () =>
        {
            try
            {
                var complete = await work().ConfigureAwait(false);
                if (!_closed) _world.Post(complete);
            }
            catch (Exception e)
            {
                // Nothing above should throw; if it does, the caller still hears back.
                var failed = WebResponse.Failed(op.Request.Url, WebRequestResult.ConnectionError,
                    "Cannot connect to destination host", e);
                if (!_closed) _world.Post(() => op.Complete(failed));
            }
            finally
            {
                Interlocked.Decrement(ref _inFlight);
                // After this disposal a late Abort meets an ObjectDisposedException, which
                // WebOperation swallows. Tracking is released last, once the completion has been
                // posted.
                op.Cancel.Dispose();
                tracking.Dispose();
            }
        });
    }

    private async Task<WebResponse> ExecuteAsync(WebOperation op)
    {
        var request = op.Request;
        if (!TryBuild(request, out var message, out var refusal))
            return WebResponse.Failed(request.Url, WebRequestResult.InvalidRequest, refusal);

        // The clock starts here, on the pool thread, and covers connecting, headers and body
        // together.
        using var timeout = new CancellationTokenSource(request.Timeout ?? DefaultTimeout);
        using var linked = CancellationTokenSource.CreateLinkedTokenSource(op.Cancel.Token, timeout.Token, _shutdown.Token);
        using (message)
        {
            try
            {
                // Returns as soon as the headers are in, so an oversized answer can be turned down
                // before its body is read.
                using var reply = await _client.SendAsync(message, HttpCompletionOption.ResponseHeadersRead, linked.Token)
                    .ConfigureAwait(false);
                var headers = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
                // Repeated headers become one entry: two values "a" and "b" are stored as "a, b".
                foreach (var h in reply.Headers) headers[h.Key] = string.Join(", ", h.Value);
                foreach (var h in reply.Content.Headers) headers[h.Key] = string.Join(", ", h.Value);

                // A missing length is null and compares false, so such an answer goes on to
                // ReadLimited, which counts the bytes itself.
                if (reply.Content.Headers.ContentLength > MaxResponseBytes)
                    return WebResponse.Failed(request.Url, WebRequestResult.TooLarge, "Response is too large");
                var body = await ReadLimited(reply.Content, linked.Token).ConfigureAwait(false);
                if (body is null) return WebResponse.Failed(request.Url, WebRequestResult.TooLarge, "Response is too large");

                var status = (int)reply.StatusCode;
                var reason = reply.ReasonPhrase ?? "";
                // A 404 with reason "Not Found" keeps its body and gets the error "HTTP/1.1 404
                // Not Found"; with an empty reason TrimEnd leaves "HTTP/1.1 404". The protocol
                // text is fixed, not taken from the reply.
                var failed = status >= 400;
                return new WebResponse(request.Url, failed ? WebRequestResult.HttpError : WebRequestResult.Success, status,
                    reason, body, headers, failed ? $"HTTP/1.1 {status} {reason}".TrimEnd() : null);
            }
            catch (OperationCanceledException e)
            {
                // An abort or shutdown wins when the time-out has fired as well. The default
                // handler's 15-second connect limit also arrives as a cancellation and is reported
                // as Timeout, even if the request allows longer.
                if (op.Cancel.IsCancellationRequested || _shutdown.IsCancellationRequested)
                    return WebResponse.Failed(request.Url, WebRequestResult.Aborted, "Request aborted", e);
                return WebResponse.Failed(request.Url, WebRequestResult.Timeout, "Request timeout", e);
            }
            catch (Exception e) when (e is HttpRequestException or IOException)
            {
                return WebResponse.Failed(request.Url, WebRequestResult.ConnectionError, "Cannot connect to destination host", e);
            }
        }
    }

    /// <summary>
    /// Returns null once the body passes the limit. Bytes are counted as they leave the stream,
    /// after any decompression, so a small compressed answer can still be too large.
    /// </summary>
    private async Task<byte[]?> ReadLimited(HttpContent content, CancellationToken token)
    {
        await using var stream = await content.ReadAsStreamAsync(token).ConfigureAwait(false);
        using var buffer = new MemoryStream();
        var chunk = new byte[16 * 1024];
        while (true)
        {
            var n = await stream.ReadAsync(chunk, token).ConfigureAwait(false);
            if (n == 0) break;
            // Checked before writing, so the buffer never exceeds the limit; a body of exactly the
            // limit passes. With a limit of 20000, 16384 bytes held and 5000 more make 21384,
            // which gives null.
            if (buffer.Length + n > MaxResponseBytes) return null;
            buffer.Write(chunk, 0, n);
        }
        return buffer.ToArray();
    }

    /// <summary>
    /// On true the caller owns the message and must dispose it; on false the message is null,
    /// refusal says why, and anything half built has been disposed here.
    /// </summary>
    private static bool TryBuild(WebRequest request, out HttpRequestMessage message, out string refusal)
    {
        message = null!;
        // A bare path parses as a file address on Unix; it is no address at all to us.
        if (request.Url.StartsWith('/') || !Uri.TryCreate(request.Url, UriKind.Absolute, out var uri))
        {
            refusal = "Invalid address";
            return false;
        }
        if (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps)
        {
            refusal = "Only http and https addresses can be requested";
            return false;
        }
        if (string.IsNullOrEmpty(uri.Host))
        {
            refusal = "Invalid address";
            return false;
        }
        // " get " becomes "GET"; a method with a digit or hyphen is refused.
        var method = request.Method.Trim().ToUpperInvariant();
        if (method.Length == 0 || !method.All(char.IsAsciiLetterUpper))
        {
            refusal = "Invalid method";
            return false;
        }

        var m = new HttpRequestMessage(new HttpMethod(method), uri);
        if (request.Body is not null)
        {
            m.Content = new ByteArrayContent(request.Body);
            if (request.ContentType is not null)
            {
                if (!MediaTypeHeaderValue.TryParse(request.ContentType, out var type))
                {
                    m.Dispose();
                    refusal = "Invalid header";
                    return false;
                }
                m.Content.Headers.ContentType = type;
            }
        }
        foreach (var (name, value) in request.Headers)
        {
            // Line breaks would let a value smuggle in headers of its own.
            if (name.Length == 0 || name.AsSpan().IndexOfAny('\r', '\n', ':') >= 0 || value.AsSpan().IndexOfAny('\r', '\n') >= 0)
            {
                m.Dispose();
                refusal = "Invalid header";
                return false;
            }
            // The request collection rejects names that belong to content, such as
            // Content-Language. Those go on the body instead, and an empty body is made to hold
            // them when there is none.
            if (m.Headers.TryAddWithoutValidation(name, value)) continue;
            m.Content ??= new ByteArrayContent([]);
            if (!m.Content.Headers.TryAddWithoutValidation(name, value))
            {
                m.Dispose();
                refusal = "Invalid header";
                return false;
            }
        }
        message = m;
        refusal = "";
        return true;
    }

    /// <summary>
    /// Changes the request it is given, replacing headers of the same name and the time-out; a null
    /// time-out leaves the choice to DefaultTimeout.
    /// </summary>
    private static WebRequest With(WebRequest request, IReadOnlyDictionary<string, string>? headers, TimeSpan? timeout)
    {
        if (headers is not null)
            foreach (var (k, v) in headers) request.Headers[k] = v;
        request.Timeout = timeout;
        return request;
    }

    public void Shutdown(World world)
    {
        // Set before cancelling, so requests that end because of the cancellation find the flag up
        // and post nothing; their callbacks and awaits then do not run.
        _closed = true;
        _shutdown.Cancel();
        _client.Dispose();
    }
}
