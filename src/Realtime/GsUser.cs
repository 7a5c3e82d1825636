namespace Trovala.Realtime;

/// <summary>A logged-in user as the server numbered it: id, name and user variables.</summary>
public sealed class GsUser
{
    public GsUser(int id, string name, bool isMe)
    {
        Id = id;
        Name = name;
        IsMe = isMe;
    }

    /// <summary>Given by the server at the zone login, unique while it runs.</summary>
    public int Id { get; }

    /// <summary>The user name of the zone login.</summary>
    public string Name { get; }

    /// <summary>On the client: this is the client's own user. Always false on the server side.</summary>
    public bool IsMe { get; }

    /// <summary>The user's variables as last reported (on the client) or set (on the server).</summary>
    public GsObject Variables { get; internal set; } = new();

    public override string ToString() => $"user {Id}";
}
