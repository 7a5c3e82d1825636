using Trovala.Engine.Audio;

namespace Trovala.Machine;

/// <summary>
/// The running machine as the ball manager and the machine's other parts act on it. The controller implements
/// it; these are the members the balls need.
/// </summary>
public interface IMachine
{
    /// <summary>Auto mode: wins then hold the next extra ball until they have been shown.</summary>
    bool AutoMode { get; set; }

    /// <summary>The machine's sound-table clip for the key, or none.</summary>
    AudioClip? GetSoundByKey(string key);
}
