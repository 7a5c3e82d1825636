using System.Buffers;
using System.IO.Pipelines;
using System.Net;
using System.Net.Sockets;

namespace Trovala.Realtime.Wire;

/// <summary>
/// The server's side of one TCP (or TLS) connection, with no thread of its own: frames are read through a
/// <see cref="PipeReader"/> awaited on the socket, and written from a bounded queue that a thread-pool item drains
/// into a <see cref="PipeWriter"/>. A sender (a zone's worker above all) only queues, so a peer that stops reading
/// delays nobody: its frames wait here until they pass <see cref="OutboundLimitBytes"/>, when the next send answers
/// <see cref="SendOutcome.Overflow"/> and the session lets it go.
/// </summary>
internal sealed class PipeTransport : ITransport, IThreadPoolWorkItem
{
    private readonly Socket _socket;
    private readonly Stream _stream;
    private readonly PipeReader _reader;
    private readonly PipeWriter _writer;
    private readonly object _gate = new();
    private readonly Queue<Outbound> _queue = new();
    private readonly Dictionary<string, Outbound> _values = new(StringComparer.Ordinal);
    private readonly Action<PipeTransport>? _closed;
    private long _queuedBytes;
    private bool _draining;
    private bool _completed;
    private TaskCompletionSource? _drained;
    private int _closedFlag;

    // The read deadline: since when the reader has waited for a frame to complete (0: for none), and for how long it may.
    private long _waitingSince;
    private long _waitLimitMs;
    private string? _abortReason;

    public PipeTransport(Socket socket, Stream stream, long outboundLimitBytes, TimeSpan handshakeLimit, Action<PipeTransport>? closed)
    {
        _socket = socket;
        _stream = stream;
        _closed = closed;
        OutboundLimitBytes = outboundLimitBytes;
        Remote = socket.RemoteEndPoint as IPEndPoint;
        _reader = PipeReader.Create(stream, new StreamPipeReaderOptions(bufferSize: 4096, minimumReadSize: 1024, leaveOpen: true));
        _writer = PipeWriter.Create(stream, new StreamPipeWriterOptions(minimumBufferSize: 4096, leaveOpen: true));
        // The first frame (hello or resume) is waited for from the accept on, even when no byte of it has come.
        _waitLimitMs = (long)Math.Max(1, handshakeLimit.TotalMilliseconds);
        _waitingSince = Math.Max(1, Environment.TickCount64);
    }

    public IPEndPoint? Remote { get; }

    public bool IsClosed => Volatile.Read(ref _closedFlag) != 0;

    /// <summary>Bytes of frames that may wait for a peer that does not read before a send overflows.</summary>
    public long OutboundLimitBytes { get; }

    /// <summary>Bytes queued and not yet handed to the socket.</summary>
    public long QueuedBytes
    {
        get { lock (_gate) return _queuedBytes; }
    }

    /// <summary>Why the transport closed itself (a frame that did not complete in time); null otherwise.</summary>
    public string? AbortReason => Volatile.Read(ref _abortReason);

    public SendOutcome Enqueue(byte[] frame, string? valueKey = null)
    {
        bool schedule;
        lock (_gate)
        {
            if (_completed || IsClosed) return SendOutcome.Closed;
            // The first frame waiting always goes in, however large: the bound is on a backlog, not on one frame.
            if (_queue.Count > 0 && _queuedBytes + frame.Length > OutboundLimitBytes) return SendOutcome.Overflow;
            var outbound = new Outbound(frame, valueKey);
            _queue.Enqueue(outbound);
            _queuedBytes += frame.Length;
            if (valueKey is not null) _values[valueKey] = outbound;
            schedule = !_draining;
            _draining = true;
        }
        if (schedule) ThreadPool.UnsafeQueueUserWorkItem(this, preferLocal: false);
        return SendOutcome.Queued;
    }

    public bool TryReplace(string valueKey, byte[] frame)
    {
        lock (_gate)
        {
            if (IsClosed || !_values.TryGetValue(valueKey, out var waiting)) return false;
            _queuedBytes += frame.Length - waiting.Frame.Length;
            waiting.Frame = frame;
            return true;
        }
    }

    void IThreadPoolWorkItem.Execute() => _ = DrainAsync();

    /// <summary>Writes everything queued in one go and flushes, as long as frames keep coming.</summary>
    private async Task DrainAsync()
    {
        try
        {
            while (true)
            {
                TaskCompletionSource? drained = null;
                var done = false;
                lock (_gate)
                {
                    if (_queue.Count == 0 || IsClosed)
                    {
                        _draining = false;
                        done = true;
                        if (_completed) drained = _drained;
                    }
                    else
                    {
                        while (_queue.TryDequeue(out var outbound))
                        {
                            _writer.Write(outbound.Frame);
                            _queuedBytes -= outbound.Frame.Length;
                            if (outbound.Key is { } key && _values.TryGetValue(key, out var latest) && ReferenceEquals(latest, outbound))
                                _values.Remove(key);
                        }
                    }
                }
                if (done)
                {
                    drained?.TrySetResult();
                    return;
                }
                var flushed = await _writer.FlushAsync().ConfigureAwait(false);
                if (flushed.IsCompleted || flushed.IsCanceled)
                {
                    Abort();
                    return;
                }
            }
        }
        catch (Exception e) when (IsTransportFailure(e))
        {
            Abort();
        }
    }

