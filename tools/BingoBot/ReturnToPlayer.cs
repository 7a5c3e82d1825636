using Trovala.Backend.Platform.Storage;

namespace Trovala.Tools.BingoBot;

/// <summary>
/// What the rounds of a run took and gave back, read from the player's ledger: every row a round moved carries the
/// round's reference, so bets, extra balls, wins, jackpots and the features' prizes all count, and nothing else does.
/// </summary>
public sealed record ReturnToPlayer(long CoinsStaked, long CoinsCredited, long DineroStaked, long DineroCredited)
{
    /// <summary>Coins credited over coins staked (0 when nothing was staked).</summary>
    public double Ratio => CoinsStaked == 0 ? 0 : (double)CoinsCredited / CoinsStaked;

    public static ReturnToPlayer Of(IEnumerable<LedgerRow> rows)
    {
        long staked = 0, credited = 0, dineroStaked = 0, dineroCredited = 0;
        foreach (var row in rows)
        {
            if (!row.Reference.StartsWith("round:", StringComparison.Ordinal)) continue;
            if (row.Coins < 0) staked -= row.Coins; else credited += row.Coins;
            if (row.Dinero < 0) dineroStaked -= row.Dinero; else dineroCredited += row.Dinero;
        }
        return new ReturnToPlayer(staked, credited, dineroStaked, dineroCredited);
    }

    public override string ToString() =>
        $"return to player {Ratio:P2}: {CoinsCredited} coins credited over {CoinsStaked} staked" +
        (DineroStaked + DineroCredited > 0 ? $" (mega balls: {DineroStaked} dinero staked, {DineroCredited} credited)" : "");
}
