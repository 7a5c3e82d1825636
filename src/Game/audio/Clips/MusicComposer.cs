using Trovala.Engine.Audio;

namespace Trovala.Audio.Clips;

/// <summary>
/// Writes a seamless music loop (or a short fanfare) from a <see cref="MusicStyle"/>: bass on the chord roots,
/// soft key stabs on the back beat, a bell or pluck arpeggio for the tune, light drums and a sparkle of bells
/// at the turn of the loop, the usual ingredients of cheerful casino music.
/// </summary>
internal static class MusicComposer
{
    private static readonly int[] MajorScale = [0, 2, 4, 5, 7, 9, 11];
    private static readonly int[] MinorScale = [0, 2, 3, 5, 7, 8, 10];

    // Indices into the chord's tones (0..2 the triad, 3 and 4 the root and third an octave up); -1 rests.
    private static readonly int[][] ArpPatterns =
    [
        [0, 1, 2, 3, 2, 1, 2, 4],
        [0, 2, 1, 3, 0, 2, 4, 3],
        [3, 2, 1, 0, 1, 2, 3, 4],
        [0, -1, 2, 1, -1, 3, 2, -1],
        [4, 3, 2, 3, 1, 2, 0, 2],
    ];

    /// <summary>Machine loops play through the sound manager at its music volume (0.35 by default).</summary>
    public const float LoopPeak = 0.85f;

    /// <summary>Lobby loops play at the full volume of the music group, under interface sounds: mastered quieter.</summary>
    public const float LobbyLoopPeak = 0.45f;

    public static AudioClip Loop(string name, MusicStyle style, float peak = LoopPeak)
    {
        var buffer = new StereoBuffer(style.Seconds, looping: true);
        var beat = style.BeatSeconds;
        var kit = style.Drums ? new DrumKit(style.Busy) : null;
        // The tune comes back to the same notes again and again: each lead note is made once per loop.
        var leads = new Dictionary<int, AudioClip>();
        for (var bar = 0; bar < style.Bars; bar++)
        {
            var t0 = bar * style.BarSeconds;
            var chord = Chord(style, style.Progression[bar % style.Progression.Length]);
            AddBass(buffer, style, chord, t0);
            AddKeys(buffer, chord, t0, beat);
            if (style.Pad) buffer.Add(Instruments.Pad(chord.Take(3).Select(n => n + 12).ToArray(), style.BarSeconds * 1.05, 0.5f), t0, 0.4f);
            AddArpeggio(buffer, style, chord, t0, beat, bar, leads);
            if (kit is not null) AddDrums(buffer, kit, style, t0, beat, bar);
        }
        AddSparkle(buffer, style, (style.Bars - 1) * style.BarSeconds + 3 * beat, beat);
        return buffer.ToClip(name, peak);
    }

    /// <summary>A short non-looping fanfare in the style's key: a rising arpeggio into a held, ringing chord.</summary>
    public static AudioClip Fanfare(string name, MusicStyle style, double seconds = 2.4)
    {
        var buffer = new StereoBuffer(seconds, looping: false);
        var tonic = Chord(style, 0);
        var step = 0.085;
        int[] climb = [0, 1, 2, 3, 4, 3, 4];
        for (var i = 0; i < climb.Length; i++)
        {
            var note = ToneOf(tonic, climb[i]) + 24;
            buffer.Add(Instruments.Bell(note, 0.7, 0.6f), i * step, 0.45f, i % 2 == 0 ? -0.25f : 0.25f);
        }
        var hold = climb.Length * step;
        foreach (var n in tonic.Take(3)) buffer.Add(Instruments.Key(n + 12, seconds - hold, 0.5f), hold, 0.3f);
        buffer.Add(Instruments.Bass(tonic[0] - 12, seconds - hold, 0.8f), hold, 0.5f);
        buffer.Add(Instruments.Kick(), hold, 0.5f);
        buffer.Add(Instruments.Snare(), hold, 0.3f);
        for (var i = 0; i < 6; i++) buffer.Add(Instruments.Bell(ToneOf(tonic, i % 5) + 36, 0.5, 0.4f), hold + 0.15 + i * 0.11, 0.2f, (i % 3 - 1) * 0.5f);
        return buffer.ToClip(name, 0.8f);
    }

    /// <summary>The chord on a scale degree: five MIDI notes (triad, then root and third an octave up) in the bass octave.</summary>
    public static int[] Chord(MusicStyle style, int degree)
    {
        var scale = style.Minor ? MinorScale : MajorScale;
        int Note(int k) => style.RootMidi + 12 * (k / 7) + scale[k % 7];
        return [Note(degree), Note(degree + 2), Note(degree + 4), Note(degree) + 12, Note(degree + 2) + 12];
    }

