using Trovala.Engine.Core;
using Trovala.Shell.GameEvents;

namespace Trovala.Machines.VazadIzudi;

/// <summary>Put on an animated object: its animation's end announces itself (ID 0), which lets the held balls go.</summary>
public class BigBonusAnimationListener : Component
{
    public void OnAnimationComplete() => Events.instance.Raise(new AnimationComplete(0));
}
