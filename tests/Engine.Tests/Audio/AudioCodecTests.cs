/*
 * Checks reading and writing of WAV data and reading of OGG Vorbis. Round trips encode a generated
 * clip and decode it again, while the reader's edge cases and errors use files put together byte
 * by byte. Riff wraps chunks into a file, Format fills the body of a "fmt " chunk, and Truncate
 * cuts the end off. Except in the WAV round trips, the bytes go through AudioClip.Decode, which
 * must tell the two formats apart by itself.
 */
using System.Buffers.Binary;
using Trovala.Engine.Audio;

namespace Trovala.Engine.Tests.Audio;

public class AudioCodecTests
{
    /// <summary>
    /// The tolerances allow about two steps of each integer format: an 8-bit step is 1/128, so
    /// 1/64. Float samples must come back exactly.
    /// </summary>
    [Theory]
    [InlineData(WavSampleFormat.Pcm8, 1, 1 / 64f)]
    [InlineData(WavSampleFormat.Pcm16, 1, 1 / 16000f)]
    [InlineData(WavSampleFormat.Pcm16, 2, 1 / 16000f)]
    [InlineData(WavSampleFormat.Pcm24, 2, 1 / 4_000_000f)]
    [InlineData(WavSampleFormat.Float32, 1, 0f)]
    [InlineData(WavSampleFormat.Float32, 2, 0f)]
    public void Wav_round_trip_keeps_rate_channels_length_and_samples(WavSampleFormat format, int channels, float tolerance)
    {
        var mono = Synth.Tone(523.25, 0.05, Waveform.Triangle, amplitude: 0.8f, sampleRate: 22050);
        var clip = channels == 2 ? Synth.Mix(Synth.ToStereo(mono), Synth.ToStereo(Synth.Gain(mono, 0))) : mono;
        // Sample 1 is the right channel of the first frame, since samples are interleaved; a
        // reader that swapped or merged the channels would fail here.
        if (channels == 2) clip.Samples[1] = -0.5f;       // the channels differ
        var back = WavCodec.Decode(clip.ToWav(format), "back");
        Assert.Equal(clip.SampleRate, back.SampleRate);
        Assert.Equal(channels, back.Channels);
        Assert.Equal(clip.SampleCount, back.SampleCount);
        for (var i = 0; i < clip.Samples.Length; i++)
            Assert.True(Math.Abs(clip.Samples[i] - back.Samples[i]) <= tolerance, $"sample {i}: {clip.Samples[i]} vs {back.Samples[i]}");
    }

    [Fact]
    public void Wav_integer_formats_clip_out_of_range_values_and_float_keeps_them()
    {
        // In 16 bits, values beyond 1 are clipped and stored as plus or minus 32767, then divided
        // by 32768 on reading, so -2 comes back just short of -1. NaN becomes 0 in both formats.
        var clip = new AudioClip("hot", [1.5f, -2f, float.NaN], 1, 44100);
        Assert.Equal(new[] { 32767 / 32768f, -32767 / 32768f, 0f }, WavCodec.Decode(clip.ToWav(), "x").Samples.ToArray());
        Assert.Equal(new[] { 1.5f, -2f, 0f }, WavCodec.Decode(clip.ToWav(WavSampleFormat.Float32), "x").Samples.ToArray());
    }

