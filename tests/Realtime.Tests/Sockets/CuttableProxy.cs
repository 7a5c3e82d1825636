/*
 * Relays bytes between clients and a server on the loopback so that a test can break the link at
 * will. The constructor starts AcceptAsync, which opens a matching socket to the target for each
 * client and runs two Pump loops, one per direction. Both sockets go into _open, which Cut closes
 * and empties under a lock; Dispose stops accepting and then cuts.
 */
using System.Net;
using System.Net.Sockets;

namespace Trovala.Realtime.Tests.Sockets;

/// <summary>
/// A loopback TCP relay in front of a server: <see cref="Cut"/> breaks every current connection (bytes in flight
/// are lost), <see cref="Refusing"/> closes new ones at once, as an unreachable network would.
/// </summary>
internal sealed class CuttableProxy : IDisposable
{
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly int _target;
    /// <summary>
    /// Also serves as the lock, since accepting and cutting run on different threads. Sockets that
    /// Pump has closed stay listed until the next Cut, which therefore tolerates
    /// ObjectDisposedException.
    /// </summary>
    private readonly List<Socket> _open = [];
    private readonly CancellationTokenSource _stop = new();

    public CuttableProxy(int targetPort)
    {
        _target = targetPort;
        _listener.Start();
        _ = Task.Run(AcceptAsync);
    }

    /// <summary>
    /// The listener asks for port 0, so the system picks a free one, known only after Start.
    /// </summary>
    public int Port => ((IPEndPoint)_listener.LocalEndpoint).Port;

    public volatile bool Refusing;

    /// <summary>
    /// Counts refused connections too, as it is raised before Refusing is looked at.
    /// </summary>
    public int Accepted;

    public void Cut()
    {
        lock (_open)
        {
            foreach (var socket in _open)
            {
                try
                {
                    // A linger time of zero makes the close send a reset and discard unsent data
                    // instead of ending in good order.
                    socket.LingerState = new LingerOption(true, 0);
                }
                catch (SocketException)
                {
                }
                catch (ObjectDisposedException)
                {
                }
                socket.Dispose();
            }
            _open.Clear();
        }
    }

    public void Dispose()
    {
        _stop.Cancel();
        _listener.Stop();
        Cut();
    }

    private async Task AcceptAsync()
    {
        while (!_stop.IsCancellationRequested)
        {
            Socket inbound;
            try
            {
                inbound = await _listener.AcceptSocketAsync(_stop.Token);
            }
            catch (Exception)
            {
                return;
            }
            Interlocked.Increment(ref Accepted);
            if (Refusing)
            {
                inbound.Dispose();
                continue;
            }
            var outbound = new Socket(SocketType.Stream, ProtocolType.Tcp) { NoDelay = true };
            try
            {
                await outbound.ConnectAsync(IPAddress.Loopback, _target);
            }
            catch (SocketException)
            {
                inbound.Dispose();
                outbound.Dispose();
                continue;
            }
            lock (_open)
            {
                _open.Add(inbound);
                _open.Add(outbound);
            }
            _ = Pump(inbound, outbound);
            _ = Pump(outbound, inbound);
        }
    }

    private static async Task Pump(Socket from, Socket to)
    {
        var buffer = new byte[8192];
        try
        {
            while (true)
            {
                var n = await from.ReceiveAsync(buffer, SocketFlags.None);
                if (n == 0) break;
                await to.SendAsync(buffer.AsMemory(0, n), SocketFlags.None);
            }
        }
        catch (Exception)
        {
        }
        // When either direction ends, both sockets are closed, which makes the opposite loop fail
        // and end as well.
        from.Dispose();
        to.Dispose();
    }
}
