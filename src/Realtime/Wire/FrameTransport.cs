using System.Net;
using System.Net.Sockets;

namespace Trovala.Realtime.Wire;

/// <summary>
/// One TCP (or TLS) connection carrying frames. A send writes at once on the sender's thread (the bytes go to the
/// socket's buffer, so it waits only when the peer has stopped reading for a whole buffer); a frame sent while
/// another sender is writing is queued and written by that sender, in order. Reads are done by the owner's read
/// loop on a thread of its own.
/// </summary>
internal sealed class FrameTransport : ITransport
{
    private readonly Socket _socket;
    private readonly Stream _stream;
    private readonly object _gate = new();
    private readonly Queue<byte[]> _pending = new();
    private TaskCompletionSource? _drained;
    private byte[] _readBuffer = new byte[4096];
    private bool _writing;
    private bool _completed;
    private int _closed;

    public FrameTransport(Socket socket, Stream stream)
    {
        _socket = socket;
        _stream = stream;
        Remote = socket.RemoteEndPoint as IPEndPoint;
    }

    public IPEndPoint? Remote { get; }

    public bool IsClosed => Volatile.Read(ref _closed) != 0;

    /// <summary>Sends a whole frame (length prefix included); <see cref="SendOutcome.Closed"/> once the transport is closing.
    /// Nothing is coalesced here: the sender writes at once.</summary>
    public SendOutcome Enqueue(byte[] frame, string? valueKey = null)
    {
        lock (_gate)
        {
            if (_completed || IsClosed) return SendOutcome.Closed;
            if (_writing)
            {
                _pending.Enqueue(frame);
                return SendOutcome.Queued;
            }
            _writing = true;
        }
        Write(frame);
        return SendOutcome.Queued;
    }

    public bool TryReplace(string valueKey, byte[] frame) => false;

    /// <summary>
    /// The next message and its frame size; null when the peer closed cleanly between frames. A bad frame raises
    /// <see cref="GsDecodeException"/>, a broken transport an <see cref="IOException"/> (or a socket or disposal
    /// error). Blocks: each connection reads on a thread of its own.
    /// </summary>
    public (GsObject Message, int Size)? Read()
    {
        try
        {
            return ReadFrame();
        }
        catch (Exception e) when (e is InvalidOperationException or NotSupportedException)
        {
            // A stream closed under a blocked read (the TLS layer in particular) reports itself unreadable rather
            // than failing with an I/O error; to the read loops it is the same lost transport.
            throw new IOException("the transport closed under a read", e);
        }
    }

    private (GsObject Message, int Size)? ReadFrame()
    {
        var got = _stream.ReadAtLeast(_readBuffer.AsSpan(0, GsCodec.LengthPrefixBytes), GsCodec.LengthPrefixBytes, throwOnEndOfStream: false);
        if (got == 0) return null;
        if (got < GsCodec.LengthPrefixBytes) throw new EndOfStreamException("the transport closed inside a length prefix");
        var length = GsCodec.ReadLength(_readBuffer);
        if (_readBuffer.Length < length) _readBuffer = new byte[Math.Max(length, _readBuffer.Length * 2)];
        _stream.ReadExactly(_readBuffer.AsSpan(0, length));
        return (GsCodec.Decode(_readBuffer.AsSpan(0, length)), length + GsCodec.LengthPrefixBytes);
    }

    /// <summary>How long a write may wait for a peer that has stopped reading before the transport is given up.</summary>
    public static readonly TimeSpan StalledWriteLimit = TimeSpan.FromSeconds(30);

    /// <summary>Lifts the handshake's time limits: from now on a read waits for as long as the peer is silent, and a
    /// write only gives up (closing the transport) on a peer that has not read for <see cref="StalledWriteLimit"/>.</summary>
    public void EndHandshake()
    {
        _socket.ReceiveTimeout = 0;
        _socket.SendTimeout = (int)StalledWriteLimit.TotalMilliseconds;
    }

    /// <summary>Runs <paramref name="loop"/> on a new background thread.</summary>
    public static void StartReader(string name, Action loop) => new Thread(() => loop()) { IsBackground = true, Name = name }.Start();

    /// <summary>Closes at once; frames not yet written are lost. With <paramref name="reset"/> the peer sees a reset, as after a network failure.</summary>
    public void Abort(bool reset = false)
    {
        if (Interlocked.Exchange(ref _closed, 1) != 0) return;
        TaskCompletionSource? drained;
        lock (_gate)
        {
            _pending.Clear();
            drained = _drained;
        }
        drained?.TrySetResult();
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
        Task wait;
        lock (_gate)
        {
            _completed = true;
            if (!_writing) wait = Task.CompletedTask;
            else wait = (_drained ??= new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously)).Task;
        }
        try
        {
            await wait.WaitAsync(timeout).ConfigureAwait(false);
            if (!IsClosed) _socket.Shutdown(SocketShutdown.Send);
        }
        catch (Exception e) when (e is TimeoutException or SocketException or ObjectDisposedException or IOException)
        {
        }
        Abort();
    }

    /// <summary>Writes the frame and then each one queued meanwhile by other senders.</summary>
    private void Write(byte[] frame)
    {
        while (true)
        {
            try
            {
                _stream.Write(frame);
            }
            catch (Exception e) when (IsTransportFailure(e))
            {
                Abort();
                TryNext(out _);
                return;
            }
            if (!TryNext(out frame)) return;
        }
    }

    private bool TryNext(out byte[] frame)
    {
        TaskCompletionSource? drained = null;
        lock (_gate)
        {
            if (_pending.Count > 0 && !IsClosed)
            {
                frame = _pending.Dequeue();
                return true;
            }
            _writing = false;
            if (_completed) drained = _drained;
        }
        drained?.TrySetResult();
        frame = [];
        return false;
    }

    private static bool IsTransportFailure(Exception e) =>
        e is IOException or SocketException or ObjectDisposedException or InvalidOperationException or NotSupportedException;
}
