using Trovala.Engine.Core;

namespace Trovala.Machines.VazadIzudi;

/// <summary>Base of the effects a BigBonus card keeps in its list for the round; the base animates nothing.</summary>
public class BigBonusBaseCardEffect : Component
{
    public virtual void PlayStartAnimation() { }

    public virtual void PlayIdleAnimation() { }

    public virtual void PlayStopAnimation() { }

    public virtual void StopIdleAnimation() { }
}
