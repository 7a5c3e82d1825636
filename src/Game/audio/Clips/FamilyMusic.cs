using Trovala.Audio.Families;
namespace Trovala.Audio.Clips;

/// <summary>The music of the lobby and the menus, and what each machine family's own style (in its descriptor) becomes for its bonus game and the magic pick.</summary>
internal static class FamilyMusic
{
    public static readonly MusicStyle Lobby = new(43, false, 104, [0, 5, 3, 4], LeadVoice.Bell, 0, Pad: true);
    public static readonly MusicStyle Menu = new(53, false, 96, [0, 3, 5, 4], LeadVoice.Key, 3, Pad: true);
    public static readonly MusicStyle About = new(50, false, 84, [0, 4, 5, 3], LeadVoice.Bell, 2, Drums: false, Pad: true);

    /// <summary>The VazadIzudi magic pick: the machine's key, slower, no drums, a held pad under a suspended turn.</summary>
    public static MusicStyle VazadIzudiMagic => MachineStyle(MachineFamilies.VazadIzudi) with
    {
        Bpm = 88,
        Progression = [0, 6, 5, 4],
        Lead = LeadVoice.Bell,
        Drums = false,
        Pad = true,
    };

    public static bool IsFamily(string family) => Machines.FamilyDescriptors.Find(family) is not null;

    /// <summary>A family's machine music, as its descriptor gives it.</summary>
    public static MusicStyle MachineStyle(string family) => Machines.FamilyDescriptors.Of(family).Music;

    /// <summary>A family's bonus game: the same key, faster, busier, with a different turn of chords.</summary>
    public static MusicStyle BonusStyle(string family)
    {
        var s = MachineStyle(family);
        return s with
        {
            Bpm = s.Bpm + 22,
            Progression = [0, 3, 0, 4],
            Lead = s.Lead == LeadVoice.Bell ? LeadVoice.Pluck : LeadVoice.Bell,
            ArpPattern = s.ArpPattern + 2,
            Busy = true,
        };
    }
}