    [Fact]
    public void Wav_reader_takes_the_extensible_layout_odd_chunks_and_open_ended_data()
    {
        // Extensible 32-bit integer PCM, stereo, an odd-sized chunk before the samples (padded to even), and a
        // data size left at its maximum the way streaming writers leave it.
        var fmt = new byte[40];
        // The extensible tag says that the real format stands further on: after the 16 basic bytes
        // come the extension's size, 22, and at offset 24 the actual tag, 1 for integer PCM. A
        // frame is 8 bytes, two channels of 4.
        BinaryPrimitives.WriteUInt16LittleEndian(fmt, 0xFFFE);
        BinaryPrimitives.WriteUInt16LittleEndian(fmt.AsSpan(2), 2);
        BinaryPrimitives.WriteInt32LittleEndian(fmt.AsSpan(4), 8000);
        BinaryPrimitives.WriteInt32LittleEndian(fmt.AsSpan(8), 8000 * 8);
        BinaryPrimitives.WriteUInt16LittleEndian(fmt.AsSpan(12), 8);
        BinaryPrimitives.WriteUInt16LittleEndian(fmt.AsSpan(14), 32);
        BinaryPrimitives.WriteUInt16LittleEndian(fmt.AsSpan(16), 22);
        BinaryPrimitives.WriteUInt16LittleEndian(fmt.AsSpan(24), 1);
        var samples = new byte[3 * 8 + 3];                // three frames and a stray partial one
        // Full scale is 2^31, so int.MinValue reads as -1 and 2^30 as 0.5.
        BinaryPrimitives.WriteInt32LittleEndian(samples, int.MinValue);
        BinaryPrimitives.WriteInt32LittleEndian(samples.AsSpan(4), 1 << 30);
        var bytes = Riff(("fmt ", fmt), ("LIST", [1, 2, 3]), ("data", samples));
        // Counting back from the end: 27 sample bytes, 1 padding byte, then the 4 bytes of the
        // size field. The reader must stop at the real end of the data and drop the bytes that do
        // not fill a frame.
        BinaryPrimitives.WriteUInt32LittleEndian(bytes.AsSpan(bytes.Length - samples.Length - 1 - 4), uint.MaxValue);

        var clip = AudioClip.Decode(bytes, "ext");
        Assert.Equal(2, clip.Channels);
        Assert.Equal(8000, clip.SampleRate);
        Assert.Equal(3, clip.SampleCount);
        Assert.Equal(-1f, clip.Samples[0]);
        Assert.Equal(0.5f, clip.Samples[1]);
    }

    public static TheoryData<string, byte[], Type, string> MalformedWavs()
    {
        // A valid format chunk for the rows whose error lies elsewhere. Broken files must give
        // InvalidDataException, and data of an unknown or unsupported kind NotSupportedException.
        // In "fmt past end" the chunk still claims 16 bytes after 6 are cut off.
        var pcm16 = Format(1, 1, 44100, 2, 16);
        return new()
        {
            { "too short", "RIFF"u8.ToArray(), typeof(NotSupportedException), "neither WAV nor OGG" },
            { "no chunks", Riff(), typeof(InvalidDataException), "no 'fmt ' chunk" },
            { "no data", Riff(("fmt ", pcm16)), typeof(InvalidDataException), "no 'data' chunk" },
            { "data first", Riff(("data", new byte[4]), ("fmt ", pcm16)), typeof(InvalidDataException), "no 'fmt ' chunk before" },
            { "short fmt", Riff(("fmt ", new byte[10]), ("data", new byte[4])), typeof(InvalidDataException), "format chunk is too short" },
            { "no channels", Riff(("fmt ", Format(1, 0, 44100, 0, 16)), ("data", new byte[4])), typeof(InvalidDataException), "channels" },
            { "bad rate", Riff(("fmt ", Format(1, 1, 7, 2, 16)), ("data", new byte[4])), typeof(InvalidDataException), "sample rate" },
            { "bad align", Riff(("fmt ", Format(1, 2, 44100, 3, 16)), ("data", new byte[4])), typeof(InvalidDataException), "block alignment" },
            { "12-bit", Riff(("fmt ", Format(1, 1, 44100, 2, 12)), ("data", new byte[4])), typeof(NotSupportedException), "not supported" },
            { "ADPCM", Riff(("fmt ", Format(2, 1, 44100, 2, 4)), ("data", new byte[4])), typeof(NotSupportedException), "format 2" },
            { "fmt past end", Truncate(Riff(("fmt ", pcm16)), 6), typeof(InvalidDataException), "past the end" },
            { "garbage", [1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12], typeof(NotSupportedException), "neither WAV nor OGG" },
        };
    }

