using Trovala.Engine.Core;
using Trovala.Machine.BallMove;
using Trovala.Rules;

namespace Trovala.Machine.Peek;

public static class PeekFactory
{
    /// <summary>
    /// A new peek strategy for the choice, none for the others. <paramref name="ballMove"/> is the machine's
    /// ball-move choice, which releases the ball once uncovered; <paramref name="world"/> the machine's scene.
    /// </summary>
    public static IPeekLogic? GetLogicByEnum(ePeekLogic i_PeekToUse, eBallMoveLogic ballMove = eBallMoveLogic.None, World? world = null) =>
        i_PeekToUse switch
        {
            ePeekLogic.SB3PeekLogic => new SB3PeekLogic(ballMove, world),
            _ => null,
        };
}
