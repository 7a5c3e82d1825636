namespace Trovala.Audio.Clips;

/// <summary>The instrument that carries a piece's arpeggiated tune.</summary>
public enum LeadVoice
{
    Bell,
    Pluck,
    Key,
}

/// <summary>
/// How a synthesized loop sounds: its key (root note as a MIDI number in the bass octave, major or minor), its
/// tempo, the chord of each bar as a scale degree (0 is the tonic), the lead instrument and arpeggio pattern,
/// and which layers play.
/// </summary>
public sealed record MusicStyle(
    int RootMidi,
    bool Minor,
    double Bpm,
    int[] Progression,
    LeadVoice Lead,
    int ArpPattern,
    int Bars = 4,
    bool Drums = true,
    bool Pad = false,
    bool Busy = false)
{
    public double BeatSeconds => 60.0 / Bpm;
    public double BarSeconds => 4 * BeatSeconds;
    public double Seconds => Bars * BarSeconds;
}
