using System.Net;
using System.Net.Sockets;
using Trovala.Realtime;

namespace Trovala.Bench.Realtime;

/// <summary>
/// One load client's connection, written by hand on an asynchronous socket: whole frames out, whole frames in,
/// nothing queued or decoded on its behalf. The stand-in and the bare echo server are driven through the same one.
/// </summary>
internal sealed class LoadConnection : IDisposable
{
    private readonly Socket _socket;
    private byte[] _buffer = new byte[64 * 1024];
    private int _start;
    private int _end;

    private LoadConnection(Socket socket) => _socket = socket;

    public static async Task<LoadConnection> OpenAsync(IPEndPoint endPoint, int? receiveBuffer = null)
    {
        var socket = new Socket(SocketType.Stream, ProtocolType.Tcp) { NoDelay = true };
        if (receiveBuffer is { } size) socket.ReceiveBufferSize = size;
        await socket.ConnectAsync(endPoint).ConfigureAwait(false);
        return new LoadConnection(socket);
    }

    public async Task WriteAsync(byte[] frame)
    {
        var sent = 0;
        while (sent < frame.Length) sent += await _socket.SendAsync(frame.AsMemory(sent), SocketFlags.None).ConfigureAwait(false);
    }

    /// <summary>The next whole frame's body (without its length prefix), decoded only when <paramref name="decode"/>.</summary>
    public async Task<GsObject?> ReadAsync(bool decode = true)
    {
        while (true)
        {
            var available = _end - _start;
            if (available >= GsCodec.LengthPrefixBytes)
            {
                var length = GsCodec.ReadLength(_buffer.AsSpan(_start, GsCodec.LengthPrefixBytes));
                if (available >= GsCodec.LengthPrefixBytes + length)
                {
                    var body = _buffer.AsSpan(_start + GsCodec.LengthPrefixBytes, length);
                    _start += GsCodec.LengthPrefixBytes + length;
                    return decode ? GsCodec.Decode(body) : null;
                }
                if (GsCodec.LengthPrefixBytes + length > _buffer.Length) Array.Resize(ref _buffer, GsCodec.LengthPrefixBytes + length);
            }
            if (_start > 0)
            {
                Buffer.BlockCopy(_buffer, _start, _buffer, 0, _end - _start);
                _end -= _start;
                _start = 0;
            }
            var read = await _socket.ReceiveAsync(_buffer.AsMemory(_end), SocketFlags.None).ConfigureAwait(false);
            if (read == 0) throw new IOException("the server closed the connection");
            _end += read;
        }
    }

    /// <summary>Reads until an extension message with <paramref name="command"/> (or "erro", which fails) has come.</summary>
    public async Task<GsObject> ReadReplyAsync(string command)
    {
        while (true)
        {
            var message = (await ReadAsync().ConfigureAwait(false))!;
            if (message.GetByte("k") == 20) throw new IOException("dropped: " + message.GetText("e"));
            if (message.GetByte("k") != 18) continue;
            var got = message.GetText("c");
            if (got == command) return message.GetObject("p")!;
            if (got == "erro") throw new InvalidOperationException($"\"{command}\" refused: {message.GetObject("p")!.GetText("mensagem")}");
        }
    }

    /// <summary>Reads until a library message of <paramref name="kind"/>.</summary>
    public async Task<GsObject> ReadKindAsync(byte kind)
    {
        while (true)
        {
            var message = (await ReadAsync().ConfigureAwait(false))!;
            if (message.GetByte("k") == kind) return message;
            if (message.GetByte("k") is 15 or 17 or 20) throw new IOException("refused: " + message.GetText("e"));
        }
    }

    public void Dispose() => _socket.Dispose();
}
