using System.Net;

namespace Trovala.Realtime.Server;

/// <summary>
/// The server side: a listener, sessions, zones with rooms, and per-zone handlers for zone logins, room joins and
/// extension requests. A zone's handlers run one at a time, in arrival order, on a worker of the zone; sends
/// (<see cref="GsSession.Send"/>, <see cref="GsServerRoom.Push"/>) may come from any thread.
/// </summary>
public sealed class GsServer : IAsyncDisposable
{
    private GsServer() => throw new NotImplementedException();

    /// <summary>Binds and starts accepting.</summary>
    public static Task<GsServer> StartAsync(GsServerOptions options) => throw new NotImplementedException();

    public GsServerOptions Options => throw new NotImplementedException();

    /// <summary>The bound port.</summary>
    public int Port => throw new NotImplementedException();

    public IPEndPoint EndPoint => throw new NotImplementedException();

    /// <summary>The sessions alive now (attached, or detached inside a reconnection window).</summary>
    public IReadOnlyList<GsSession> Sessions => throw new NotImplementedException();

    public IReadOnlyList<GsServerZone> Zones => throw new NotImplementedException();

    /// <summary>Raised once per session when it ends, with the reason; on a session worker thread.</summary>
    public event Action<GsSession, string>? SessionClosed
    {
        add => throw new NotImplementedException();
        remove => throw new NotImplementedException();
    }

    /// <summary>Adds a zone; its name must be new.</summary>
    public GsServerZone AddZone(string name) => throw new NotImplementedException();

    public GsServerZone? GetZone(string name) => throw new NotImplementedException();

    /// <summary>Closes every session with <see cref="GsReasons.ServerStopped"/> and the listener.</summary>
    public Task StopAsync() => throw new NotImplementedException();

    public ValueTask DisposeAsync() => throw new NotImplementedException();
}
