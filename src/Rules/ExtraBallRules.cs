namespace Trovala.Rules;

/// <summary>
/// How a machine prices its extra balls: a ball costs at least the bet per card, or the expected win of the next
/// ball x <see cref="Margin"/> when that is more; the last ball a round may buy is a mega ball paid in dinero,
/// the coin price divided by <see cref="CoinsPerDinero"/> (at least 1).
/// </summary>
public sealed record ExtraBallRules(double Margin, long CoinsPerDinero)
{
    public static readonly ExtraBallRules Default = new(1.25, 1000);

    public long CoinPrice(long betPerCard, double expectedNextBallWin)
    {
        var priced = Math.Ceiling(expectedNextBallWin * Margin);
        return priced > betPerCard ? (long)Math.Min(priced, long.MaxValue / 2) : betPerCard;
    }

    public long DineroPrice(long coinPrice) => Math.Max(1, coinPrice / Math.Max(1, CoinsPerDinero));
}
