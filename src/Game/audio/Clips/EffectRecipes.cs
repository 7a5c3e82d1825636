using Trovala.Engine.Audio;

namespace Trovala.Audio.Clips;

/// <summary>
/// The short sounds: interface clicks and chimes, balls, cards, coins and the win jingles. Mono, normalized to a
/// common peak so that no effect jumps out of the mix.
/// </summary>
internal static class EffectRecipes
{
    // Effects overlap (a ball, a daub, a win and the announcer at once) and sit over music: a peak well below full
    // scale keeps the sum from clipping at the output.
    public const float EffectPeak = 0.5f;

    // The bet steps' bells, a pentatonic climb from C5.
    private static readonly int[] StepNotes = [72, 74, 76, 79, 81, 84, 86];

    // Bright pentatonic notes for coin showers and sparkles (C major pentatonic in the sixth octave).
    private static readonly int[] Pentatonic = [84, 86, 88, 91, 93, 96];

    // ---- interface -----------------------------------------------------------------------------------

    public static AudioClip Click() => Finish("ui_click", Synth.Mix(
        Synth.Tone(1760, 0.05, Waveform.Sine, Envelope.Click, 0.7f),
        Synth.Tone(2640, 0.03, Waveform.Triangle, Envelope.Click, 0.25f),
        Instruments.HighPassNoise(0.012, 3000, 0.25f, Envelope.Click, 21)));

    public static AudioClip Open() => Finish("ui_open", Synth.MixAt(
        (Instruments.Bell(84, 0.3, 0.5f), 0),
        (Instruments.Bell(91, 0.35, 0.5f), 0.07)));

    public static AudioClip Close() => Finish("ui_close", Synth.MixAt(
        (Instruments.Bell(91, 0.25, 0.45f), 0),
        (Instruments.Bell(84, 0.3, 0.45f), 0.07)));

    public static AudioClip Refuse() => Finish("ui_refuse", Synth.MixAt(
        (Synth.Tone(233, 0.09, Waveform.Square, new Envelope(0.004, 0.02, 0.7f, 0.02), 0.4f), 0),
        (Synth.Tone(196, 0.14, Waveform.Square, new Envelope(0.004, 0.03, 0.7f, 0.04), 0.4f), 0.12)));

    public static AudioClip CoinsReward() => Finish("ui_coins_reward", CoinShower(9, 0.075, 31));

    public static AudioClip ChipsReward()
    {
        var parts = new List<(AudioClip, double)>();
        for (var i = 0; i < 7; i++)
        {
            var clack = Synth.Mix(
                Synth.Noise(0.03, 0.5f, new Envelope(0.001, 0.02, 0f, 0.005), lowPassHz: 3500, seed: 40 + i),
                Synth.Tone(900 + 70 * (i % 3), 0.04, Waveform.Triangle, Envelope.Click, 0.4f));
            parts.Add((clack, i * 0.085 + (i % 2) * 0.015));
        }
        parts.Add((Instruments.Bell(79, 0.5, 0.4f), 0.62));
        return Finish("ui_chips_reward", Synth.MixAt(parts.ToArray()));
    }

    public static AudioClip LevelUp() => Finish("ui_level_up", Synth.MixAt(
        (Synth.Arpeggio([Synth.Midi(72), Synth.Midi(76), Synth.Midi(79), Synth.Midi(84), Synth.Midi(88)], 0.08, 0.35, Waveform.Triangle, amplitude: 0.5f), 0),
        (CoinShower(5, 0.06, 51), 0.4)));

    public static AudioClip Purchase() => Finish("ui_purchase", Synth.MixAt(
        (Instruments.Bell(88, 0.6, 0.5f), 0),
        (Instruments.Bell(96, 0.6, 0.4f), 0.05),
        (CoinShower(6, 0.05, 61), 0.15)));

    public static AudioClip MachineSelect() => Finish("ui_machine_select", Synth.MixAt(
        (Synth.Sweep(300, 1400, 0.25, Waveform.Triangle, new Envelope(0.02, 0.1, 0.6f, 0.05), 0.35f), 0),
        (Synth.Chord(Synth.Triad(Synth.Midi(72)), 0.45, Waveform.Sine, Envelope.Pad, 0.5f), 0.2)));

    // ---- machine ------------------------------------------------------------------------------------

