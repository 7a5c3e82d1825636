using System.Numerics;
using Trovala.Framework.Resources;
using Trovala.Machine;
using Trovala.Machine.Balls;

namespace Trovala.Machines.RariDede3;

/// <summary>
/// The RariDede3 flying ball: a draw ball flies 1 s and an extra ball 1 / (<see cref="EBBallSpeed"/> / 10) s
/// whatever speed it is given, spinning back four turns (the spin rides on the flight, so holding, hastening
/// and stopping the flight do the same to the spin); it sounds only when it reaches the end of its path, and a
/// stopped ball that is not the round's last falls silent.
/// </summary>
public class RariDede3BingoBall : GameBingoBall
{
    public const float SpinTurnDegrees = -1440f;

    /// <summary>The speed of extra balls.</summary>
    public float EBBallSpeed = 25f;

    public RariDede3BingoBall() => m_IsBallRotate = true;

    protected override float FlightSpinDegrees => SpinTurnDegrees;

    public override void move(float speed, Vector2[] dest, float delay, bool isLast, bool isFirst, bool isExtra, PrefabAsset? spawnEffect, bool hideSibilingsOnStart)
    {
        vo?.Mute(false);
        base.move(isExtra ? EBBallSpeed : DistanceUnits, dest, delay, isLast, isFirst, isExtra, spawnEffect, hideSibilingsOnStart);
    }

    protected override void OnPoint(int index)
    {
        if (index != path.Length - 1 || vo is null || BingoMachine.GetInstance() is not { } machine) return;
        vo.PlayVO(machine.GetSoundByKey(isExtra ? m_ExtraBallACKey : m_NormalACKey), true);
    }

    public override void Stop()
    {
        if (!isLastBall) vo?.Mute(true);
        if (m_BallTween is { IsActive: true, IsPlaying: true }) m_BallTween.Complete(true);
    }
}
