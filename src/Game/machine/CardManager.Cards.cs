using Trovala.Rules;
using Trovala.Shell.GameEvents;

namespace Trovala.Machine;

// Which cards play, and what the cards add up to.
public partial class CardManager
{
    /// <summary>How many cards are open now, card by card.</summary>
    public int OpenCardsAmount()
    {
        var n = 0;
        foreach (var card in m_CardList)
            if (card.getOpen()) n++;
        return n;
    }

    public bool[] GetCardStates() => m_CardList.Select(c => c.getOpen()).ToArray();

    /// <summary>Opens the first n cards and closes the others.</summary>
    public void setOpenCard(int n)
    {
        for (var i = 0; i < m_CardList.Length; i++) m_CardList[i].setState(i < n);
    }

    /// <summary>One more open card, back to one after the last.</summary>
    public void OpenACard()
    {
        var n = m_CurrentOpenCardAmount + 1;
        m_CurrentOpenCardAmount = n > m_TotalCardAmount ? 1 : n;
        setOpenCard(m_CurrentOpenCardAmount);
    }

    /// <summary>One fewer open card, back to all after one.</summary>
    public void CloseACard()
    {
        m_CurrentOpenCardAmount = m_CurrentOpenCardAmount == 1 ? m_TotalCardAmount : m_CurrentOpenCardAmount - 1;
        setOpenCard(m_CurrentOpenCardAmount);
    }

    /// <summary>
    /// A click on a card. The server plays the first "qtd" cards, so the open cards always stay the first n: a
    /// closed card opens with every card before it, an open one closes with every card after it, and the first
    /// card stays open. The spin's count follows. A round in play ignores clicks: closing a card would wipe the
    /// marks of a round it is paid for.
    /// </summary>
    public virtual void OnCardClicked(BasicBingoCard card)
    {
        if (BingoMachine.GetInstance() is { isRoundStart: true }) return;
        var index = Array.IndexOf(m_CardList, card);
        if (index < 0) return;
        var n = card.getOpen() ? index : index + 1;
        if (n < 1 || n == m_CurrentOpenCardAmount && OpenCardsAmount() == n) return;
        m_CurrentOpenCardAmount = n;
        setOpenCard(n);
    }

    /// <summary>With every card closed, a card at random opens again.</summary>
    public virtual void onGPCardChangeStateEvent(GPCardChangeStateEvent e)
    {
        if (m_CardList.Length == 0 || OpenCardsAmount() > 0) return;
        m_CardList[Random.Shared.Next(m_CardList.Length)].setState(true);
    }

    public void DimCards(bool dim)
    {
        foreach (var card in m_CardList) card.Dim(dim);
    }

    public void ClearNumbers()
    {
        foreach (var card in m_CardList) card.Clear();
    }

    public void StopCardsSound()
    {
        foreach (var card in m_CardList) card.StopSound();
    }

    /// <summary>The cell showing the ball's number on the first card (in card order) that has it.</summary>
    public BingoCardNumber? GetCardNumberByBall(int ball)
    {
        foreach (var card in m_CardList)
            if (card.GetGridNumber(ball) is { } cell) return cell;
        return null;
    }

    // ---- the machine's questions ----

    public Paytable[] GetPattern(string code) => BingoMachine.GetInstance()?.getPayTables(code) ?? [];

    public Paytable[] GetPattern(int code) => BingoMachine.GetInstance()?.getPayTables(code) ?? [];

    /// <summary>The won paytables for a card's marks, into <paramref name="result"/>.</summary>
    public void GetPattern(CardMarks marks, List<Paytable> result)
    {
        if (BingoMachine.GetInstance() is { } machine) machine.getPayTables(marks, result);
        else result.Clear();
    }

    /// <summary>Card by card, the one-missing extra-ball paytables of the card's near patterns, in the machine's order.</summary>
    public List<Paytable> GetEBPatterns()
    {
        var result = new List<Paytable>();
        GetEBPatterns(result);
        return result;
    }

    public void GetEBPatterns(List<Paytable> result)
    {
        result.Clear();
        foreach (var card in m_CardList)
            foreach (var near in card.NearPatternSet.ListOrder)
                if (near.Distance == 1 && near.paytable.EBPattern) result.Add(near.paytable);
    }

    public double GetCardsTotalPrize()
    {
        double sum = 0;
        foreach (var card in m_CardList) sum += card.CurrentWinAmount();
        return sum;
    }

    public double GetCardsTotalPossible()
    {
        double best = 0;
        foreach (var card in m_CardList) best = Math.Max(best, card.CurrentPossibleWinAmount());
        return best;
    }
}
