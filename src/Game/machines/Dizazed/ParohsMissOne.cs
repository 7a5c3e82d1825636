using Trovala.Machine.Blinks;
using Trovala.Shell.GameEvents;

namespace Trovala.Machines.Dizazed;

/// <summary>The Dizazed near-win effect: the cell's number, blinking in step with every other one on the screen.</summary>
public class ParohsMissOne : RariDede3MissOneNumberEffect
{
    public override bool Synced => true;

    /// <summary>Restarts every near-win effect's blink together.</summary>
    public void Play() => Events.instance.Raise(new RestartMissoneEffectEvent());
}
