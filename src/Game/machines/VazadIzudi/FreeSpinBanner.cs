namespace Trovala.Machines.VazadIzudi;

/// <summary>
/// The free-spin banner's timeline from the round over that opened it: the wave ("_ZValue") runs in from -0.1
/// to 0.9 over the first second, the count scales in from 0.7 s to 1.0 s; after a 1.4 s hold the wave runs out
/// over a second while the count scales out from 2.0 s to 3.0 s, then the banner fades out over half a second.
/// </summary>
public readonly record struct FreeSpinBanner(float Wave, float CountScale, float Alpha)
{
    public const float WaveLow = -0.1f;
    public const float WaveHigh = 0.9f;
    public const float Length = 3.9f;

    public static FreeSpinBanner Hidden => new(WaveLow, 0, 0);

    public static FreeSpinBanner At(float t)
    {
        if (t < 0 || t >= Length) return Hidden;
        float wave = t < 1f ? WaveLow + (WaveHigh - WaveLow) * t
            : t < 2.4f ? WaveHigh
            : t < 3.4f ? WaveHigh - (WaveHigh - WaveLow) * (t - 2.4f)
            : WaveLow;
        float scale = t < 0.7f ? 0 : t < 1f ? (t - 0.7f) / 0.3f : t < 2f ? 1 : t < 3f ? 1 - (t - 2f) : 0;
        float alpha = t < 3.4f ? 1 : 1 - (t - 3.4f) / 0.5f;
        return new FreeSpinBanner(wave, scale, alpha);
    }
}
