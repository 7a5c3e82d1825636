using Trovala.Engine.Audio;

namespace Trovala.Audio.Families;

// What the audio reads of the running machine. The machine core implements these (its machine object and its sound
// table entries) and fills the locator in MachineSounds.

/// <summary>The running machine's sound table.</summary>
public interface IMachineSounds
{
    /// <summary>The clip of the first entry with the key, or null for an empty key or a key not in the table.</summary>
    AudioClip? GetSoundByKey(string key);

    /// <summary>The first entry with the key, or null.</summary>
    IMachineSoundEntry? GetValuesByKey(string key);
}

/// <summary>One entry of a machine's sound table.</summary>
public interface IMachineSoundEntry
{
    string m_Key { get; }
    AudioClip? m_Sound { get; }

    /// <summary>True when the sound is meant to loop.</summary>
    bool m_Loop { get; }
}
