namespace Trovala.Rules.Features;

/// <summary>
/// The VazadIzudi machine's free spins: a paid round whose balls complete the four corners of a played card wins
/// <see cref="Granted"/> free spins, each a round at the bet that won them, taking no coins. Free spins do not win
/// more free spins, so a cycle counts down N ... 0.
/// </summary>
public static class FreeSpinRules
{
    /// <summary>The corners of a 5 x 5 card, as a text code.</summary>
    public const string Pattern = "1000100000000000000010001";

    public const int Granted = 3;

    /// <summary>Free spins a paid round wins with the balls drawn so far.</summary>
    public static int Wins(ReadOnlySpan<int> numbers, int cellsPerCard, int cardsPlayed, IReadOnlySet<int> drawn) =>
        PlayedCards.Completes(Pattern, numbers, cellsPerCard, cardsPlayed, drawn) ? Granted : 0;
}
