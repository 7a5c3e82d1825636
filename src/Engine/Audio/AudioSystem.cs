using Trovala.Engine.Core;

namespace Trovala.Engine.Audio;

/// <summary>
/// The world's audio: the mixer, its DSP clock, the master volume, recordings and the output back end. Reached
/// as <c>world.Audio</c>; the hosts install it, and a world without a host gets a silent one on first use.
/// </summary>
public sealed class AudioSystem : IWorldSystem
{
    private const int BlockFrames = 1024;

    private readonly float[] _scratch = new float[BlockFrames * AudioMixer.Channels];
    private readonly List<AudioRecording> _recordings = new();
    private bool _manualClock;
    private float _masterVolume = 1f;

    public AudioSystem(IAudioOutput output, int sampleRate = 44100)
    {
        Output = output ?? throw new ArgumentNullException(nameof(output));
        Mixer = new AudioMixer(sampleRate);
    }

    /// <summary>An audio system with the silent back end.</summary>
    public static AudioSystem CreateSilent(int sampleRate = 44100) => new(new SilentAudioOutput(), sampleRate);

    public AudioMixer Mixer { get; }
    public IAudioOutput Output { get; }

    /// <summary>True when no device plays the mix (no device opened, sound disabled, or the headless host).</summary>
    public bool IsSilent => Output.IsSilent;

    public string OutputName => Output.Name;
    public int SampleRate => Mixer.SampleRate;

    /// <summary>Output samples mixed so far: the clock that scheduled starts and ends are given on.</summary>
    public long DspSample => Mixer.DspSample;

    /// <summary>The DSP clock in seconds; schedule with <see cref="AudioSource.PlayScheduled"/> against it.</summary>
    public double DspTime => Mixer.DspTime;

    public float MasterVolume
    {
        get => _masterVolume;
        set => _masterVolume = float.IsNaN(value) ? 0 : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>
    /// When set, the clock stands still until <see cref="Advance"/> moves it, whatever the frames do: tests
    /// drive sample positions exactly. While it is set a device output is not fed.
    /// </summary>
    public bool ManualClock
    {
        get => _manualClock;
        set
        {
            if (_manualClock == value) return;
            _manualClock = value;
            if (!value) ClockRestarted = true;
        }
    }

    /// <summary>Tells the back end that time spent on the manual clock must not be caught up.</summary>
    internal bool ClockRestarted { get; set; }

    public int LiveVoiceCount => Mixer.LiveVoiceCount;

    public int Order => 900;

    public long SecondsToSamples(double seconds) => Mixer.SecondsToSamples(seconds);

    /// <summary>Mixes <paramref name="samples"/> frames at once, moving the DSP clock and every position.</summary>
    public void Advance(long samples)
    {
        if (samples < 0) throw new ArgumentOutOfRangeException(nameof(samples), "The audio clock cannot run backwards.");
        while (samples > 0)
        {
            var n = (int)Math.Min(samples, BlockFrames);
            Render(_scratch.AsSpan(0, n * AudioMixer.Channels));
            samples -= n;
        }
    }

    public void AdvanceSeconds(double seconds) => Advance(SecondsToSamples(seconds));

    /// <summary>
    /// Mixes the next block into <paramref name="output"/> (interleaved stereo), applies the master volume,
    /// clips to ±1 and hands the block to running recordings. Back ends call this for what they play.
    /// </summary>
    public void Render(Span<float> output)
    {
        Mixer.Render(output);
        var gain = _masterVolume;
        for (var i = 0; i < output.Length; i++)
        {
            var s = output[i] * gain;
            output[i] = s > 1f ? 1f : s < -1f ? -1f : s;
        }
        if (_recordings.Count == 0) return;
        for (var i = _recordings.Count - 1; i >= 0; i--)
        {
            _recordings[i].Append(output);
            if (!_recordings[i].IsRecording) _recordings.RemoveAt(i);
        }
    }

    /// <summary>Starts capturing the mix from the next sample on; stop it with <see cref="AudioRecording.Stop"/>.</summary>
    public AudioRecording StartRecording(double maxSeconds = 600)
    {
        var recording = new AudioRecording(SampleRate, DspSample, maxSeconds);
        _recordings.Add(recording);
        return recording;
    }

    /// <summary>
    /// Plays a clip once on no source at all (it outlives whoever asked for it). Volume may exceed 1 to boost
    /// a quiet clip; the mix is clipped at the output.
    /// </summary>
    public void PlayOneShot(AudioClip clip, float volume = 1f, float pitch = 1f)
    {
        ArgumentNullException.ThrowIfNull(clip);
        var voice = Mixer.NewVoice(clip, null);
        voice.StartSample = DspSample;
        voice.VolumeScale = float.IsNaN(volume) ? 0 : Math.Max(0f, volume);
        voice.Pitch = float.IsNaN(pitch) ? 1 : Math.Clamp(pitch, 0f, AudioSource.MaxPitch);
        Mixer.TryAdd(voice);
    }

    public void LateUpdate(World world)
    {
        if (!_manualClock) Output.Pump(this, world);
    }

    public void Shutdown(World world)
    {
        foreach (var r in _recordings) r.Stop();
        _recordings.Clear();
        Output.Dispose();
    }
}
