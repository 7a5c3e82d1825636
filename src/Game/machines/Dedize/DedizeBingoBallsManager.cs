using System.Collections;
using Trovala.Engine.Core;
using Trovala.Engine.Tweening;
using Trovala.Machine.Balls;
using Trovala.Machines.Kit;
using Trovala.Shell.GameEvents;

namespace Trovala.Machines.Dedize;

/// <summary>
/// The Dedize balls: the draw let go one ball at a time under the hold of a card's celebration, each extra-ball
/// reply a batch flown together with staggered starts, and the last ball of each draw or batch reported to the
/// machine as the Dedize end of a draw. A spin that awards columns gives one ball of the draw the reward look, a
/// batch that rewards cells its first ball the other one. The paths come from the check-point groups in order:
/// the draw's rail for the draw's balls, then the extra balls' rail.
/// </summary>
public sealed class DedizeBingoBallsManager : ReleasingBallsManager
{
    /// <summary>Extra balls out since the spin reply at which the extra-ball animation plays.</summary>
    public const int ExtraBallAnimationCount = 12;

    /// <summary>The reward look goes to a ball among the first this many of the draw.</summary>
    public const int RewardBallRange = 40;

    /// <summary>The path groups, used in order.</summary>
    public CheckPointsGroup[] m_CheckPoints = [];

    public int extraballCount;
    public int[]? awarded_column_positions;
    public int rewardBallIndex = -1;
    public string RewardBallNormal = "";
    public string RewardBallExtra = "";
    public Random m_Random = new();

    /// <summary>Seconds the extra-ball animation's "Play" lasts: a pop over the ball display, then it fades.</summary>
    public const float ExtraBallAnimationSeconds = 1.2f;

    /// <summary>The extra-ball animation: shown while its "Play" runs, hidden in its "Default".</summary>
    public SceneObject? m_ExtraBallAnimation;

    /// <summary>How often the extra-ball animation has played this round (its "Play" state).</summary>
    public int ExtraBallAnimationPlays { get; private set; }

    private Routine? _extraBallAnimation;

    private Events.EventDelegate<GPBallArrivedEvent>? _arrived;
    private Events.EventDelegate<GPEBArrivedEvent>? _ebArrived;

    protected override void OnCreated()
    {
        base.OnCreated();
        _arrived = OnGPBallArrivedEvent;
        _ebArrived = OnGPEBArrivedEvent;
        Events.instance.AddListener(this, _arrived);
        Events.instance.AddListener(this, _ebArrived);
    }

    protected override void OnTeardown()
    {
        if (_arrived is not null) Events.instance.RemoveListener(this, _arrived);
        if (_ebArrived is not null) Events.instance.RemoveListener(this, _ebArrived);
        base.OnTeardown();
    }

    public override void onSpin(ServerSpinEvent e)
    {
        CheckPointsGroupExtension.Reset(m_CheckPoints);
        extraballCount = 0;
        ExtraBallAnimationPlays = 0;
        PlayExtraBallAnimation(false);
        BeginRound(e);
        // The reward look depends only on the key being there, not on how many columns it names.
        awarded_column_positions = Dedize.ColumnPositions(e.param);
        rewardBallIndex = awarded_column_positions is null ? -1 : m_Random.Next(0, RewardBallRange);
        if (numbers is null) return;
        StartRelease(0, numbers, -1, m_MachineConfig.ballSpeed);
    }

    /// <summary>True for the ball of the draw that wears the reward look.</summary>
    public bool IsRewardBall(int index) => index == rewardBallIndex;

    /// <summary>One ball of the draw, in the reward look when it is the drawn reward ball, on the groups' next path.</summary>
    public override BingoBall? spawnBall(int number, float speed, bool isFree, bool isLast, bool isFirst, bool isExtra, bool isMissed)
    {
        // The release counts the balls it has let go: this one is the next of the draw.
        var reward = IsRewardBall(ReleasedCount) && RewardBallNormal.Length > 0;
        var path = NextPath();
        var ball = Launch(reward ? RewardBallNormal : m_BallTemplateName, path, SpeedFactor(), number, speed, isFree, isLast, isFirst, isExtra, isMissed);
        Adopt(ball);
        return ball;
    }

    public override IEnumerator SpawnEBBall(Dictionary<string, object> param)
    {
        if (m_ExtraBallPause > 0)
        {
            yield return Trovala.Engine.Core.Wait.Seconds(m_ExtraBallPause);
            m_ExtraBallPause = 0;
        }
        m_CurrentEBBallAmount++;
        if (param.TryGetValue("FreeBallIndex", out var fi) && fi is int freeIndex) m_freeIndex = freeIndex;
        PlaceFreeBallMarker();
        isExtraBallRound = param.TryGetValue("isExtraBallPendding", out var pending) && pending is true;
        var batch = param.GetValueOrDefault("number") switch
        {
            List<int> l => l.ToArray(),
            int[] a => a,
            int one => [one],
            null => [],
            _ => throw new InvalidDataException("\"number\" is not an integer array."),
        };
        DedizespawnBalls(batch, m_freeIndex == m_CurrentEBBallAmount ? 0 : -1, m_MachineConfig.ballSpeed, m_MachineConfig.ballDelay, true, false,
            param.ContainsKey("awarded_extra_balls"));
    }

