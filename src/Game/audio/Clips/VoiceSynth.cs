/*
 * Builds a speech-like clip from a list of syllables by adding sine waves. Speak walks the list
 * with a running time, places an optional onset clip and then a vowel clip for each syllable, and
 * mixes and normalizes the parts at the end. Vowel computes its samples one by one, weighting each
 * harmonic by its distance from three formants. No state is kept here between calls: the running
 * time, noise seed and previous vowel are locals of Speak.
 */
using Trovala.Engine.Audio;

namespace Trovala.Audio.Clips;

/// <summary>What starts a syllable before its vowel.</summary>
internal enum Onset
{
    None,
    Plosive,
    Hiss,
    Nasal,
}

/// <summary>One sung syllable: a vowel ("a", "e", "i", "o", "u"), its length and a pitch glide.</summary>
internal readonly record struct Syllable(char Vowel, double Seconds, double StartHz, double EndHz, Onset Onset = Onset.None);

/// <summary>
/// Voice-over stand-ins: a buzzing source shaped by the formants of a vowel, so a line of syllables sounds like a
/// cheerful announcer saying something in no particular language. Additive: each harmonic of the pitch gets the
/// level the three vowel resonances give its frequency, and the resonances glide from one vowel to the next.
/// </summary>
internal static class VoiceSynth
{
    public const float VoicePeak = 0.55f;

    private const int Rate = Synth.DefaultSampleRate;
    private const double MaxHarmonicHz = 5000;
    private const double GlideSeconds = 0.05;
    private static readonly double[] Bandwidths = [90, 120, 170];
    private static readonly double[] FormantLevels = [1.0, 0.55, 0.25];

    /// <summary>
    /// 'u' and any unlisted character take the last row, so an unknown vowel does not throw.
    /// </summary>
    private static (double F1, double F2, double F3) Formants(char vowel) => vowel switch
    {
        'a' => (750, 1200, 2600),
        'e' => (480, 1850, 2550),
        'i' => (300, 2250, 3000),
        'o' => (520, 880, 2450),
        _ => (320, 850, 2300),
    };

    public static AudioClip Speak(string name, IReadOnlyList<Syllable> syllables, double gapSeconds = 0.035)
    {
        var parts = new List<(AudioClip, double)>();
        var at = 0.0;
        // The first syllable glides from its own vowel, so its formants stay still; later ones
        // start from the vowel before.
        var previous = syllables.Count > 0 ? syllables[0].Vowel : 'a';
        var seed = 3;
        foreach (var s in syllables)
        {
            var onset = OnsetClip(s.Onset, seed++);
            if (onset is not null)
            {
                parts.Add((onset, at));
                // The vowel starts at 70% of the onset's length, so the onset's tail overlaps it.
                at += onset.Length * 0.7;
            }
            parts.Add((Vowel(s, previous), at));
            at += s.Seconds + gapSeconds;
            previous = s.Vowel;
        }
        return Synth.Normalize(Synth.MixAt(parts.ToArray()), VoicePeak).WithName(name);
    }

    private static AudioClip? OnsetClip(Onset onset, int seed) => onset switch
    {
        Onset.Plosive => Synth.Noise(0.018, 0.6f, new Envelope(0.001, 0.012, 0f, 0.004), lowPassHz: 1800, seed: seed),
        Onset.Hiss => Instruments.HighPassNoise(0.07, 4000, 0.25f, new Envelope(0.015, 0.03, 0.5f, 0.02), seed),
        Onset.Nasal => Synth.Tone(240, 0.05, Waveform.Sine, new Envelope(0.01, 0, 1f, 0.02), 0.35f),
        _ => null,
    };

    private static AudioClip Vowel(Syllable s, char from)
    {
        var n = Synth.Frames(s.Seconds, Rate);
        var data = new float[n];
        var start = Formants(from);
        var end = Formants(s.Vowel);
        // The lower pitch fits the most harmonics: a 190 to 215 Hz glide gives 5000 / 190, cut to
        // 26. Both pitches must be above zero.
        var harmonics = (int)(MaxHarmonicHz / Math.Min(s.StartHz, s.EndHz));
        var phases = new double[harmonics + 1];
        var envelope = new Envelope(0.015, 0.06, 0.8f, 0.06);
        var formants = new double[3];
        for (var i = 0; i < n; i++)
        {
            var t = (double)i / Rate;
            var x = s.Seconds > 0 ? t / s.Seconds : 0;
            var g = Math.Min(1, t / GlideSeconds);
            formants[0] = Lerp(start.F1, end.F1, g);
            formants[1] = Lerp(start.F2, end.F2, g);
            formants[2] = Lerp(start.F3, end.F3, g);
            var vibrato = 1 + 0.012 * Math.Sin(2 * Math.PI * 5.5 * t);
            // The glide is geometric, with equal ratios in equal times: halfway from 190 to 215 Hz
            // it is about 202.1 Hz before vibrato.
            var f0 = s.StartHz * Math.Pow(s.EndHz / s.StartHz, x) * vibrato;
            var sum = 0.0;
            for (var k = 1; k <= harmonics; k++)
            {
                var hz = k * f0;
                if (hz > MaxHarmonicHz) break;
                // Phase is summed step by step because the pitch changes at each sample; taking it
                // from hz * t would bend the pitch wrongly.
                phases[k] += hz / Rate;
                if (phases[k] >= 1) phases[k] -= Math.Floor(phases[k]);
                var level = 0.0;
                for (var j = 0; j < 3; j++)
                {
                    var d = (hz - formants[j]) / Bandwidths[j];
                    // A harmonic right on a formant gets that formant's full level, one bandwidth
                    // away half of it, two away a fifth.
                    level += FormantLevels[j] / (1 + d * d);
                }
                sum += level / k * Math.Sin(2 * Math.PI * phases[k]);
            }
            data[i] = (float)(envelope.Level(t, s.Seconds) * sum);
        }
        return new AudioClip("vowel", data, 1, Rate);
    }

    private static double Lerp(double a, double b, double t) => a + (b - a) * t;

    private static AudioClip WithName(this AudioClip clip, string name)
    {
        clip.Name = name;
        return clip;
    }
}
