using System.Collections;
using System.Numerics;
using Trovala.Engine.Core;
using Trovala.Engine.Tweening;
using Trovala.Engine.UI;
using Trovala.Framework.Resources;
using Trovala.Rules;
using Trovala.Shell.GameEvents;
using Trovala.Toolkit.Pools;
using Trovala.Toolkit.Utilities;
using Trovala.Audio.Sources;

namespace Trovala.Machine.Balls;

/// <summary>
/// Turns the server's numbers into flying balls: on each spin reply one pooled ball per number, sent one after
/// the other along the paths of the <see cref="BallCheckPoints"/> on the same object; each bought extra ball on
/// its own; the unbought extra balls at the round's end with their crosses. It holds the balls while a win is
/// shown, speeds them up on stop, and switches to the extra-ball paths once the draw's last ball has arrived
/// with extra balls on offer. The balls raise the ball events themselves.
/// </summary>
public class BingoBallsManager : Component
{
    /// <summary>How spawned balls are parented.</summary>
    public enum SpawnType { DIRECT = 0, CHILDREN = 1 }

    public const string DefaultBallTemplateName = "T90BingoBall";
    public const string UIBingoBallName = "UI Bingo Ball";
    public const float k_CameraOriginWidth = 697;
    public const float k_CameraOriginHeight = 392;

    /// <summary>The start delay of the first ball of every spawn.</summary>
    public const float FirstBallDelay = 0.001f;

    private static BingoBallsManager? m_Instance;

    public ObjectPool? m_BallPool;
    public string m_BallTemplateName = DefaultBallTemplateName;
    public int m_CurrentEBBallAmount;
    public string FreeExtraBallSound = "";
    public PrefabAsset? spawnEffect;
    public SceneObject? m_FreeBallPlaceHolder;
    public PrefabAsset? m_FreeBallTemplate;
    public SpawnType spawnType;
    public Transform? parent;
    public bool hideSibilingsOnStart;
    public List<SceneObject> m_BallsCurrentlyOnScene = new();
    public bool isExtraBallRound;
    public float m_ExtraBallPause;
    public int ballMoveCount;
    public bool m_StopClicked;
    public int m_freeIndex;
    public BingoMachineConfig m_MachineConfig = new();
    public IMachine? m_Machine;
    public int m_NumberOfExtraBalls;

    public const float TutorialMoveSeconds = 0.6f;
    public const float TutorialFadeSeconds = 0.2f;

    private BallCheckPoints? _paths;
    private int[] _oneNumber = new int[1];
    private GPPenddingEBEvent? _pendingEvent;
    private float _startAfter;

    public static BingoBallsManager? GetInstance() => m_Instance is { IsAlive: true } ? m_Instance : null;

    /// <summary>Forgets the instance (tests, and a new machine scene).</summary>
    public static void ResetInstance() => m_Instance = null;

    /// <summary>The path component on the manager's object.</summary>
    public BallCheckPoints? Paths => _paths is { IsAlive: true } ? _paths : _paths = GetComponent<BallCheckPoints>();

    /// <summary>The machine hands itself, its ball timing and its extra balls per round over at its first frame.</summary>
    public void Init(IMachine machine, BingoMachineConfig config, int ebCount)
    {
        m_Machine = machine;
        m_MachineConfig = config;
        m_NumberOfExtraBalls = ebCount;
    }

    protected override void OnCreated()
    {
        m_Instance = this;
        var bus = Events.instance;
        bus.AddListener<ServerSpinEvent>(OnSpinSlot);
        bus.AddListener<GPLastBallArrivedEvent>(OnBallArrivedSlot);
        bus.AddListener<GPCardWinEvent>(OnCardWinSlot);
        bus.AddListener<GPBallMoveEvent>(OnBallMoveSlot);
        bus.AddListener<GBStop>(OnStopSlot);
        bus.AddListener<ServerChangeNumberEvent>(OnChangeNumberSlot);
        m_StopClicked = false;
        m_BallPool = GetComponent<ObjectPool>();
        m_BallsCurrentlyOnScene = new List<SceneObject>();
    }

