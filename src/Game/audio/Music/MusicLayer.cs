using Trovala.Engine.Audio;
using Trovala.Engine.Core;

namespace Trovala.Audio.Music;

/// <summary>
/// One music layer of the <see cref="SoundManager"/>: an audio source with a small fade state machine. A piece
/// is preloaded (playing silently), then faded in, faded out to stop, pause or duck, or muted outright. Fades run
/// on the real-time clock along a logarithmic curve that moves fast at first and slowly at the end. The layer
/// also counts how many times its clip has started a new loop, which the synchronised switch waits on.
/// </summary>
public sealed class MusicLayer : Component
{
    public enum State
    {
        None = 0,
        WaitingToPlay = 1,
        FadingIn = 2,
        Playing = 3,
        FadingOutToStop = 4,
        FadingOutToPause = 5,
        FadingOutToDuck = 6,
        Muted = 7,
    }

    private float m_volume;
    private float m_startVolume;
    private float m_fadeDuration;
    private double m_fadeStartTime;
    private AudioSource m_AudioSource = null!;
    private State m_state;
    private int m_numberOfPlays;
    private int m_lastSamples;

    /// <summary>The level a fade-in or a duck ends at.</summary>
    public float Volume => m_volume;

    public int NumberOfPlays => m_numberOfPlays;

    public State CurrentState => m_state;

    /// <summary>The layer's source (tests and the manager's diagnostics read it).</summary>
    public AudioSource Source => m_AudioSource;

    private double Now => Time.UnscaledTime;

    protected override void OnCreated() =>
        m_AudioSource = GetComponent<AudioSource>() ?? AddComponent<AudioSource>();

    /// <summary>Loads a clip and starts it silently; the layer waits for <see cref="Play(float, int)"/>.</summary>
    public void Preload(AudioClip? clip, bool loop, float volume)
    {
        m_volume = volume;
        m_startVolume = 0;
        m_numberOfPlays = 0;
        m_lastSamples = 0;
        m_AudioSource.Volume = 0;
        m_AudioSource.Clip = clip;
        m_AudioSource.Loop = loop;
        m_AudioSource.Play();
        m_state = State.WaitingToPlay;
    }

    /// <summary>Fades in from <paramref name="startSample"/> (taken modulo the clip's length).</summary>
    public void Play(float fadeDuration, int startSample)
    {
        var clip = m_AudioSource.Clip;
        var n = clip?.SampleCount ?? 0;
        if (n > 0)
        {
            m_AudioSource.TimeSamples = startSample % n;
            // A start in the second half of the clip is the tail of a play that the first wrap will count.
            m_numberOfPlays = startSample < n / 2 ? 1 : 0;
        }
        m_lastSamples = startSample;
        m_fadeDuration = fadeDuration;
        m_fadeStartTime = Now;
        m_state = State.FadingIn;
    }

    /// <summary>Fades in from wherever the source is.</summary>
    public void Play(float fadeDuration)
    {
        m_fadeDuration = fadeDuration;
        m_fadeStartTime = Now;
        m_state = State.FadingIn;
    }

    public void Stop(float fadeDuration)
    {
        BeginFadeOut(fadeDuration);
        m_state = State.FadingOutToStop;
    }

    public void Pause(float fadeDuration)
    {
        if (!IsFadingInOrPlaying()) return;
        BeginFadeOut(fadeDuration);
        m_state = State.FadingOutToPause;
    }

    public void Duck(float fadeDuration, float volume)
    {
        if (!IsFadingInOrPlaying()) return;
        m_volume = volume;
        BeginFadeOut(fadeDuration);
        m_state = State.FadingOutToDuck;
    }

    /// <summary>Silences the layer at once; the source keeps playing.</summary>
    public void Mute()
    {
        m_state = State.Muted;
        m_AudioSource.Volume = 0;
    }

    public void SetVolume(float volume)
    {
        m_volume = volume;
        if (IsFadingInOrPlaying()) m_AudioSource.Volume = volume;
    }

    public AudioClip? GetClip() => m_AudioSource.Clip;

    public bool IsWaitingToPlay() => m_AudioSource.IsPlaying && m_state == State.WaitingToPlay;

    public bool IsFadingIn() => m_state == State.FadingIn;

    public bool IsFadingInOrPlaying() => m_state is State.FadingIn or State.Playing;

    public bool IsStopped() => m_state is State.None or State.FadingOutToStop or State.FadingOutToPause or State.FadingOutToDuck or State.Muted;

    /// <summary>
    /// The fade curve: the share k (0 to 1) of the way from the start level to the target after
    /// <paramref name="x"/> of the fade's length. k = log10(1 + 9 min(x, 1)), so k is 0.5 at about x = 0.24.
    /// </summary>
    public static float FadeCurve(double x)
    {
        var y = x >= 0 ? 1 + 9 * Math.Min(x, 1) : 1;
        var r = Math.Log10(y);
        return (float)(r >= 0 ? Math.Min(r, 1) : 0);
    }

    /// <summary>One step of the running fade toward <paramref name="target"/>; true when the fade is over.</summary>
    private bool UpdateFade(float target)
    {
        var t = Now - m_fadeStartTime;
        // A zero-length fade ends at once (the frame's clock has not moved since it began).
        if (t > m_fadeDuration || m_fadeDuration <= 0)
        {
            m_AudioSource.Volume = target;
            return true;
        }
        var k = FadeCurve(t / m_fadeDuration);
        m_AudioSource.Volume = m_startVolume + (target - m_startVolume) * k;
        return false;
    }

    private void CheckLoop()
    {
        var p = m_AudioSource.TimeSamples;
        var clip = m_AudioSource.Clip;
        if (clip is not null && p < m_lastSamples - clip.SampleCount / 2) m_numberOfPlays++;
        m_lastSamples = p;
    }

    private void BeginFadeOut(float fadeDuration)
    {
        m_startVolume = m_AudioSource.Volume;
        m_fadeDuration = fadeDuration;
        m_fadeStartTime = Now;
    }

    protected override void OnTick(float deltaTime)
    {
        switch (m_state)
        {
            case State.FadingIn:
                if (UpdateFade(m_volume)) m_state = State.Playing;
                CheckLoop();
                break;
            case State.Playing:
                if (m_AudioSource.IsPlaying || m_AudioSource.Loop) CheckLoop();
                else m_state = State.None;
                break;
            case State.FadingOutToStop:
                if (UpdateFade(0))
                {
                    m_AudioSource.Stop();
                    m_AudioSource.Clip = null;
                    m_state = State.None;
                }
                break;
            case State.FadingOutToPause:
                if (UpdateFade(0)) m_state = State.WaitingToPlay;
                break;
            case State.FadingOutToDuck:
                if (UpdateFade(m_volume)) m_state = State.WaitingToPlay;
                break;
        }
    }
}
