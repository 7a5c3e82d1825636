/*
 * Checks the clips and note values that the synthesizer generates, without a host or an audio
 * clock. Tests read the samples directly where the arithmetic is exact, and use peak, RMS or
 * dominant frequency where only the character of a sound matters. Constant clips from the harness
 * make sums, joins and fades easy to predict. The envelope is checked on its own, as a level over
 * time.
 */
using Trovala.Engine.Audio;

namespace Trovala.Engine.Tests.Audio;

public class SynthTests
{
    [Theory]
    [InlineData(Waveform.Sine, 440)]
    [InlineData(Waveform.Triangle, 330)]
    [InlineData(Waveform.Square, 220)]
    [InlineData(Waveform.Sawtooth, 880)]
    public void Tone_has_its_pitch_length_and_a_click_free_ending(Waveform wave, double frequency)
    {
        var clip = Synth.Tone(frequency, 0.5, wave, amplitude: 0.6f);
        Assert.Equal(22050, clip.SampleCount);
        Assert.Equal(1, clip.Channels);
        // The measured pitch may be off by 3 percent either way, for 440 Hz about 427 to 453.
        Assert.InRange(AudioCodecTests.DominantFrequency(clip), frequency * 0.97, frequency * 1.03);
        Assert.InRange(clip.Peak(), 0.3f, 0.61f);
        // Starting at zero and ending near it avoids the jump in level that would be heard as a
        // click.
        Assert.Equal(0f, clip.Samples[0]);
        Assert.True(Math.Abs(clip.Samples[^1]) < 0.01f);
    }

    /// <summary>
    /// The number is (octave + 1) * 12 plus the semitone above C: Eb3 is 4 * 12 + 3 = 51. In B-1
    /// the minus belongs to the octave, giving 0 * 12 + 11. Frequencies follow from A4, number 69,
    /// at 440 Hz.
    /// </summary>
    [Theory]
    [InlineData("A4", 69)]
    [InlineData("C4", 60)]
    [InlineData("C#5", 73)]
    [InlineData("Eb3", 51)]
    [InlineData("B-1", 11)]
    [InlineData("C-1", 0)]
    public void Note_names_map_to_midi_numbers(string name, int midi)
    {
        Assert.Equal(midi, Synth.NoteNumber(name));
        Assert.Equal(440 * Math.Pow(2, (midi - 69) / 12.0), Synth.Note(name), 6);
    }

    [Theory]
    [InlineData("H4")]
    [InlineData("A")]
    [InlineData("C#x")]
    public void Bad_note_names_are_refused(string name) => Assert.Throws<FormatException>(() => Synth.Note(name));

    [Fact]
    public void Chord_and_arpeggio_stay_within_their_amplitude_and_length()
    {
        var chord = Synth.Chord(Synth.Triad(Synth.Note("C4")), 0.4, Waveform.Sine, amplitude: 0.6f);
        Assert.Equal(Synth.Frames(0.4), chord.SampleCount);
        // The amplitude bounds the whole chord, not each note, so three notes together must still
        // stay within 0.6.
        Assert.InRange(chord.Peak(), 0.2f, 0.6f);

        var arpeggio = Synth.Arpeggio(Synth.Triad(Synth.Note("A4"), minor: true), stepSeconds: 0.1, noteSeconds: 0.25);
        // Three notes start at 0, 0.1 and 0.2 s, and the last one rings for 0.25 s, so the clip
        // lasts 0.45 s.
        Assert.Equal(Synth.Frames(0.2 + 0.25), arpeggio.SampleCount);
        Assert.Equal("arpeggio", arpeggio.Name);
        // The second note starts at 0.1 s: before it only the first sounds, at the first note's pitch.
        var head = new AudioClip("head", arpeggio.Samples[..Synth.Frames(0.1)].ToArray(), 1, 44100);
        Assert.InRange(AudioCodecTests.DominantFrequency(head), 420, 460);
    }

