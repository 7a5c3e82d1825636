using Trovala.Engine.Core;
using Trovala.Machine;
using Trovala.Machines.Kit;
using Trovala.Shell.GameEvents;

namespace Trovala.Machines.Rure;

/// <summary>
/// The Rure card manager: one bell per card from the login's or the numbers reply's "bellIndexes" (positions over
/// all cards together), the snowball bombs (one per card, four cells each), the cards' near-win labels played
/// again when a draw's last ball lands, and a stop that shows the draw only up to a magic ball whose number comes
/// later. MachineRure also plays the round's first bingo as a celebration over the cards.
/// </summary>
public class RureCardManager : CardManager
{
    /// <summary>Builds a bomb under a card (the scene's look); none flies a bare object.</summary>
    public Func<SceneObject, SceneObject>? m_TomatoBomb;

    /// <summary>Where the magic ball is in the draw; -1 when the round has none.</summary>
    public int m_MagicBallIndex = -1;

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

    private bool _celebrated;

    protected override void OnCreated()
    {
        base.OnCreated();
        var bus = Events.instance;
        bus.AddListener<GPCardWinEvent>(this, OnCardWin);
        bus.AddListener<RureBingoAnimationFinishEvent>(this, onBingoAnimationFinish);
        bus.AddListener<GPLastBallArrivedEvent>(this, onBallArrived);
        bus.AddListener<OnMagicBallNumberUpdate>(this, OnMagicBallNumberUpdate);
    }

    protected override void OnTeardown()
    {
        var bus = Events.instance;
        bus.RemoveListener<GPCardWinEvent>(this, OnCardWin);
        bus.RemoveListener<RureBingoAnimationFinishEvent>(this, onBingoAnimationFinish);
        bus.RemoveListener<GPLastBallArrivedEvent>(this, onBallArrived);
        bus.RemoveListener<OnMagicBallNumberUpdate>(this, OnMagicBallNumberUpdate);
        base.OnTeardown();
    }

    public override void onLogin(ServerLoginEvent e)
    {
        base.onLogin(e);
        UpdateBellPositions(e.param);
    }

    public override void onSpin(ServerSpinEvent e)
    {
        base.onSpin(e);
        _celebrated = false;
        FullOpacity();
        m_MagicBallIndex = MagicBallStop.IndexOf(e.param);
    }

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

    /// <summary>A draw's last ball (the machine's, after its wheel) plays the near-win labels again.</summary>
    public void onBallArrived(GPLastBallArrivedEvent e)
    {
        if (e.param?.GetValueOrDefault("bingoBall") is Trovala.Machine.Balls.BingoBall { isLastBall: true }) ReplayAnimation();
    }

    public void ReplayAnimation()
    {
        foreach (var card in m_CardList) card.ReplayAnimation();
    }

    /// <summary>The player stopped the draw: the cards show it at once, up to a magic ball.</summary>
    public override void onUIStopClicked(UIStopClicked e) => MagicBallStop.Stop(this, m_MagicBallIndex, ReplayAnimation);

    /// <summary>The magic ball's number is known: after a stop, the rest of the draw is marked now.</summary>
    public void OnMagicBallNumberUpdate(OnMagicBallNumberUpdate e) => MagicBallStop.Update(this, m_MagicBallIndex, e.param, ReplayAnimation);

    /// <summary>Places the bells the map names, entry i on the card at place i; a map without "bellIndexes" leaves them.</summary>
    public void UpdateBellPositions(Dictionary<string, object>? map)
    {
        if (map?.GetValueOrDefault("bellIndexes") is not int[] positions) return;
        var per = vertSize * horzSize;
        var cells = new int[CardList.Length];
        Array.Fill(cells, -1);
        for (var i = 0; i < positions.Length && i < cells.Length; i++)
            cells[i] = positions[i] - i * per;
        BellCells = cells;
        for (var c = 0; c < CardList.Length; c++)
            (CardList[c] as RureBingoCard)?.UpdateBellPosition(cells[c]);
    }

    /// <summary>Drops the bombs: the four positions of card i are entries 4i to 4i+3, over all cards together.</summary>
    public void InvokeTomatoBomb(int[] indexes)
    {
        BombedCells.Clear();
        var per = vertSize * horzSize;
        if (per <= 0) return;
        for (var i = 0; i < CardList.Length && 4 * i + 3 < indexes.Length; i++)
        {
            var cells = new int[4];
            for (var k = 0; k < 4; k++) cells[k] = indexes[4 * i + k] - i * per;
            (CardList[i] as RureBingoCard)?.ShowTomatoBomb(cells);
        }
    }
}
