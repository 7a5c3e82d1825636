using System.Numerics;
using Trovala.Engine.Tweening;
using Trovala.Framework.Resources;
using Trovala.Machine.Balls;

namespace Trovala.Machines.Kit;

/// <summary>
/// A flying ball that keeps its own flight times whatever speed the machine gives: a drawn ball flies for 1 s, an
/// extra ball for 1 / (<see cref="EBBallSpeed"/> / 10) s (0.4 s at 25), both with the engine's default easing. Its
/// voice is on at every flight; a stop that lands it early silences it, unless it is the round's last ball.
/// </summary>
public class TimedFlightBall : GameBingoBall
{
    public const float DrawSeconds = 1f;

    /// <summary>The speed of the extra balls.</summary>
    public float EBBallSpeed = 25f;

    protected override float FlightSeconds(float speed, bool isExtra) => isExtra ? 1f / (EBBallSpeed / DistanceUnits) : DrawSeconds;

    protected override Ease? FlightEase => null;

    public override void move(float speed, Vector2[] dest, float delay, bool isLast, bool isFirst, bool isExtra, PrefabAsset? spawnEffect, bool hideSibilingsOnStart)
    {
        vo?.Mute(false);
        base.move(speed, dest, delay, isLast, isFirst, isExtra, spawnEffect, hideSibilingsOnStart);
    }

    public override void Stop()
    {
        if (!isLastBall) vo?.Mute(true);
        base.Stop();
    }
}
