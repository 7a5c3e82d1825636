using Trovala.Shell.GameEvents;

namespace Trovala.Machine.BallMove;

/// <summary>Makes a bought extra ball appear, and shows the extra balls a round left unbought.</summary>
public interface IBallMoveLogic
{
    void MoveBall(GameEvent i_Event);

    void showMissedEB(byte[] numbers);
}
