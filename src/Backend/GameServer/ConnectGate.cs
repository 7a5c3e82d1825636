/*
 * Relays loopback TCP connections to another loopback port, with a fault check at each accept.
 * Start opens the listener, and the constructor launches AcceptLoop, which hands each connection
 * it does not refuse to its own Pipe task. Pipe dials the target and runs two CopyThenClose calls,
 * one per direction. The accept, the dial and the copies all watch the one _stop token, which
 * DisposeAsync cancels.
 */
using System.Net;
using System.Net.Sockets;

namespace Trovala.Backend.GameServer;

/// <summary>
/// The front door of a stand-in started with faults: it accepts each connection, records it, and either turns it
/// away (a refused connect: the socket is closed before the library's handshake) or passes its bytes both ways
/// to the library's listener unchanged, TLS included.
/// </summary>
internal sealed class ConnectGate : IAsyncDisposable
{
    private readonly TcpListener _listener;
    private readonly int _target;
    private readonly GameServerFaults _faults;
    private readonly CancellationTokenSource _stop = new();
    private readonly Task _accepting;

    private ConnectGate(TcpListener listener, int target, GameServerFaults faults)
    {
        _listener = listener;
        _target = target;
        _faults = faults;
        // Read back from the bound socket, so a requested port of 0 shows up here as the port the
        // system picked; the listener must already be started.
        Port = ((IPEndPoint)listener.LocalEndpoint).Port;
        // Comes last because the loop uses the fields set above.
        _accepting = Task.Run(AcceptLoop);
    }

    public int Port { get; }

    public static ConnectGate Start(int port, int target, GameServerFaults faults)
    {
        var listener = new TcpListener(IPAddress.Loopback, port);
        listener.Start();
        return new ConnectGate(listener, target, faults);
    }

    private async Task AcceptLoop()
    {
        while (!_stop.IsCancellationRequested)
        {
            TcpClient client;
            try
            {
                client = await _listener.AcceptTcpClientAsync(_stop.Token).ConfigureAwait(false);
            }
            catch (Exception e) when (e is OperationCanceledException or ObjectDisposedException or SocketException)
            {
                return;
            }
            // Recorded before the fault is taken, so refused connections are counted too.
            _faults.Record(new GameServerRequest(GameServerFaults.Connect, "", []));
            if (_faults.Take(GameServerFaults.Connect) is { Kind: GameServerFaults.FaultKind.Refuse })
            {
                // A linger time of zero makes the close send a reset instead of an orderly end of
                // stream.
                client.Client.LingerState = new LingerOption(true, 0);
                client.Dispose();
                continue;
            }
            // Not awaited, so a long-lived connection does not hold up the next accept.
            _ = Task.Run(() => Pipe(client));
        }
    }

    private async Task Pipe(TcpClient client)
    {
        using (client)
        using (var inner = new TcpClient())
        {
            try
            {
                client.NoDelay = true;
                inner.NoDelay = true;
                await inner.ConnectAsync(IPAddress.Loopback, _target, _stop.Token).ConfigureAwait(false);
                var outer = client.GetStream();
                var stream = inner.GetStream();
                var up = CopyThenClose(outer, inner.Client);
                var down = CopyThenClose(stream, client.Client);
                // Waits for both directions: one side may finish sending while the other still has
                // bytes to deliver.
                await Task.WhenAll(up, down).ConfigureAwait(false);
            }
            catch (Exception e) when (e is IOException or SocketException or OperationCanceledException or ObjectDisposedException)
            {
            }
        }
    }

    private async Task CopyThenClose(Stream from, Socket to)
    {
        try
        {
            var buffer = new byte[16 * 1024];
            while (true)
            {
                var read = await from.ReadAsync(buffer, _stop.Token).ConfigureAwait(false);
                if (read == 0) break;
                await to.SendAsync(buffer.AsMemory(0, read), SocketFlags.None, _stop.Token).ConfigureAwait(false);
            }
        }
        catch (Exception e) when (e is IOException or SocketException or OperationCanceledException or ObjectDisposedException)
        {
        }
        // Passes on the end of stream by closing just the sending half, also after a failed copy,
        // leaving the opposite direction open.
        try { to.Shutdown(SocketShutdown.Send); }
        catch (Exception e) when (e is SocketException or ObjectDisposedException) { }
    }

    public async ValueTask DisposeAsync()
    {
        _stop.Cancel();
        _listener.Stop();
        try { await _accepting.ConfigureAwait(false); }
        catch (OperationCanceledException) { }
        // Disposed after the loop has ended, since the loop reads the token on each pass.
        _stop.Dispose();
    }
}
