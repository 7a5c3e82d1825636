using Trovala.Machine;
using Trovala.Machines.Kit;

namespace Trovala.Machines.RovazoZuvuz;

/// <summary>
/// A RovazoZuvuz ball: it flies for 1 s (an extra ball for 0.4 s at its speed of 25), a drawn ball turning two
/// times clockwise, an extra ball a little over two times the other way, and sounds once as it leaves.
/// </summary>
public class RovazoZuvuzBingoBall : TimedFlightBall
{
    /// <summary>Degrees a drawn ball turns over its flight (clockwise) and an extra ball (the other way).</summary>
    public const float DrawTurn = 720f, ExtraTurn = -755f;

    protected override float FlightSpinDegrees => isExtra ? ExtraTurn : DrawTurn;

    public override void onStart()
    {
        m_IsBallRotate = true;
        if (BingoMachine.GetInstance() is { } machine)
            vo?.PlayVO(machine.GetSoundByKey(isExtra ? m_ExtraBallACKey : m_NormalACKey), true);
        base.onStart();
    }

    // Its one sound is at the start, none at the points of its path.
    protected override void OnPoint(int index) { }
}