    protected override void OnTeardown()
    {
        var bus = Events.instance;
        bus.RemoveListener<ServerSpinEvent>(OnSpinSlot);
        bus.RemoveListener<GPLastBallArrivedEvent>(OnBallArrivedSlot);
        bus.RemoveListener<GPCardWinEvent>(OnCardWinSlot);
        bus.RemoveListener<GPBallMoveEvent>(OnBallMoveSlot);
        bus.RemoveListener<GBStop>(OnStopSlot);
        bus.RemoveListener<ServerChangeNumberEvent>(OnChangeNumberSlot);
        if (ReferenceEquals(m_Instance, this)) m_Instance = null;
        if (Owner.IsAlive) Owner.Destroy();
    }

    // A family's override of each handler hears the event through these.
    private void OnSpinSlot(ServerSpinEvent e) => onSpin(e);
    private void OnBallArrivedSlot(GPLastBallArrivedEvent e) => onBallArrived(e);
    private void OnCardWinSlot(GPCardWinEvent e) => onGPCardWinEvent(e);
    private void OnBallMoveSlot(GPBallMoveEvent e) => onGPBallMoveEvent(e);
    private void OnStopSlot(GBStop e) => onGBStop(e);
    private void OnChangeNumberSlot(ServerChangeNumberEvent e) => onChangeNumber(e);

    // ---- the round ----

    public virtual void onSpin(ServerSpinEvent e)
    {
        ClearRound();
        if (e.param is null) return;
        isExtraBallRound = e.param.TryGetValue("isExtraBallPendding", out var pending) && pending is true;
        Paths?.resetPath();
        if (!e.param.TryGetValue("numbers", out var n) || n is not int[] numbers) return;
        var free = e.param.TryGetValue("free", out var f) && f is int fi ? fi : -1;
        spawnBalls(numbers, free, m_MachineConfig.ballSpeed, m_MachineConfig.ballDelay, false, false);
    }

    public virtual void onChangeNumber(ServerChangeNumberEvent e)
    {
        ClearRound();
        Paths?.resetPath();
    }

    private void ClearRound()
    {
        m_CurrentEBBallAmount = 0;
        m_freeIndex = 0;
        ballMoveCount = 0;
        removeAllBalls();
        if (m_FreeBallPlaceHolder is not null)
        {
            if (m_FreeBallPlaceHolder.IsAlive) m_FreeBallPlaceHolder.Destroy();
            m_FreeBallPlaceHolder = null;
        }
    }

    /// <summary>
    /// One pooled ball per number, all set up now and spaced by their start delays (ball i starts after
    /// i x delay + 0.001 s); the last of them carries the last-ball flag.
    /// </summary>
    public virtual void spawnBalls(IReadOnlyList<int> numbers, int freeSpinIndex, float speed, float delay, bool isExtra, bool isMissed)
    {
        var count = numbers.Count;
        for (var i = 0; i < count; i++)
        {
            var o = m_BallPool?.GetObjectForType(m_BallTemplateName, false);
            if (o is null) return;
            Parent(o, i);
            m_BallsCurrentlyOnScene.Add(o);
            var ball = o.GetComponent<BingoBall>();
            if (ball is null) continue;
            ball.setNumber(numbers[i], isExtra, i == freeSpinIndex);
            ball.SetMissed(isMissed);
            var paths = Paths;
            var path = paths?.GetPath();
            if (path is null)
            {
                EngineLog.Error($"No flight path for ball {numbers[i]} on '{Owner.Name}'.");
                continue;
            }
            var modifier = paths!.GetCurrentSpeedModifier();
            ball.move(speed * (modifier?.perSpeed ?? 1f), path, _startAfter + i * delay + FirstBallDelay, i == count - 1, i == 0, isExtra,
                spawnEffect, hideSibilingsOnStart);
        }
    }

    private void Parent(SceneObject o, int index)
    {
        switch (spawnType)
        {
            case SpawnType.CHILDREN:
                var holder = parent ?? Transform;
                if (index < holder.Children.Count) o.SetParent(holder.Children[index].Owner);
                break;
            case SpawnType.DIRECT:
                o.SetParent((parent ?? Transform).Owner);
                o.Transform.LocalScale = Vector2.One;
                break;
        }
    }

    public virtual void onGPBallMoveEvent(GPBallMoveEvent e) => ballMoveCount++;

    // ---- extra balls ----