    /// <summary>
    /// The next message and its frame size; null when the peer closed cleanly between frames. A bad frame raises
    /// <see cref="GsDecodeException"/>, a broken transport an <see cref="IOException"/> (or a socket or disposal error).
    /// </summary>
    public async ValueTask<(GsObject Message, int Size)?> ReadAsync()
    {
        while (true)
        {
            var result = await _reader.ReadAsync().ConfigureAwait(false);
            var buffer = result.Buffer;
            if (TryTakeFrame(ref buffer, out var message, out var size))
            {
                _reader.AdvanceTo(buffer.Start);
                // Bytes left over are the start of the next frame: its time runs from now.
                Volatile.Write(ref _waitingSince, buffer.IsEmpty ? 0 : Math.Max(1, Environment.TickCount64));
                return (message, size);
            }
            if (result.IsCompleted || result.IsCanceled)
            {
                var empty = buffer.IsEmpty;
                _reader.AdvanceTo(buffer.End);
                if (empty) return null;
                throw new EndOfStreamException("the transport closed inside a frame");
            }
            if (!buffer.IsEmpty && Volatile.Read(ref _waitingSince) == 0) Volatile.Write(ref _waitingSince, Math.Max(1, Environment.TickCount64));
            _reader.AdvanceTo(buffer.Start, buffer.End);
        }
    }

    private static bool TryTakeFrame(ref ReadOnlySequence<byte> buffer, out GsObject message, out int size)
    {
        message = null!;
        size = 0;
        if (buffer.Length < GsCodec.LengthPrefixBytes) return false;
        Span<byte> prefix = stackalloc byte[GsCodec.LengthPrefixBytes];
        buffer.Slice(0, GsCodec.LengthPrefixBytes).CopyTo(prefix);
        var length = GsCodec.ReadLength(prefix);
        if (buffer.Length - GsCodec.LengthPrefixBytes < length) return false;
        var body = buffer.Slice(GsCodec.LengthPrefixBytes, length);
        if (body.IsSingleSegment)
        {
            message = GsCodec.Decode(body.FirstSpan);
        }
        else
        {
            var copy = ArrayPool<byte>.Shared.Rent(length);
            try
            {
                body.CopyTo(copy);
                message = GsCodec.Decode(copy.AsSpan(0, length));
            }
            finally
            {
                ArrayPool<byte>.Shared.Return(copy);
            }
        }
        size = length + GsCodec.LengthPrefixBytes;
        buffer = buffer.Slice(size);
        return true;
    }

    /// <summary>From now on a frame has <paramref name="frameLimit"/> to complete once its first byte has come; between frames the peer may be silent.</summary>
    public void EndHandshake(TimeSpan frameLimit)
    {
        Volatile.Write(ref _waitLimitMs, (long)Math.Max(1, frameLimit.TotalMilliseconds));
        HandshakeDone = true;
    }

    /// <summary>True once the first frame has been read: from then a session (or a refusal) owns the transport.</summary>
    public bool HandshakeDone { get; private set; }

    /// <summary>Closes the transport when a frame (or the handshake) has waited past its limit; true when it did.</summary>
    public bool CloseIfLate(long now, string reason)
    {
        var since = Volatile.Read(ref _waitingSince);
        if (since == 0 || now - since <= Volatile.Read(ref _waitLimitMs) || IsClosed) return false;
        Interlocked.CompareExchange(ref _abortReason, reason, null);
        Abort();
        return true;
    }

    public void Abort(bool reset = false)
    {
        if (Interlocked.Exchange(ref _closedFlag, 1) != 0) return;
        TaskCompletionSource? drained;
        lock (_gate)
        {
            _queue.Clear();
            _values.Clear();
            _queuedBytes = 0;
            drained = _drained;
        }
        drained?.TrySetResult();
        try
        {
            if (reset) _socket.LingerState = new LingerOption(true, 0);
        }
        catch (Exception e) when (e is SocketException or ObjectDisposedException)
        {
        }
        try { _stream.Dispose(); } catch (Exception e) when (IsTransportFailure(e)) { }
        _socket.Dispose();
        _closed?.Invoke(this);
    }

    public async Task CloseAfterFlushAsync(TimeSpan timeout)
    {
        Task wait;
        lock (_gate)
        {
            _completed = true;
            wait = _draining ? (_drained ??= new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously)).Task : Task.CompletedTask;
        }
        try
        {
            await wait.WaitAsync(timeout).ConfigureAwait(false);
            if (!IsClosed) _socket.Shutdown(SocketShutdown.Send);
        }
        catch (Exception e) when (e is TimeoutException || IsTransportFailure(e))
        {
        }
        Abort();
    }

    private static bool IsTransportFailure(Exception e) =>
        e is IOException or SocketException or ObjectDisposedException or InvalidOperationException or NotSupportedException or OperationCanceledException;

    /// <summary>A frame waiting to be written; a value frame's bytes may be replaced until it is.</summary>
    private sealed class Outbound(byte[] frame, string? key)
    {
        public byte[] Frame { get; set; } = frame;
        public string? Key { get; } = key;
    }
}
