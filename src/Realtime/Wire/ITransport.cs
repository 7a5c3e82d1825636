using System.Net;

namespace Trovala.Realtime.Wire;

/// <summary>What a <see cref="Link"/> writes its frames to: the client's blocking transport or the server's asynchronous one.</summary>
internal interface ITransport
{
    IPEndPoint? Remote { get; }

    bool IsClosed { get; }

    /// <summary>
    /// Queues a whole frame (length prefix included). A frame with a <paramref name="valueKey"/> only refreshes a
    /// value: a later frame of the same key may take its place while it is still unwritten (see <see cref="TryReplace"/>).
    /// </summary>
    SendOutcome Enqueue(byte[] frame, string? valueKey = null);

    /// <summary>Puts <paramref name="frame"/> in the place of the unwritten frame of <paramref name="valueKey"/>; false when there is none.</summary>
    bool TryReplace(string valueKey, byte[] frame);

    /// <summary>Closes at once; frames not yet written are lost. With <paramref name="reset"/> the peer sees a reset, as after a network failure.</summary>
    void Abort(bool reset = false);

    /// <summary>Writes what is queued (for at most <paramref name="timeout"/>), then closes.</summary>
    Task CloseAfterFlushAsync(TimeSpan timeout);
}

/// <summary>What became of a frame handed to a transport.</summary>
internal enum SendOutcome
{
    Queued,

    /// <summary>The transport is closing or closed: the frame is dropped.</summary>
    Closed,

    /// <summary>The peer has stopped reading and the frames waiting for it passed their bound: the frame is dropped and the transport must go.</summary>
    Overflow,
}
