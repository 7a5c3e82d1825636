namespace Trovala.Realtime;

/// <summary>The reasons a lost connection reports when no server gave one of its own.</summary>
public static class GsReasons
{
    /// <summary>The client's own <c>Disconnect</c>.</summary>
    public const string Manual = "manual";

    /// <summary>The transport closed and no reconnection window was granted.</summary>
    public const string ConnectionClosed = "connection closed";

    /// <summary>The client's own <c>KillConnection</c> without a reconnection window.</summary>
    public const string Killed = "connection killed";

    /// <summary>A reconnection window ran out or the server no longer knew the session.</summary>
    public const string ReconnectionFailed = "reconnection failed";

    /// <summary>The server was stopped.</summary>
    public const string ServerStopped = "server stopped";

    /// <summary>The server closed a connection whose handshake or frame did not complete within its time limit.</summary>
    public const string FrameTimedOut = "a frame did not complete in time";

    /// <summary>The server closed a session whose client had stopped reading while its frames passed their bound.</summary>
    public const string StoppedReading = "the client stopped reading";

    /// <summary>Prefix of the reason given when a received frame could not be decoded.</summary>
    public const string MalformedFramePrefix = "malformed frame: ";
}
