using System.Collections;
using System.Numerics;
using Trovala.Engine.Core;
using Trovala.Engine.Rendering;
using Trovala.Engine.Sprites;
using Trovala.Engine.Tweening;
using Trovala.Engine.UI;
using Trovala.Machine;
using Trovala.Machines.Kit;
using Trovala.Rules;
using Trovala.Shell.GameEvents;
using Trovala.Toolkit.Utilities;

namespace Trovala.Machines.Rure;

/// <summary>
/// A Rure card: its bell on one cell, the bomb that flies onto it from the ball machine and marks four of its cells,
/// an 8.5 s celebration of its bingo pattern (the balls hold, the other cards grey, the bar lifted; the close button
/// ends it), its pattern wins drawn on its own win layer, big wins pulsing, and near-win labels with the cell's
/// number and potential win that blink, play again on the draw's last ball and stop at round over.
/// </summary>
public class RureBingoCard : BasicBingoCard, ICelebratesBingo
{
    public const string BellName = "Bell";
    public const float BingoSeconds = 8.5f;
    public const string BarLayer = "Bar";
    public const int BarOrder = 0;

    /// <summary>The object the bombs fly from.</summary>
    public const string SpawnBallMachineTag = "SpawnBallMachine";

    /// <summary>The bomb shows at the ball machine this long, then flies this long and marks its cells as it lands.</summary>
    public const float BombShowSeconds = 1f, BombFlightSeconds = 1f;

    public int BellCell { get; private set; } = -1;

    /// <summary>The bomb's colour: a tomato on Rure, a snowball on VazEzev; its splash takes it too.</summary>
    public Color m_BombColor = Color.FromHex("#D93326FF");

    public Paytable? m_BingoPaytable;
    public SceneObject? m_WinEffectLayer;
    public SceneObject? m_ChangeNumberButton;
    public SceneObject? currentBell;

    /// <summary>The four cells (within this card) of the bomb being shown.</summary>
    public int[] indexes = [];

    /// <summary>The bomb in flight or landed, until it marks its cells.</summary>
    public SceneObject? CurrentBomb { get; private set; }

    private readonly MissOneLabels _labels = new();
    private readonly BigWinPulse _pulse = new();
    private BingoPresentation? _presentation;

    public BingoPresentation Presentation => _presentation ??= new BingoPresentation(this, BingoSeconds) { OnStop = revertLastEffects };

    public SceneObject? m_GreyMask { get => Presentation.m_GreyMask; set => Presentation.m_GreyMask = value; }
    public SceneObject? m_CardGreyMask { get => Presentation.m_CardGreyMask; set => Presentation.m_CardGreyMask = value; }
    public SceneObject? m_CloseBingoBtn { get => Presentation.m_CloseBingoBtn; set => Presentation.m_CloseBingoBtn = value; }

    Paytable? ICelebratesBingo.BingoPaytable => m_BingoPaytable;

    /// <summary>The highest-prize paytable that has pulsed on this card; never reset.</summary>
    public Paytable? i_Current => _pulse.i_Current;

    public List<Riduzuda3BaseCardEffect> CardEffects => _labels.CardEffects;

    protected override void OnFirstFrame()
    {
        base.OnFirstFrame();
        Presentation.Listen();
    }

    protected override void OnTeardown()
    {
        base.OnTeardown();
        _presentation?.Unlisten();
    }

    // ---- bells ----

    /// <summary>
    /// The bell goes on the cell (none at an index the card does not have): made once, then moved, always the cell's
    /// first child so the number is drawn over it.
    /// </summary>
    public void UpdateBellPosition(int index)
    {
        BellCell = index;
        if (index < 0 || index >= bingoNumbers.Length)
        {
            currentBell?.SetActive(false);
            return;
        }
        var cell = bingoNumbers[index].Owner;
        if (currentBell is not { IsAlive: true })
        {
            var atlas = World.Require<SpriteLibrary>().GetAtlas(DefaultSprites.AtlasName);
            var bell = Ui.CreateImage(cell, BellName, atlas.Get(DefaultSprites.Circle), Color.FromHex("#FFD133E6"));
            bell.RaycastTarget = false;
            bell.RectTransform.Place(new Vector2(1, 1), new Vector2(-7, -7), new Vector2(14, 14));
            currentBell = bell.Owner;
        }
        else currentBell.SetParent(cell);
        currentBell.SetActive(true);
        currentBell.Transform.SetSiblingIndex(0);
    }

