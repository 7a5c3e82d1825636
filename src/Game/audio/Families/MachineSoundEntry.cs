using Trovala.Engine.Audio;

namespace Trovala.Audio.Families;

/// <summary>An entry of a <see cref="MachineSoundTable"/>: a clip given at once or made on first read.</summary>
public sealed class MachineSoundEntry : IMachineSoundEntry
{
    private readonly Lazy<AudioClip?> _clip;

    public MachineSoundEntry(string key, AudioClip? clip, bool loop = false)
        : this(key, () => clip, loop) { }

    public MachineSoundEntry(string key, Func<AudioClip?> clip, bool loop = false)
    {
        m_Key = key ?? "";
        _clip = new Lazy<AudioClip?>(clip ?? throw new ArgumentNullException(nameof(clip)));
        m_Loop = loop;
    }

    public string m_Key { get; }
    public AudioClip? m_Sound => _clip.Value;
    public bool m_Loop { get; }
}
