using Trovala.Machine;
using Trovala.Shell.GameEvents;

namespace Trovala.Machines.Dedize;

/// <summary>
/// A Dedize card: the core card that also answers the card manager's extra-ball reward request with its own
/// cells. A position counts cells over all cards: card id x cells per card + cell.
/// </summary>
public class DedizeBingoCard : BasicBingoCard
{
    private Events.EventDelegate<SpawnExtraBallRewardEvent>? _reward;

    public int CellCount => m_Width * m_Height;

    protected override void OnFirstFrame()
    {
        base.OnFirstFrame();
        _reward = e => OnSpawnExtraBallRewardEvent(e);
        Events.instance.AddListener(this, _reward);
    }

    protected override void OnTeardown()
    {
        base.OnTeardown();
        if (_reward is not null) Events.instance.RemoveListener(this, _reward);
    }

    /// <summary>The cell at a position when the position lies on this card, else none.</summary>
    public BingoCardNumber? GetCardNumber(int pos)
    {
        var n = CellCount;
        if (n <= 0 || pos < 0 || pos / n != m_CardID) return null;
        var cell = pos % n;
        return cell < bingoNumbers.Length ? bingoNumbers[cell] : null;
    }

    /// <summary>This card's cells among the request's positions, in their order; the answer goes back also when empty.</summary>
    public virtual void OnSpawnExtraBallRewardEvent(SpawnExtraBallRewardEvent e)
    {
        var cells = new List<object>();
        foreach (var pos in e.nub ?? [])
            if (GetCardNumber(pos) is { } cell) cells.Add(cell);
        e.PlayExtraBallReward?.Invoke(cells);
    }
}
