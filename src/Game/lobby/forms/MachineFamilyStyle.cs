using Trovala.Engine.Rendering;

namespace Trovala.Lobby.Forms;

/// <summary>
/// How a machine family looks in the lobby: its colours (light, body, dark) and the motif of its icon, each
/// family's in its descriptor. A name the platform's machine records give that is no family of this game gets a
/// look picked from the name, the same one on every run.
/// </summary>
public sealed record MachineFamilyStyle(string Family, Color Light, Color Body, Color Dark, MachineMotif Motif)
{
    /// <summary>Every family's look, as its descriptor gives it.</summary>
    public static IReadOnlyList<MachineFamilyStyle> All => [.. Machines.FamilyDescriptors.All.Select(d => d.Style)];

    /// <summary>The look of a family by its name (case ignored).</summary>
    public static MachineFamilyStyle Of(string? family)
    {
        if (Machines.FamilyDescriptors.Find(family) is { } descriptor) return descriptor.Style;
        var known = Machines.FamilyDescriptors.All;
        var hash = 17;
        foreach (var c in family ?? "") hash = unchecked(hash * 31 + char.ToLowerInvariant(c));
        var pick = known[(int)((uint)hash % (uint)known.Count)].Style;
        return pick with { Family = family ?? "" };
    }

    /// <summary>The icon's sprite name in the machine-icon atlas, as the platform's "icon_asset" names it.</summary>
    public string IconName => "icon_" + Family.ToLowerInvariant();
}

/// <summary>The picture in the middle of a machine family's icon.</summary>
public enum MachineMotif { Ball, Bell, Snowflake, Diamond, Star, Letters, Heart, Pyramid, Balls, Clover, Moon }
