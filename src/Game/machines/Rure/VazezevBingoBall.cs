using Trovala.Machines.Kit;
using Trovala.Shell.GameEvents;

namespace Trovala.Machines.Rure;

/// <summary>
/// A VazEzev ball: it flies for 1 s (an extra ball for 0.4 s), turning four times over, and sounds as it reaches
/// its place. It ends a draw with <see cref="VazEzevLastBallArrivedEvent"/>, so the machine decides whether the
/// wheel comes before the core hears the last ball.
/// </summary>
public class VazezevBingoBall : TimedFlightBall
{
    /// <summary>Degrees it turns over a flight (clockwise).</summary>
    public const float TurnDegrees = 1440f;

    protected override float FlightSpinDegrees => TurnDegrees;

    public override void onStart()
    {
        // It always turns, whatever the template says.
        m_IsBallRotate = true;
        base.onStart();
    }

    // One sound, at the end of the path.
    protected override void OnPoint(int index)
    {
        if (index < path.Length - 1) return;
        if (Trovala.Machine.BingoMachine.GetInstance() is not { } machine || vo is null) return;
        vo.PlayVO(machine.GetSoundByKey(isExtra ? m_ExtraBallACKey : m_NormalACKey), m_ForceSoundEffects);
    }

    public override void onComplete()
    {
        var last = isLastBall;
        isLastBall = false;
        try { base.onComplete(); }
        finally { isLastBall = last; }
        if (last && !isMissed) Events.instance.Raise(new VazEzevLastBallArrivedEvent(new Dictionary<string, object> { ["bingoBall"] = this }));
    }
}