    /// <summary>A bought extra ball: spawned on its own once any win wait is over.</summary>
    public virtual void onServerEBEvent(object? sender, Dictionary<string, object>? param)
    {
        if (param is null) return;
        var routine = SpawnEBBall(param);
        // Without a wait the ball is spawned at once; otherwise the rest runs as a timed routine.
        if (!routine.MoveNext()) return;
        if (IsActiveAndEnabled) StartRoutine(Continue(routine));
    }

    private static IEnumerator Continue(IEnumerator started)
    {
        yield return started.Current;
        while (started.MoveNext()) yield return started.Current;
    }

    /// <summary>
    /// The extra balls of one reply: a single "number", or a list of them that one reply can bring (the batch
    /// flies in order, spaced as a draw, its last ball the one that ends the batch). The round counts every
    /// ball, so the free ball and the missed balls at the round's end are told apart by ball, not by reply.
    /// </summary>
    public virtual IEnumerator SpawnEBBall(Dictionary<string, object> param)
    {
        if (m_ExtraBallPause > 0)
        {
            yield return Wait.Seconds(m_ExtraBallPause);
            m_ExtraBallPause = 0;
        }
        if (ExtraBallNumbers(param) is not { Count: > 0 } numbers) yield break;
        var before = m_CurrentEBBallAmount;
        m_CurrentEBBallAmount += numbers.Count;
        // Extra balls that came in the spin's own reply follow the draw still in flight: its last ball no longer
        // ends it, and the batch starts after it, on the extra-ball rail.
        var after = FollowDrawInFlight();
        if (param.TryGetValue("FreeBallIndex", out var fi) && fi is int freeIndex) m_freeIndex = freeIndex;
        PlaceFreeBallMarker();
        isExtraBallRound = param.TryGetValue("isExtraBallPendding", out var pending) && pending is true;
        // The free index counts the round's extra balls from 1.
        var free = m_freeIndex - before - 1;
        _startAfter = after;
        try { spawnBalls(numbers, free >= 0 && free < numbers.Count ? free : -1, m_MachineConfig.ballSpeed, m_MachineConfig.ballDelay, true, false); }
        finally { _startAfter = 0; }
    }

    // Seconds until the draw's last ball leaves, plus one ball delay; 0 when no draw is in flight.
    private float FollowDrawInFlight()
    {
        foreach (var o in m_BallsCurrentlyOnScene)
        {
            if (o.GetComponent<BingoBall>() is not { isLastBall: true, isExtra: false, isMissed: false, m_BallTween: { IsActive: true } flight } last) continue;
            last.isLastBall = false;
            Paths?.switchToEBCheckpoint();
            return (float)Math.Max(0, flight.Delay - flight.Elapsed) + m_MachineConfig.ballDelay;
        }
        return 0;
    }

    /// <summary>The ball numbers of an extra-ball reply; none (logged) when "number" holds neither a number nor a list of them.</summary>
    public IReadOnlyList<int>? ExtraBallNumbers(Dictionary<string, object> param)
    {
        if (!param.TryGetValue("number", out var n)) return null;
        switch (n)
        {
            case int number:
                _oneNumber[0] = number;
                return _oneNumber;
            case IReadOnlyList<int> batch:
                return batch;
            default:
                EngineLog.Error("Extra-ball reply with an unreadable \"number\": " + n?.GetType().Name + ".");
                return null;
        }
    }

    /// <summary>The marker shows where the free ball will land while it is still to come, and goes when it is spawned.</summary>
    protected void PlaceFreeBallMarker()
    {
        if (m_FreeBallTemplate is null || m_freeIndex < 1) return;
        if (m_FreeBallPlaceHolder is null && m_CurrentEBBallAmount < m_freeIndex)
        {
            var holder = parent ?? Transform;
            m_FreeBallPlaceHolder = TransformUtils.InstantiateUIElement(m_FreeBallTemplate, holder, true);
            if (m_FreeBallPlaceHolder is not null && FreeBallPlace() is { } place)
                TransformUtils.SetWorldPosition(m_FreeBallPlaceHolder, place);
        }
        else if (m_CurrentEBBallAmount >= m_freeIndex && m_FreeBallPlaceHolder is not null)
        {
            if (m_FreeBallPlaceHolder.IsAlive) m_FreeBallPlaceHolder.Destroy();
            m_FreeBallPlaceHolder = null;
        }
    }

