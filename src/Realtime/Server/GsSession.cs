using System.Net;

namespace Trovala.Realtime.Server;

/// <summary>One client on the server: from its handshake until it disconnects, is dropped, or its reconnection
/// window runs out. Sends may come from any thread and never block on the network.</summary>
public sealed class GsSession
{
    internal GsSession() => throw new NotImplementedException();

    /// <summary>Given by the server, unique while it runs.</summary>
    public int Id => throw new NotImplementedException();

    public GsServer Server => throw new NotImplementedException();

    /// <summary>The remote end of the current transport; null while detached.</summary>
    public IPEndPoint? RemoteEndPoint => throw new NotImplementedException();

    /// <summary>The user after a zone login; null before.</summary>
    public GsUser? User => throw new NotImplementedException();

    /// <summary>The zone of the login; null before.</summary>
    public GsServerZone? Zone => throw new NotImplementedException();

    public IReadOnlyList<GsServerRoom> Rooms => throw new NotImplementedException();

    /// <summary>True while a transport is attached (false inside a reconnection window and after the end).</summary>
    public bool IsAttached => throw new NotImplementedException();

    /// <summary>False once the session has ended.</summary>
    public bool IsAlive => throw new NotImplementedException();

    /// <summary>Free for the application (a stand-in keeps its binding of the session here).</summary>
    public object? Tag { get; set; }

    /// <summary>Sends an extension message (a reply or a push); <paramref name="room"/> marks it as from that room.</summary>
    public void Send(string command, GsObject parameters, GsServerRoom? room = null) => throw new NotImplementedException();

    /// <summary>Sets variables of the session's user and reports the change to the user and to its rooms' members.</summary>
    public void SetUserVariables(GsObject variables) => throw new NotImplementedException();

    /// <summary>Tells the client the reason, closes the transport and ends the session (no resume).</summary>
    public void Drop(string reason) => throw new NotImplementedException();

    /// <summary>Writes bytes to the transport as they are, length prefix included or not: for tests of faulty frames.</summary>
    public void SendRaw(ReadOnlySpan<byte> bytes) => throw new NotImplementedException();

    /// <summary>Closes the transport without a word, as a network failure would (the reconnection window then applies).</summary>
    public void KillTransport() => throw new NotImplementedException();

    public override string ToString() => $"session {Id}";
}
