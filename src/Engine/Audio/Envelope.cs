namespace Trovala.Engine.Audio;

/// <summary>
/// Attack-decay-sustain-release shape of a synthesized note, in seconds (sustain is a level from 0 to 1).
/// The release is taken from the end of the note, so a note never runs past its stated length.
/// </summary>
public readonly record struct Envelope(double Attack, double Decay, float Sustain, double Release)
{
    /// <summary>Full level with a few milliseconds at each end, enough to avoid clicks.</summary>
    public static Envelope Default => new(0.005, 0, 1f, 0.01);

    /// <summary>A plucked or struck note: quick attack, falling to a low level.</summary>
    public static Envelope Pluck => new(0.002, 0.15, 0.3f, 0.08);

    /// <summary>A soft swell for pads and held chords.</summary>
    public static Envelope Pad => new(0.15, 0.2, 0.8f, 0.3);

    /// <summary>A very short tick for button clicks.</summary>
    public static Envelope Click => new(0.001, 0.02, 0f, 0.005);

    /// <summary>Level at <paramref name="t"/> seconds into a note lasting <paramref name="duration"/> seconds.</summary>
    public float Level(double t, double duration)
    {
        if (t < 0 || t > duration) return 0;
        double level;
        if (Attack > 0 && t < Attack) level = t / Attack;
        else if (Decay > 0 && t < Attack + Decay) level = 1 - (1 - Sustain) * (t - Attack) / Decay;
        else level = Sustain;
        var left = duration - t;
        if (Release > 0 && left < Release) level *= left / Release;
        return (float)level;
    }
}