    private Vector2? FreeBallPlace()
    {
        var paths = Paths;
        if (paths is null) return null;
        var eb = paths.m_EBCheckPoints;
        var k = m_freeIndex - 1;
        if (eb.Length == 1)
        {
            var go = eb[0].positionsGO;
            return go is not null && k < go.Length ? TransformUtils.GetWorldPosition(go[k]) : null;
        }
        if (eb.Length == 0 || paths.PathType != BallCheckPoints.ePathType.ZIGZAG) return null;
        var objects = eb[k % eb.Length].positionsGO;
        if (objects is null) return null;
        var index = objects.Length - 1 - k / eb.Length;
        return index >= 0 && index < objects.Length ? TransformUtils.GetWorldPosition(objects[index]) : null;
    }

    public virtual void onBallArrived(GPLastBallArrivedEvent e)
    {
        if (!isExtraBallRound) return;
        if (e.param is null || !e.param.TryGetValue("bingoBall", out var b) || b is not BingoBall ball || !ball.isLastBall) return;
        Paths?.switchToEBCheckpoint();
        _pendingEvent ??= new GPPenddingEBEvent(new Dictionary<string, object>());
        _pendingEvent.param!["bingoBall"] = ball;
        Events.instance.Raise(_pendingEvent);
        if (NextExtraBallIsFree() && !string.IsNullOrEmpty(FreeExtraBallSound)
            && m_Machine?.GetSoundByKey(FreeExtraBallSound) is { } clip)
            VOSource.PlayAndDisposeGlobal(clip, 2.0f);
    }

    /// <summary>Whether the extra ball the offer now stands for is the round's free one (the family that tells its free balls its own way answers here).</summary>
    protected virtual bool NextExtraBallIsFree() => m_freeIndex == m_CurrentEBBallAmount + 1;

    /// <summary>
    /// The extra balls the round did not buy fly with their crosses, at twice the speed and all at once. With
    /// <paramref name="lastSpecial"/>, when they complete the machine's extra balls, the last one is shown on
    /// the drawn-ball display instead.
    /// </summary>
    public virtual void showMissedEB(byte[] numbers, bool lastSpecial)
    {
        var n = numbers.Length;
        if (n >= 1 && lastSpecial && m_CurrentEBBallAmount + n == m_NumberOfExtraBalls)
        {
            if (FindDisplay() is { } display)
            {
                display.setNumber(numbers[n - 1], true, false);
                display.SetMissed(true);
            }
            n--;
        }
        if (n <= 0) return;
        var list = new int[n];
        for (var i = 0; i < n; i++) list[i] = numbers[i];
        spawnBalls(list, 0, 2 * m_MachineConfig.ballSpeed, 0, true, true);
    }

    /// <summary>The drawn-ball display of the scene ("UI Bingo Ball").</summary>
    public BingoBall? FindDisplay() => FindDisplay(World);

    public static BingoBall? FindDisplay(World world) => SceneUtils.FindObject(world, UIBingoBallName)?.GetComponent<BingoBall>();

    // ---- wins, pause and stop ----

    public virtual void onGPCardWinEvent(GPCardWinEvent e)
    {
        if (e.param is null || !e.param.TryGetValue("paytable", out var p) || p is not Paytable paytable) return;
        var duration = paytable.interuptDuration;
        if (!m_StopClicked && duration > 0)
            foreach (var o in m_BallsCurrentlyOnScene)
                o.GetComponent<BingoBall>()?.pause(duration);
        if (m_Machine is { AutoMode: true } && duration > 0) m_ExtraBallPause = duration;
    }

    public virtual void pause()
    {
        if (m_StopClicked) return;
        foreach (var o in m_BallsCurrentlyOnScene) o.GetComponent<BingoBall>()?.pause();
    }

    /// <summary>Holds every listed ball after the first one numbered <paramref name="ballNumber"/>.</summary>
    public virtual void pause(int ballNumber)
    {
        var found = false;
        foreach (var o in m_BallsCurrentlyOnScene)
        {
            var ball = o.GetComponent<BingoBall>();
            if (found) ball?.pause();
            else if (ball is not null && ball.m_BallNumber == ballNumber) found = true;
        }
    }

    public virtual void resume()
    {
        if (m_StopClicked) return;
        foreach (var o in m_BallsCurrentlyOnScene) o.GetComponent<BingoBall>()?.resume();
    }

