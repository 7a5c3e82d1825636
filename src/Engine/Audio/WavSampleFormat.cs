namespace Trovala.Engine.Audio;

/// <summary>How <see cref="WavCodec.Encode"/> stores samples.</summary>
public enum WavSampleFormat
{
    Pcm8,
    Pcm16,
    Pcm24,
    Float32,
}
