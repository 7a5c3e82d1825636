namespace Trovala.Backend.GameServer.Rounds;

/// <summary>One extra ball bought in a round: the ball, its price and the currency it was paid in.</summary>
public sealed record BoughtBall(int Ball, long Price, string Currency)
{
    public const string Coins = "coins";
    public const string Dinero = "dinero";
}

/// <summary>A row of the rounds table: everything a round needs to be replayed and settled.</summary>
public sealed record RoundRow(
    long Id, int PlayerId, int GameId, int Seed, int Bet, int BetIndex, int CardsPlayed, long CardSet,
    int[] Cards, int[] Balls, IReadOnlyList<BoughtBall> ExtraBalls, long Win, long JackpotWin,
    long CoinsBefore, long DineroBefore, long CoinsAfter, long DineroAfter, string State, string SettledBy, string Reply)
{
    public const string Open = "open";
    public const string Settled = "settled";

    public long TotalBet => (long)Bet * CardsPlayed;
}

/// <summary>A player's current card set on one machine.</summary>
public sealed record CardSetRow(long Id, int[] Numbers);
