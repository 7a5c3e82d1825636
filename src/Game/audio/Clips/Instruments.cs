using Trovala.Engine.Audio;

namespace Trovala.Audio.Clips;

/// <summary>
/// The stand-in band: a handful of synthesized instruments, each a short mono clip of one note or hit. Kept
/// soft on purpose (sines, triangles and bells rather than raw squares) so hours of play stay easy on the ear.
/// </summary>
internal static class Instruments
{
    private static readonly Envelope KickEnvelope = new(0.002, 0.16, 0f, 0.04);
    private static readonly Envelope HatEnvelope = new(0.001, 0.035, 0f, 0.01);
    private static readonly Envelope SnareEnvelope = new(0.001, 0.12, 0f, 0.03);
    private static readonly Envelope BassEnvelope = new(0.006, 0.18, 0.55f, 0.06);
    private static readonly Envelope KeyEnvelope = new(0.004, 0.25, 0.35f, 0.08);

    public static AudioClip Kick(float amplitude = 0.9f) =>
        Synth.Sweep(150, 45, 0.22, Waveform.Sine, KickEnvelope, amplitude);

    public static AudioClip Hat(float amplitude = 0.5f, int seed = 7) =>
        HighPassNoise(0.05, 7000, amplitude, HatEnvelope, seed);

    public static AudioClip Snare(float amplitude = 0.6f, int seed = 11) => Synth.Mix(
        Synth.Noise(0.15, amplitude, SnareEnvelope, lowPassHz: 4500, seed: seed),
        Synth.Tone(185, 0.12, Waveform.Triangle, SnareEnvelope, amplitude * 0.6f));

    public static AudioClip Shaker(float amplitude = 0.3f, int seed = 5) =>
        HighPassNoise(0.08, 5000, amplitude, new Envelope(0.02, 0.05, 0f, 0.01), seed);

    public static AudioClip Bass(int midi, double seconds, float amplitude = 0.7f) => Synth.Mix(
        Synth.Tone(Synth.Midi(midi), seconds, Waveform.Triangle, BassEnvelope, amplitude),
        Synth.Tone(Synth.Midi(midi + 12), seconds, Waveform.Sine, BassEnvelope, amplitude * 0.25f));

    /// <summary>An electric-piano-like key: a sine with a quieter octave and a bell-ish fifth on top.</summary>
    public static AudioClip Key(int midi, double seconds, float amplitude = 0.5f) => Synth.Mix(
        Synth.Tone(Synth.Midi(midi), seconds, Waveform.Sine, KeyEnvelope, amplitude),
        Synth.Tone(Synth.Midi(midi + 12), seconds, Waveform.Sine, KeyEnvelope, amplitude * 0.3f),
        Synth.Tone(Synth.Midi(midi + 19), seconds * 0.5, Waveform.Sine, Envelope.Pluck, amplitude * 0.12f));

    public static AudioClip Pluck(int midi, double seconds, Waveform wave, float amplitude = 0.5f) => Synth.Mix(
        Synth.Tone(Synth.Midi(midi), seconds, wave, Envelope.Pluck, amplitude),
        Synth.Tone(Synth.Midi(midi + 12), seconds, Waveform.Sine, Envelope.Pluck, amplitude * 0.2f));

    private static readonly double[] BellRatios = [1.0, 2.0, 2.76, 5.40, 8.93];
    private static readonly double[] BellLevels = [1.0, 0.6, 0.4, 0.25, 0.12];
    private static readonly double[] BellDecays = [1.0, 1.6, 2.4, 4.0, 6.0];

    /// <summary>
    /// A struck bell (inharmonic partials, each dying away on its own). Bells carry most tunes and sparkles,
    /// so each partial runs as a rotating phasor with a per-sample decay instead of calling sin and exp for
    /// every sample: several times faster, which keeps a music loop's first making short.
    /// </summary>
    public static AudioClip Bell(int midi, double seconds, float amplitude = 0.5f)
    {
        const int rate = Synth.DefaultSampleRate;
        var n = Synth.Frames(seconds, rate);
        var data = new float[n];
        var tail = Math.Max(seconds, 1e-3);
        var frequency = Synth.Midi(midi);
        var norm = 0.0;
        foreach (var l in BellLevels) norm += l;
        for (var p = 0; p < BellRatios.Length; p++)
        {
            var hz = frequency * BellRatios[p];
            if (hz >= rate / 2.0) continue;
            var w = 2 * Math.PI * hz / rate;
            var decay = Math.Exp(-BellDecays[p] * 4 / (tail * rate));
            var (c, s) = (Math.Cos(w) * decay, Math.Sin(w) * decay);
            double re = BellLevels[p] / norm, im = 0;
            for (var i = 0; i < n; i++)
            {
                data[i] += (float)im;
                (re, im) = (re * c - im * s, re * s + im * c);
            }
        }
        var attack = (int)(0.002 * rate);
        var release = (int)(0.01 * rate);
        for (var i = 0; i < n; i++)
        {
            var g = Math.Min(1.0, (double)i / Math.Max(1, attack)) * Math.Min(1.0, (double)(n - i) / Math.Max(1, release));
            data[i] *= (float)(amplitude * g);
        }
        return new AudioClip("bell", data, 1, rate);
    }

    /// <summary>A held chord that swells in and out: slightly detuned pairs give it width.</summary>
    public static AudioClip Pad(IReadOnlyList<int> notes, double seconds, float amplitude = 0.4f)
    {
        var parts = new List<AudioClip>();
        var each = amplitude / notes.Count;
        foreach (var n in notes)
        {
            parts.Add(Synth.Tone(Synth.Midi(n), seconds, Waveform.Triangle, Envelope.Pad, each * 0.6f));
            parts.Add(Synth.Tone(Synth.Transpose(Synth.Midi(n), 0.08), seconds, Waveform.Sine, Envelope.Pad, each * 0.5f));
        }
        return Synth.Mix(parts.ToArray());
    }

    /// <summary>White noise with its low end taken out (a one-pole low-pass subtracted from it).</summary>
    public static AudioClip HighPassNoise(double seconds, double cutoffHz, float amplitude, Envelope envelope, int seed)
    {
        var n = Synth.Frames(seconds);
        var data = new float[n];
        var random = new Random(seed);
        var alpha = 1 - Math.Exp(-2 * Math.PI * cutoffHz / Synth.DefaultSampleRate);
        var low = 0.0;
        for (var i = 0; i < n; i++)
        {
            var x = random.NextDouble() * 2 - 1;
            low += alpha * (x - low);
            data[i] = (float)(amplitude * envelope.Level((double)i / Synth.DefaultSampleRate, seconds) * (x - low));
        }
        return new AudioClip("noise", data, 1, Synth.DefaultSampleRate);
    }
}
