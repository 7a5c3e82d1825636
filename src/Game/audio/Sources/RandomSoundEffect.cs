/*
 * Activation rearms a played flag, the first tick after it spends that flag on one random one-shot
 * if playOnAwake is set, and a listener on the static effect switch, held from activation to
 * deactivation, cuts the sound.
 */
using Trovala.Engine.Audio;
using Trovala.Engine.Core;

namespace Trovala.Audio.Sources;

/// <summary>Plays one of several clips, at most once per activation; the effect switch going off stops it.</summary>
public sealed class RandomSoundEffect : Component
{
    public AudioClip[] clips = [];
    public bool playOnAwake = true;

    private bool m_played;
    private AudioSource m_Source = null!;

    public bool Played => m_played;
    public AudioSource Source => m_Source;

    protected override void OnCreated() => m_Source = GetComponent<AudioSource>() ?? AddComponent<AudioSource>();

    protected override void OnActivated()
    {
        SoundManager.OnSFXChanged += OnSFXChanged;
        m_played = false;
    }

    protected override void OnDeactivated() => SoundManager.OnSFXChanged -= OnSFXChanged;

    protected override void OnTick(float deltaTime)
    {
        if (playOnAwake && !m_played) PlayRandomSound();
    }

    public void PlayRandomSound()
    {
        if (SoundManager.EffectsOn && clips.Length > 0)
        {
            m_Source.Loop = false;
            m_Source.PlayOneShot(clips[AudioRandom.Next(clips.Length)]);
        }
        // Set even when effects are off or the list is empty, so a play missed while muted is not
        // made up on a later tick.
        m_played = true;
    }

    private void OnSFXChanged(bool sfxEnabled)
    {
        if (!sfxEnabled) m_Source.Stop();
    }
}
