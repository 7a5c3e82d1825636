using Trovala.Machine.Blinks;
using Trovala.Shell.GameEvents;

namespace Trovala.Machines.Dedize;

/// <summary>The Dedize near-win label: the cell's number ("07") and its potential win ("x50"), blinking in step with every other label.</summary>
public class DedizeMissoneEffect : RariDede3MissOneNumberEffect
{
    public override bool Synced => true;

    /// <summary>Restarts every label's blink together.</summary>
    public void Play() => Events.instance.Raise(new RestartMissoneEffectEvent());
}
