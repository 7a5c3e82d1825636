using Trovala.Engine.Audio;
using Trovala.Engine.Core;

namespace Trovala.Audio.Sources;

/// <summary>Keeps its object's audio source silent until <see cref="Play"/>, which restores the volume the scene gave it.</summary>
public sealed class PreloadedAudioSource : Component
{
    private float m_volume;
    private AudioSource m_Source = null!;

    public float StoredVolume => m_volume;

    protected override void OnCreated()
    {
        m_Source = GetComponent<AudioSource>() ?? AddComponent<AudioSource>();
        m_volume = m_Source.Volume;
        m_Source.Volume = 0;
    }

    public void Play()
    {
        m_Source.TimeSamples = 0;
        m_Source.Volume = m_volume;
        m_Source.Play();
    }
}
