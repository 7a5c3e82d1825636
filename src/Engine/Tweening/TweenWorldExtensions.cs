using Trovala.Engine.Core;

namespace Trovala.Engine.Tweening;

/// <summary>The world's tween manager, created on first use when the host did not install it.</summary>
public static class TweenWorldExtensions
{
    extension(World world)
    {
        public TweenManager Tweens => world.Get<TweenManager>() ?? TweenManager.Install(world);
    }
}
