/*
 * Runs a real Kestrel server for a test and lets the test break chosen answers. The constructor
 * starts the host, reads back the port and sends one warm-up request, so the server is listening
 * once it returns. After that, requests pass through Serve, which records the path, takes at most
 * one fault for it, and then calls the handler or reads a file. Faults live in a concurrent
 * dictionary, one per normalized path, so a test can set or clear them while requests run. Dispose
 * cancels waiting requests before it stops the host.
 */
using System.Collections.Concurrent;
using System.Net;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Http.Features;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;

namespace Trovala.TestSupport;

/// <summary>
/// An HTTP server on 127.0.0.1 and a free port, run by Kestrel, for the tests' CDNs and web services. It either
/// serves the files under one folder (GET and HEAD, never outside the folder) or answers through the test's
/// handler. Fault hooks per path: a wrong body of the right length, a connection dropped part-way through the
/// body, an error status, a delay.
/// </summary>
public sealed class LoopbackHttpServer : IDisposable
{
    /// <summary>
    /// Path is the raw request target, still escaped and with its query string, unlike the entries
    /// of RequestedPaths.
    /// </summary>
    public sealed record Request(string Method, string Path, IReadOnlyDictionary<string, string> Headers, byte[] Body);

    public sealed record Reply(int Status, string Reason, byte[] Body, string ContentType = "text/plain; charset=utf-8")
    {
        /// <summary>
        /// Waited out after the handler returns and before anything is sent; zero, the default,
        /// means no wait.
        /// </summary>
        public TimeSpan Delay { get; init; }
        public static Reply Text(string text, int status = 200, string reason = "OK") => new(status, reason, System.Text.Encoding.UTF8.GetBytes(text));
    }

    /// <summary>
    /// Remaining is how many more requests the fault will hit, with int.MaxValue meaning no limit.
    /// These are immutable records so that TakeFault can swap in a reduced copy and compare by
    /// value.
    /// </summary>
    private abstract record Fault(int Remaining);
    private sealed record WrongBody(int Remaining, byte[]? Body) : Fault(Remaining);
    private sealed record DropMidBody(int Remaining, long AfterBytes) : Fault(Remaining);
    private sealed record Status(int Remaining, int Code) : Fault(Remaining);
    private sealed record Delay(int Remaining, TimeSpan Time) : Fault(Remaining);

    private readonly WebApplication _app;
    private readonly string? _root;
    private readonly Func<Request, Reply>? _handler;
    private readonly CancellationTokenSource _stop = new();
    private readonly ConcurrentDictionary<string, Fault> _faults = new(StringComparer.Ordinal);
    private readonly ConcurrentQueue<string> _paths = new();
    private int _disposed;

    /// <summary>Serves the files under <paramref name="rootFolder"/>.</summary>
    public LoopbackHttpServer(string rootFolder) : this(Path.GetFullPath(rootFolder), null)
    {
    }

    /// <summary>Answers every request through <paramref name="handler"/>.</summary>
    public LoopbackHttpServer(Func<Request, Reply> handler) : this(null, handler)
    {
    }

    /// <summary>
    /// The public constructors pass either a root or a handler and null for the other; Serve
    /// chooses its mode by whether the handler is null.
    /// </summary>
    private LoopbackHttpServer(string? root, Func<Request, Reply>? handler)
    {
        if (root is not null && !Directory.Exists(root)) throw new DirectoryNotFoundException("The folder to serve does not exist.");
        _root = root;
        _handler = handler;
        var builder = WebApplication.CreateSlimBuilder();
        builder.Logging.ClearProviders();
        // Limits how long Dispose can wait for requests that are still open.
        builder.Services.Configure<HostOptions>(o => o.ShutdownTimeout = TimeSpan.FromSeconds(2));
        builder.WebHost.UseKestrel(o =>
        {
            // Port 0 lets the system pick a free port, so several servers can run side by side.
            o.Listen(IPAddress.Loopback, 0);
            o.AddServerHeader = false;
        });
        _app = builder.Build();
        _app.Run(Serve);
        _app.StartAsync().GetAwaiter().GetResult();
        // The address list holds the port really bound only after StartAsync has finished, so this
        // must stay below it.
        var address = _app.Services.GetRequiredService<IServer>().Features.GetRequiredFeature<IServerAddressesFeature>().Addresses.First();
        Port = new Uri(address).Port;
        BaseUri = $"http://127.0.0.1:{Port}/";
        WarmUp();
    }