    [Fact]
    public void Mixing_joining_and_fading_build_longer_sounds()
    {
        var a = AudioHarness.Constant(100, 0.25f);
        var b = AudioHarness.Constant(50, 0.5f);
        // The second clip starts at sample 80 and overlaps the first for 20 samples: 0.25 + 0.5 =
        // 0.75. After sample 99 it sounds alone, up to 130.
        var mixed = Synth.MixAt((a, 0), (b, 80 / 44100.0));
        Assert.Equal(130, mixed.SampleCount);
        Assert.Equal(0.25f, mixed.Samples[79]);
        Assert.Equal(0.75f, mixed.Samples[80]);
        Assert.Equal(0.5f, mixed.Samples[129]);

        // Joining mono with stereo gives stereo. Index 2 * 99 + 1 is the right channel of the
        // first clip's last frame.
        var joined = Synth.Concat(a, Synth.ToStereo(b));
        Assert.Equal(150, joined.SampleCount);
        Assert.Equal(2, joined.Channels);
        Assert.Equal(0.25f, joined.Samples[2 * 99 + 1]);  // mono spread to both channels

        // Each fade covers 100 of the 400 samples, so sample 200 keeps its level, while the first
        // and last are exactly 0.
        var faded = Synth.FadeOut(Synth.FadeIn(Synth.Repeat(a, 4), 100 / 44100.0), 100 / 44100.0);
        Assert.Equal(400, faded.SampleCount);
        Assert.Equal(0f, faded.Samples[0]);
        Assert.Equal(0.25f, faded.Samples[200]);
        Assert.Equal(0f, faded.Samples[399]);
        Assert.Equal(0.25f, a.Samples[0]);                // inputs are left untouched

        Assert.Equal(0.9f, Synth.Normalize(a).Peak(), 5);
        // Clips of different sample rates are refused, not resampled.
        Assert.Throws<ArgumentException>(() => Synth.Mix(a, Synth.Silence(0.1, sampleRate: 22050)));
    }

    [Fact]
    public void Noise_is_repeatable_by_seed_and_darker_when_filtered()
    {
        var one = Synth.Noise(0.2, seed: 7);
        Assert.Equal(one.Samples.ToArray(), Synth.Noise(0.2, seed: 7).Samples.ToArray());
        Assert.NotEqual(one.Samples.ToArray(), Synth.Noise(0.2, seed: 8).Samples.ToArray());
        // The same seed as before leaves the filter as the only difference.
        var dark = Synth.Noise(0.2, seed: 7, lowPassHz: 500);
        Assert.True(AudioCodecTests.DominantFrequency(dark) < AudioCodecTests.DominantFrequency(one) / 2);
    }

    [Fact]
    public void Bell_rings_at_its_pitch_and_dies_away()
    {
        var bell = Synth.Bell(Synth.Note("E6"), 0.8);
        var rate = bell.SampleRate;
        float Rms(int from, int to) => new AudioClip("part", bell.Samples[from..to].ToArray(), 1, rate).Rms();
        // The first tenth of a second must be over four times as loud in RMS as the stretch from
        // 0.6 to 0.7 s.
        Assert.True(Rms(0, rate / 10) > 4 * Rms(rate * 6 / 10, rate * 7 / 10));
        Assert.True(bell.Peak() <= 0.5f);
    }

    [Fact]
    public void Envelope_rises_decays_holds_and_releases()
    {
        // Attack 0.1 s, decay 0.1 s, sustain level 0.5 and release 0.2 s, sampled over a 1 s note.
        // At 0.15 s the decay is halfway from 1 to 0.5, so 0.75. The release lies inside the note,
        // from 0.8 to 1 s, so at 0.9 s half of the sustain level is left.
        var env = new Envelope(0.1, 0.1, 0.5f, 0.2);
        Assert.Equal(0f, env.Level(0, 1));
        Assert.Equal(0.5f, env.Level(0.05, 1), 5);
        Assert.Equal(1f, env.Level(0.1, 1), 5);
        Assert.Equal(0.75f, env.Level(0.15, 1), 5);
        Assert.Equal(0.5f, env.Level(0.5, 1), 5);
        Assert.Equal(0.25f, env.Level(0.9, 1), 5);
        Assert.Equal(0f, env.Level(1.1, 1));
    }
}
