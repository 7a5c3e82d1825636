/*
 * Starts Kestrel on a free loopback port and sends each request through one handler, which copies
 * it into a Seen, queues it and writes back what Reply returns. StartAsync is the way to get an
 * instance; a test then points its client at BaseUrl, may replace Reply, and takes requests from
 * the queue. The handler runs on server threads while the test reads, hence the concurrent queue.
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
using Microsoft.Extensions.Logging;

namespace Trovala.Tests.Platform;

/// <summary>
/// A loopback HTTP server that records every request exactly as it arrived (raw target, headers, body) and answers
/// with a scripted reply, for the tests of what the client puts on the wire.
/// </summary>
public sealed class RecordingServer : IAsyncDisposable
{
    public const string OkReply = "{\"code\":0,\"success\":true,\"data\":{\"ok\":1}}";

    private readonly WebApplication _app;

    private RecordingServer(WebApplication app, string baseUrl)
    {
        _app = app;
        BaseUrl = baseUrl;
    }

    public sealed record Seen(string Method, string RawTarget, IReadOnlyDictionary<string, string> Headers, string Body);

    public string BaseUrl { get; }

    public ConcurrentQueue<Seen> Requests { get; } = new();

    /// <summary>The reply to each request: HTTP status and body text.</summary>
    public Func<Seen, (int Status, string Body)> Reply { get; set; } = _ => (200, OkReply);

    public static async Task<RecordingServer> StartAsync()
    {
        var builder = WebApplication.CreateSlimBuilder();
        builder.Logging.ClearProviders();
        // Port 0 lets the system pick a free port, so servers running side by side don't collide.
        // The real number is known after the start.
        builder.WebHost.UseKestrel(k => k.Listen(IPAddress.Loopback, 0));
        var app = builder.Build();
        // The handler needs the finished object, which needs the address, which exists after the
        // start. The closure therefore captures this variable and reads it when a request comes
        // in.
        RecordingServer? self = null;
        app.Run(async context =>
        {
            using var reader = new StreamReader(context.Request.Body);
            var body = await reader.ReadToEndAsync();
            var headers = context.Request.Headers.ToDictionary(h => h.Key, h => h.Value.ToString(), StringComparer.OrdinalIgnoreCase);
            // RawTarget is the target as it was sent, before decoding, so tests can check escaping
            // and the query text.
            var target = context.Features.Get<IHttpRequestFeature>()!.RawTarget;
            var seen = new Seen(context.Request.Method, target, headers, body);
            // Queued before the reply is made, so a client that has its answer can count on the
            // request being recorded.
            self!.Requests.Enqueue(seen);
            var (status, text) = self.Reply(seen);
            context.Response.StatusCode = status;
            context.Response.ContentType = "application/json";
            await context.Response.WriteAsync(text);
        });
        await app.StartAsync();
        var address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        self = new RecordingServer(app, address.TrimEnd('/'));
        return self;
    }

    public Seen Single()
    {
        // Fails the test unless exactly one request is waiting, then removes it so that the next
        // call starts from an empty queue.
        Assert.Single(Requests);
        Requests.TryDequeue(out var seen);
        return seen!;
    }

    public async ValueTask DisposeAsync()
    {
        await _app.StopAsync();
        await _app.DisposeAsync();
    }
}