    // Kestrel's first request in a process compiles much of its pipeline; answering one here keeps that out
    // of the tests' own requests, some of which run on short time-outs.
    private const string WarmUpHeader = "X-Loopback-Warm-Up";

    /// <summary>
    /// The header marks this request for Serve, which answers it with 204 before it records a path,
    /// takes a fault or calls the handler. Test counts therefore start at zero.
    /// </summary>
    private void WarmUp()
    {
        using var client = new HttpClient();
        using var request = new HttpRequestMessage(HttpMethod.Head, BaseUri);
        request.Headers.Add(WarmUpHeader, "1");
        using var reply = client.Send(request);
    }

    public int Port { get; }

    /// <summary>"http://127.0.0.1:{port}/".</summary>
    public string BaseUri { get; }

    public string? RootFolder => _root;

    public string Url(string path) => $"http://127.0.0.1:{Port}{path}";

    /// <summary>Every request the handler saw, in arrival order.</summary>
    public ConcurrentQueue<Request> Received { get; } = new();

    /// <summary>The paths asked for so far (without the leading '/', unescaped), in arrival order.</summary>
    public IReadOnlyList<string> RequestedPaths => _paths.ToArray();

    public int RequestCount(string path) => _paths.Count(p => p == Normalize(path));

    /// <summary>Serves a body of the file's length whose bytes differ (or <paramref name="body"/>).</summary>
    public void ServeWrongBody(string path, byte[]? body = null, int times = int.MaxValue) =>
        _faults[Normalize(path)] = new WrongBody(times, body);

    /// <summary>Announces the full length, sends <paramref name="afterBytes"/> bytes (half when negative), then drops.</summary>
    public void DropConnectionMidBody(string path, long afterBytes = -1, int times = int.MaxValue) =>
        _faults[Normalize(path)] = new DropMidBody(times, afterBytes);

    public void FailWithStatus(string path, int statusCode, int times = int.MaxValue) =>
        _faults[Normalize(path)] = new Status(times, statusCode);

    public void DelayResponse(string path, TimeSpan delay, int times = int.MaxValue) =>
        _faults[Normalize(path)] = new Delay(times, delay);

    public void ClearFaults() => _faults.Clear();

    public void ClearFault(string path) => _faults.TryRemove(Normalize(path), out _);

    /// <summary>
    /// Makes "/a.png" and "a.png" the same key, matching what Serve looks up. It does not unescape,
    /// so tests name a path as "a b.png", not "a%20b.png".
    /// </summary>
    private static string Normalize(string path) => path.TrimStart('/');

    private async Task Serve(HttpContext context)
    {
        if (context.Request.Headers.ContainsKey(WarmUpHeader))
        {
            context.Response.StatusCode = 204;
            return;
        }
        // Ends a delay when either the server is disposed or the client disconnects.
        using var stop = CancellationTokenSource.CreateLinkedTokenSource(_stop.Token, context.RequestAborted);
        try
        {
            // The raw target still holds any ".." as the client sent it, so Resolve gets to judge
            // it. The query is cut off before unescaping, so an escaped question mark stays part
            // of the path: "/a%20b.png?v=2" becomes "a b.png".
            var target = context.Features.GetRequiredFeature<IHttpRequestFeature>().RawTarget;
            var path = Uri.UnescapeDataString(target.Split('?', 2)[0]).TrimStart('/');
            _paths.Enqueue(path);
            var fault = TakeFault(path);
            // A delay only postpones the answer; the request then carries on as if it had no
            // fault.
            if (fault is Delay d)
            {
                await Task.Delay(d.Time, stop.Token);
                fault = null;
            }
            if (fault is Status s)
            {
                await Respond(context, s.Code, "Fault", [], "application/octet-stream");
                return;
            }
            // The handler's branch is not given the fault, so WrongBody and DropMidBody act only
            // when a folder is served.
            if (_handler is not null) await Answer(context, target, stop.Token);
            else await ServeFile(context, path, fault);
        }
        catch (Exception e) when (e is OperationCanceledException or IOException)
        {
            // The client went away or the server is stopping.
        }
    }

    private async Task Answer(HttpContext context, string target, CancellationToken token)
    {
        using var body = new MemoryStream();
        await context.Request.Body.CopyToAsync(body, token);
        var headers = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        foreach (var (name, value) in context.Request.Headers) headers[name] = value.ToString();
        var request = new Request(context.Request.Method, target, headers, body.ToArray());
        // Queued before the handler runs, so the request is on record even if the handler throws.
        Received.Enqueue(request);
        var reply = _handler!(request);
        if (reply.Delay > TimeSpan.Zero) await Task.Delay(reply.Delay, token);
        await Respond(context, reply.Status, reply.Reason, reply.Body, reply.ContentType);
    }

