/*
 * Passes bought and missed extra balls straight to BingoBallsManager, with false for the missed
 * ones; without a manager both calls do nothing.
 */
using Trovala.Machine.Balls;
using Trovala.Shell.GameEvents;

namespace Trovala.Machine.BallMove;

/// <summary>Every extra ball flies, bought or missed.</summary>
public sealed class DefaultLogic : IBallMoveLogic
{
    public void MoveBall(GameEvent i_Event) => BingoBallsManager.GetInstance()?.onServerEBEvent(this, i_Event.param);

    public void showMissedEB(byte[] numbers) => BingoBallsManager.GetInstance()?.showMissedEB(numbers, false);
}
