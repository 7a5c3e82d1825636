using Trovala.Engine.Audio;
using Trovala.Audio.Library;

namespace Trovala.Audio.Families;

/// <summary>
/// A machine's sound table: entries by key, the first entry of a key winning. Machine objects can hold one and
/// answer <see cref="IMachineSounds"/> through it; <see cref="ForFamily"/> gives a family's stock table.
/// </summary>
public sealed class MachineSoundTable : IMachineSounds
{
    private readonly List<MachineSoundEntry> _entries = new();

    public IReadOnlyList<MachineSoundEntry> Entries => _entries;

    public MachineSoundTable Add(MachineSoundEntry entry)
    {
        ArgumentNullException.ThrowIfNull(entry);
        _entries.Add(entry);
        return this;
    }

    public MachineSoundTable Add(string key, AudioClip? clip, bool loop = false) => Add(new MachineSoundEntry(key, clip, loop));

    public AudioClip? GetSoundByKey(string key) => GetValuesByKey(key)?.m_Sound;

    public IMachineSoundEntry? GetValuesByKey(string key)
    {
        if (string.IsNullOrEmpty(key)) return null;
        foreach (var e in _entries)
            if (string.Equals(e.m_Key, key, StringComparison.Ordinal)) return e;
        return null;
    }

    /// <summary>
    /// The stock sounds of a machine family: its own music, bonus music and bingo fanfare, and the shared ball,
    /// card, win, button and announcer sounds. Clips are made when first read, not when the table is built.
    /// </summary>
    public static MachineSoundTable ForFamily(string family)
    {
        if (!MachineFamilies.All.Contains(family)) throw new ArgumentException($"'{family}' is not a machine family.", nameof(family));
        var table = new MachineSoundTable();
        foreach (var key in MachineSoundKeys.PerFamily)
        {
            var name = GameSoundLibrary.FamilyClipName(family, key);
            table.Add(new MachineSoundEntry(key, () => GameSoundLibrary.Get(name), MachineSoundKeys.Looping.Contains(key)));
        }
        foreach (var key in MachineSoundKeys.Shared)
            table.Add(new MachineSoundEntry(key, () => GameSoundLibrary.Get(key), MachineSoundKeys.Looping.Contains(key)));
        foreach (var (key, stock) in FamilySoundKeys.Of(family))
        {
            var name = MachineSoundKeys.PerFamily.Contains(stock) ? GameSoundLibrary.FamilyClipName(family, stock) : stock;
            table.Add(new MachineSoundEntry(key, () => GameSoundLibrary.Get(name), false));
        }
        return table;
    }
}
