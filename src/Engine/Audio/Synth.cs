namespace Trovala.Engine.Audio;

/// <summary>
/// Small synthesis toolkit for the game's stand-in sounds (we have no recordings): notes with envelopes,
/// bells, chords, arpeggios, sweeps and noise bursts, plus mixing, joining and fades. Every generator returns
/// a new mono clip; the clip operations return new clips and leave their inputs untouched.
/// </summary>
public static class Synth
{
    public const int DefaultSampleRate = 44100;

    // ---- generators ------------------------------------------------------------------------------------

    /// <summary>One note of <paramref name="frequency"/> Hz.</summary>
    public static AudioClip Tone(double frequency, double seconds, Waveform wave = Waveform.Sine,
        Envelope? envelope = null, float amplitude = 0.5f, int sampleRate = DefaultSampleRate, string name = "tone")
    {
        var env = envelope ?? Envelope.Default;
        var n = Frames(seconds, sampleRate);
        var data = new float[n];
        var phase = 0.0;
        var inc = frequency / sampleRate;
        for (var i = 0; i < n; i++)
        {
            data[i] = amplitude * env.Level((double)i / sampleRate, seconds) * Oscillator(wave, phase, inc);
            phase += inc;
            if (phase >= 1) phase -= Math.Floor(phase);
        }
        return new AudioClip(name, data, 1, sampleRate);
    }

    /// <summary>A glide from <paramref name="fromHz"/> to <paramref name="toHz"/> (even in pitch, not in Hz).</summary>
    public static AudioClip Sweep(double fromHz, double toHz, double seconds, Waveform wave = Waveform.Sine,
        Envelope? envelope = null, float amplitude = 0.5f, int sampleRate = DefaultSampleRate, string name = "sweep")
    {
        if (fromHz <= 0 || toHz <= 0) throw new ArgumentOutOfRangeException(nameof(fromHz), "Sweep frequencies must be above zero.");
        var env = envelope ?? Envelope.Default;
        var n = Frames(seconds, sampleRate);
        var data = new float[n];
        var phase = 0.0;
        var ratio = Math.Log(toHz / fromHz);
        for (var i = 0; i < n; i++)
        {
            var t = (double)i / sampleRate;
            var f = fromHz * Math.Exp(ratio * (seconds > 0 ? t / seconds : 0));
            var inc = f / sampleRate;
            data[i] = amplitude * env.Level(t, seconds) * Oscillator(wave, phase, inc);
            phase += inc;
            if (phase >= 1) phase -= Math.Floor(phase);
        }
        return new AudioClip(name, data, 1, sampleRate);
    }

    /// <summary>A struck bell or coin: inharmonic partials, each dying away on its own.</summary>
    public static AudioClip Bell(double frequency, double seconds, float amplitude = 0.5f,
        int sampleRate = DefaultSampleRate, string name = "bell")
    {
        ReadOnlySpan<double> ratios = [1.0, 2.0, 2.76, 5.40, 8.93];
        ReadOnlySpan<double> levels = [1.0, 0.6, 0.4, 0.25, 0.12];
        ReadOnlySpan<double> decays = [1.0, 1.6, 2.4, 4.0, 6.0];
        var n = Frames(seconds, sampleRate);
        var data = new float[n];
        var norm = 0.0;
        foreach (var l in levels) norm += l;
        var tail = Math.Max(seconds, 1e-3);
        for (var i = 0; i < n; i++)
        {
            var t = (double)i / sampleRate;
            var s = 0.0;
            for (var p = 0; p < ratios.Length; p++)
                s += levels[p] * Math.Exp(-decays[p] * 4 * t / tail) * Math.Sin(2 * Math.PI * frequency * ratios[p] * t);
            var attack = Math.Min(1.0, t / 0.002);
            var release = Math.Min(1.0, (seconds - t) / 0.01);
            data[i] = (float)(amplitude * attack * release * s / norm);
        }
        return new AudioClip(name, data, 1, sampleRate);
    }

