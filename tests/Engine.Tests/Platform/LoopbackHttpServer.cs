/*
 * Gives web request tests a real socket to talk to. The constructor starts listening and launches
 * AcceptLoop, which hands each connection to its own Serve task; Serve parses the request, records
 * it in Received, asks the handler for a reply and writes it. The tasks share one cancellation
 * source, which Dispose triggers to end pending accepts, reads and delays.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Trovala.Engine.Tests.Platform;

/// <summary>
/// A tiny HTTP/1.1 server on 127.0.0.1 and a free port: one request per connection, answered by the test's
/// handler after an optional delay.
/// </summary>
internal sealed class LoopbackHttpServer : IDisposable
{
    public sealed record Request(string Method, string Path, IReadOnlyDictionary<string, string> Headers, byte[] Body);

    public sealed record Reply(int Status, string Reason, byte[] Body, string ContentType = "text/plain; charset=utf-8")
    {
        /// <summary>
        /// Spent after the request is recorded and the handler has run, before the first byte of
        /// the reply. Zero, the default, means no wait.
        /// </summary>
        public TimeSpan Delay { get; init; }
        public static Reply Text(string text, int status = 200, string reason = "OK") => new(status, reason, Encoding.UTF8.GetBytes(text));
    }

    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly Func<Request, Reply> _handler;
    private readonly CancellationTokenSource _stop = new();

    public LoopbackHttpServer(Func<Request, Reply> handler)
    {
        _handler = handler;
        // Must come before the port is read: port 0 asks the system for a free one, and the real
        // number is known once the listener has started. From here on connections queue up, even
        // if the accept loop is not running yet.
        _listener.Start();
        Port = ((IPEndPoint)_listener.LocalEndpoint).Port;
        _ = Task.Run(AcceptLoop);
    }

    public int Port { get; }
    /// <summary>
    /// Concurrent because Serve tasks of several connections may add while the test reads.
    /// </summary>
    public ConcurrentQueue<Request> Received { get; } = new();

    public string Url(string path) => $"http://127.0.0.1:{Port}{path}";

    private async Task AcceptLoop()
    {
        while (!_stop.IsCancellationRequested)
        {
            TcpClient client;
            try { client = await _listener.AcceptTcpClientAsync(_stop.Token); }
            catch (Exception) { return; }
            // Not awaited, so a slow or delayed reply does not hold up the next connection.
            _ = Task.Run(() => Serve(client));
        }
    }

    private async Task Serve(TcpClient client)
    {
        using (client)
        {
            try
            {
                var stream = client.GetStream();
                var head = new List<byte>();
                var one = new byte[1];
                // Reads byte by byte so that it stops exactly after the blank line and leaves the
                // body in the stream.
                while (!EndsWithBlankLine(head))
                {
                    // Zero bytes mean the client closed before its header was complete; such a
                    // connection is not recorded.
                    if (await stream.ReadAsync(one, _stop.Token) == 0) return;
                    head.Add(one[0]);
                }
                var lines = Encoding.ASCII.GetString(head.ToArray()).Split("\r\n");
                var parts = lines[0].Split(' ');
                var headers = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
                foreach (var line in lines.Skip(1))
                {
                    var colon = line.IndexOf(':');
                    // Splits at the first colon, so the port in a Host value survives. The empty
                    // lines at the end of the header have no colon and are dropped.
                    if (colon > 0) headers[line[..colon].Trim()] = line[(colon + 1)..].Trim();
                }
                var body = new byte[headers.TryGetValue("Content-Length", out var length) ? int.Parse(length) : 0];
                // A body shorter than announced raises EndOfStreamException, which is an
                // IOException and ends this connection quietly.
                await stream.ReadExactlyAsync(body, _stop.Token);
                var request = new Request(parts[0], parts[1], headers, body);
                // Recorded before the handler and the delay, so a test sees the request even if
                // its client gives up waiting.
                Received.Enqueue(request);

                var reply = _handler(request);
                if (reply.Delay > TimeSpan.Zero) await Task.Delay(reply.Delay, _stop.Token);
                var header = $"HTTP/1.1 {reply.Status} {reply.Reason}\r\nContent-Type: {reply.ContentType}\r\n" +
                             $"Content-Length: {reply.Body.Length}\r\nConnection: close\r\n\r\n";
                await stream.WriteAsync(Encoding.ASCII.GetBytes(header), _stop.Token);
                await stream.WriteAsync(reply.Body, _stop.Token);
            }
            catch (Exception) when (_stop.IsCancellationRequested) { }
            catch (IOException) { }
        }
    }

    private static bool EndsWithBlankLine(List<byte> b) =>
        b.Count >= 4 && b[^4] == '\r' && b[^3] == '\n' && b[^2] == '\r' && b[^1] == '\n';

    public void Dispose()
    {
        // Cancelled before the listener stops, so that errors raised by the shutdown find the flag
        // set and the filter in Serve swallows them.
        _stop.Cancel();
        _listener.Stop();
    }
}
