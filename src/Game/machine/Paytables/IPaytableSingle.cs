using Trovala.Rules;

namespace Trovala.Machine.Paytables;

/// <summary>One row of a textual paytable display: it lights for a card's latest won pattern of its group.</summary>
public interface IPaytableSingle
{
    void ShowPattern(Paytable paytable, BasicBingoCard card);

    void StopDisplay();

    string PaytableGroupName { get; }

    BasicBingoCard? getCard();
}
