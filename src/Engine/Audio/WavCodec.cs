/*
 * Converts between WAV file images and clips of interleaved float samples, without keeping state
 * between calls. Decode checks the header, walks the chunks until it meets the samples, and hands
 * them to Convert with the format fields it has gathered. Convert validates those fields before it
 * sizes or scales anything. In the other direction, Encode writes a fixed 44-byte header followed
 * by the samples in the chosen format.
 */
using System.Buffers.Binary;

namespace Trovala.Engine.Audio;

/// <summary>
/// RIFF/WAVE reading and writing in C#. Reads integer PCM of 8 (unsigned), 16, 24 and 32 bits and IEEE float
/// of 32 and 64 bits, plain or in the extensible layout; writes 8-, 16-, 24-bit PCM or 32-bit float.
/// Not handed to the native wave loader as OGG is: the headless host reads and writes WAV (its recorded mix)
/// without ever loading the native library, and that loader turns every WAV into 16-bit integers, which
/// would clip float samples past full scale and cut 24-bit and float precision.
/// </summary>
public static class WavCodec
{
    private const ushort FormatPcm = 1;
    private const ushort FormatFloat = 3;
    /// <summary>
    /// Marks a longer format chunk rather than a sample type; Decode replaces it with the tag found
    /// in the sub-format, so Convert compares only against the other two.
    /// </summary>
    private const ushort FormatExtensible = 0xFFFE;

    /// <summary>
    /// The four bytes between the two marks hold the RIFF size, which is not looked at. The length
    /// test comes first so that short input gives false instead of a slicing exception.
    /// </summary>
    public static bool IsWav(ReadOnlySpan<byte> bytes) =>
        bytes.Length >= 12 && bytes[..4].SequenceEqual("RIFF"u8) && bytes.Slice(8, 4).SequenceEqual("WAVE"u8);

    /// <summary>
    /// Broken structure raises InvalidDataException, while a readable file in an unhandled sample
    /// format raises NotSupportedException from Convert.
    /// </summary>
    public static AudioClip Decode(ReadOnlySpan<byte> bytes, string name)
    {
        if (bytes.Length < 12) throw new InvalidDataException("The WAV data is too short to hold a header.");
        if (!IsWav(bytes)) throw new InvalidDataException("The data is not a RIFF/WAVE file.");

        var pos = 12;
        ushort formatTag = 0, channels = 0, blockAlign = 0, bits = 0;
        var sampleRate = 0;
        var haveFormat = false;
        // A chunk header takes 8 bytes, so a shorter tail ends the walk.
        while (pos + 8 <= bytes.Length)
        {
            var id = bytes.Slice(pos, 4);
            var size = BinaryPrimitives.ReadUInt32LittleEndian(bytes.Slice(pos + 4, 4));
            var body = pos + 8;
            var available = bytes.Length - body;
            if (id.SequenceEqual("fmt "u8))
            {
                // Comes before the slice because size is unsigned and may exceed int; once it fits
                // the remaining bytes, the cast below cannot overflow.
                if (size > available) throw new InvalidDataException("A WAV chunk runs past the end of the data.");
                if (size < 16) throw new InvalidDataException("The WAV format chunk is too short.");
                var f = bytes.Slice(body, (int)size);
                formatTag = BinaryPrimitives.ReadUInt16LittleEndian(f);
                channels = BinaryPrimitives.ReadUInt16LittleEndian(f[2..]);
                sampleRate = BinaryPrimitives.ReadInt32LittleEndian(f[4..]);
                blockAlign = BinaryPrimitives.ReadUInt16LittleEndian(f[12..]);
                bits = BinaryPrimitives.ReadUInt16LittleEndian(f[14..]);
                if (formatTag == FormatExtensible)
                {
                    // The 16-byte sub-format GUID starts at offset 24, so it needs 40 bytes.
                    if (size < 40) throw new InvalidDataException("The WAV format chunk is too short.");
                    // The first two bytes of the sub-format GUID carry the plain format tag.
                    formatTag = BinaryPrimitives.ReadUInt16LittleEndian(f[24..]);
                }
                haveFormat = true;
            }
            else if (id.SequenceEqual("data"u8))
            {
                // Samples cannot be interpreted without the format fields, so the format chunk has
                // to come first. The first data chunk ends the walk and later chunks are not read.
                if (!haveFormat) throw new InvalidDataException("The WAV data has no 'fmt ' chunk before its samples.");
                // Streaming writers leave the size at its maximum; take what is there.
                var length = (int)Math.Min(size, (uint)available);
                return Convert(bytes.Slice(body, length), name, formatTag, channels, sampleRate, blockAlign, bits);
            }
            // Chunks start on even offsets, so an odd size is followed by a pad byte: a body at 20
            // with size 5 puts the next chunk at 26. The sum is a long because size can be near
            // the uint maximum.
            var next = body + (long)size + (size & 1);
            if (next > bytes.Length) break;
            pos = (int)next;
        }
        throw new InvalidDataException(haveFormat ? "The WAV data has no 'data' chunk." : "The WAV data has no 'fmt ' chunk.");
    }

