using Trovala.Engine.Core;

namespace Trovala.Engine.Audio;

/// <summary>
/// Plays clips on a scene object. One main voice carries the clip, its position, loop and scheduled start and
/// end; <see cref="PlayOneShot"/> adds overlapping voices that follow the source's volume, pitch and mute and
/// are released when they end. Deactivating the source stops everything it plays.
/// </summary>
public sealed class AudioSource : Component, IVoiceOwner
{
    public const float MaxPitch = 3f;

    private readonly List<Voice> _oneShots = new();
    private AudioSystem? _audio;
    private AudioClip? _clip;
    private Voice? _voice;
    private double _pendingPosition;
    private float _volume = 1f;
    private float _pitch = 1f;
    private float _pan;
    private bool _loop;
    private bool _mute;

    /// <summary>The clip of the main voice. Changing it stops the main voice and rewinds.</summary>
    public AudioClip? Clip
    {
        get => _clip;
        set
        {
            if (ReferenceEquals(_clip, value)) return;
            StopMain();
            _clip = value;
        }
    }

    /// <summary>0 to 1.</summary>
    public float Volume
    {
        get => _volume;
        set
        {
            _volume = float.IsNaN(value) ? 0 : Math.Clamp(value, 0f, 1f);
            ForEachVoice(static (v, s) => v.Volume = s._volume);
        }
    }

    /// <summary>Playback speed, 0 to <see cref="MaxPitch"/>; also shifts the tone. 1 is the clip as recorded.</summary>
    public float Pitch
    {
        get => _pitch;
        set
        {
            _pitch = float.IsNaN(value) ? 1 : Math.Clamp(value, 0f, MaxPitch);
            ForEachVoice(static (v, s) => v.Pitch = s._pitch);
        }
    }

    /// <summary>Stereo balance from -1 (left) to 1 (right).</summary>
    public float Pan
    {
        get => _pan;
        set
        {
            _pan = float.IsNaN(value) ? 0 : Math.Clamp(value, -1f, 1f);
            ForEachVoice(static (v, s) => v.Pan = s._pan);
        }
    }

    public bool Mute
    {
        get => _mute;
        set
        {
            _mute = value;
            ForEachVoice(static (v, s) => v.Mute = s._mute);
        }
    }

    /// <summary>Whether the main voice starts over at its end; one-shots never loop.</summary>
    public bool Loop
    {
        get => _loop;
        set
        {
            _loop = value;
            if (_voice is not null) _voice.Loop = value;
        }
    }

    /// <summary>Plays the clip whenever the source becomes active.</summary>
    public bool PlayOnActivate { get; set; }

    /// <summary>True from a play (scheduled or not) until the main voice ends or is stopped; false while paused.</summary>
    public bool IsPlaying => _voice is { State: VoiceState.Active };

    public bool IsPaused => _voice is { State: VoiceState.Paused };

    /// <summary>True while the main voice waits for its scheduled start.</summary>
    public bool IsScheduled => _voice is { State: VoiceState.Active } v && v.StartSample > Audio.DspSample;

    /// <summary>DSP sample at which the main voice started or will start; null when nothing plays.</summary>
    public long? ScheduledStartSample => _voice?.StartSample;

    /// <summary>One-shots still sounding.</summary>
    public int OneShotCount => _oneShots.Count;

    /// <summary>
    /// Position of the main voice in samples of the clip's own rate. Set while stopped, it is where the next
    /// play starts; set while waiting for a scheduled start, where that start begins in the clip.
    /// </summary>
    public int TimeSamples
    {
        // The read position is summed step by step; a hair of slack keeps 479.9999999 from reading as 479.
        get => (int)Math.Floor((_voice?.Position ?? _pendingPosition) + 1e-6);
        set => SetPosition(value);
    }

    /// <summary>The same position in seconds.</summary>
    public float TimeSeconds
    {
        get => _clip is null ? 0 : (float)((_voice?.Position ?? _pendingPosition) / _clip.SampleRate);
        set
        {
            if (_clip is null) return;
            SetPosition(Math.Round(value * (double)_clip.SampleRate));
        }
    }

    private AudioSystem Audio => _audio ??= World.Audio;

    private void SetPosition(double position)
    {
        if (_clip is null) return;
        var p = double.IsNaN(position) ? 0 : Math.Clamp(position, 0, Math.Max(0, _clip.SampleCount - 1));
        if (_voice is not null) _voice.Position = p;
        else _pendingPosition = p;
    }

