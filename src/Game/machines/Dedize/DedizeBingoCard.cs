using Trovala.Engine.Core;
using Trovala.Machine;
using Trovala.Machines.Kit;
using Trovala.Rules;
using Trovala.Shell.GameEvents;

namespace Trovala.Machines.Dedize;

/// <summary>
/// A Dedize card: the core card with its pattern wins drawn on its own win layer and no arrows, near-win labels
/// that blink together, an 8.5 s celebration when its bingo pattern is won (the balls hold, the other cards
/// grey), and its own cells as the answer to the card manager's extra-ball reward request. A position counts
/// cells over all cards: card id x cells per card + cell.
/// </summary>
public class DedizeBingoCard : BasicBingoCard, ICelebratesBingo
{
    /// <summary>How long a bingo celebration holds the round, unless the close button ends it first.</summary>
    public const float BingoSeconds = 8.5f;

    public const string BarLayer = "Bar";
    public const int BarOrder = 0;

    /// <summary>The layer the pattern-win effects are drawn on, over the cells.</summary>
    public SceneObject? m_WinEffectLayer;

    public Paytable? m_BingoPaytable;

    private readonly MissOneLabels _labels = new();
    private BingoPresentation? _presentation;
    private Events.EventDelegate<SpawnExtraBallRewardEvent>? _reward;

    public BingoPresentation Presentation => _presentation ??= new BingoPresentation(this, BingoSeconds) { OnStop = revertLastEffects };

    public SceneObject? m_GreyMask { get => Presentation.m_GreyMask; set => Presentation.m_GreyMask = value; }
    public SceneObject? m_CardGreyMask { get => Presentation.m_CardGreyMask; set => Presentation.m_CardGreyMask = value; }
    public SceneObject? m_CloseBingoBtn { get => Presentation.m_CloseBingoBtn; set => Presentation.m_CloseBingoBtn = value; }

    Paytable? ICelebratesBingo.BingoPaytable => m_BingoPaytable;

    public List<Riduzuda3BaseCardEffect> CardEffects => _labels.CardEffects;

    public int CellCount => m_Width * m_Height;

    protected override void OnFirstFrame()
    {
        base.OnFirstFrame();
        _reward = e => OnSpawnExtraBallRewardEvent(e);
        Events.instance.AddListener(this, _reward);
        Presentation.Listen();
    }

    protected override void OnTeardown()
    {
        base.OnTeardown();
        if (_reward is not null) Events.instance.RemoveListener(this, _reward);
        _presentation?.Unlisten();
    }

    public override void ResetCard()
    {
        base.ResetCard();
        _labels.Reset();
    }

    public override void RoundOver() => _labels.StopAnimation();

    public override void ReplayAnimation() => _labels.ReplayAnimation();

    // No arrows on a Dedize card.
    public override void spawnArrowEffect(int index, bool active) { }

    protected override void PostProcessPaytableWinEffect(SceneObject? effect, Paytable paytable)
    {
        if (effect is not null && m_WinEffectLayer is { } layer) effect.SetParent(layer, keepWorldTransform: true);
    }

    protected override void MissingOneEffectLaid(BingoCardNumber cell, SceneObject? effect) => _labels.Laid(cell, effect);

    protected override void MissingOneEffectKept(BingoCardNumber cell) => _labels.Kept(cell);

    /// <summary>The celebration: the balls hold, the other cards grey, and the bar goes above the cards.</summary>
    public void PlayBingoAnimation()
    {
        Presentation.Play();
        Events.instance.Raise(new SetBarLayerEvent(BarLayer, BarOrder));
    }

    public void StopBingoAnimation() => Presentation.Stop();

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
