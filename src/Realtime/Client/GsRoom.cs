namespace Trovala.Realtime.Client;

/// <summary>A room the client has joined.</summary>
public sealed class GsRoom
{
    public GsRoom(int id, string name)
    {
        Id = id;
        Name = name;
    }

    public int Id { get; }

    public string Name { get; }

    public override string ToString() => $"room \"{Name}\"";
}
