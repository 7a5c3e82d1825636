using System.Net;
using System.Net.Sockets;
using System.Threading.Channels;

namespace Trovala.Realtime.Wire;

/// <summary>
/// One TCP (or TLS) connection carrying frames. Sends are queued and written by a writer task, so a sender never
/// waits for the network; reads are done by the owner's read loop.
/// </summary>
internal sealed class FrameTransport
{
    private readonly Socket _socket;
    private readonly Stream _stream;
    private readonly Channel<byte[]> _outgoing = Channel.CreateUnbounded<byte[]>(new UnboundedChannelOptions { SingleReader = true });
    private readonly Task _writer;
    private byte[] _readBuffer = new byte[4096];
    private int _closed;

    public FrameTransport(Socket socket, Stream stream)
    {
        _socket = socket;
        _stream = stream;
        Remote = socket.RemoteEndPoint as IPEndPoint;
        _writer = Task.Run(WriteLoopAsync);
    }

    public IPEndPoint? Remote { get; }

    public bool IsClosed => Volatile.Read(ref _closed) != 0;

    /// <summary>Queues a whole frame (length prefix included); false once the transport is closing.</summary>
    public bool Enqueue(byte[] frame) => _outgoing.Writer.TryWrite(frame);

    /// <summary>
    /// The next message and its frame size; null when the peer closed cleanly between frames. A bad frame raises
    /// <see cref="GsDecodeException"/>, a broken transport an <see cref="IOException"/> (or a socket or disposal error).
    /// </summary>
    public async Task<(GsObject Message, int Size)?> ReadAsync(CancellationToken cancel)
    {
        var got = await _stream.ReadAtLeastAsync(_readBuffer.AsMemory(0, GsCodec.LengthPrefixBytes), GsCodec.LengthPrefixBytes,
            throwOnEndOfStream: false, cancel).ConfigureAwait(false);
        if (got == 0) return null;
        if (got < GsCodec.LengthPrefixBytes) throw new EndOfStreamException("the transport closed inside a length prefix");
        var length = GsCodec.ReadLength(_readBuffer);
        if (_readBuffer.Length < length) _readBuffer = new byte[Math.Max(length, _readBuffer.Length * 2)];
        await _stream.ReadExactlyAsync(_readBuffer.AsMemory(0, length), cancel).ConfigureAwait(false);
        return (GsCodec.Decode(_readBuffer.AsSpan(0, length)), length + GsCodec.LengthPrefixBytes);
    }

    /// <summary>Closes at once; queued frames are lost. With <paramref name="reset"/> the peer sees a reset, as after a network failure.</summary>
    public void Abort(bool reset = false)
    {
        if (Interlocked.Exchange(ref _closed, 1) != 0) return;
        _outgoing.Writer.TryComplete();
        try
        {
            if (reset) _socket.LingerState = new LingerOption(true, 0);
        }
        catch (SocketException)
        {
        }
        catch (ObjectDisposedException)
        {
        }
        try { _stream.Dispose(); } catch (IOException) { } catch (ObjectDisposedException) { }
        _socket.Dispose();
    }

    /// <summary>Writes what is queued (for at most <paramref name="timeout"/>), then closes.</summary>
    public async Task CloseAfterFlushAsync(TimeSpan timeout)
    {
        _outgoing.Writer.TryComplete();
        try
        {
            await _writer.WaitAsync(timeout).ConfigureAwait(false);
            _socket.Shutdown(SocketShutdown.Send);
        }
        catch (Exception e) when (e is TimeoutException or SocketException or ObjectDisposedException or IOException)
        {
        }
        Abort();
    }

    private async Task WriteLoopAsync()
    {
        var reader = _outgoing.Reader;
        try
        {
            while (await reader.WaitToReadAsync().ConfigureAwait(false))
            {
                while (reader.TryRead(out var frame))
                    await _stream.WriteAsync(frame).ConfigureAwait(false);
                await _stream.FlushAsync().ConfigureAwait(false);
            }
        }
        catch (Exception e) when (e is IOException or SocketException or ObjectDisposedException or InvalidOperationException)
        {
            // The read loop sees the same failure and reports it; the writer only stops.
            Abort();
        }
    }
}