    public virtual void onGBStop(GBStop e)
    {
        m_StopClicked = true;
        foreach (var o in m_BallsCurrentlyOnScene) o.GetComponent<BingoBall>()?.SpeedUp();
    }

    /// <summary>Every listed ball goes back to the pool; stop is forgotten.</summary>
    public void removeAllBalls()
    {
        m_StopClicked = false;
        foreach (var o in m_BallsCurrentlyOnScene)
        {
            // A ball still in flight must not land (and raise its arrival) from inside the pool.
            o.GetComponent<BingoBall>()?.KillFlight();
            m_BallPool?.PoolObject(o);
        }
        m_BallsCurrentlyOnScene.Clear();
    }

    // ---- tutorial balls ----

    /// <summary>Sends the listed balls to their cells one by one, 2 x the ball delay apart.</summary>
    public IEnumerator WillFlyBalls()
    {
        var delay = m_MachineConfig.ballDelay;
        while (m_BallsCurrentlyOnScene.Count > 0)
        {
            var o = m_BallsCurrentlyOnScene[0];
            m_BallsCurrentlyOnScene.RemoveAt(0);
            if (o.GetComponent<BingoBall>() is { } ball)
                Events.instance.Raise(new TutorialBallWillMoveEvent(new Dictionary<string, object> { ["bingoBall"] = ball }));
            yield return Wait.Seconds(2 * delay);
        }
    }

    /// <summary>A tutorial ball flies into its cell, shrinks and fades there, and goes back to the pool.</summary>
    public void FlyBall(BingoBall ball, BingoCardNumber grid)
    {
        var o = ball.Owner;
        var cardLayer = grid.Transform.Parent?.Parent;
        if (cardLayer is not null) o.SetParent(cardLayer.Owner, keepWorldTransform: true);
        o.Transform.LocalScale = new Vector2(2, 2);
        var group = o.GetComponent<CanvasGroup>() ?? o.AddComponent<CanvasGroup>();
        var tweens = World.Tweens;
        tweens.Sequence()
            .Append(o.Transform.MoveTo(TransformUtils.GetWorldPosition(grid.Owner), TutorialMoveSeconds))
            .Join(o.Transform.ScaleTo(1f, TutorialMoveSeconds))
            .Append(o.Transform.ScaleTo(1.3f, TutorialFadeSeconds))
            .Join(group.FadeTo(0f, TutorialFadeSeconds))
            .SetTarget(o.Transform)
            .OnComplete(() =>
            {
                group.Alpha = 1;
                m_BallPool?.PoolObject(o);
                var payload = new Dictionary<string, object> { ["bingoBall"] = ball };
                Events.instance.Raise(new TutorialBallArrivedEvent(payload));
                if (ball.isLastBall) Events.instance.Raise(new GPLastBallArrivedEvent(payload));
            });
    }

    // ---- queries nothing needs in a round ----

    public int getBallSpawnCount() => ballMoveCount;

    public Vector2 getNextBallPosition() => Paths?.GetNextBallPosition() ?? Vector2.Zero;

    public Vector2 getCurrentBallPosition() => Paths?.GetCurrentBallPosition() ?? Vector2.Zero;

    public Vector2 getPreviousBallPosition() => Paths?.GetPreviousBallPosition() ?? Vector2.Zero;

    public Vector2 getBallPosition(int index) => Paths?.GetBallPosition(index) ?? Vector2.Zero;

    /// <summary>Points of the reference screen (697 x 392) in pixels of the window.</summary>
    public static Vector2[] getWorldPositions(Vector2[] path, Vector2 screenPixels)
    {
        var result = new Vector2[path.Length];
        for (var i = 0; i < path.Length; i++)
            result[i] = new Vector2(path[i].X / k_CameraOriginWidth * screenPixels.X, path[i].Y / k_CameraOriginHeight * screenPixels.Y);
        return result;
    }

    public Vector2[] correctPositions(Vector2[] path)
    {
        var origin = parent is null ? Vector2.Zero : TransformUtils.GetWorldPosition(parent.Owner);
        var result = new Vector2[path.Length];
        for (var i = 0; i < path.Length; i++) result[i] = path[i] + origin;
        return result;
    }

    public void addBall(SceneObject o) => m_BallsCurrentlyOnScene.Add(o);

    public void doPeek() => throw new NotImplementedException("The ball manager does not peek; the machine's peek logic does.");
}
