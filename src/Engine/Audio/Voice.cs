namespace Trovala.Engine.Audio;

internal enum VoiceState
{
    Active,
    Paused,
    Finished,
}

/// <summary>Told when a voice has played to its end (or its scheduled end) inside the mixer.</summary>
internal interface IVoiceOwner
{
    void OnVoiceFinished(Voice voice);
}

/// <summary>
/// One playing instance of a clip inside the mixer. Its owner pushes volume, pitch and the rest whenever they
/// change, so the mixer never reads components.
/// </summary>
internal sealed class Voice
{
    public AudioClip Clip = null!;
    public IVoiceOwner? Owner;

    /// <summary>Read position in frames of the clip's own rate (fractional when resampling or pitched).</summary>
    public double Position;

    /// <summary>DSP sample at which the voice begins; earlier samples of the mix pass it by.</summary>
    public long StartSample;

    /// <summary>DSP sample at which the voice stops, wherever it is in its clip.</summary>
    public long EndSample;

    public VoiceState State;
    public float Volume;
    public float VolumeScale;
    public float Pitch;
    public float Pan;
    public bool Mute;
    public bool Loop;

    // Gains used at the end of the previous block, so a volume change ramps over one block instead of clicking.
    internal float LastLeft;
    internal float LastRight;
    internal bool HasGain;

    public bool IsLive => State != VoiceState.Finished;

    /// <summary>Readies a new or recycled voice to play <paramref name="clip"/> from its start, now, at full level.</summary>
    internal Voice Reset(AudioClip clip, IVoiceOwner? owner)
    {
        Clip = clip;
        Owner = owner;
        Position = 0;
        StartSample = 0;
        EndSample = long.MaxValue;
        State = VoiceState.Active;
        Volume = 1f;
        VolumeScale = 1f;
        Pitch = 1f;
        Pan = 0;
        Mute = false;
        Loop = false;
        LastLeft = LastRight = 0;
        HasGain = false;
        return this;
    }
}
