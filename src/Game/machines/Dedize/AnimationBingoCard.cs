using System.Collections;
using System.Numerics;
using Trovala.Engine.Core;
using Trovala.Engine.UI;
using Trovala.Shell.GameEvents;
using Trovala.Toolkit.Utilities;

namespace Trovala.Machines.Dedize;

/// <summary>
/// The Dedize card with the column award: the card that holds the award's first position grows its vine, plays
/// the award over the first awarded column and feeds the positions to the card manager one by one, then lets
/// the machine go on.
/// </summary>
public class AnimationBingoCard : DedizeBingoCard
{
    public const float AwardPause = 1f;
    public const float AnimationSeconds = 1.7833333f;
    public const float PositionSeconds = 0.05925926f;
    public const float EndPause = 0.5f;

    public SceneObject? m_Vine;
    public SceneObject? m_CardAnimation;
    public float pos_y;
    public float pos_x;
    public int[] posArray = [];
    public AwardedColumnPositions? AwardedColumnPositions;
    private Routine? _award;
    private Events.EventDelegate<AwardedColumnPositions>? _columns;
    private Events.EventDelegate<ServerRoundOverResponseEvent>? _over;

    /// <summary>True while the award runs on this card.</summary>
    public bool IsAwarding => _award is { IsRunning: true };

    protected override void OnFirstFrame()
    {
        base.OnFirstFrame();
        _columns = OnAwardedColumnPositions;
        _over = OnServerRoundOverResponseEvent;
        Events.instance.AddListener(this, _columns);
        Events.instance.AddListener(this, _over);
        m_Vine?.SetActive(false);
        m_CardAnimation?.SetActive(false);
    }

    protected override void OnTeardown()
    {
        base.OnTeardown();
        if (_columns is not null) Events.instance.RemoveListener(this, _columns);
        if (_over is not null) Events.instance.RemoveListener(this, _over);
    }

    public void OnAwardedColumnPositions(AwardedColumnPositions e)
    {
        if (e.pos is not { Length: > 0 } positions) return;
        var n = CellCount;
        if (n <= 0 || positions[0] / n != m_CardID) return;
        AwardedColumnPositions = e;
        posArray = positions;
        m_Vine?.SetActive(true);
        var cell = positions[0] % n;
        // Over the awarded column: its cell's x from the card's middle, where the award's banner is anchored.
        if (cell < bingoNumbers.Length && GetComponent<RectTransform>() is { } card)
            pos_x = TransformUtils.GetWorldPosition(bingoNumbers[cell].Owner).X - card.WorldRect.Center.X;
        StopRoutine(_award);
        _award = StartRoutine(PlayCardAnimation());
    }

    public IEnumerator PlayCardAnimation()
    {
        yield return Wait.Seconds(AwardPause);
        if (m_CardAnimation is { } animation)
        {
            if (animation.GetComponent<RectTransform>() is { } rect) rect.AnchoredPosition = new Vector2(pos_x, pos_y);
            animation.SetActive(true);
        }
        yield return Wait.Seconds(AnimationSeconds);
        foreach (var pos in posArray)
        {
            Events.instance.Raise(new AwardedPositions { Pos = pos });
            yield return Wait.Seconds(PositionSeconds);
        }
        yield return Wait.Seconds(EndPause);
        m_Vine?.SetActive(false);
        m_CardAnimation?.SetActive(false);
        var complete = AwardedColumnPositions?.complete;
        AwardedColumnPositions = null;
        complete?.Invoke();
    }

    public void OnServerRoundOverResponseEvent(ServerRoundOverResponseEvent e) => m_Vine?.SetActive(false);

    public override void OnSpawnExtraBallRewardEvent(SpawnExtraBallRewardEvent e)
    {
        base.OnSpawnExtraBallRewardEvent(e);
        // The vine grows on the card that holds a rewarded cell, found by the same rule as the cells.
        if (e.nub is not { } positions || m_Vine is not { ActiveSelf: false } vine) return;
        foreach (var pos in positions)
        {
            if (GetCardNumber(pos) is null) continue;
            vine.SetActive(true);
            break;
        }
    }
}
