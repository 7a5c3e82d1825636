namespace Trovala.Rules.Features;

/// <summary>
/// The Rure machine's bells and wheel: each card of a set carries one bell on a cell chosen from the set's own
/// numbers. A round wins the wheel once every played card's bell number has been drawn, by the draw or by an extra
/// ball; the wheel then gives no reward, the double score (the round's win paid twice), the snowball bombs (four
/// cells of every card count as marked) or the plate-and-pizza game.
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

    private const int BombSalt = 0x424D;

    /// <summary>Cells each card takes a bomb on.</summary>
    public const int BombsPerCard = 4;

    /// <summary>The wheel's reward for a round won with the seed: one of the four, about as often each.</summary>
    public static int WheelOf(int seed) => FeatureSeed.Stream(seed, WheelSalt).Next(SnowMan + 1);

    /// <summary>
    /// Where the snowball bombs of a round won with the seed fall: <see cref="BombsPerCard"/> distinct cells on
    /// each of the <paramref name="cards"/> cards, as positions over all cards (card x cells per card + cell),
    /// card by card.
    /// </summary>
    public static int[] BombsOf(int seed, int cards, int cellsPerCard)
    {
        if (cards <= 0 || cellsPerCard <= 0) return [];
        var per = Math.Min(BombsPerCard, cellsPerCard);
        var rng = FeatureSeed.Stream(seed, BombSalt);
        var cells = new int[cellsPerCard];
        var bombs = new int[cards * per];
        for (int k = 0; k < cards; k++)
        {
            for (int i = 0; i < cellsPerCard; i++) cells[i] = i;
            // The first cells of a partial shuffle: distinct, each equally likely.
            for (int i = 0; i < per; i++)
            {
                var j = i + rng.Next(cellsPerCard - i);
                (cells[i], cells[j]) = (cells[j], cells[i]);
                bombs[k * per + i] = k * cellsPerCard + cells[i];
            }
        }
        return bombs;
    }
}