    [Theory]
    [MemberData(nameof(MalformedWavs))]
    public void Malformed_wav_fails_with_a_clear_error(string what, byte[] bytes, Type error, string message)
    {
        // Assert.Throws wants exactly this type; a derived exception would fail.
        var e = Assert.Throws(error, () => AudioClip.Decode(bytes, what));
        Assert.Contains(message, e.Message);
    }

    [Fact]
    public void Ogg_vorbis_decodes_through_the_native_wave_loader()
    {
        var clip = AudioClip.Decode(OggFixture.Bytes, "tone");
        Assert.Equal(OggFixture.SampleRate, clip.SampleRate);
        Assert.Equal(1, clip.Channels);
        // The decoded length may differ from the fixture's by up to 64 samples.
        Assert.InRange(clip.SampleCount, OggFixture.SampleCount - 64, OggFixture.SampleCount + 64);
        Assert.InRange(clip.Rms(), 0.25f, 0.45f);         // a 0.49 sine: rms about 0.35
        Assert.InRange(DominantFrequency(clip), 420, 460);
    }

    [Fact]
    public void Broken_ogg_fails_with_a_clear_error()
    {
        // The first 200 bytes still identify the data as OGG, so the error must come from
        // decoding, not from format detection.
        var bytes = OggFixture.Bytes[..200];
        var e = Assert.Throws<InvalidDataException>(() => AudioClip.Decode(bytes, "cut"));
        Assert.Equal("The OGG Vorbis data could not be decoded.", e.Message);
    }

    /// <summary>Frequency from the count of rising zero crossings.</summary>
    internal static double DominantFrequency(AudioClip clip)
    {
        // Looks at the first channel only and counts each step from below zero to zero or above,
        // once per cycle: 220 crossings in 0.5 s make 440 Hz. It suits plain tones, as noise or
        // overtones near zero add crossings.
        var s = clip.Samples;
        var crossings = 0;
        for (var i = 1; i < clip.SampleCount; i++)
            if (s[(i - 1) * clip.Channels] < 0 && s[i * clip.Channels] >= 0) crossings++;
        return crossings / clip.LengthSeconds;
    }

    /// <summary>
    /// The block alignment is passed in, not worked out from channels and bits, so that a row can
    /// make them contradict each other. The byte rate follows from it.
    /// </summary>
    private static byte[] Format(ushort tag, ushort channels, int rate, ushort align, ushort bits)
    {
        var f = new byte[16];
        BinaryPrimitives.WriteUInt16LittleEndian(f, tag);
        BinaryPrimitives.WriteUInt16LittleEndian(f.AsSpan(2), channels);
        BinaryPrimitives.WriteInt32LittleEndian(f.AsSpan(4), rate);
        BinaryPrimitives.WriteInt32LittleEndian(f.AsSpan(8), rate * align);
        BinaryPrimitives.WriteUInt16LittleEndian(f.AsSpan(12), align);
        BinaryPrimitives.WriteUInt16LittleEndian(f.AsSpan(14), bits);
        return f;
    }

    private static byte[] Riff(params (string Id, byte[] Body)[] chunks)
    {
        using var m = new MemoryStream();
        m.Write("RIFF\0\0\0\0WAVE"u8);
        foreach (var (id, body) in chunks)
        {
            m.Write(System.Text.Encoding.ASCII.GetBytes(id));
            var size = new byte[4];
            BinaryPrimitives.WriteInt32LittleEndian(size, body.Length);
            m.Write(size);
            m.Write(body);
            // Chunks start on even offsets, so an odd body gets a padding byte that its size field
            // does not count.
            if ((body.Length & 1) == 1) m.WriteByte(0);
        }
        var bytes = m.ToArray();
        // The total size is known only now; it leaves out the 8 bytes of the "RIFF" mark and the
        // size field itself.
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(4), bytes.Length - 8);
        return bytes;
    }

    /// <summary>
    /// The size fields keep their old values, so the file claims more than it holds.
    /// </summary>
    private static byte[] Truncate(byte[] bytes, int by) => bytes[..^by];
}
