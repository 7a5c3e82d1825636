/*
 * Turns an OGG Vorbis file held in memory into an AudioClip: the native library decodes it to a
 * wave, the wave is converted to floats, and those are copied into a managed array. Both native
 * buffers are released in finally blocks, so a decode that fails halfway still frees what it had
 * loaded.
 */
using Raylib_cs;
using Trovala.Engine.Audio;

namespace Trovala.Engine;

/// <summary>
/// OGG Vorbis decoding through the native library's CPU-side wave loader. Nothing here touches the audio
/// device or the window, so it runs in any process, on any thread.
/// </summary>
internal static unsafe class RaylibAudioDecoder
{
    /// <summary>
    /// The native side reads this as a C string, so the terminating zero is part of the literal.
    /// </summary>
    private static ReadOnlySpan<byte> OggFileType => ".ogg\0"u8;

    public static AudioClip DecodeOgg(ReadOnlySpan<byte> bytes, string name)
    {
        if (bytes.Length == 0) throw new InvalidDataException("The OGG Vorbis data is empty.");
        Wave wave;
        try
        {
            fixed (byte* type = OggFileType)
            fixed (byte* data = bytes)
                wave = Raylib.LoadWaveFromMemory((sbyte*)type, data, bytes.Length);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            throw new NotSupportedException("OGG Vorbis decoding needs the native audio library, which could not be loaded.", e);
        }

        try
        {
            if (!Raylib.IsWaveValid(wave) || wave.SampleCount == 0)
                throw new InvalidDataException("The OGG Vorbis data could not be decoded.");
            var channels = (int)wave.Channels;
            var frames = (int)wave.SampleCount;
            // The count covers interleaved channels: 44100 stereo frames give 88200 floats. A
            // product beyond int throws OverflowException, and the outer finally still unloads the
            // wave.
            var samples = new float[checked(frames * channels)];
            var decoded = Raylib.LoadWaveSamples(wave);
            if (decoded is null) throw new InvalidDataException("The OGG Vorbis data could not be decoded.");
            try
            {
                new ReadOnlySpan<float>(decoded, samples.Length).CopyTo(samples);
            }
            finally
            {
                Raylib.UnloadWaveSamples(decoded);
            }
            return new AudioClip(name, samples, channels, (int)wave.SampleRate);
        }
        finally
        {
            Raylib.UnloadWave(wave);
        }
    }
}
