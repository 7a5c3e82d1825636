namespace Trovala.Rules.Features;

/// <summary>Questions about the cards a round plays, asked of their numbers and the balls drawn so far.</summary>
public static class PlayedCards
{
    /// <summary>
    /// True when one of the first <paramref name="cardsPlayed"/> cards has every cell of the text code
    /// <paramref name="code"/> ("1" = the cell counts) among <paramref name="drawn"/>.
    /// </summary>
    public static bool Completes(string code, ReadOnlySpan<int> numbers, int cellsPerCard, int cardsPlayed, IReadOnlySet<int> drawn)
    {
        var cards = Math.Min(cardsPlayed, cellsPerCard == 0 ? 0 : numbers.Length / cellsPerCard);
        for (int k = 0; k < cards; k++)
        {
            var complete = true;
            for (int i = 0; i < code.Length && i < cellsPerCard && complete; i++)
                if (code[i] == '1' && !drawn.Contains(numbers[k * cellsPerCard + i])) complete = false;
            if (complete) return true;
        }
        return false;
    }

    /// <summary>True when <paramref name="number"/> sits on one of the first <paramref name="cardsPlayed"/> cards.</summary>
    public static bool Holds(int number, ReadOnlySpan<int> numbers, int cellsPerCard, int cardsPlayed)
    {
        var end = Math.Min(numbers.Length, cardsPlayed * cellsPerCard);
        for (int i = 0; i < end; i++)
            if (numbers[i] == number) return true;
        return false;
    }
}
