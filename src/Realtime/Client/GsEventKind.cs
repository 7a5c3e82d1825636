namespace Trovala.Realtime.Client;

/// <summary>What a <see cref="GsEvent"/> reports.</summary>
public enum GsEventKind
{
    /// <summary>The result of <c>Connect</c>: <see cref="GsEvent.Success"/>, and <see cref="GsEvent.ErrorMessage"/> on failure.</summary>
    Connection,

    /// <summary>The connection is gone for good: <see cref="GsEvent.Reason"/>.</summary>
    ConnectionLost,

    /// <summary>The transport dropped inside a reconnection window; the client is reconnecting.</summary>
    ConnectionRetry,

    /// <summary>The session was resumed on a new transport after a <see cref="ConnectionRetry"/>.</summary>
    ConnectionResume,

    /// <summary>The zone login succeeded: <see cref="GsEvent.User"/> (own user), <see cref="GsEvent.Zone"/>.</summary>
    Login,

    /// <summary>The zone login was refused: <see cref="GsEvent.ErrorMessage"/>.</summary>
    LoginError,

    /// <summary>A room was joined: <see cref="GsEvent.Room"/>.</summary>
    RoomJoin,

    /// <summary>A room join was refused: <see cref="GsEvent.ErrorMessage"/>, <see cref="GsEvent.RoomName"/>.</summary>
    RoomJoinError,

    /// <summary>An extension message from the server, reply or push: <see cref="GsEvent.Command"/>,
    /// <see cref="GsEvent.Params"/>, and <see cref="GsEvent.Room"/> when it came from a room.</summary>
    ExtensionResponse,

    /// <summary>A user's variables changed: <see cref="GsEvent.User"/>, <see cref="GsEvent.ChangedVariables"/>.</summary>
    UserVariablesUpdate,
}