    /// <summary>A ball dropping into the tray: a soft pop, then a small ring.</summary>
    public static AudioClip BallDrop() => Finish("ball_drop", Synth.MixAt(
        (Synth.Sweep(950, 280, 0.07, Waveform.Sine, new Envelope(0.001, 0.05, 0.2f, 0.01), 0.6f), 0),
        (Instruments.Bell(86, 0.25, 0.25f), 0.03)));

    /// <summary>The ding-dong that announces a drawn number.</summary>
    public static AudioClip BallCall() => Finish("ball_call", Synth.MixAt(
        (Instruments.Bell(79, 0.5, 0.5f), 0),
        (Instruments.Bell(76, 0.6, 0.5f), 0.16)));

    /// <summary>A number marked on a card: a short wooden knock.</summary>
    public static AudioClip CardDaub() => Finish("card_daub", Synth.Mix(
        Synth.Tone(330, 0.11, Waveform.Triangle, new Envelope(0.001, 0.06, 0.1f, 0.03), 0.6f),
        Synth.Tone(660, 0.05, Waveform.Sine, Envelope.Click, 0.3f),
        Synth.Noise(0.015, 0.3f, Envelope.Click, lowPassHz: 2500, seed: 71)));

    /// <summary>A card bought or switched: a quick swish and a pluck.</summary>
    public static AudioClip CardBuy() => Finish("card_buy", Synth.MixAt(
        (Synth.Noise(0.22, 0.35f, new Envelope(0.05, 0.1, 0.3f, 0.05), lowPassHz: 2200, seed: 81), 0),
        (Instruments.Pluck(76, 0.25, Waveform.Triangle, 0.5f), 0.12)));

    public static AudioClip Spin() => Finish("spin", Synth.MixAt(
        (Synth.Sweep(220, 880, 0.22, Waveform.Triangle, new Envelope(0.01, 0.1, 0.6f, 0.04), 0.45f), 0),
        (Instruments.Bell(84, 0.3, 0.35f), 0.18)));

    public static AudioClip ButtonClick() => Finish("button_click", Synth.Mix(
        Synth.Tone(1320, 0.04, Waveform.Sine, Envelope.Click, 0.6f),
        Synth.Noise(0.01, 0.25f, Envelope.Click, lowPassHz: 5000, seed: 91)));

    public static AudioClip Coin() => Finish("coin", Synth.MixAt(
        (Instruments.Bell(93, 0.35, 0.5f), 0),
        (Instruments.Bell(100, 0.3, 0.3f), 0.045)));

    public static AudioClip ExtraBall() => Finish("extra_ball", Synth.MixAt(
        (Synth.Sweep(400, 1600, 0.3, Waveform.Sine, new Envelope(0.01, 0.1, 0.7f, 0.05), 0.45f), 0),
        (Instruments.Bell(88, 0.4, 0.45f), 0.26)));

    /// <summary>One number away from a pattern: a nervous two-note tremolo.</summary>
    public static AudioClip NearWin()
    {
        var parts = new List<(AudioClip, double)>();
        for (var i = 0; i < 8; i++)
            parts.Add((Synth.Tone(Synth.Midi(i % 2 == 0 ? 76 : 77), 0.09, Waveform.Triangle, new Envelope(0.005, 0.03, 0.6f, 0.02), 0.45f), i * 0.1));
        return Finish("near_win", Synth.MixAt(parts.ToArray()));
    }

    /// <summary>The extra-ball offer stands: a bright rising call and a shimmer, short enough to repeat at every offer.</summary>
    public static AudioClip ExtraBallMode() => Finish("extra_ball_mode", Synth.MixAt(
        (Synth.Tone(Synth.Midi(79), 0.12, Waveform.Triangle, new Envelope(0.004, 0.05, 0.6f, 0.04), 0.45f), 0),
        (Synth.Tone(Synth.Midi(84), 0.2, Waveform.Triangle, new Envelope(0.004, 0.08, 0.6f, 0.08), 0.45f), 0.12),
        (Instruments.HighPassNoise(0.35, 6000, 0.12f, new Envelope(0.05, 0.1, 0.5f, 0.15), 71), 0.1)));

