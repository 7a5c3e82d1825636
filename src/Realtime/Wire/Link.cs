namespace Trovala.Realtime.Wire;

/// <summary>
/// The numbered message stream of one session over a transport that may be replaced by a resume. Counted
/// messages are kept (the last <c>keep</c>) so that a resume can resend what the peer did not receive.
/// </summary>
/// <remarks>
/// A value frame (<see cref="SendValue"/>) that is still unwritten when the next one of its key comes is replaced
/// by it under the same number, in the transport's queue and among the kept frames alike: the peer counts exactly
/// the messages it was sent, so a resume stays in step.
/// </remarks>
internal sealed class Link(int keep)
{
    private readonly object _gate = new();
    private readonly Queue<KeptFrame> _kept = new();
    private readonly Dictionary<string, KeptFrame> _values = new(StringComparer.Ordinal);
    private ITransport? _transport;
    private long _sent;
    private long _received;

    public ITransport? Transport
    {
        get { lock (_gate) return _transport; }
    }

    public long Received => Interlocked.Read(ref _received);

    public void MarkReceived() => Interlocked.Increment(ref _received);

    /// <summary>Numbers, keeps and (when a transport is attached) queues a counted frame.</summary>
    public SendOutcome Send(byte[] frame)
    {
        lock (_gate)
        {
            Number(frame);
            return _transport?.Enqueue(frame) ?? SendOutcome.Queued;
        }
    }

    /// <summary>Sends a frame that only refreshes a value: it takes the place of the unwritten one of the same key.</summary>
    public SendOutcome SendValue(string key, byte[] frame)
    {
        lock (_gate)
        {
            if (_transport is { } transport && _values.TryGetValue(key, out var last) && transport.TryReplace(key, frame))
            {
                last.Frame = frame;
                return SendOutcome.Queued;
            }
            _values[key] = Number(frame);
            return _transport?.Enqueue(frame, key) ?? SendOutcome.Queued;
        }
    }

    private KeptFrame Number(byte[] frame)
    {
        _sent++;
        var kept = new KeptFrame(_sent, frame);
        if (keep > 0)
        {
            _kept.Enqueue(kept);
            while (_kept.Count > keep) _kept.Dequeue();
        }
        return kept;
    }

    /// <summary>
    /// Attaches a transport: writes <paramref name="first"/> (the handshake reply, when there is one), then every kept
    /// frame past <paramref name="peerReceived"/>. False, and nothing attached, when the peer missed more than is kept.
    /// </summary>
    public bool Attach(ITransport transport, long peerReceived, byte[]? first)
    {
        lock (_gate)
        {
            if (_transport is not null || peerReceived > _sent) return false;
            var oldestKept = _kept.Count > 0 ? _kept.Peek().Seq : _sent + 1;
            if (peerReceived + 1 < oldestKept) return false;
            _transport = transport;
            if (first is not null) transport.Enqueue(first);
            foreach (var kept in _kept)
                if (kept.Seq > peerReceived) transport.Enqueue(kept.Frame);
            return true;
        }
    }

    /// <summary>Whether <paramref name="peerReceived"/> could be resumed from (checked before answering a resume).</summary>
    public bool CanResumeFrom(long peerReceived)
    {
        lock (_gate)
        {
            if (peerReceived > _sent) return false;
            var oldestKept = _kept.Count > 0 ? _kept.Peek().Seq : _sent + 1;
            return peerReceived + 1 >= oldestKept;
        }
    }

    /// <summary>Detaches the transport if it is still the given one; true when it was.</summary>
    public bool Detach(ITransport transport)
    {
        lock (_gate)
        {
            if (!ReferenceEquals(_transport, transport)) return false;
            _transport = null;
            return true;
        }
    }

    private sealed class KeptFrame(long seq, byte[] frame)
    {
        public long Seq { get; } = seq;
        public byte[] Frame { get; set; } = frame;
    }
}
