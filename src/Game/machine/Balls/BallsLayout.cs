using System.Numerics;

namespace Trovala.Machine.Balls;

/// <summary>
/// Where a machine's rails lie on the 1280 x 720 design: the draw's rail and the extra balls' rail, each given
/// by its left end (the centre of its far end, where the first ball comes to rest) and its length. Balls enter
/// each rail at its right end.
/// </summary>
public sealed record BallsLayout(Vector2 DrawRailLeft, float DrawRailLength, Vector2 ExtraRailLeft, float ExtraRailLength)
{
    /// <summary>The draw across the top above the cards, the extra balls under them on the left.</summary>
    public static BallsLayout Default { get; } = new(new Vector2(58, 126), 1164, new Vector2(190, 530), 420);
}
