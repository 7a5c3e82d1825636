using System.Numerics;
using Trovala.Engine.Core;
using Trovala.Engine.Tweening;
using Trovala.Machine.Panels;

namespace Trovala.Machines.RovazoZuvuz;

/// <summary>The drawn-ball display with a band round it, which turns out and back as each extra ball is shown.</summary>
public class RovazoZuvuzUIBingoBall : UIBingoBallImproved
{
    public float duration = 0.2f;
    public Transform? m_Band;

    /// <summary>The band's resting angle and the one it turns to (degrees; only the third, the turn in the screen's plane, counts).</summary>
    public Vector3 m_StartAndle, m_TargetAndle;

    /// <summary>How often the band has turned (tests).</summary>
    public int BandTurns { get; private set; }

    public override void setNumber(int number, bool isExtra, bool isFree)
    {
        base.setNumber(number, isExtra, isFree);
        if (!isExtra || m_Band is not { } band) return;
        BandTurns++;
        World.Tweens.Kill(band);
        band.LocalRotation = m_StartAndle.Z;
        World.Tweens.Sequence()
            .Append(band.LocalRotateTo(m_TargetAndle.Z, duration, RotateMode.FastBeyond360))
            .Append(band.LocalRotateTo(m_StartAndle.Z, duration, RotateMode.FastBeyond360))
            .SetTarget(band);
    }
}