    /// <summary>Starts the clip now (from the start, or from a position set while stopped).</summary>
    public void Play()
    {
        if (Owner is null) return;
        PlayAt(Audio.DspSample);
    }

    /// <summary>Starts the clip <paramref name="seconds"/> from now on the DSP clock.</summary>
    public void PlayDelayed(float seconds)
    {
        if (Owner is null) return;
        PlayAt(Audio.DspSample + Audio.SecondsToSamples(Math.Max(0, seconds)));
    }

    /// <summary>Starts the clip exactly at <paramref name="dspTime"/> seconds of the DSP clock (at once when that is past).</summary>
    public void PlayScheduled(double dspTime)
    {
        if (Owner is null) return;
        PlayAt(Audio.SecondsToSamples(dspTime));
    }

    /// <summary>Starts the clip exactly at DSP sample <paramref name="dspSample"/>.</summary>
    public void PlayAtSample(long dspSample)
    {
        if (Owner is null) return;
        PlayAt(dspSample);
    }

    private void PlayAt(long dspSample)
    {
        if (_clip is null || !IsActive || _clip.SampleCount == 0) return;
        var start = _voice is null ? _pendingPosition : 0;
        StopMain();
        var voice = NewVoice(_clip, 1f);
        voice.Loop = _loop;
        voice.Position = start;
        voice.StartSample = Math.Max(dspSample, Audio.DspSample);
        if (Audio.Mixer.TryAdd(voice)) _voice = voice;
    }

    /// <summary>Moves the start of a main voice that has not begun yet.</summary>
    public void SetScheduledStartTime(double dspTime)
    {
        if (_voice is { State: VoiceState.Active } v && v.StartSample > Audio.DspSample)
            v.StartSample = Math.Max(Audio.SecondsToSamples(dspTime), Audio.DspSample);
    }

    /// <summary>Stops the main voice exactly at <paramref name="dspTime"/> seconds of the DSP clock.</summary>
    public void SetScheduledEndTime(double dspTime)
    {
        if (_voice is not null) _voice.EndSample = Audio.SecondsToSamples(dspTime);
    }

    /// <summary>Plays <paramref name="clip"/> once over whatever the source already plays.</summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (clip is null || Owner is null || !IsActive || clip.SampleCount == 0) return;
        var voice = NewVoice(clip, float.IsNaN(volumeScale) ? 0 : Math.Max(0, volumeScale));
        voice.StartSample = Audio.DspSample;
        if (Audio.Mixer.TryAdd(voice)) _oneShots.Add(voice);
    }

    /// <summary>Stops the main voice and every one-shot and rewinds to the start.</summary>
    public void Stop()
    {
        StopMain();
        foreach (var v in _oneShots) AudioMixer.Release(v);
        _oneShots.Clear();
    }

    /// <summary>Holds the main voice and the one-shots where they are.</summary>
    public void Pause()
    {
        if (_voice is { State: VoiceState.Active } v) v.State = VoiceState.Paused;
        foreach (var o in _oneShots) if (o.State == VoiceState.Active) o.State = VoiceState.Paused;
    }

    public void UnPause()
    {
        if (_voice is { State: VoiceState.Paused } v) v.State = VoiceState.Active;
        foreach (var o in _oneShots) if (o.State == VoiceState.Paused) o.State = VoiceState.Active;
    }

    private void StopMain()
    {
        AudioMixer.Release(_voice);
        _voice = null;
        _pendingPosition = 0;
    }

    private Voice NewVoice(AudioClip clip, float scale)
    {
        var v = Audio.Mixer.NewVoice(clip, this);
        v.Volume = _volume;
        v.VolumeScale = scale;
        v.Pitch = _pitch;
        v.Pan = _pan;
        v.Mute = _mute;
        return v;
    }

    private void ForEachVoice(Action<Voice, AudioSource> set)
    {
        if (_voice is not null) set(_voice, this);
        foreach (var v in _oneShots) set(v, this);
    }

    void IVoiceOwner.OnVoiceFinished(Voice voice)
    {
        if (ReferenceEquals(voice, _voice))
        {
            _voice = null;
            _pendingPosition = 0;
        }
        else _oneShots.Remove(voice);
    }

    protected override void OnActivated()
    {
        if (PlayOnActivate) Play();
    }

    protected override void OnDeactivated() => Stop();

    protected override void OnTeardown() => Stop();
}
