using Trovala.Engine.Core;
using Trovala.Machine.Balls;
using Trovala.Shell.GameEvents;

namespace Trovala.Machines.Dedize;

/// <summary>
/// What a Dedize ball adds to the flying ball it rides on: the last ball of a draw or batch reports itself
/// with <see cref="DedizeLastBallArrive"/>, never with the core's last-ball event, which the machine raises
/// once its own steps are done. The ball manager hands it the last-ball flag when the ball leaves.
/// </summary>
public sealed class DedizeBingoBall : Component
{
    private bool _drawEnd;

    public BingoBall? Ball => GetComponent<BingoBall>();

    /// <summary>True while this ball is the one ending its draw or batch.</summary>
    public bool IsDrawEnd => _drawEnd;

    /// <summary>Takes the flight's last-ball flag over from the core ball, so the core ball reports only its arrival.</summary>
    public void TakeLastFlag()
    {
        if (Ball is not { } ball) return;
        _drawEnd = ball.isLastBall;
        ball.isLastBall = false;
    }

    /// <summary>The ball arrived: the draw's end is reported with the ball's own values.</summary>
    public void OnArrived()
    {
        if (!_drawEnd || Ball is not { } ball) return;
        _drawEnd = false;
        // Listeners of the core event that follows read the flag from the ball.
        ball.isLastBall = true;
        Events.instance.Raise(new DedizeLastBallArrive(ball.Payload));
    }

    public void Forget() => _drawEnd = false;
}