    /// <summary>Notes sounding together; the sum never rises above <paramref name="amplitude"/>.</summary>
    public static AudioClip Chord(IReadOnlyList<double> frequencies, double seconds, Waveform wave = Waveform.Sine,
        Envelope? envelope = null, float amplitude = 0.5f, int sampleRate = DefaultSampleRate, string name = "chord")
    {
        if (frequencies.Count == 0) return Silence(seconds, 1, sampleRate, name);
        var each = amplitude / frequencies.Count;
        var notes = new AudioClip[frequencies.Count];
        for (var i = 0; i < notes.Length; i++) notes[i] = Tone(frequencies[i], seconds, wave, envelope, each, sampleRate);
        return Named(Mix(notes), name);
    }

    /// <summary>
    /// Notes one after another, a new one every <paramref name="stepSeconds"/>, each lasting
    /// <paramref name="noteSeconds"/> (longer than the step makes them ring into each other).
    /// </summary>
    public static AudioClip Arpeggio(IReadOnlyList<double> frequencies, double stepSeconds, double? noteSeconds = null,
        Waveform wave = Waveform.Sine, Envelope? envelope = null, float amplitude = 0.5f,
        int sampleRate = DefaultSampleRate, string name = "arpeggio")
    {
        var length = noteSeconds ?? stepSeconds;
        if (frequencies.Count == 0) return Silence(0, 1, sampleRate, name);
        var parts = new (AudioClip, double)[frequencies.Count];
        for (var i = 0; i < parts.Length; i++)
            parts[i] = (Tone(frequencies[i], length, wave, envelope ?? Envelope.Pluck, amplitude, sampleRate), i * stepSeconds);
        return Named(MixAt(parts), name);
    }

    /// <summary>
    /// A burst of noise (shakers, card slides, crowd hiss). <paramref name="lowPassHz"/> above zero darkens it
    /// with a one-pole filter. The same seed gives the same burst.
    /// </summary>
    public static AudioClip Noise(double seconds, float amplitude = 0.3f, Envelope? envelope = null, double lowPassHz = 0,
        int seed = 1, int sampleRate = DefaultSampleRate, string name = "noise")
    {
        var env = envelope ?? Envelope.Default;
        var n = Frames(seconds, sampleRate);
        var data = new float[n];
        var random = new Random(seed);
        var alpha = lowPassHz > 0 ? 1 - Math.Exp(-2 * Math.PI * lowPassHz / sampleRate) : 1;
        var y = 0.0;
        for (var i = 0; i < n; i++)
        {
            var x = random.NextDouble() * 2 - 1;
            y += alpha * (x - y);
            data[i] = (float)(amplitude * env.Level((double)i / sampleRate, seconds) * y);
        }
        return new AudioClip(name, data, 1, sampleRate);
    }

    public static AudioClip Silence(double seconds, int channels = 1, int sampleRate = DefaultSampleRate, string name = "silence") =>
        AudioClip.Create(name, Frames(seconds, sampleRate), channels, sampleRate);

    // ---- pitches ---------------------------------------------------------------------------------------

    /// <summary>Frequency of a MIDI note number (69 is A4, 440 Hz).</summary>
    public static double Midi(int note) => 440.0 * Math.Pow(2, (note - 69) / 12.0);

    /// <summary>Frequency of a note name such as "A4", "C#5" or "Eb3".</summary>
    public static double Note(string name) => Midi(NoteNumber(name));

    /// <summary>MIDI number of a note name such as "A4", "C#5" or "Eb3".</summary>
    public static int NoteNumber(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        var s = name.Trim();
        if (s.Length < 2) throw new FormatException($"'{name}' is not a note name.");
        var pitch = char.ToUpperInvariant(s[0]) switch
        {
            'C' => 0,
            'D' => 2,
            'E' => 4,
            'F' => 5,
            'G' => 7,
            'A' => 9,
            'B' => 11,
            _ => throw new FormatException($"'{name}' is not a note name."),
        };
        var i = 1;
        if (s[i] == '#') { pitch++; i++; }
        else if (s[i] == 'b') { pitch--; i++; }
        if (!int.TryParse(s.AsSpan(i), System.Globalization.NumberStyles.AllowLeadingSign,
                System.Globalization.CultureInfo.InvariantCulture, out var octave))
            throw new FormatException($"'{name}' is not a note name.");
        return (octave + 1) * 12 + pitch;
    }

