namespace Trovala.Engine.Audio;

/// <summary>
/// Sound held in memory as 32-bit float PCM, interleaved by channel, at the clip's own sample rate. Positions
/// and lengths in samples always count frames (one sample per channel) of this rate, so a stereo clip of one
/// second at 44.1 kHz has <see cref="SampleCount"/> 44100.
/// </summary>
public sealed class AudioClip
{
    public const int MaxChannels = 8;

    private readonly float[] _data;

    /// <summary>Wraps <paramref name="interleaved"/> (not copied) as a clip.</summary>
    public AudioClip(string name, float[] interleaved, int channels, int sampleRate)
    {
        ArgumentNullException.ThrowIfNull(interleaved);
        if (channels < 1 || channels > MaxChannels)
            throw new ArgumentOutOfRangeException(nameof(channels), "A clip has one to eight channels.");
        if (sampleRate < 1000 || sampleRate > 384000)
            throw new ArgumentOutOfRangeException(nameof(sampleRate), "A clip's sample rate must lie between 1000 and 384000 Hz.");
        if (interleaved.Length % channels != 0)
            throw new ArgumentException("The sample data does not hold a whole number of frames.", nameof(interleaved));
        Name = name ?? "";
        _data = interleaved;
        Channels = channels;
        SampleRate = sampleRate;
        SampleCount = interleaved.Length / channels;
    }

    /// <summary>A silent clip of <paramref name="sampleCount"/> frames.</summary>
    public static AudioClip Create(string name, int sampleCount, int channels, int sampleRate)
    {
        if (sampleCount < 0) throw new ArgumentOutOfRangeException(nameof(sampleCount), "A clip cannot have a negative length.");
        return new AudioClip(name, new float[checked(sampleCount * channels)], channels, sampleRate);
    }

    public string Name { get; set; }
    public int Channels { get; }
    public int SampleRate { get; }

    /// <summary>Length in frames of the clip's own rate.</summary>
    public int SampleCount { get; }

    /// <summary>Length in seconds.</summary>
    public float Length => (float)SampleCount / SampleRate;

    public double LengthSeconds => (double)SampleCount / SampleRate;

    /// <summary>The interleaved samples; the mixer reads them in place, so a change is heard at once.</summary>
    public Span<float> Samples => _data;

    internal float[] Data => _data;

    /// <summary>Copies interleaved samples starting at frame <paramref name="offsetSamples"/> into <paramref name="destination"/>.</summary>
    public int GetData(Span<float> destination, int offsetSamples)
    {
        if (offsetSamples < 0 || offsetSamples > SampleCount)
            throw new ArgumentOutOfRangeException(nameof(offsetSamples), "The offset lies outside the clip.");
        var start = offsetSamples * Channels;
        var count = Math.Min(destination.Length, _data.Length - start);
        _data.AsSpan(start, count).CopyTo(destination);
        return count;
    }

    /// <summary>Overwrites interleaved samples starting at frame <paramref name="offsetSamples"/>.</summary>
    public void SetData(ReadOnlySpan<float> source, int offsetSamples)
    {
        if (offsetSamples < 0 || offsetSamples > SampleCount)
            throw new ArgumentOutOfRangeException(nameof(offsetSamples), "The offset lies outside the clip.");
        var start = offsetSamples * Channels;
        if (source.Length > _data.Length - start)
            throw new ArgumentException("The samples run past the end of the clip.", nameof(source));
        source.CopyTo(_data.AsSpan(start));
    }

    /// <summary>Largest absolute sample value.</summary>
    public float Peak()
    {
        var peak = 0f;
        foreach (var s in _data)
        {
            var a = Math.Abs(s);
            if (a > peak) peak = a;
        }
        return peak;
    }

    /// <summary>Root mean square over every sample of every channel (0 for an empty clip).</summary>
    public float Rms()
    {
        if (_data.Length == 0) return 0;
        double sum = 0;
        foreach (var s in _data) sum += (double)s * s;
        return (float)Math.Sqrt(sum / _data.Length);
    }

    /// <summary>
    /// Decodes a WAV (8-, 16-, 24- or 32-bit PCM, 32- or 64-bit float) or an OGG Vorbis file held in memory,
    /// telling the format from its first bytes. Malformed data raises <see cref="InvalidDataException"/>, a
    /// format we cannot read <see cref="NotSupportedException"/>.
    /// </summary>
    public static AudioClip Decode(ReadOnlySpan<byte> bytes, string name)
    {
        if (WavCodec.IsWav(bytes)) return WavCodec.Decode(bytes, name);
        if (bytes.Length >= 4 && bytes[0] == (byte)'O' && bytes[1] == (byte)'g' && bytes[2] == (byte)'g' && bytes[3] == (byte)'S')
            return RaylibAudioDecoder.DecodeOgg(bytes, name);
        throw new NotSupportedException("The audio data is neither WAV nor OGG Vorbis.");
    }

    /// <summary>Reads and decodes an audio file; the clip is named after the file without its extension.</summary>
    public static AudioClip Load(string path) =>
        Decode(File.ReadAllBytes(path), Path.GetFileNameWithoutExtension(path));

    /// <summary>Encodes the clip as a WAV file image.</summary>
    public byte[] ToWav(WavSampleFormat format = WavSampleFormat.Pcm16) => WavCodec.Encode(this, format);

    public void SaveWav(string path, WavSampleFormat format = WavSampleFormat.Pcm16) =>
        File.WriteAllBytes(path, WavCodec.Encode(this, format));

    public override string ToString() => $"{Name} ({SampleCount} samples, {Channels} ch, {SampleRate} Hz)";
}
