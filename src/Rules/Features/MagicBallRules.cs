namespace Trovala.Rules.Features;

/// <summary>
/// The VazadIzudi magic ball: about one round in three has one ball of its draw that the player turns into a number
/// of their choice, an unmarked number of a played card. The ball sequence stays a draw without repeats: when the
/// chosen number was still to come as an extra ball, that extra ball becomes the magic ball's old number.
/// </summary>
public static class MagicBallRules
{
    private const int Salt = 0x4D41;

    /// <summary>The position in the draw of the round's magic ball, or null when the round has none.</summary>
    public static int? PositionOf(int seed, int ballsPerDraw)
    {
        if (ballsPerDraw <= 0) return null;
        var rng = FeatureSeed.Stream(seed, Salt);
        return rng.Next(3) == 0 ? rng.Next(ballsPerDraw) : null;
    }

    /// <summary>
    /// True when <paramref name="number"/> may replace the magic ball: it sits on a played card and no other ball of
    /// the draw is it (the magic ball's own number is unmarked on the cards, so it may be chosen).
    /// </summary>
    public static bool CanChoose(int number, ReadOnlySpan<int> draw, int position, ReadOnlySpan<int> numbers, int cellsPerCard, int cardsPlayed)
    {
        if ((uint)position >= (uint)draw.Length || !PlayedCards.Holds(number, numbers, cellsPerCard, cardsPlayed)) return false;
        for (int i = 0; i < draw.Length; i++)
            if (i != position && draw[i] == number) return false;
        return true;
    }

    /// <summary>The draw with the magic ball turned into <paramref name="number"/>.</summary>
    public static int[] Replace(ReadOnlySpan<int> draw, int position, int number)
    {
        var result = draw.ToArray();
        result[position] = number;
        return result;
    }

    /// <summary>
    /// The whole ball sequence (draw, then extra balls) of a round whose draw became <paramref name="draw"/>:
    /// <paramref name="seeded"/> is the sequence the seed gives. A ball the changed draw took from the later balls
    /// is replaced there by the ball the draw gave up, so no number comes twice.
    /// </summary>
    public static int[] Sequence(ReadOnlySpan<int> seeded, ReadOnlySpan<int> draw)
    {
        var result = seeded.ToArray();
        var n = Math.Min(draw.Length, result.Length);
        var given = new List<int>();
        var taken = new List<int>();
        var original = new HashSet<int>(result[..n]);
        var changed = new HashSet<int>(draw[..n].ToArray());
        for (int i = 0; i < n; i++)
        {
            if (!changed.Contains(result[i])) given.Add(result[i]);
            if (!original.Contains(draw[i])) taken.Add(draw[i]);
            result[i] = draw[i];
        }
        for (int t = 0; t < taken.Count && t < given.Count; t++)
        {
            var at = Array.IndexOf(result, taken[t], n);
            if (at >= 0) result[at] = given[t];
        }
        return result;
    }
}
