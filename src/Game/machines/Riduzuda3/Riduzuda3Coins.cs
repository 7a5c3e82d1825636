using System.Numerics;
using Trovala.Engine.Core;
using Trovala.Engine.Tweening;

namespace Trovala.Machines.Riduzuda3;

/// <summary>The complete word's coins: they rise a little for two seconds, then the effect goes.</summary>
public class Riduzuda3Coins : Component
{
    public const float Seconds = 2f;

    protected override void OnFirstFrame()
    {
        foreach (var child in Transform.Children)
            World.Tweens.Move(child, child.LocalPosition + new Vector2(0, -60), Seconds, local: true).SetEase(Ease.OutQuad).SetTarget(child);
        World.Tweens.DelayedCall(Seconds, () => { if (IsAlive) Owner.Destroy(); }).SetTarget(this);
    }

    protected override void OnTeardown()
    {
        foreach (var child in Transform.Children) World.Tweens.Kill(child);
        World.Tweens.Kill(this);
    }
}
