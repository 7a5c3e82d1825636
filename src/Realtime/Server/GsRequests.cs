namespace Trovala.Realtime.Server;

/// <summary>A zone login to decide. The password is never logged.</summary>
public sealed class GsLoginRequest(GsSession session, GsServerZone zone, string userName, string password)
{
    public GsSession Session { get; } = session;

    public GsServerZone Zone { get; } = zone;

    public string UserName { get; } = userName;

    public string Password { get; } = password;
}

/// <summary>A room join to decide.</summary>
public sealed class GsJoinRequest(GsSession session, GsServerRoom room)
{
    public GsSession Session { get; } = session;

    public GsServerRoom Room { get; } = room;
}

/// <summary>An extension request from a session; <see cref="Room"/> is set when the client addressed a room.</summary>
public sealed class GsExtensionRequest(GsSession session, string command, GsObject parameters, GsServerRoom? room)
{
    public GsSession Session { get; } = session;

    public string Command { get; } = command;

    public GsObject Params { get; } = parameters;

    public GsServerRoom? Room { get; } = room;

    /// <summary>Sends an extension message back to the requesting session (from the same room when there was one).</summary>
    public void Reply(string command, GsObject parameters) => Session.Send(command, parameters, Room);
}
