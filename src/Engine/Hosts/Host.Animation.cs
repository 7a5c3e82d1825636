/*
 * Installs tweening, then animators, on the world as the last step of InstallServices.
 */
using Trovala.Engine.Animation;
using Trovala.Engine.Tweening;

namespace Trovala.Engine.Hosts;

public abstract partial class Host
{
    partial void InstallAnimation()
    {
        TweenManager.Install(World);
        AnimatorSystem.Install(World);
    }
}
