using System.Numerics;

namespace Trovala.Machine.Balls;

/// <summary>
/// Where a machine's rails lie on the 1280 x 720 design: the draw's rail and the extra balls' rail, each given
/// by its left end (the centre of its far end, where the first ball comes to rest) and its length. Balls enter
/// each rail at its right end.
/// </summary>
public sealed record BallsLayout(Vector2 DrawRailLeft, float DrawRailLength, Vector2 ExtraRailLeft, float ExtraRailLength)
{
    /// <summary>The draw across the top above the cards, the extra balls under them on the left (the band's upper row).</summary>
    public static BallsLayout Default { get; } = new(new Vector2(58, 126), 1164, new Vector2(190, 519), 420);

    /// <summary>The longest the extra balls' rail grows: it ends left of the drawn-ball display.</summary>
    public const float MaxExtraRailLength = 720;

    /// <summary>
    /// The default layout with an extra-ball rail long enough for <paramref name="extraBalls"/> balls to rest
    /// side by side (a ball's width and a gap each) where it can, up to <see cref="MaxExtraRailLength"/>: a
    /// machine that sells its extra balls in batches may allow many more of them than the usual ten.
    /// </summary>
    public static BallsLayout Fitting(int extraBalls)
    {
        var wanted = extraBalls * (BallTemplates.BallSize.X + 4);
        return wanted <= Default.ExtraRailLength ? Default : Default with { ExtraRailLength = Math.Min(wanted, MaxExtraRailLength) };
    }
}
