namespace Trovala.Rules;

/// <summary>
/// A machine's progressive jackpot: it starts at <see cref="Seed"/>, grows by <see cref="Share"/> of every bet,
/// and is won by completing the paytable group <see cref="Pattern"/> within the first <see cref="BallLimit"/>
/// balls at a bet per card of at least <see cref="MinBet"/> (0 in the catalogue: the machine's second bet step,
/// filled in by whoever knows the steps); the winner gets the jackpot x the rate of the bet
/// step played (<see cref="RateAt"/>), and it starts again from its seed.
/// </summary>
public sealed record JackpotRules(long Seed, double Share, string Pattern, int BallLimit, int MinBet, IReadOnlyList<double> Rates)
{
    /// <summary>The rate of bet step <paramref name="betIndex"/>; steps past the list take its last rate, none at all 1.</summary>
    public double RateAt(int betIndex) =>
        Rates.Count == 0 ? 1 : Rates[Math.Clamp(betIndex, 0, Rates.Count - 1)];

    /// <summary>What a bet adds to the jackpot (whole coins, rounded down).</summary>
    public long ShareOf(long totalBet) => (long)Math.Floor(totalBet * Share);

    /// <summary>
    /// Whether a bet per card can win the jackpot whose smallest winning bet per card is <paramref name="minBet"/>:
    /// the bet reaches the minimum, or, with <paramref name="strictlyAbove"/>, passes it. Every jackpot display and
    /// the server that pays the jackpot ask this one question, so what they show active is what can win. A minimum
    /// of 0 or less is no minimum known yet; the displays leave their state alone then, and the server pays at any bet.
    /// </summary>
    public static bool CanWinAt(double betPerCard, double minBet, bool strictlyAbove = false) =>
        minBet <= 0 || (strictlyAbove ? betPerCard > minBet : betPerCard >= minBet);

    /// <summary>
    /// The smallest bet per card that can win the jackpot on a machine with these ascending bet steps: the second
    /// step (the first bet above the lowest), or the only step when there is one; 0 without steps.
    /// </summary>
    public static int MinBetOf(IReadOnlyList<int> betSteps) =>
        betSteps.Count > 1 ? betSteps[1] : betSteps.Count == 1 ? betSteps[0] : 0;

    /// <summary>What the jackpot pays at a bet step (whole coins, rounded down).</summary>
    public long PrizeAt(long jackpot, int betIndex) => (long)Math.Floor(jackpot * RateAt(betIndex));
}
