using Trovala.Engine.Audio;
using Trovala.Engine.Core;

namespace Trovala.Audio.Sources;

/// <summary>Plays its object's own clip when activated and obeys the effect switch: off stops it, on again resumes a loop.</summary>
public sealed class SoundEffect : Component
{
    public bool playOnAwake = true;

    private AudioSource m_Source = null!;

    // Set when the object came back before its source did (the source was added after this component, so it
    // is reactivated after it): the play waits for the next tick.
    private bool m_PlayPending;

    public AudioSource Source => m_Source;

    protected override void OnCreated() => m_Source = GetComponent<AudioSource>() ?? AddComponent<AudioSource>();

    protected override void OnActivated()
    {
        SoundManager.OnSFXChanged += OnSFXChanged;
        if (playOnAwake) PlaySound();
    }

    protected override void OnDeactivated()
    {
        SoundManager.OnSFXChanged -= OnSFXChanged;
        m_PlayPending = false;
    }

    public void PlaySound()
    {
        if (!SoundManager.EffectsOn) return;
        if (m_Source.Loop && m_Source.IsPlaying) return;
        if (m_Source.IsActiveAndEnabled) m_Source.Play();
        else m_PlayPending = true;
    }

    protected override void OnTick(float deltaTime)
    {
        if (!m_PlayPending) return;
        m_PlayPending = false;
        PlaySound();
    }

    public void StopSound() => m_Source.Stop();

    private void OnSFXChanged(bool sfxEnabled)
    {
        if (!sfxEnabled) m_Source.Stop();
        else if (playOnAwake && m_Source.Loop) PlaySound();
    }
}
