namespace Trovala.Realtime.Wire;

/// <summary>
/// The numbered message stream of one session over a transport that may be replaced by a resume. Counted
/// messages are kept (the last <c>keep</c>) so that a resume can resend what the peer did not receive.
/// </summary>
internal sealed class Link(int keep)
{
    private readonly object _gate = new();
    private readonly Queue<(long Seq, byte[] Frame)> _kept = new();
    private FrameTransport? _transport;
    private long _sent;
    private long _received;

    public FrameTransport? Transport
    {
        get { lock (_gate) return _transport; }
    }

    public long Received => Interlocked.Read(ref _received);

    public void MarkReceived() => Interlocked.Increment(ref _received);

    /// <summary>Numbers, keeps and (when a transport is attached) writes a counted frame.</summary>
    public void Send(byte[] frame)
    {
        lock (_gate)
        {
            _sent++;
            if (keep > 0)
            {
                _kept.Enqueue((_sent, frame));
                while (_kept.Count > keep) _kept.Dequeue();
            }
            _transport?.Enqueue(frame);
        }
    }

    /// <summary>
    /// Attaches a transport: writes <paramref name="first"/> (the handshake reply, when there is one), then every kept
    /// frame past <paramref name="peerReceived"/>. False, and nothing attached, when the peer missed more than is kept.
    /// </summary>
    public bool Attach(FrameTransport transport, long peerReceived, byte[]? first)
    {
        lock (_gate)
        {
            if (_transport is not null || peerReceived > _sent) return false;
            var oldestKept = _kept.Count > 0 ? _kept.Peek().Seq : _sent + 1;
            if (peerReceived + 1 < oldestKept) return false;
            _transport = transport;
            if (first is not null) transport.Enqueue(first);
            foreach (var (seq, frame) in _kept)
                if (seq > peerReceived) transport.Enqueue(frame);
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
    public bool Detach(FrameTransport transport)
    {
        lock (_gate)
        {
            if (!ReferenceEquals(_transport, transport)) return false;
            _transport = null;
            return true;
        }
    }
}
