namespace Trovala.Rules;

/// <summary>
/// What a machine's draw alone pays back: deal the cards, draw the balls of one round without extra balls, and
/// credit each card what it shows; repeated over seeded rounds.
/// </summary>
public static class DrawPayback
{
    /// <summary>Total win over total stake (every card plays at the same bet) for <paramref name="rounds"/> seeded rounds.</summary>
    public static double Measure(MachineRules rules, int rounds, int seed)
    {
        var rng = new Random(seed);
        var cards = new CardState[rules.Cards];
        for (int k = 0; k < cards.Length; k++) cards[k] = new CardState(rules.CardWidth, rules.CardHeight);
        var numbers = new int[rules.CellCount];
        long won = 0;
        for (int r = 0; r < rounds; r++)
        {
            var balls = rules.DrawBalls(rng);
            foreach (var card in cards)
            {
                rules.DealCard(rng, numbers);
                card.SetNumbers(numbers);
                for (int b = 0; b < rules.BallsPerDraw && b < balls.Length; b++) card.MarkNumber(balls[b]);
                PaytableQueries.getPayTables(rules.Paytables, rules.WinCondition, card.Marks, card.Won);
                won += card.Win(1);
            }
        }
        return rounds == 0 ? 0 : (double)won / ((long)rounds * rules.Cards);
    }
}
