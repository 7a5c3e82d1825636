/*
 * Answers plain HTTP requests on the loopback address, one response per connection, and lets the
 * caller plant faults by path. The constructor starts listening and runs AcceptLoop in the
 * background, which hands each client to its own Serve task. Serve reads the request head, records
 * the path, takes a planted fault if there is one, then finds the file and replies. Callers and
 * Serve tasks touch the faults and the request log at the same time, so both are concurrent
 * collections. Dispose cancels the shared token, which ends the accept loop and pending delays.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Trovala.Framework.Cdn;

/// <summary>
/// A small static file server on 127.0.0.1 (a free port chosen by the system), standing in for the CDN of
/// resource updates. It serves GET and HEAD for the files under one folder, never outside it, and has fault
/// hooks: a wrong body of the right length, a connection dropped part-way through the body, an error status,
/// a delay.
/// </summary>
public sealed class LoopbackFileServer : IDisposable
{
    private readonly TcpListener _listener;
    private readonly string _root;
    private readonly CancellationTokenSource _stop = new();
    /// <summary>
    /// Keyed by the normalized path, case-sensitive, with one fault per path: planting another
    /// replaces the one before it.
    /// </summary>
    private readonly ConcurrentDictionary<string, Fault> _faults = new(StringComparer.Ordinal);
    private readonly ConcurrentQueue<string> _requests = new();
    private readonly Task _acceptLoop;

    /// <summary>
    /// Remaining is how many more requests the fault applies to; int.MaxValue means no limit. The
    /// records are immutable, so TakeFault counts down by swapping in a copy.
    /// </summary>
    private abstract record Fault(int Remaining);
    private sealed record WrongBody(int Remaining, byte[]? Body) : Fault(Remaining);
    private sealed record DropMidBody(int Remaining, long AfterBytes) : Fault(Remaining);
    private sealed record Status(int Remaining, int Code) : Fault(Remaining);
    private sealed record Delay(int Remaining, TimeSpan Time) : Fault(Remaining);

    public LoopbackFileServer(string rootFolder)
    {
        _root = Path.GetFullPath(rootFolder);
        if (!Directory.Exists(_root)) throw new DirectoryNotFoundException("The folder to serve does not exist.");
        // Port 0 lets the system pick, so the real number can be read only after Start.
        _listener = new TcpListener(IPAddress.Loopback, 0);
        _listener.Start();
        Port = ((IPEndPoint)_listener.LocalEndpoint).Port;
        BaseUri = $"http://127.0.0.1:{Port}/";
        _acceptLoop = Task.Run(AcceptLoop);
    }

    public int Port { get; }

    /// <summary>"http://127.0.0.1:{port}/".</summary>
    public string BaseUri { get; }

    public string RootFolder => _root;

    /// <summary>The paths asked for so far (without the leading '/', unescaped), in arrival order.</summary>
    public IReadOnlyList<string> RequestedPaths => _requests.ToArray();

    public int RequestCount(string path) => _requests.Count(p => p == Normalize(path));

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
    /// Makes "/a/b.dat" and "a/b.dat" the same key, the form Serve looks up. Nothing is unescaped
    /// here, so callers pass "a b.dat", not "a%20b.dat".
    /// </summary>
    private static string Normalize(string path) => path.TrimStart('/');

    private async Task AcceptLoop()
    {
        while (!_stop.IsCancellationRequested)
        {
            TcpClient client;
            // Once a stop is requested, an exception from the accept ends the loop; before that, a
            // socket error costs only that one connection.
            try { client = await _listener.AcceptTcpClientAsync(_stop.Token); }
            catch (Exception) when (_stop.IsCancellationRequested) { return; }
            catch (SocketException) { continue; }
            // Not awaited, so a delayed or slow response does not hold up the next client.
            _ = Task.Run(() => Serve(client));
        }
    }

    private async Task Serve(TcpClient client)
    {
        using (client)
        {
            try
            {
                client.NoDelay = true;
                var stream = client.GetStream();
                var (method, target) = await ReadRequest(stream);
                if (method is null) return;
                // "/a%20b.dat?v=2" becomes "a b.dat". The query is cut off before unescaping, so
                // an escaped question mark stays part of the name.
                var path = Uri.UnescapeDataString(target!.Split('?', 2)[0]).TrimStart('/');
                // Logged before the method, fault and file checks, so refused and failed requests
                // are counted too.
                _requests.Enqueue(path);
                if (method != "GET" && method != "HEAD") { await Respond(stream, 405, "Method Not Allowed", []); return; }

                // Taking the fault uses up one of its times, even when the file then turns out to
                // be missing.
                var fault = TakeFault(path);
                // After the wait the fault is cleared and the file is served normally; stopping
                // the server cuts the wait short.
                if (fault is Delay d) { await Task.Delay(d.Time, _stop.Token); fault = null; }
                // Decided before the file lookup, so an error status can be planted on a path that
                // has no file.
                if (fault is Status s) { await Respond(stream, s.Code, "Fault", []); return; }

                var file = Resolve(path);
                if (file is null) { await Respond(stream, 404, "Not Found", []); return; }
                var bytes = await File.ReadAllBytesAsync(file);
                switch (fault)
                {
                    case WrongBody w:
                        // Flipping all bits changes each byte (0x00 becomes 0xFF) and keeps the
                        // length, so a length check alone passes. A supplied body is announced
                        // with its own length.
                        var wrong = w.Body ?? bytes.Select(b => (byte)~b).ToArray();
                        await Respond(stream, 200, "OK", wrong, method == "HEAD");
                        return;
                    case DropMidBody drop:
                        // For a 1000-byte file, -1 sends 500 bytes, 300 sends 300, and 5000 is
                        // capped at 1000; the header announces 1000 in each case.
                        var sent = drop.AfterBytes >= 0 ? Math.Min(drop.AfterBytes, bytes.LongLength) : bytes.LongLength / 2;
                        await WriteHeader(stream, 200, "OK", bytes.LongLength);
                        await stream.WriteAsync(bytes.AsMemory(0, (int)sent));
                        await stream.FlushAsync();
                        // A linger time of zero makes the close abort the connection instead of
                        // ending it in order.
                        client.LingerState = new LingerOption(true, 0);
                        client.Client.Close();
                        return;
                    default:
                        await Respond(stream, 200, "OK", bytes, method == "HEAD");
                        return;
                }
            }
            catch (Exception e) when (e is IOException or SocketException or OperationCanceledException or ObjectDisposedException)
            {
                // The client went away or the server is stopping.
            }
        }
    }

    private Fault? TakeFault(string path)
    {
        // Retries when another request or caller changed the entry between the read and the
        // update, so no use is counted twice. With times = 2, two requests get the fault and leave
        // 0; the third removes the entry and gets null.
        while (_faults.TryGetValue(path, out var f))
        {
            if (f.Remaining <= 0) { _faults.TryRemove(path, out _); return null; }
            var next = f with { Remaining = f.Remaining == int.MaxValue ? int.MaxValue : f.Remaining - 1 };
            if (_faults.TryUpdate(path, next, f)) return f;
        }
        return null;
    }

    /// <summary>
    /// Null, which Serve turns into a 404, covers a rejected path as well as a missing file.
    /// </summary>
    private string? Resolve(string path)
    {
        if (!Resources.ResourcePaths.IsSafeRelativePath(path)) return null;
        var full = Resources.ResourcePaths.Combine(_root, path);
        return full is not null && File.Exists(full) ? full : null;
    }

    private static async Task<(string? Method, string? Target)> ReadRequest(NetworkStream stream)
    {
        // The request line and headers must fit in 16 KiB; beyond that, or if the client closes
        // early, the null method makes Serve hang up without a reply.
        var buffer = new byte[16 * 1024];
        var length = 0;
        while (length < buffer.Length)
        {
            var read = await stream.ReadAsync(buffer.AsMemory(length));
            if (read == 0) return (null, null);
            length += read;
            // Decodes everything received so far, so a blank line split across two reads is still
            // found.
            var text = Encoding.ASCII.GetString(buffer, 0, length);
            var end = text.IndexOf("\r\n\r\n", StringComparison.Ordinal);
            if (end < 0) continue;
            var first = text[..text.IndexOf("\r\n", StringComparison.Ordinal)].Split(' ');
            return first.Length >= 2 ? (first[0], first[1]) : (null, null);
        }
        return (null, null);
    }

    private static async Task WriteHeader(NetworkStream stream, int code, string reason, long length)
    {
        var header = $"HTTP/1.1 {code} {reason}\r\nContent-Length: {length}\r\nContent-Type: application/octet-stream\r\nConnection: close\r\n\r\n";
        await stream.WriteAsync(Encoding.ASCII.GetBytes(header));
    }

    private static async Task Respond(NetworkStream stream, int code, string reason, byte[] body, bool headOnly = false)
    {
        await WriteHeader(stream, code, reason, body.LongLength);
        // A HEAD reply still announces the full body length but sends no body.
        if (!headOnly) await stream.WriteAsync(body);
        await stream.FlushAsync();
    }

    public void Dispose()
    {
        if (_stop.IsCancellationRequested) return;
        // Cancelling comes before stopping the listener, so the accept that fails is taken as a
        // stop and not retried. Only the accept loop is waited for, at most two seconds.
        _stop.Cancel();
        _listener.Stop();
        try { _acceptLoop.Wait(TimeSpan.FromSeconds(2)); }
        catch (AggregateException) { }
        _stop.Dispose();
    }
}