    private static AudioClip Convert(ReadOnlySpan<byte> data, string name, ushort tag, int channels, int rate,
        int blockAlign, int bits)
    {
        if (channels < 1 || channels > AudioClip.MaxChannels)
            throw new InvalidDataException("The WAV data declares an unusable number of channels.");
        if (rate < 1000 || rate > 384000) throw new InvalidDataException("The WAV data declares an unusable sample rate.");
        var supported = (tag == FormatPcm && bits is 8 or 16 or 24 or 32) || (tag == FormatFloat && bits is 32 or 64);
        if (!supported) throw new NotSupportedException($"WAV sample format {tag} with {bits} bits is not supported.");
        var bytesPerSample = bits / 8;
        // Also guarantees a divisor of at least 1 for the frame count below, as channels and
        // bytesPerSample are both positive by now.
        if (blockAlign != bytesPerSample * channels)
            throw new InvalidDataException("The WAV block alignment does not match its channels and sample size.");

        // Integer division drops an incomplete last frame: 10 bytes of 16-bit stereo, at 4 bytes a
        // frame, give 2 frames and 4 samples.
        var frames = data.Length / blockAlign;
        var samples = new float[frames * channels];
        var n = samples.Length;
        switch (tag, bits)
        {
            case (FormatPcm, 8):
                // 8-bit samples are unsigned with silence at 128, so 0 becomes -1, 128 becomes 0
                // and 255 becomes about 0.992.
                for (var i = 0; i < n; i++) samples[i] = (data[i] - 128) / 128f;
                break;
            case (FormatPcm, 16):
                for (var i = 0; i < n; i++) samples[i] = BinaryPrimitives.ReadInt16LittleEndian(data[(i * 2)..]) / 32768f;
                break;
            case (FormatPcm, 24):
                for (var i = 0; i < n; i++)
                {
                    var o = i * 3;
                    // The sbyte cast carries the sign into the upper bits: FF FF FF gives 65535 |
                    // -65536, which is -1. Without it the value would read as 16777215.
                    var v = data[o] | (data[o + 1] << 8) | ((sbyte)data[o + 2] << 16);
                    samples[i] = v / 8388608f;
                }
                break;
            case (FormatPcm, 32):
                for (var i = 0; i < n; i++) samples[i] = (float)(BinaryPrimitives.ReadInt32LittleEndian(data[(i * 4)..]) / 2147483648.0);
                break;
            case (FormatFloat, 32):
                // Float samples are not clamped, so values beyond ±1 reach the clip unchanged.
                for (var i = 0; i < n; i++) samples[i] = BinaryPrimitives.ReadSingleLittleEndian(data[(i * 4)..]);
                break;
            // Only 64-bit float gets here, since the supported check has rejected other pairs.
            default:
                for (var i = 0; i < n; i++) samples[i] = (float)BinaryPrimitives.ReadDoubleLittleEndian(data[(i * 8)..]);
                break;
        }
        return new AudioClip(name, samples, channels, rate);
    }