    public static double Transpose(double frequency, double semitones) => frequency * Math.Pow(2, semitones / 12.0);

    /// <summary>Root, third and fifth above <paramref name="root"/>.</summary>
    public static double[] Triad(double root, bool minor = false) =>
        [root, Transpose(root, minor ? 3 : 4), Transpose(root, 7)];

    // ---- clip operations ---------------------------------------------------------------------------------

    /// <summary>Sums clips that start together; the result is as long as the longest.</summary>
    public static AudioClip Mix(params AudioClip[] clips)
    {
        var parts = new (AudioClip, double)[clips.Length];
        for (var i = 0; i < clips.Length; i++) parts[i] = (clips[i], 0);
        return MixAt(parts);
    }

    /// <summary>Sums clips, each starting <c>offsetSeconds</c> into the result. Mono parts spread to stereo when mixed with stereo.</summary>
    public static AudioClip MixAt(params (AudioClip Clip, double OffsetSeconds)[] parts)
    {
        if (parts.Length == 0) throw new ArgumentException("Nothing to mix.", nameof(parts));
        var rate = parts[0].Clip.SampleRate;
        var channels = 1;
        var frames = 0;
        foreach (var (clip, offset) in parts)
        {
            if (clip.SampleRate != rate) throw new ArgumentException("Clips of different sample rates cannot be mixed.", nameof(parts));
            if (offset < 0) throw new ArgumentOutOfRangeException(nameof(parts), "A part cannot start before the mix.");
            channels = Math.Max(channels, clip.Channels);
            frames = Math.Max(frames, Frames(offset, rate) + clip.SampleCount);
        }
        var data = new float[frames * channels];
        foreach (var (clip, offset) in parts) AddInto(data, channels, Frames(offset, rate), clip);
        return new AudioClip(parts[0].Clip.Name, data, channels, rate);
    }

    /// <summary>Plays clips one after another.</summary>
    public static AudioClip Concat(params AudioClip[] clips)
    {
        if (clips.Length == 0) throw new ArgumentException("Nothing to join.", nameof(clips));
        var rate = clips[0].SampleRate;
        var channels = 1;
        var frames = 0;
        foreach (var c in clips)
        {
            if (c.SampleRate != rate) throw new ArgumentException("Clips of different sample rates cannot be joined.", nameof(clips));
            channels = Math.Max(channels, c.Channels);
            frames += c.SampleCount;
        }
        var data = new float[frames * channels];
        var at = 0;
        foreach (var c in clips)
        {
            AddInto(data, channels, at, c);
            at += c.SampleCount;
        }
        return new AudioClip(clips[0].Name, data, channels, rate);
    }

    public static AudioClip Repeat(AudioClip clip, int times)
    {
        if (times < 1) throw new ArgumentOutOfRangeException(nameof(times), "A clip repeats at least once.");
        var clips = new AudioClip[times];
        Array.Fill(clips, clip);
        return Concat(clips);
    }

    /// <summary>A linear rise from silence over the first <paramref name="seconds"/>.</summary>
    public static AudioClip FadeIn(AudioClip clip, double seconds) =>
        Shape(clip, (frame, total, fade) => frame < fade ? (float)frame / fade : 1f, seconds);

    /// <summary>A linear fall to silence over the last <paramref name="seconds"/>.</summary>
    public static AudioClip FadeOut(AudioClip clip, double seconds) =>
        Shape(clip, (frame, total, fade) => total - 1 - frame < fade ? (float)(total - 1 - frame) / fade : 1f, seconds);

