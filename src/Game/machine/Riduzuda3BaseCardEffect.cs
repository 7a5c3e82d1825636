using Trovala.Engine.Core;

namespace Trovala.Machine;

/// <summary>
/// The one type under which the families' cards keep their card effects (the labels a card lays on a cell one
/// ball short of a win) and start, restart and stop them together: the card starts their idle animation when it
/// lays them and stops it at round over. The base animates nothing.
/// </summary>
public class Riduzuda3BaseCardEffect : Component
{
    public virtual void PlayStartAnimation() { }

    public virtual void PlayIdleAnimation() { }

    public virtual void PlayStopAnimation() { }

    public virtual void StopIdleAnimation() { }
}