    /// <summary>
    /// A batch spawned at once, ball i starting i x delay + 0.001 s on; the last ball ends the batch. A batch that
    /// rewards cells (<paramref name="comtain_award"/>) flies its first ball in the extra reward look.
    /// </summary>
    public List<BingoBall> DedizespawnBalls(int[] batch, int freeSpinIndex, float speed, float delay, bool isExtra, bool isMissed, bool comtain_award) =>
        Batch(batch, freeSpinIndex, speed, delay, isExtra, isMissed, count: true, comtain_award && RewardBallExtra.Length > 0);

    /// <summary>The missed extra balls at round over: as a batch, neither counted nor in a reward look.</summary>
    public override void spawnBalls(IReadOnlyList<int> numbers, int freeSpinIndex, float speed, float delay, bool isExtra, bool isMissed) =>
        Batch(numbers, freeSpinIndex, speed, delay, isExtra, isMissed, count: false, award: false);

    private List<BingoBall> Batch(IReadOnlyList<int> batch, int freeSpinIndex, float speed, float delay, bool isExtra, bool isMissed, bool count, bool award)
    {
        var spawned = new List<BingoBall>(batch.Count);
        for (var i = 0; i < batch.Count; i++)
        {
            if (count) extraballCount++;
            var o = m_BallPool?.GetObjectForType(award && i == 0 ? RewardBallExtra : m_BallTemplateName, false);
            if (o is null) break;
            Place(o, i);
            m_BallsCurrentlyOnScene.Add(o);
            if (o.GetComponent<BingoBall>() is not { } ball) continue;
            ball.setNumber(batch[i], isExtra, i == freeSpinIndex);
            ball.SetMissed(isMissed);
            Dress(ball);
            var path = NextPath();
            if (path is null) continue;
            ball.move(speed * SpeedFactor(), path, i * delay + FirstBallDelay, i == batch.Count - 1, i == 0,
                isExtra, spawnEffect, hideSibilingsOnStart);
            if (m_StopClicked) ball.SpeedUp();
            Adopt(ball);
            spawned.Add(ball);
        }
        return spawned;
    }

    // The groups' next path; a manager set up without groups flies its own paths.
    private System.Numerics.Vector2[]? NextPath() => m_CheckPoints.Length > 0 ? CheckPointsGroupExtension.GetPath(m_CheckPoints) : Paths?.GetPath();

    private float SpeedFactor() =>
        m_CheckPoints.Length > 0 ? CheckPointsGroupExtension.SpeedFactor(m_CheckPoints) : Paths?.GetCurrentSpeedModifier()?.perSpeed ?? 1f;

    // By the spawn type: under the ball parent's child at the ball's index, or under the ball parent at scale 1.
    private void Place(SceneObject o, int index)
    {
        var holder = parent ?? Transform;
        if (spawnType == SpawnType.CHILDREN)
        {
            if (index < holder.Children.Count) o.SetParent(holder.Children[index].Owner);
            return;
        }
        o.SetParent(holder.Owner);
        o.Transform.LocalScale = System.Numerics.Vector2.One;
    }

    // "Play" from its start (a replay restarts it), or "Default".
    private void PlayExtraBallAnimation(bool play)
    {
        StopRoutine(_extraBallAnimation);
        _extraBallAnimation = null;
        if (m_ExtraBallAnimation is not { } animation) return;
        if (!play)
        {
            animation.SetActive(false);
            return;
        }
        _extraBallAnimation = StartRoutine(ExtraBallAnimation(animation));
    }

    private static IEnumerator ExtraBallAnimation(SceneObject animation)
    {
        animation.SetActive(true);
        animation.Transform.LocalScale = new System.Numerics.Vector2(0.6f, 0.6f);
        animation.Transform.ScaleTo(1f, 0.25f);
        yield return Trovala.Engine.Core.Wait.Seconds(ExtraBallAnimationSeconds);
        animation.SetActive(false);
    }

    private static void Adopt(BingoBall? ball)
    {
        if (ball is null) return;
        var dedize = ball.GetComponent<DedizeBingoBall>() ?? ball.Owner.AddComponent<DedizeBingoBall>();
        dedize.TakeLastFlag();
    }

    public void OnGPBallArrivedEvent(GPBallArrivedEvent e)
    {
        // An extra ball reports after its extra-ball arrival, as the ball raises them in that order.
        if (e.param?.GetValueOrDefault("bingoBall") is BingoBall { isExtra: false } ball) ball.GetComponent<DedizeBingoBall>()?.OnArrived();
    }

    public void OnGPEBArrivedEvent(GPEBArrivedEvent e)
    {
        if (extraballCount == ExtraBallAnimationCount)
        {
            ExtraBallAnimationPlays++;
            PlayExtraBallAnimation(true);
        }
        if (e.param?.GetValueOrDefault("bingoBall") is BingoBall ball) ball.GetComponent<DedizeBingoBall>()?.OnArrived();
    }
}
