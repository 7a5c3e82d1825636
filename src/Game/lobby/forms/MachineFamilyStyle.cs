using Trovala.Audio;
using Trovala.Engine.Rendering;

namespace Trovala.Lobby.Forms;

/// <summary>
/// How a machine family looks in the lobby: its colours (light, body, dark) and the motif of its icon. A family
/// the lobby does not know gets a look picked from its name, the same one on every run.
/// </summary>
public sealed record MachineFamilyStyle(string Family, Color Light, Color Body, Color Dark, MachineMotif Motif)
{
    private static readonly MachineFamilyStyle[] Known =
    [
        Make(MachineFamilies.Dedize, "#FF9A8F", "#E53935", "#7E1414", MachineMotif.Ball),
        Make(MachineFamilies.Rure, "#FFD68A", "#FB8C00", "#9E4A00", MachineMotif.Bell),
        Make(MachineFamilies.VazEzev, "#9FF5E8", "#16A394", "#0B5A52", MachineMotif.Snowflake),
        Make(MachineFamilies.DavizaVuziv, "#D9B0FF", "#8E44AD", "#3F1A5C", MachineMotif.Diamond),
        Make(MachineFamilies.RovazoZuvuz, "#FFF6B0", "#F6B91E", "#8F5F00", MachineMotif.Star),
        Make(MachineFamilies.Riduzuda3, "#7FD0FF", "#1E88E5", "#0B3D91", MachineMotif.Letters),
        Make(MachineFamilies.RariDede3, "#FFB3D9", "#E0408C", "#7A1447", MachineMotif.Heart),
        Make(MachineFamilies.Dizazed, "#A8F0A0", "#3CB043", "#175E1C", MachineMotif.Pyramid),
        Make(MachineFamilies.RavoruZadi, "#B3F0FF", "#00A5CF", "#004F66", MachineMotif.Balls),
        Make(MachineFamilies.ZadeVovaz, "#E6F59A", "#9CB81E", "#4A5C00", MachineMotif.Clover),
        Make(MachineFamilies.VazadIzudi, "#C5B8FF", "#5E4BD8", "#231A6B", MachineMotif.Moon),
    ];

    public static IReadOnlyList<MachineFamilyStyle> All => Known;

    /// <summary>The look of a family by its name (case ignored).</summary>
    public static MachineFamilyStyle Of(string? family)
    {
        foreach (var style in Known)
            if (string.Equals(style.Family, family, StringComparison.OrdinalIgnoreCase)) return style;
        var hash = 17;
        foreach (var c in family ?? "") hash = unchecked(hash * 31 + char.ToLowerInvariant(c));
        var pick = Known[(int)((uint)hash % (uint)Known.Length)];
        return pick with { Family = family ?? "" };
    }

    /// <summary>The icon's sprite name in the machine-icon atlas, as the platform's "icon_asset" names it.</summary>
    public string IconName => "icon_" + Family.ToLowerInvariant();

    private static MachineFamilyStyle Make(string family, string light, string body, string dark, MachineMotif motif) =>
        new(family, Color.FromHex(light), Color.FromHex(body), Color.FromHex(dark), motif);
}

/// <summary>The picture in the middle of a machine family's icon.</summary>
public enum MachineMotif { Ball, Bell, Snowflake, Diamond, Star, Letters, Heart, Pyramid, Balls, Clover, Moon }