    private static int ToneOf(int[] chord, int index) => chord[Math.Clamp(index, 0, chord.Length - 1)];

    private static void AddBass(StereoBuffer buffer, MusicStyle style, int[] chord, double t0)
    {
        var beat = style.BeatSeconds;
        var root = chord[0] - 12;
        var rootNote = Instruments.Bass(root, beat * 0.9);
        buffer.Add(rootNote, t0, 0.32f);
        buffer.Add(Instruments.Bass(chord[2] - 12, beat * 0.45), t0 + 1.5 * beat, 0.26f);
        buffer.Add(rootNote, t0 + 2 * beat, 0.32f);
        buffer.Add(Instruments.Bass(root + 12, beat * 0.45), t0 + 3.5 * beat, 0.22f);
    }

    private static void AddKeys(StereoBuffer buffer, int[] chord, double t0, double beat)
    {
        // Both stabs of a bar are the same three keys.
        var keys = new AudioClip[3];
        for (var i = 0; i < 3; i++) keys[i] = Instruments.Key(chord[i] + 12, beat * 0.5, 0.5f);
        foreach (var b in new[] { 1.0, 3.0 })
            for (var i = 0; i < 3; i++)
                buffer.Add(keys[i], t0 + b * beat, 0.16f, -0.2f + 0.2f * i);
    }

    private static void AddArpeggio(StereoBuffer buffer, MusicStyle style, int[] chord, double t0, double beat, int bar,
        Dictionary<int, AudioClip> leads)
    {
        var pattern = ArpPatterns[style.ArpPattern % ArpPatterns.Length];
        var eighth = beat / 2;
        for (var i = 0; i < 8; i++)
        {
            var index = pattern[i];
            if (index < 0) continue;
            // The second half of every other bar answers the first an octave up, which keeps the loop from droning.
            var lift = bar % 2 == 1 && i >= 4 ? 12 : 0;
            var note = ToneOf(chord, index) + 24 + lift;
            if (!leads.TryGetValue(note, out var clip))
            {
                clip = style.Lead switch
                {
                    LeadVoice.Bell => Instruments.Bell(note, eighth * 2.5, 0.5f),
                    LeadVoice.Pluck => Instruments.Pluck(note, eighth * 1.6, Waveform.Triangle, 0.5f),
                    _ => Instruments.Key(note, eighth * 1.8, 0.5f),
                };
                leads.Add(note, clip);
            }
            buffer.Add(clip, t0 + i * eighth, 0.55f, i % 2 == 0 ? -0.3f : 0.3f);
        }
    }

    /// <summary>The drum hits that sound the same in every bar, made once per loop; the snare changes with the bar.</summary>
    private sealed class DrumKit(bool busy)
    {
        public readonly AudioClip Kick = Instruments.Kick();
        public readonly AudioClip[] Hats = Enumerable.Range(0, 4).Select(i => Instruments.Hat(seed: 7 + i)).ToArray();

        /// <summary>The shakers on the even sixteenths of a busy bar; none for a style that is not busy.</summary>
        public readonly AudioClip[] Shakers =
            busy ? Enumerable.Range(0, 8).Select(k => Instruments.Shaker(seed: 5 + 2 * k)).ToArray() : [];
    }

    private static void AddDrums(StereoBuffer buffer, DrumKit kit, MusicStyle style, double t0, double beat, int bar)
    {
        var kick = kit.Kick;
        buffer.Add(kick, t0, 0.55f);
        buffer.Add(kick, t0 + 2 * beat, 0.55f);
        if (style.Busy) buffer.Add(kick, t0 + 2.5 * beat, 0.35f);
        var snare = Instruments.Snare(seed: 11 + bar);
        buffer.Add(snare, t0 + beat, 0.3f);
        buffer.Add(snare, t0 + 3 * beat, 0.3f);
        for (var i = 0; i < 4; i++) buffer.Add(kit.Hats[i], t0 + (i + 0.5) * beat, 0.22f, 0.35f);
        if (!style.Busy) return;
        for (var i = 0; i < 16; i += 2) buffer.Add(kit.Shakers[i / 2], t0 + i * beat / 4, 0.12f, -0.35f);
    }

    private static void AddSparkle(StereoBuffer buffer, MusicStyle style, double at, double beat)
    {
        var tonic = Chord(style, 0);
        for (var i = 0; i < 4; i++)
            buffer.Add(Instruments.Bell(ToneOf(tonic, i + 1) + 36, beat, 0.4f), at + i * beat / 4, 0.22f, -0.45f + 0.3f * i);
    }
}
