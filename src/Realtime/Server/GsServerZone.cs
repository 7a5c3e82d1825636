namespace Trovala.Realtime.Server;

/// <summary>
/// A zone: its rooms and its handlers. Without a login handler every login is accepted; without a join handler
/// every join of an existing room is accepted; without an extension handler requests are dropped (and logged).
/// </summary>
public sealed class GsServerZone
{
    internal GsServerZone() => throw new NotImplementedException();

    public string Name => throw new NotImplementedException();

    public GsServer Server => throw new NotImplementedException();

    public IReadOnlyList<GsServerRoom> Rooms => throw new NotImplementedException();

    /// <summary>Decides a zone login: return null to accept, or the reason to refuse it.</summary>
    public Func<GsLoginRequest, string?>? LoginHandler { get; set; }

    /// <summary>Decides a room join: return null to accept, or the reason to refuse it.</summary>
    public Func<GsJoinRequest, string?>? JoinHandler { get; set; }

    /// <summary>Handles the zone's extension requests (zone-level and room-level), one at a time.</summary>
    public Action<GsExtensionRequest>? ExtensionHandler { get; set; }

    /// <summary>Adds a room; its name must be new in the zone.</summary>
    public GsServerRoom AddRoom(string name) => throw new NotImplementedException();

    public GsServerRoom? GetRoom(string name) => throw new NotImplementedException();

    /// <summary>The sessions logged in to this zone.</summary>
    public IReadOnlyList<GsSession> Sessions => throw new NotImplementedException();
}