    // ---- bombs ----

    /// <summary>The bomb of these four cells flies in; its cells are marked as it lands, 2 s from now.</summary>
    public void ShowTomatoBomb(int[] cells)
    {
        indexes = cells;
        StartRoutine(ShowSnowBall());
    }

    private IEnumerator ShowSnowBall()
    {
        var manager = m_CardManagerReference as RureCardManager;
        var bomb = manager?.m_TomatoBomb?.Invoke(Owner) ?? World.CreateObject(RureScenePieces.BombName, Owner);
        CurrentBomb = bomb;
        bomb.Transform.LocalScale = Vector2.One;
        if (SceneUtils.FindWithTag(World, SpawnBallMachineTag) is { } machine)
            TransformUtils.SetWorldPosition(bomb, TransformUtils.GetWorldPosition(machine));
        yield return Wait.Seconds(BombShowSeconds);
        if (TargetsCentre() is { } centre && bomb.Transform.Parent is { } parent)
            bomb.Transform.LocalMoveTo(parent.InverseTransformPoint(centre), BombFlightSeconds).SetTarget(bomb.Transform);
        yield return Wait.Seconds(BombFlightSeconds);
        RureScenePieces.Splash(Owner, m_BombColor, TransformUtils.GetWorldPosition(bomb));
        foreach (var index in indexes)
        {
            if (index < 0 || index >= bingoNumbers.Length) continue;
            var cell = bingoNumbers[index];
            // A cell the draw marked already keeps its mark; a closed card marks nothing.
            if (cell.isMarked || !isOpen) continue;
            markNumber(cell.number, false);
            markMissing();
            markPattern();
            manager?.BombedCells.Add((Array.IndexOf(manager.CardList, this), index));
        }
        // The near wins the bombs changed must reach the pattern panels, as after a ball.
        m_CardManagerReference?.MarkPaytables();
        bomb.Destroy();
        CurrentBomb = null;
    }

    // The mean of the bomb's cells, in design space.
    private Vector2? TargetsCentre()
    {
        var sum = Vector2.Zero;
        var n = 0;
        foreach (var index in indexes)
        {
            if (index < 0 || index >= bingoNumbers.Length) continue;
            sum += TransformUtils.GetWorldPosition(bingoNumbers[index].Owner);
            n++;
        }
        return n == 0 ? null : sum / n;
    }

    // ---- wins, near wins, the celebration ----

    protected override void PostProcessPaytableWinEffect(SceneObject? effect, Paytable paytable)
    {
        if (effect is not null && m_WinEffectLayer is { } layer) effect.SetParent(layer, keepWorldTransform: true);
    }

    protected override void WinMarkingsEffectTemplate(SceneObject? effect, Paytable paytable, float clipLength) => _pulse.Apply(this, paytable, clipLength);

    protected override void MissingOneEffectLaid(BingoCardNumber cell, SceneObject? effect) => _labels.Laid(cell, effect);

    protected override void MissingOneEffectKept(BingoCardNumber cell) => _labels.Kept(cell);

    public override void ResetCard()
    {
        base.ResetCard();
        _labels.Reset();
    }

    public override void ReplayAnimation() => _labels.ReplayAnimation();

    public override void RoundOver()
    {
        m_ChangeNumberButton?.SetActive(true);
        _labels.StopAnimation();
    }

    /// <summary>The celebration: the balls hold, the other cards grey, and the bar goes above the cards.</summary>
    public void PlayBingoAnimation()
    {
        Presentation.Play();
        Events.instance.Raise(new SetBarLayerEvent(BarLayer, BarOrder));
    }

    public void StopBingoAnimation() => Presentation.Stop();
}
