using System.Collections;
using System.Numerics;
using Trovala.Engine.Core;
using Trovala.Machine;
using Trovala.Shell.GameEvents;
using Trovala.Toolkit.Pools;
using Trovala.Toolkit.Utilities;

namespace Trovala.Machines.Dedize;

/// <summary>
/// The Dedize card manager: cards in the order of their ids, so a position is card id x cells per card + cell;
/// the column award's positions marked on every card; the extra-ball rewards gathered in the round, a marker
/// waiting above each rewarded cell, and the reward step at the round's 60th ball: the markers drop together and
/// 2 s later the machine goes on and the rewarded positions are marked, in the order they were awarded.
/// </summary>
public sealed class DedizeCardManager : CardManager
{
    public const float RewardStepSeconds = 2f;

    public readonly List<int> awarded_extra_balls = new();
    public readonly List<ExtraBallRewardEffect> m_ExtraBallRewardEffects = new();
    public Action? extraRewardComplete;

    /// <summary>The pool of the reward markers and the name of their template in it.</summary>
    public ObjectPool? m_Pool;
    public string m_ExtraBallRewardStr = "";

    /// <summary>World height at which the markers wait.</summary>
    public float m_WaitHeight = 120f;

    private Events.EventDelegate<AwardedPositions>? _awarded;
    private Events.EventDelegate<DedizeGPLastBallArrivedEvent>? _last;
    private Events.EventDelegate<ServerEBEvent>? _eb;
    private Events.EventDelegate<ServerRoundOverResponseEvent>? _over;
    private Routine? _step;

    protected override void OnCreated()
    {
        base.OnCreated();
        _awarded = OnAwardedPositions;
        _last = OnDedizeGPLastBallArrivedEvent;
        _eb = OnServerEBEvent;
        _over = OnServerRoundOverResponseEvent;
        var bus = Events.instance;
        bus.AddListener(this, _awarded);
        bus.AddListener(this, _last);
        bus.AddListener(this, _eb);
        bus.AddListener(this, _over);
        m_CardList = SortByID(m_CardList);
    }

    protected override void OnTeardown()
    {
        base.OnTeardown();
        var bus = Events.instance;
        if (_awarded is not null) bus.RemoveListener(this, _awarded);
        if (_last is not null) bus.RemoveListener(this, _last);
        if (_eb is not null) bus.RemoveListener(this, _eb);
        if (_over is not null) bus.RemoveListener(this, _over);
    }

    /// <summary>Sorts by card id in place, equal ids keeping their scene order.</summary>
    public static BasicBingoCard[] SortByID(BasicBingoCard[] cardList)
    {
        var sorted = cardList.Select((card, i) => (card, i)).OrderBy(p => p.card.m_CardID).ThenBy(p => p.i).Select(p => p.card).ToArray();
        sorted.CopyTo(cardList, 0);
        return cardList;
    }

    public void OnAwardedPositions(AwardedPositions e) => MarkPosition(e.Pos);

    // The number at a position of the login's numbers, marked on every card that holds it; the paytable
    // markers are left as the last ball set them.
    private void MarkPosition(int pos)
    {
        if (m_CardNumbers is not { } numbers || pos < 0 || pos >= numbers.Length) return;
        var number = numbers[pos];
        foreach (var card in m_CardList)
        {
            card.markNumber(number, false);
            card.markPattern();
            card.markMissing();
        }
    }

    public void OnServerEBEvent(ServerEBEvent e)
    {
        if (e.param is null || !e.param.TryGetValue("awarded_extra_balls", out var value)) return;
        int[] positions = value switch
        {
            List<int> l => [.. l],
            int[] a => a,
            _ => throw new InvalidDataException("\"awarded_extra_balls\" is not an integer array."),
        };
        awarded_extra_balls.AddRange(positions);
        Events.instance.Raise(new SpawnExtraBallRewardEvent { nub = positions, PlayExtraBallReward = PlayExtraBallReward });
    }

    public void PlayExtraBallReward(IReadOnlyList<object> cardNubs)
    {
        foreach (var o in cardNubs)
        {
            if (o is not BingoCardNumber cell) continue;
            var marker = m_Pool?.GetObjectForType(m_ExtraBallRewardStr, false) ?? World.CreateObject("Extra Ball Reward", Owner);
            var at = TransformUtils.GetWorldPosition(cell.Owner);
            TransformUtils.SetWorldPosition(marker, new Vector2(at.X, m_WaitHeight));
            marker.SetParent(Owner, keepWorldTransform: true);
            marker.Transform.LocalScale = Vector2.One;
            var effect = marker.GetComponent<ExtraBallRewardEffect>() ?? marker.AddComponent<ExtraBallRewardEffect>();
            m_ExtraBallRewardEffects.Add(effect);
            effect.Init(m_Pool, cell);
        }
    }

    public void OnDedizeGPLastBallArrivedEvent(DedizeGPLastBallArrivedEvent e)
    {
        extraRewardComplete = e.complete;
        if (m_ExtraBallRewardEffects.Count == 0)
        {
            e.complete?.Invoke();
            return;
        }
        PlayExtraBallEffect();
        StopRoutine(_step);
        _step = StartRoutine(LastBallArriveDelay());
    }

    public void PlayExtraBallEffect()
    {
        foreach (var effect in m_ExtraBallRewardEffects)
            if (effect.IsAlive && effect.Placed) effect.PlayEffect();
    }

    public IEnumerator LastBallArriveDelay()
    {
        yield return Wait.Seconds(RewardStepSeconds);
        extraRewardComplete?.Invoke();
        foreach (var pos in awarded_extra_balls) MarkPosition(pos);
        awarded_extra_balls.Clear();
    }

    public void OnServerRoundOverResponseEvent(ServerRoundOverResponseEvent e)
    {
        // A reward step still waiting when the round closed has nothing left to hold up.
        StopRoutine(_step);
        _step = null;
        extraRewardComplete = null;
        foreach (var effect in m_ExtraBallRewardEffects)
            if (effect.IsAlive && effect.Placed) effect.ReturnToPool();
        m_ExtraBallRewardEffects.Clear();
        awarded_extra_balls.Clear();
    }
}
