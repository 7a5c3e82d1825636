/*
 * Counts a timer down by frame time and, when it runs out, offers a random clip to the object's
 * audio source, while a click forces the opening clip onto that same source. Both go through
 * SourcePlays, which drops the play when effects are off and otherwise sets the effect volume.
 */
using Trovala.Engine.Audio;
using Trovala.Engine.Core;
using Trovala.Engine.UI;

namespace Trovala.Audio.Sources;

/// <summary>
/// A button's own voice: idle chatter (a random clip at random intervals, never over a clip still playing) and
/// its opening clip when clicked. Plays as <see cref="VOSource"/> does, on the source of its own object.
/// </summary>
public sealed class VOSourceButton : Component
{
    public AudioClip[] chatterSounds = [];
    public AudioClip? initAudio;
    public float minTimeBetweenChatter = 3f;
    public float maxTimeBetweenChatter = 10f;

    private float m_chatterTimer;
    private AudioSource m_AudioSource = null!;
    private Button? m_Button;

    public float ChatterTimer => m_chatterTimer;
    public AudioSource Source => m_AudioSource;

    protected override void OnCreated()
    {
        m_AudioSource = GetComponent<AudioSource>() ?? AddComponent<AudioSource>();
        m_Button = GetComponent<Button>();
        m_Button?.OnClick.AddListener(OnClick);
    }

    /// <summary>
    /// The timer field starts at 0, so without this draw the first tick with clips would chatter at
    /// once.
    /// </summary>
    protected override void OnFirstFrame() => m_chatterTimer = NextInterval();

    protected override void OnTick(float deltaTime)
    {
        if (chatterSounds.Length == 0) return;
        m_chatterTimer -= deltaTime;
        if (m_chatterTimer > 0) return;
        PlayVO(chatterSounds[AudioRandom.Next(chatterSounds.Length)], false);
        // Redrawn even if the play was dropped for a busy source or muted effects, so a missed
        // chatter waits a whole new interval. A timer of 0.01 less a frame of 0.016 gives -0.006;
        // the overshoot is discarded and 3 to 10 seconds start by default.
        m_chatterTimer = NextInterval();
    }

    protected override void OnDeactivated()
    {
        m_AudioSource.Stop();
        m_AudioSource.PlayOnActivate = false;
    }

    protected override void OnTeardown() => m_Button?.OnClick.RemoveListener(OnClick);

    public void OnClick()
    {
        if (initAudio is not null) PlayVO(initAudio, true);
    }

    private float NextInterval() => AudioRandom.Range(minTimeBetweenChatter, maxTimeBetweenChatter);

    public void PlayVO(AudioClip? clip) => PlayVO(clip, false);

    /// <summary>
    /// A null pitch leaves the source as an earlier play set it: after a play at 1.5, this one also
    /// runs at 1.5.
    /// </summary>
    public void PlayVO(AudioClip? clip, bool force) => SourcePlays.AtEffectVolume(m_AudioSource, clip, force, null, false);

    public void PlayVO(AudioClip? clip, bool force, float pitch) => SourcePlays.AtEffectVolume(m_AudioSource, clip, force, pitch, false);

    public void PlayVO(AudioClip? clip, bool force, float pitch, bool loop) => SourcePlays.AtEffectVolume(m_AudioSource, clip, force, pitch, loop);

    public void PlayRandomVO(AudioClip[]? clips) => PlayRandomVO(clips, false);

    public void PlayRandomVO(AudioClip[]? clips, bool force)
    {
        if (clips is null || clips.Length == 0) return;
        PlayVO(clips[AudioRandom.Next(clips.Length)], force);
    }

    /// <summary>
    /// The effect switch and the busy source are checked at the call, not when the delay ends.
    /// </summary>
    public void PlayDelayVO(AudioClip? clip, bool force, float delay, bool loop) =>
        SourcePlays.Delayed(m_AudioSource, clip, force, delay, loop);

    public void PlayOneShotVO(AudioClip? clip, bool force) => SourcePlays.OneShot(m_AudioSource, clip, force);
}