    public static byte[] Encode(AudioClip clip, WavSampleFormat format = WavSampleFormat.Pcm16) =>
        Encode(clip.Samples, clip.Channels, clip.SampleRate, format);

    /// <summary>
    /// Writes interleaved float samples as a complete WAV file image; the integer formats clip values beyond ±1,
    /// float keeps them.
    /// </summary>
    public static byte[] Encode(ReadOnlySpan<float> interleaved, int channels, int sampleRate,
        WavSampleFormat format = WavSampleFormat.Pcm16)
    {
        var bytesPerSample = format switch
        {
            WavSampleFormat.Pcm8 => 1,
            WavSampleFormat.Pcm16 => 2,
            WavSampleFormat.Pcm24 => 3,
            _ => 4,
        };
        // Throws OverflowException for a length past int instead of wrapping to a wrong buffer
        // size.
        var dataLength = checked(interleaved.Length * bytesPerSample);
        // An odd data length gets a zero pad byte, counted in the RIFF size but not in the data
        // size. Three 8-bit samples give 48 bytes in all, a RIFF size of 40 and a data size of 3.
        var output = new byte[44 + dataLength + (dataLength & 1)];
        var s = output.AsSpan();
        "RIFF"u8.CopyTo(s);
        BinaryPrimitives.WriteUInt32LittleEndian(s[4..], (uint)(output.Length - 8));
        "WAVEfmt "u8.CopyTo(s[8..]);
        BinaryPrimitives.WriteUInt32LittleEndian(s[16..], 16);
        BinaryPrimitives.WriteUInt16LittleEndian(s[20..], format == WavSampleFormat.Float32 ? FormatFloat : FormatPcm);
        BinaryPrimitives.WriteUInt16LittleEndian(s[22..], (ushort)channels);
        BinaryPrimitives.WriteInt32LittleEndian(s[24..], sampleRate);
        // Bytes per second: 44100 Hz stereo at 16 bits gives 176400.
        BinaryPrimitives.WriteInt32LittleEndian(s[28..], sampleRate * channels * bytesPerSample);
        BinaryPrimitives.WriteUInt16LittleEndian(s[32..], (ushort)(channels * bytesPerSample));
        BinaryPrimitives.WriteUInt16LittleEndian(s[34..], (ushort)(bytesPerSample * 8));
        "data"u8.CopyTo(s[36..]);
        BinaryPrimitives.WriteUInt32LittleEndian(s[40..], (uint)dataLength);
        var d = s[44..];
        for (var i = 0; i < interleaved.Length; i++)
        {
            // NaN becomes silence in every format, because Clamp would let it through to the
            // integer casts. The float format stores raw, the integer formats the clamped x.
            var raw = float.IsNaN(interleaved[i]) ? 0f : interleaved[i];
            var x = Math.Clamp(raw, -1f, 1f);
            switch (format)
            {
                case WavSampleFormat.Pcm8:
                    // Maps -1 to 1, 0 to 128 and 1 to 255.
                    d[i] = (byte)Math.Clamp((int)MathF.Round(x * 127f) + 128, 0, 255);
                    break;
                case WavSampleFormat.Pcm16:
                    // Scaling by 32767 rather than 32768 keeps +1 within a short; -1 becomes
                    // -32767.
                    BinaryPrimitives.WriteInt16LittleEndian(d[(i * 2)..], (short)MathF.Round(x * 32767f));
                    break;
                case WavSampleFormat.Pcm24:
                    // Worked out in double, as float would round the product before Round sees it.
                    // The three casts then store the low 24 bits, lowest byte first.
                    var v = (int)Math.Round(x * 8388607.0);
                    d[i * 3] = (byte)v;
                    d[i * 3 + 1] = (byte)(v >> 8);
                    d[i * 3 + 2] = (byte)(v >> 16);
                    break;
                default:
                    BinaryPrimitives.WriteSingleLittleEndian(d[(i * 4)..], raw);
                    break;
            }
        }
        return output;
    }
}
