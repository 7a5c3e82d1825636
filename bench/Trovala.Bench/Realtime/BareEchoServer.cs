using System.Net;
using System.Net.Sockets;
using Trovala.Realtime;

namespace Trovala.Bench.Realtime;

/// <summary>
/// What a user would write with the socket API alone: an asynchronous server that sends every whole frame back as
/// it came, with no protocol, no decoding and no storage. The ceiling the stand-in is measured against.
/// </summary>
internal sealed class BareEchoServer : IDisposable
{
    private readonly Socket _listener = new(SocketType.Stream, ProtocolType.Tcp);
    private readonly CancellationTokenSource _stop = new();

    public BareEchoServer()
    {
        _listener.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        _listener.Listen(1024);
        _ = AcceptAsync();
    }

    public IPEndPoint EndPoint => (IPEndPoint)_listener.LocalEndPoint!;

    private async Task AcceptAsync()
    {
        while (!_stop.IsCancellationRequested)
        {
            Socket socket;
            try
            {
                socket = await _listener.AcceptAsync(_stop.Token).ConfigureAwait(false);
            }
            catch (Exception e) when (e is SocketException or ObjectDisposedException or OperationCanceledException)
            {
                return;
            }
            socket.NoDelay = true;
            _ = EchoAsync(socket);
        }
    }

    private static async Task EchoAsync(Socket socket)
    {
        using (socket)
        {
            var buffer = new byte[64 * 1024];
            var end = 0;
            try
            {
                while (true)
                {
                    var read = await socket.ReceiveAsync(buffer.AsMemory(end), SocketFlags.None).ConfigureAwait(false);
                    if (read == 0) return;
                    end += read;
                    // Everything up to the last whole frame goes back in one send.
                    var whole = 0;
                    while (end - whole >= GsCodec.LengthPrefixBytes)
                    {
                        var length = GsCodec.LengthPrefixBytes + GsCodec.ReadLength(buffer.AsSpan(whole, GsCodec.LengthPrefixBytes));
                        if (end - whole < length) break;
                        whole += length;
                    }
                    for (var sent = 0; sent < whole;)
                        sent += await socket.SendAsync(buffer.AsMemory(sent, whole - sent), SocketFlags.None).ConfigureAwait(false);
                    Buffer.BlockCopy(buffer, whole, buffer, 0, end - whole);
                    end -= whole;
                }
            }
            catch (Exception e) when (e is SocketException or ObjectDisposedException or GsDecodeException)
            {
            }
        }
    }

    public void Dispose()
    {
        _stop.Cancel();
        _listener.Dispose();
        _stop.Dispose();
    }
}