    /// <summary>The bought ball waits under its cover: a hushed roll of taps that loops without a seam.</summary>
    public static AudioClip PeekMode()
    {
        var parts = new List<(AudioClip, double)>();
        for (var i = 0; i < 12; i++)
            parts.Add((Synth.Noise(0.05, i % 4 == 0 ? 0.5f : 0.3f, new Envelope(0.001, 0.03, 0f, 0.01), lowPassHz: 2400, seed: 200 + i), i * 0.1));
        parts.Add((Synth.Tone(Synth.Midi(45), 1.2, Waveform.Sine, new Envelope(0.2, 0.2, 0.8f, 0.2), 0.25f), 0));
        return Finish("peek_mode", Synth.MixAt(parts.ToArray()));
    }

    /// <summary>The best extra-ball pattern is one ball away: a heartbeat, thump-thump and a rest, for the loop of the wait.</summary>
    public static AudioClip Almost() => Finish("almost", Synth.MixAt(
        (Synth.Sweep(95, 45, 0.16, Waveform.Sine, new Envelope(0.002, 0.1, 0.2f, 0.04), 0.8f), 0),
        (Synth.Sweep(85, 40, 0.18, Waveform.Sine, new Envelope(0.002, 0.12, 0.2f, 0.05), 0.6f), 0.22),
        (Synth.Tone(Synth.Midi(76), 0.5, Waveform.Sine, new Envelope(0.1, 0.2, 0.3f, 0.2), 0.08f), 0.2),
        (Synth.Silence(0.95), 0)));

    /// <summary>A bet step chosen (0 the lowest): one more coin on the stack per step and a bell a note higher each time.</summary>
    public static AudioClip BetStep(int step)
    {
        var parts = new List<(AudioClip, double)>();
        for (var i = 0; i <= step; i++)
            parts.Add((Synth.Noise(0.03, 0.35f, new Envelope(0.001, 0.02, 0f, 0.005), lowPassHz: 4000, seed: 300 + i), i * 0.045));
        parts.Add((Instruments.Bell(StepNotes[Math.Min(step, StepNotes.Length - 1)], 0.35, 0.5f), step * 0.045 + 0.03));
        return Finish("bet_step_" + (step + 1), Synth.MixAt(parts.ToArray()));
    }

    /// <summary>The win jingle: a quick major arpeggio up to the octave and a ringing chord.</summary>
    public static AudioClip Win() => Finish("win", Synth.MixAt(
        (Synth.Arpeggio([Synth.Midi(72), Synth.Midi(76), Synth.Midi(79), Synth.Midi(84)], 0.09, 0.4, Waveform.Triangle, amplitude: 0.5f), 0),
        (Instruments.Bell(84, 0.9, 0.35f), 0.27),
        (Synth.Chord(Synth.Triad(Synth.Midi(72)), 0.8, Waveform.Sine, Envelope.Pad, 0.45f), 0.36),
        (CoinShower(4, 0.07, 101), 0.4)));

    public static AudioClip BigWin() => Finish("big_win", Synth.MixAt(
        (Synth.Arpeggio([Synth.Midi(67), Synth.Midi(72), Synth.Midi(76), Synth.Midi(79)], 0.1, 0.4, Waveform.Triangle, amplitude: 0.5f), 0),
        (Synth.Arpeggio([Synth.Midi(72), Synth.Midi(76), Synth.Midi(79), Synth.Midi(84)], 0.1, 0.4, Waveform.Triangle, amplitude: 0.5f), 0.45),
        (Synth.Chord([Synth.Midi(60), Synth.Midi(64), Synth.Midi(67), Synth.Midi(72)], 1.6, Waveform.Sine, Envelope.Pad, 0.55f), 0.9),
        (Instruments.Kick(), 0.9),
        (CoinShower(14, 0.09, 111), 1.0)));

    public static AudioClip Jackpot() => Finish("jackpot", Synth.MixAt(
        (BigWin(), 0),
        (CoinShower(18, 0.07, 121), 1.6),
        (Instruments.Bell(96, 1.2, 0.4f), 2.6)));

    private static AudioClip CoinShower(int coins, double step, int seed)
    {
        var random = new Random(seed);
        var parts = new (AudioClip, double)[coins];
        for (var i = 0; i < coins; i++)
        {
            var note = Pentatonic[random.Next(Pentatonic.Length)];
            parts[i] = (Instruments.Bell(note, 0.3, 0.4f), i * step + random.NextDouble() * step * 0.3);
        }
        return Synth.MixAt(parts);
    }

    private static AudioClip Finish(string name, AudioClip clip)
    {
        var c = Synth.Normalize(clip, EffectPeak);
        c.Name = name;
        return c;
    }
}
