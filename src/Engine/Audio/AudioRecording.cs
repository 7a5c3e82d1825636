namespace Trovala.Engine.Audio;

/// <summary>
/// The mix as it left the mixer (after the master volume), captured from <see cref="AudioSystem.StartRecording"/>
/// until <see cref="Stop"/> or its length limit. Used to check that music is really audible, and to hear a
/// headless run afterwards.
/// </summary>
public sealed class AudioRecording
{
    private float[] _buffer = new float[AudioMixer.Channels * 4096];
    private int _length;
    private readonly long _maxSamples;

    internal AudioRecording(int sampleRate, long startDspSample, double maxSeconds)
    {
        if (maxSeconds <= 0) throw new ArgumentOutOfRangeException(nameof(maxSeconds), "A recording needs a positive length limit.");
        SampleRate = sampleRate;
        StartDspSample = startDspSample;
        _maxSamples = (long)Math.Min(maxSeconds * sampleRate, int.MaxValue / AudioMixer.Channels - 1);
    }

    public int SampleRate { get; }
    public int Channels => AudioMixer.Channels;

    /// <summary>DSP sample at which the recording's first frame was mixed.</summary>
    public long StartDspSample { get; }

    public bool IsRecording { get; private set; } = true;

    /// <summary>Frames captured so far.</summary>
    public int SampleCount => _length / AudioMixer.Channels;

    public double Seconds => (double)SampleCount / SampleRate;

    /// <summary>The captured interleaved stereo samples.</summary>
    public ReadOnlySpan<float> Samples => _buffer.AsSpan(0, _length);

    public void Stop() => IsRecording = false;

    internal void Append(ReadOnlySpan<float> block)
    {
        if (!IsRecording) return;
        var room = (int)(_maxSamples * AudioMixer.Channels) - _length;
        if (block.Length >= room)
        {
            block = block[..Math.Max(0, room)];
            IsRecording = false;
        }
        if (_length + block.Length > _buffer.Length)
            Array.Resize(ref _buffer, Math.Max(_buffer.Length * 2, _length + block.Length));
        block.CopyTo(_buffer.AsSpan(_length));
        _length += block.Length;
    }

    public AudioClip ToClip(string name = "recording") =>
        new(name, Samples.ToArray(), AudioMixer.Channels, SampleRate);

    public byte[] ToWav(WavSampleFormat format = WavSampleFormat.Pcm16) =>
        WavCodec.Encode(Samples, AudioMixer.Channels, SampleRate, format);

    public void SaveWav(string path, WavSampleFormat format = WavSampleFormat.Pcm16) =>
        File.WriteAllBytes(path, ToWav(format));

    public float Peak() => ToClip().Peak();
    public float Rms() => ToClip().Rms();
}
