using Trovala.Rules;

namespace Trovala.Machine.BallMove;

public static class BallMoveLogicFactory
{
    /// <summary>A new strategy for the choice; none for a value without one.</summary>
    public static IBallMoveLogic? GetLogicByEnum(eBallMoveLogic i_PeekToUse) => i_PeekToUse switch
    {
        eBallMoveLogic.None => new DefaultLogic(),
        eBallMoveLogic.LastBallUnseen => new LastBallUnseenLogic(),
        _ => null,
    };
}
