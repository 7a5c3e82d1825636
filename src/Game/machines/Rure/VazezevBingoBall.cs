using Trovala.Engine.Core;
using Trovala.Machine.Balls;
using Trovala.Shell.GameEvents;

namespace Trovala.Machines.Rure;

/// <summary>
/// A VazEzev ball: it ends a draw with <see cref="VazEzevLastBallArrivedEvent"/>, so the machine decides whether the
/// wheel comes before the core hears the last ball.
/// </summary>
public class VazezevBingoBall : GameBingoBall
{
    public override void onComplete()
    {
        var last = isLastBall;
        isLastBall = false;
        try { base.onComplete(); }
        finally { isLastBall = last; }
        if (last && !isMissed) Events.instance.Raise(new VazEzevLastBallArrivedEvent(new Dictionary<string, object> { ["bingoBall"] = this }));
    }
}
