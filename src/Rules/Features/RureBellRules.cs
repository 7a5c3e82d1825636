namespace Trovala.Rules.Features;

/// <summary>
/// The Rure machine's bells and wheel: each card of a set carries one bell on a cell chosen from the set's own
/// numbers. A round wins the wheel once every played card's bell number has been drawn, by the draw or by an extra
/// ball; the wheel then gives no reward or the plate-and-pizza game (the double score and the snowball bombs would
/// change the cards' win, which the rounds do not count, so the wheel never stops on them).
/// </summary>
public static class RureBellRules
{
    public const int NoneReward = 0;
    public const int DoubleScore = 1;
    public const int SnowBall = 2;
    public const int SnowMan = 3;

    private const int WheelSalt = 0x5745;

    /// <summary>One bell per card: card index x cells per card + the bell's cell.</summary>
    public static int[] Positions(ReadOnlySpan<int> numbers, int cellsPerCard)
    {
        if (cellsPerCard <= 0) return [];
        var cards = numbers.Length / cellsPerCard;
        var rng = new Random(FeatureSeed.Of(numbers));
        var positions = new int[cards];
        for (int k = 0; k < cards; k++) positions[k] = k * cellsPerCard + rng.Next(cellsPerCard);
        return positions;
    }

    /// <summary>True when the bell numbers of the first <paramref name="cardsPlayed"/> cards are all drawn.</summary>
    public static bool AllRung(ReadOnlySpan<int> numbers, int cellsPerCard, int cardsPlayed, IReadOnlySet<int> drawn)
    {
        var positions = Positions(numbers, cellsPerCard);
        var cards = Math.Min(cardsPlayed, positions.Length);
        if (cards <= 0) return false;
        for (int k = 0; k < cards; k++)
            if (!drawn.Contains(numbers[positions[k]])) return false;
        return true;
    }

    /// <summary>The wheel's reward for a round won with the seed: <see cref="NoneReward"/> or <see cref="SnowMan"/>, one in two.</summary>
    public static int WheelOf(int seed) => FeatureSeed.Stream(seed, WheelSalt).Next(2) == 0 ? NoneReward : SnowMan;
}
