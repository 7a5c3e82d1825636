using Trovala.Engine.Core;
using Trovala.Engine.Hosts;

namespace Trovala.Tools.BingoBot.Families;

/// <summary>The families' own steps in the machine mode's waits: each looks at the scene once per frame.</summary>
public sealed class FamilyPlay(HeadlessHost host, World world, Action<HeadlessHost, Component> press)
{
    public RovazoZuvuzPlay RovazoZuvuz { get; } = new();

    public DedizePlay Dedize { get; } = new();

    /// <summary>One frame's look; false, so a wait goes on until its own condition holds.</summary>
    public bool Step() => RovazoZuvuz.Step(host, world, press);

    /// <summary>What the families played, or none when they played nothing.</summary>
    public string? Summary()
    {
        var parts = new List<string>();
        if (RovazoZuvuz.Games > 0) parts.Add($"mini-games {RovazoZuvuz.Games}, mini-game spins {RovazoZuvuz.Spins}");
        if (Dedize.Summary() is { } dedize) parts.Add(dedize);
        return parts.Count > 0 ? string.Join("; ", parts) : null;
    }
}
