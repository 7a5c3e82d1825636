using Trovala.Engine.Audio;

namespace Trovala.Machine;

/// <summary>The machine's sound lookups over its table; it owns nothing, the table is the scene's.</summary>
public class BingoMachineSoundManager
{
    public BingoMachineSounds? m_SoundDictionary;

    public BingoMachineSoundManager(BingoMachineSounds? soundDictionary) => m_SoundDictionary = soundDictionary;

    public BingoMachineSounds.AudioValues? GetValuesByKey(string key) => m_SoundDictionary?.GetObjectByKey(key);

    /// <summary>The clip of the key's entry; none for an empty key (the table is not searched), an unknown key or an entry without a clip.</summary>
    public AudioClip? getClipByKey(string key)
    {
        if (string.IsNullOrEmpty(key)) return null;
        return GetValuesByKey(key)?.Sound;
    }

    public AudioClip? GetSoundByKey(string key) => getClipByKey(key);
}
