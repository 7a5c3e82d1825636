namespace Trovala.Rules;

/// <summary>
/// How a machine prices its extra balls: a ball costs at least the bet per card, or the expected win of the next
/// ball x <see cref="Margin"/> when that is more, never above <see cref="MaxPrice"/> (the older protocol's texts
/// carry six digits); the last ball a round may buy is a mega ball paid in dinero, the coin price divided by
/// <see cref="CoinsPerDinero"/> (at least 1).
/// </summary>
public sealed record ExtraBallRules(double Margin, long CoinsPerDinero, long MaxPrice = long.MaxValue / 2)
{
    public static readonly ExtraBallRules Default = new(1.25, 1000);

    public long CoinPrice(long betPerCard, double expectedNextBallWin)
    {
        var priced = Math.Ceiling(expectedNextBallWin * Margin);
        var price = priced > betPerCard ? (long)Math.Min(priced, long.MaxValue / 2) : betPerCard;
        return Math.Min(price, MaxPrice);
    }

    public long DineroPrice(long coinPrice) => Math.Max(1, coinPrice / Math.Max(1, CoinsPerDinero));
}
