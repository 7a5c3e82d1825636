namespace Trovala.Rules;

/// <summary>How many of the paytables a card completes count for it.</summary>
public enum ePaytableWinConditions
{
    /// <summary>One paytable at a time: the biggest the card completes.</summary>
    BiggestPrizeWins = 0,

    /// <summary>Every completed paytable, except that of two nested ones only the later counts.</summary>
    AllThatAreNotOverlapping = 1,
}
