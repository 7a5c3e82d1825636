using Trovala.Engine.Core;

namespace Trovala.Machine;

/// <summary>
/// Base of the labels a card lays on a cell one ball short of a win: the card starts their idle animation when
/// it lays them and stops it at round over. The base animates nothing.
/// </summary>
public class Riduzuda3BaseCardEffect : Component
{
    public virtual void PlayIdleAnimation() { }

    public virtual void StopIdleAnimation() { }
}
