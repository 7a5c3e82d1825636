using System.Numerics;
using Trovala.Engine.Core;
using Trovala.Engine.Tweening;

namespace Trovala.App.Demos;

/// <summary>The demo's animations, all on the tween library.</summary>
public static class DemoMotion
{
    /// <summary>Rolls a ball back and forth along a track, turning as a rolling ball would.</summary>
    public static Sequence RollAlong(SceneObject ball, float distance, float radius, float seconds)
    {
        var turn = distance / radius * (180f / MathF.PI);
        return ball.World.Tweens.Sequence()
            .Append(ball.Transform.MoveBy(new Vector2(distance, 0), seconds).SetEase(Ease.InOutSine))
            .Join(ball.Transform.RotateBy(turn, seconds).SetEase(Ease.InOutSine))
            .AppendInterval(0.25f)
            .Append(ball.Transform.MoveBy(new Vector2(-distance, 0), seconds).SetEase(Ease.InOutSine))
            .Join(ball.Transform.RotateBy(-turn, seconds).SetEase(Ease.InOutSine))
            .AppendInterval(0.25f)
            .SetLoops(-1);
    }

    /// <summary>Spins a coin about its vertical axis by squashing its width there and back.</summary>
    public static Tween CoinSpin(SceneObject coin, float secondsPerHalfTurn = 0.8f) =>
        coin.World.Tweens.To(() => coin.Transform.LocalScale.X,
                x => coin.Transform.LocalScale = new Vector2(x, coin.Transform.LocalScale.Y), 0.08f, secondsPerHalfTurn)
            .SetTarget(coin.Transform)
            .SetEase(Ease.InOutSine)
            .SetLoops(-1, LoopType.Yoyo);

    /// <summary>A call-to-action button breathing.</summary>
    public static Tween Pulse(SceneObject target, float amount = 0.05f, float period = 1.2f) =>
        target.Transform.ScaleTo(1 + amount, period / 2).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);
}
