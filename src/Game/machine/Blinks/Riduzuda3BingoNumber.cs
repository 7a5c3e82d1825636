using Trovala.Engine.Core;

namespace Trovala.Machine.Blinks;

/// <summary>The Riduzuda3 card's cell: a card cell with a miss-one background that its near-win blink shows and hides.</summary>
public class Riduzuda3BingoNumber : BingoCardNumber
{
    public SceneObject? m_MissOneBg;
}
