using Trovala.Engine.Core;

namespace Trovala.Machine.Blinks;

/// <summary>The common type under which the families' cards keep their card effects and start, restart and stop them together.</summary>
public class Riduzuda3BaseCardEffect : Component
{
    public virtual void PlayStartAnimation() { }

    public virtual void PlayIdleAnimation() { }

    public virtual void PlayStopAnimation() { }

    public virtual void StopIdleAnimation() { }
}
