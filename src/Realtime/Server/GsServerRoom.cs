namespace Trovala.Realtime.Server;

/// <summary>A room of a zone on the server.</summary>
public sealed class GsServerRoom
{
    internal GsServerRoom() => throw new NotImplementedException();

    /// <summary>Given by the server, unique while it runs.</summary>
    public int Id => throw new NotImplementedException();

    public string Name => throw new NotImplementedException();

    public GsServerZone Zone => throw new NotImplementedException();

    /// <summary>The sessions in the room now.</summary>
    public IReadOnlyList<GsSession> Sessions => throw new NotImplementedException();

    /// <summary>Sends an extension message to every session in the room, marked as coming from the room.</summary>
    public void Push(string command, GsObject parameters) => throw new NotImplementedException();
}
