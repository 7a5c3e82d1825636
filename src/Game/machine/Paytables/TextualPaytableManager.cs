/*
 * Lights the row whose group name matches a card's win and keeps, per row, the ids of the cards it
 * is lit for. A win first takes the card off the rows it held, then adds it to the matching one,
 * so a row shared by several cards stays lit until its list is empty. A spin or a number change
 * clears the whole record.
 */
using Trovala.Rules;
using Trovala.Shell.GameEvents;

namespace Trovala.Machine.Paytables;

/// <summary>
/// The textual paytable display: rows beside the cards, one per paytable group. Each card keeps at most one row
/// lit, the row of its latest won pattern; a row goes out when the last card showing it moves on.
/// </summary>
public class TextualPaytableManager : PaytableMarker
{
    public IPaytableSingle[] m_SinglePaytableList = [];
    public Dictionary<IPaytableSingle, List<int>> m_PaytableToDisplayingCard = new();

    protected override void OnFirstFrame()
    {
        m_PaytableToDisplayingCard = new Dictionary<IPaytableSingle, List<int>>();
        var rows = new List<IPaytableSingle>();
        SceneSearch.ActiveBelow(Owner, rows);
        m_SinglePaytableList = [.. rows];
        base.OnFirstFrame();
    }

    public override void onCardWin(GPCardWinEvent e)
    {
        if (e.param is null || !e.param.TryGetValue("card", out var c) || c is not BasicBingoCard card) return;
        if (!e.param.TryGetValue("paytable", out var p) || p is not Paytable paytable) return;
        foreach (var row in m_SinglePaytableList)
        {
            if (row.PaytableGroupName != paytable.m_PaytableGroupName) continue;
            CheckIfToStopDisplaying(card.m_CardID);
            ShowMark(paytable, card, row);
        }
    }

    public void CheckIfToStopDisplaying(int cardId)
    {
        foreach (var (row, cards) in m_PaytableToDisplayingCard)
        {
            // Only the lists change here, not the dictionary, so the loop stays valid. With cards
            // 0 and 2 on a row, removing 0 leaves it lit and removing 2 puts it out.
            if (!cards.Remove(cardId)) continue;
            if (cards.Count == 0) row.StopDisplay();
        }
    }

    public void ShowMark(Paytable paytable, BasicBingoCard card, IPaytableSingle row)
    {
        if (!m_PaytableToDisplayingCard.TryGetValue(row, out var cards)) m_PaytableToDisplayingCard[row] = cards = new List<int>();
        // The card's id must be off this list already, since Remove takes out one entry and a
        // duplicate would keep the row lit.
        cards.Add(card.m_CardID);
        row.ShowPattern(paytable, card);
    }

    public void Reset()
    {
        m_PaytableToDisplayingCard.Clear();
        foreach (var row in m_SinglePaytableList) row.StopDisplay();
    }

    public override void onSpinEvent(ServerSpinEvent e) => Reset();

    public override void onChangeNumber(ServerChangeNumberEvent e) => Reset();

    public override void onGPPaytableMarking(GPPaytableMarking e) { }

    public override void onGPRemovePaytableMarking(GPRemovePaytableMarking e) { }

    public override void onPaytableWin(GPPaytableWinMarking e) { }

    public override void onServerRoundOverResponseEvent(ServerRoundOverResponseEvent e) { }
}