    /// <summary>
    /// The fault was already taken in Serve, so a request that ends in 405 or 404 here still uses
    /// up one of its times.
    /// </summary>
    private async Task ServeFile(HttpContext context, string path, Fault? fault)
    {
        var method = context.Request.Method;
        if (method != "GET" && method != "HEAD")
        {
            await Respond(context, 405, "Method Not Allowed", [], "application/octet-stream");
            return;
        }
        var file = Resolve(path);
        if (file is null)
        {
            await Respond(context, 404, "Not Found", [], "application/octet-stream");
            return;
        }
        var bytes = await File.ReadAllBytesAsync(file);
        switch (fault)
        {
            case WrongBody w:
                // Inverting the bits changes each byte and keeps the length, so only a check of
                // the content can notice. An empty file stays empty.
                await Respond(context, 200, "OK", w.Body ?? bytes.Select(b => (byte)~b).ToArray(), "application/octet-stream");
                return;
            case DropMidBody drop:
                // For a file of 1000 bytes, -1 sends 500, 300 sends 300, and 5000 is capped at
                // 1000.
                var sent = drop.AfterBytes >= 0 ? Math.Min(drop.AfterBytes, bytes.LongLength) : bytes.LongLength / 2;
                context.Response.ContentType = "application/octet-stream";
                // The full length is announced even though fewer bytes may follow, which is how
                // the client can tell the body was cut short.
                context.Response.ContentLength = bytes.LongLength;
                await context.Response.Body.WriteAsync(bytes.AsMemory(0, (int)sent));
                // Without the flush, the abort could discard bytes still buffered and the client
                // would see less than was asked for.
                await context.Response.Body.FlushAsync();
                context.Abort();
                return;
            default:
                await Respond(context, 200, "OK", bytes, "application/octet-stream");
                return;
        }
    }

    private static async Task Respond(HttpContext context, int code, string reason, byte[] body, string contentType)
    {
        context.Response.StatusCode = code;
        context.Features.GetRequiredFeature<IHttpResponseFeature>().ReasonPhrase = reason;
        context.Response.ContentType = contentType;
        context.Response.ContentLength = body.LongLength;
        // A HEAD reply keeps the length of the body it leaves out.
        if (!HttpMethods.IsHead(context.Request.Method)) await context.Response.Body.WriteAsync(body);
    }

    /// <summary>
    /// Requests for one path can race, so the count is lowered by compare-and-swap and the loop
    /// retries when another request got there first. With times = 2 the stored count goes 2, 1, 0;
    /// the third request finds 0, removes the entry and is served normally.
    /// </summary>
    private Fault? TakeFault(string path)
    {
        while (_faults.TryGetValue(path, out var f))
        {
            if (f.Remaining <= 0)
            {
                _faults.TryRemove(path, out _);
                return null;
            }
            var next = f with { Remaining = f.Remaining == int.MaxValue ? int.MaxValue : f.Remaining - 1 };
            if (_faults.TryUpdate(path, next, f)) return f;
        }
        return null;
    }

    /// <summary>The file a request path names, or null for anything that would leave the folder.</summary>
    private string? Resolve(string path)
    {
        // The path is already unescaped here, so an escaped ".." is caught too. Empty segments
        // rule out "a//b" and a trailing slash.
        if (path.Length == 0 || path.Contains('\\') || path.Contains(':') || path.Split('/').Any(s => s is "" or "." or ".."))
            return null;
        var full = Path.GetFullPath(Path.Combine(_root!, path));
        // The separator is added before comparing so that a sibling such as "cdn2" does not pass
        // for a folder named "cdn".
        return full.StartsWith(_root! + Path.DirectorySeparatorChar, StringComparison.Ordinal) && File.Exists(full) ? full : null;
    }

    public void Dispose()
    {
        // Lets the first call do the work and makes later ones return at once.
        if (Interlocked.Exchange(ref _disposed, 1) != 0) return;
        _stop.Cancel();
        _app.StopAsync().GetAwaiter().GetResult();
        _app.DisposeAsync().AsTask().GetAwaiter().GetResult();
        // Comes last because requests still running while the host stops may link to this token.
        _stop.Dispose();
    }
}
