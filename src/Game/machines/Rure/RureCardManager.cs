using System.Collections;
using Trovala.Engine.Core;
using Trovala.Machine;
using Trovala.Shell.GameEvents;

namespace Trovala.Machines.Rure;

/// <summary>
/// The Rure card manager: one bell per card from the login's or the numbers reply's "bellIndexes" (positions over
/// all cards together), and the snowball bombs, which mark their cells 2 s after they fall.
/// </summary>
public class RureCardManager : CardManager
{
    public const float BombMarkDelay = 2f;

    /// <summary>The bell cell of each card (-1 where a card has none).</summary>
    public int[] BellCells { get; private set; } = [];

    /// <summary>Cells the last bombs marked, as (card, cell).</summary>
    public List<(int Card, int Cell)> BombedCells { get; } = new();

    /// <summary>The paytable whose first win in a round starts the celebration (the scene's biggest).</summary>
    public Trovala.Rules.Paytable? m_BingoPaytable;

    /// <summary>Builds the celebration in the scene (none: no celebration).</summary>
    public Func<RureBingoAnimationController>? m_BingoAnimationTemplate;

    /// <summary>The round's celebration, once its bingo has been won.</summary>
    public RureBingoAnimationController? CurrentCelebration { get; private set; }

    protected override void OnCreated()
    {
        base.OnCreated();
        Events.instance.AddListener<ServerLoginEvent>(this, OnLoginBells);
        Events.instance.AddListener<GPCardWinEvent>(this, OnCardWin);
        Events.instance.AddListener<ServerSpinEvent>(this, OnRoundSpin);
        Events.instance.AddListener<RureBingoAnimationFinishEvent>(this, onBingoAnimationFinish);
    }

    protected override void OnTeardown()
    {
        Events.instance.RemoveListener<ServerLoginEvent>(this, OnLoginBells);
        Events.instance.RemoveListener<GPCardWinEvent>(this, OnCardWin);
        Events.instance.RemoveListener<ServerSpinEvent>(this, OnRoundSpin);
        Events.instance.RemoveListener<RureBingoAnimationFinishEvent>(this, onBingoAnimationFinish);
        base.OnTeardown();
    }

    private bool _celebrated;

    // The first bingo of a round plays the celebration; a second card's bingo in the same round does not start
    // another over it.
    private void OnCardWin(GPCardWinEvent e)
    {
        if (_celebrated || m_BingoPaytable is null || m_BingoAnimationTemplate is null) return;
        if (e.param?.GetValueOrDefault("paytable") is not Trovala.Rules.Paytable won || !ReferenceEquals(won, m_BingoPaytable)) return;
        _celebrated = true;
        CurrentCelebration = m_BingoAnimationTemplate();
        CurrentCelebration.Play();
    }

    private void OnRoundSpin(ServerSpinEvent e)
    {
        _celebrated = false;
        FullOpacity();
    }

    /// <summary>The celebration is over: every card shows at full opacity again.</summary>
    public void onBingoAnimationFinish(RureBingoAnimationFinishEvent e)
    {
        CurrentCelebration = null;
        FullOpacity();
    }

    private void FullOpacity()
    {
        foreach (var card in CardList)
            if (card.Owner.GetComponent<Trovala.Engine.UI.CanvasGroup>() is { } group) group.Alpha = 1;
    }

    private void OnLoginBells(ServerLoginEvent e) => UpdateBellPositions(e.param);

    /// <summary>Places the bells the map names; a map without "bellIndexes" leaves them.</summary>
    public void UpdateBellPositions(Dictionary<string, object>? map)
    {
        if (map?.GetValueOrDefault("bellIndexes") is not int[] positions) return;
        var per = vertSize * horzSize;
        var cells = new int[CardList.Length];
        Array.Fill(cells, -1);
        if (per > 0)
            foreach (var p in positions)
            {
                var card = p / per;
                if (p >= 0 && card < cells.Length) cells[card] = p % per;
            }
        BellCells = cells;
        for (var c = 0; c < CardList.Length; c++)
            (CardList[c] as RureBingoCard)?.ShowBell(cells[c]);
    }

    /// <summary>Drops the bombs: four positions per card over all cards; each marks its cell 2 s later.</summary>
    public void InvokeTomatoBomb(int[] indexes)
    {
        BombedCells.Clear();
        var per = vertSize * horzSize;
        if (per <= 0 || indexes.Length == 0) return;
        foreach (var p in indexes)
        {
            var card = p / per;
            if (p < 0 || card >= CardList.Length) continue;
            (CardList[card] as RureBingoCard)?.DropBomb(p % per);
        }
        StartRoutine(MarkLater(indexes, per));
    }

    private IEnumerator MarkLater(int[] indexes, int per)
    {
        yield return Wait.Seconds(BombMarkDelay);
        var touched = new HashSet<BasicBingoCard>();
        foreach (var p in indexes)
        {
            var cardIndex = p / per;
            if (p < 0 || cardIndex >= CardList.Length) continue;
            var card = CardList[cardIndex];
            var cellIndex = p % per;
            if (cellIndex >= card.bingoNumbers.Length) continue;
            var cell = card.bingoNumbers[cellIndex];
            // A cell the draw marked already keeps its mark.
            if (cell.isMarked) continue;
            card.markNumber(cell.number, false);
            BombedCells.Add((cardIndex, cellIndex));
            touched.Add(card);
        }
        foreach (var card in touched) card.markPattern();
    }
}
