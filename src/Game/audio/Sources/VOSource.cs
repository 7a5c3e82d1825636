using System.Collections;
using Trovala.Engine.Audio;
using Trovala.Engine.Core;
using Trovala.Audio.Families;

namespace Trovala.Audio.Sources;

/// <summary>
/// The general player of voice-over and effect clips on its object's audio source: forced or polite plays,
/// pitch and loop control, delayed plays, repetition at a fixed period, overlapping one-shots, and
/// fire-and-forget clips that outlive the object. Every play obeys the sound manager's effect switch; most play
/// at its effect volume. It can start a clip of its own on its first frame, given directly or taken from the
/// running machine's sound table by key.
/// </summary>
public sealed class VOSource : Component
{
    /// <summary>The volume argument of <see cref="PlayAndDisposeGlobal"/> that means "the effect volume".</summary>
    public const float EffectVolumeMarker = 1.5f;

    public AudioClip? initAudio;
    public string m_InitialAudioInGameBingoMachineKey = "";

    private AudioSource m_AudioSource = null!;
    private bool isLoop;
    private Routine? m_LoopRoutine;

    public AudioSource Source => m_AudioSource;

    public bool ToLoop => isLoop;

    public bool isLooping() => isLoop;

    /// <summary>True while a repeat started by <see cref="PlayLoopDelayVO"/> runs.</summary>
    public bool IsRepeating => m_LoopRoutine is { IsRunning: true };

    protected override void OnCreated() => m_AudioSource = GetComponent<AudioSource>() ?? AddComponent<AudioSource>();

    protected override void OnFirstFrame()
    {
        if (initAudio is not null)
        {
            PlayVO(initAudio, true);
            return;
        }
        if (string.IsNullOrEmpty(m_InitialAudioInGameBingoMachineKey)) return;
        var machine = MachineSounds.GetInstance();
        var clip = machine?.GetSoundByKey(m_InitialAudioInGameBingoMachineKey);
        if (clip is null) return;
        var loop = machine!.GetValuesByKey(m_InitialAudioInGameBingoMachineKey)?.m_Loop ?? false;
        PlayVO(clip, true, 1f, loop);
    }

    protected override void OnDeactivated()
    {
        m_AudioSource.Stop();
        m_AudioSource.PlayOnActivate = false;
        m_LoopRoutine = null;
    }

    public void PlayVO(AudioClip? clip) => PlayVO(clip, false);

    public void PlayVO(AudioClip? clip, bool force) => SourcePlays.AtEffectVolume(m_AudioSource, clip, force, null, false);

    public void PlayVO(AudioClip? clip, bool force, float pitch) => SourcePlays.AtEffectVolume(m_AudioSource, clip, force, pitch, false);

    public void PlayVO(AudioClip? clip, bool force, float pitch, bool loop) => SourcePlays.AtEffectVolume(m_AudioSource, clip, force, pitch, loop);

    /// <summary>Plays with the loop flag given; volume and pitch stay as they are.</summary>
    public void PlayVO(AudioClip? clip, bool force, bool loop)
    {
        if (!SourcePlays.MayPlay(m_AudioSource, clip, force)) return;
        m_AudioSource.Clip = clip;
        m_AudioSource.Loop = loop;
        m_AudioSource.Play();
    }

    /// <summary>Plays at the given volume rather than the effect volume.</summary>
    public void PlayVO(AudioClip? clip, bool force, float pitch, float volume)
    {
        if (!SourcePlays.MayPlay(m_AudioSource, clip, force)) return;
        m_AudioSource.Volume = volume;
        m_AudioSource.Clip = clip;
        m_AudioSource.Loop = false;
        m_AudioSource.Pitch = pitch;
        m_AudioSource.Play();
    }

    public void PlayRandomVO(AudioClip[]? clips, bool force = false)
    {
        if (clips is null || clips.Length == 0) return;
        PlayVO(clips[AudioRandom.Next(clips.Length)], force);
    }

    /// <summary>Overlaps the clip with whatever the source plays, at the source's current volume.</summary>
    public void PlayOneShotVO(AudioClip? clip, bool force) => SourcePlays.OneShot(m_AudioSource, clip, force);

    public void PlayDelayVO(AudioClip? clip, bool force, float delay, bool loop) =>
        SourcePlays.Delayed(m_AudioSource, clip, force, delay, loop);

    /// <summary>
    /// Plays the clip once on a temporary object that outlives this one, at the effect volume; nothing while
    /// the own source is playing (there is no force) or effects are off.
    /// </summary>
    public void PlayAndDispose(AudioClip? clip)
    {
        if (clip is null || m_AudioSource.IsPlaying || !SoundManager.EffectsOn) return;
        OneShotAudio.Play(World, clip, SoundManager.EffectVolume);
    }

    /// <summary>
    /// Plays the clip once on a temporary object; <paramref name="volume"/> <see cref="EffectVolumeMarker"/>
    /// means the effect volume, any other value is the play volume.
    /// </summary>
    public static void PlayAndDisposeGlobal(AudioClip? clip, float volume = EffectVolumeMarker)
    {
        var manager = SoundManager.Instance;
        if (clip is null || manager is null || !manager.SFXEnabled) return;
        OneShotAudio.Play(manager.World, clip, volume == EffectVolumeMarker ? manager.getSFXVolume() : volume);
    }

    /// <summary>Plays the clip now and then again every <paramref name="period"/> seconds of game time until stopped.</summary>
    public void PlayLoopDelayVO(AudioClip? clip, bool force, float period)
    {
        StopLoopDelayVO();
        isLoop = true;
        if (!IsActiveAndEnabled) return;
        m_LoopRoutine = StartRoutine(Repeat(clip, period));
    }

    public void StopLoopDelayVO()
    {
        if (m_LoopRoutine is { IsRunning: true }) m_LoopRoutine.Stop();
        m_LoopRoutine = null;
        isLoop = false;
    }

    private IEnumerator Repeat(AudioClip? clip, float period)
    {
        var wait = Wait.Seconds(period);
        while (isLoop)
        {
            PlayVO(clip, true);
            yield return wait;
        }
    }

    public void Stop() => m_AudioSource.Stop();

    public void Mute(bool mute) => m_AudioSource.Mute = mute;
}
