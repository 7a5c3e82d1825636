using Trovala.Shell.GameEvents;

namespace Trovala.Machine.BallMove;

/// <summary>Which strategy makes bought extra balls appear and shows the unbought ones.</summary>
public enum eBallMoveLogic { None = 0, LastBallUnseen = 1 }

/// <summary>Makes a bought extra ball appear, and shows the extra balls a round left unbought.</summary>
public interface IBallMoveLogic
{
    void MoveBall(GameEvent i_Event);

    void showMissedEB(byte[] numbers);
}
