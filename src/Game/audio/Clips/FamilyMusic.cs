using Trovala.Audio.Families;
namespace Trovala.Audio.Clips;

/// <summary>The music of the lobby, the menus and each machine family: one style per piece, every family in its own key.</summary>
internal static class FamilyMusic
{
    public static readonly MusicStyle Lobby = new(43, false, 104, [0, 5, 3, 4], LeadVoice.Bell, 0, Pad: true);
    public static readonly MusicStyle Menu = new(53, false, 96, [0, 3, 5, 4], LeadVoice.Key, 3, Pad: true);
    public static readonly MusicStyle About = new(50, false, 84, [0, 4, 5, 3], LeadVoice.Bell, 2, Drums: false, Pad: true);

    private static readonly Dictionary<string, MusicStyle> s_Machine = new(StringComparer.Ordinal)
    {
        [MachineFamilies.Dedize] = new(48, false, 120, [0, 4, 5, 3], LeadVoice.Bell, 0),
        [MachineFamilies.Rure] = new(50, false, 126, [0, 5, 3, 4], LeadVoice.Pluck, 1),
        [MachineFamilies.VazEzev] = new(51, false, 116, [0, 3, 4, 3], LeadVoice.Key, 2),
        [MachineFamilies.DavizaVuziv] = new(52, true, 112, [0, 5, 2, 6], LeadVoice.Pluck, 3),
        [MachineFamilies.RovazoZuvuz] = new(53, false, 132, [0, 4, 3, 4], LeadVoice.Bell, 4),
        [MachineFamilies.Riduzuda3] = new(42, false, 124, [0, 3, 5, 4], LeadVoice.Key, 1),
        [MachineFamilies.RariDede3] = new(43, false, 128, [0, 4, 5, 3], LeadVoice.Pluck, 0),
        [MachineFamilies.Dizazed] = new(44, false, 118, [0, 5, 1, 4], LeadVoice.Bell, 2),
        [MachineFamilies.RavoruZadi] = new(45, true, 122, [0, 3, 6, 4], LeadVoice.Key, 4),
        [MachineFamilies.ZadeVovaz] = new(46, false, 130, [0, 3, 4, 4], LeadVoice.Bell, 3),
        [MachineFamilies.VazadIzudi] = new(47, true, 114, [0, 5, 3, 6], LeadVoice.Pluck, 1),
    };

    /// <summary>The VazadIzudi magic pick: the machine's key, slower, no drums, a held pad under a suspended turn.</summary>
    public static MusicStyle VazadIzudiMagic => s_Machine[MachineFamilies.VazadIzudi] with
    {
        Bpm = 88,
        Progression = [0, 6, 5, 4],
        Lead = LeadVoice.Bell,
        Drums = false,
        Pad = true,
    };

    public static bool IsFamily(string family) => s_Machine.ContainsKey(family);

    public static MusicStyle MachineStyle(string family) => s_Machine[family];

    /// <summary>A family's bonus game: the same key, faster, busier, with a different turn of chords.</summary>
    public static MusicStyle BonusStyle(string family)
    {
        var s = s_Machine[family];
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