    public static AudioClip Gain(AudioClip clip, float factor) => Shape(clip, (_, _, _) => factor, 0);

    /// <summary>Scales the clip so its loudest sample reaches <paramref name="peak"/> (a silent clip stays silent).</summary>
    public static AudioClip Normalize(AudioClip clip, float peak = 0.9f)
    {
        var current = clip.Peak();
        return current > 0 ? Gain(clip, peak / current) : Copy(clip);
    }

    public static AudioClip Copy(AudioClip clip) =>
        new(clip.Name, clip.Samples.ToArray(), clip.Channels, clip.SampleRate);

    /// <summary>The same sound on two channels.</summary>
    public static AudioClip ToStereo(AudioClip clip)
    {
        if (clip.Channels == 2) return Copy(clip);
        var data = new float[clip.SampleCount * 2];
        AddInto(data, 2, 0, clip);
        return new AudioClip(clip.Name, data, 2, clip.SampleRate);
    }

    // ---- helpers -----------------------------------------------------------------------------------------

    private static AudioClip Named(AudioClip clip, string name)
    {
        clip.Name = name;
        return clip;
    }

    /// <summary>Frames in <paramref name="seconds"/> at <paramref name="rate"/>, rounded to the nearest.</summary>
    public static int Frames(double seconds, int rate = DefaultSampleRate)
    {
        if (double.IsNaN(seconds) || seconds < 0) throw new ArgumentOutOfRangeException(nameof(seconds), "A length cannot be negative.");
        return checked((int)Math.Round(seconds * rate));
    }

    private static AudioClip Shape(AudioClip clip, Func<int, int, int, float> gain, double seconds)
    {
        var fade = Math.Min(clip.SampleCount, Frames(seconds, clip.SampleRate));
        var src = clip.Samples;
        var data = new float[src.Length];
        var ch = clip.Channels;
        for (var f = 0; f < clip.SampleCount; f++)
        {
            var g = gain(f, clip.SampleCount, fade);
            for (var c = 0; c < ch; c++) data[f * ch + c] = src[f * ch + c] * g;
        }
        return new AudioClip(clip.Name, data, ch, clip.SampleRate);
    }

    /// <summary>Adds <paramref name="clip"/> into an interleaved buffer of <paramref name="channels"/> from frame <paramref name="at"/>.</summary>
    private static void AddInto(float[] data, int channels, int at, AudioClip clip)
    {
        var src = clip.Samples;
        var ch = clip.Channels;
        for (var f = 0; f < clip.SampleCount; f++)
        {
            var o = (at + f) * channels;
            for (var c = 0; c < channels; c++)
                data[o + c] += src[f * ch + (ch == 1 ? 0 : Math.Min(c, ch - 1))];
        }
    }

    /// <summary>One sample of a unit oscillator at <paramref name="phase"/> (0..1), band-limited edges for square and saw.</summary>
    private static float Oscillator(Waveform wave, double phase, double inc)
    {
        switch (wave)
        {
            case Waveform.Sine:
                return (float)Math.Sin(2 * Math.PI * phase);
            case Waveform.Triangle:
                return (float)(phase < 0.5 ? 4 * phase - 1 : 3 - 4 * phase);
            case Waveform.Square:
            {
                var v = phase < 0.5 ? 1.0 : -1.0;
                v += PolyBlep(phase, inc);
                v -= PolyBlep((phase + 0.5) % 1.0, inc);
                return (float)(v * 0.7);
            }
            default:
                return (float)((2 * phase - 1 - PolyBlep(phase, inc)) * 0.7);
        }
    }

    // Smooths the jump of a discontinuous wave across one sample, which keeps high notes from aliasing harshly.
    private static double PolyBlep(double t, double dt)
    {
        if (dt <= 0) return 0;
        if (t < dt)
        {
            t /= dt;
            return t + t - t * t - 1;
        }
        if (t > 1 - dt)
        {
            t = (t - 1) / dt;
            return t * t + t + t + 1;
        }
        return 0;
    }
}
