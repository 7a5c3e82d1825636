using System.Collections;
using System.Numerics;
using Trovala.Engine.Core;
using Trovala.Machine.Balls;
using Trovala.Shell.GameEvents;

namespace Trovala.Machines.Kit;

/// <summary>
/// A ball manager that lets the draw's balls go one at a time: after the spin reply's frame, each ball waits
/// while the balls are held, then the release pause, then flies at once. A card's celebration holds the balls
/// (<see cref="pause"/>) and lets them go (<see cref="resume"/>): balls in flight halt, and the next one waits.
/// The ball whose pause was running when the hold began still leaves at its time; the hold keeps the one after.
/// Extra balls and the missed ones at round over still go through the core's spawning.
/// </summary>
public class ReleasingBallsManager : BingoBallsManager
{
    /// <summary>Seconds before each ball of the draw leaves.</summary>
    public float m_BallDelay = 0.3f;

    /// <summary>The balls are held: no further ball of the draw is launched.</summary>
    public bool ballPause;

    /// <summary>The round's draw.</summary>
    public int[]? numbers;

    /// <summary>The family's ball sound keys, given to every ball it spawns (empty keeps the ball's own).</summary>
    public string m_NormalACKey = "", m_ExtraBallACKey = "", m_FreeExtraBallACKey = "";

    private Routine? _release;
    private Func<bool>? _released;
    private Wait? _pause;
    private float _pauseSeconds = -1;

    /// <summary>The draw's balls launched so far this round.</summary>
    public int ReleasedCount { get; private set; }

    /// <summary>True while the draw is still being let go.</summary>
    public bool IsReleasing => _release is { IsRunning: true };

    /// <summary>Stops the launch of the previous round's draw and starts this one's.</summary>
    protected void StartRelease(int start, int[] draw, int free, float speed)
    {
        StopRelease();
        ReleasedCount = 0;
        _release = StartRoutine(Release(start, draw, free, speed));
    }

    protected void StopRelease()
    {
        if (_release is { IsRunning: true } r) r.Stop();
        _release = null;
    }

    /// <summary>
    /// The launch routine. The check point's speed factor is taken once, here, and <see cref="spawnBall"/> applies
    /// the current one again: the two multiply, as the machines have always flown them.
    /// </summary>
    public virtual IEnumerator Release(int start, int[] draw, int free, float speed)
    {
        var factor = Paths?.GetCurrentSpeedModifier()?.perSpeed ?? 1f;
        // The spin reply's frame finishes first, so every listener of the reply has run before a ball leaves.
        yield return null;
        _released ??= () => !ballPause;
        for (var i = start; i < draw.Length; i++)
        {
            if (ballPause) yield return Wait.Until(_released);
            // The hold is looked at before the pause only: a ball already counting its pause down leaves at its time.
            if (m_BallDelay > 0) yield return Pause();
            spawnBall(draw[i], speed * factor, i == free, i == draw.Length - 1, i == 0, false, false);
            ReleasedCount++;
        }
    }

    // A wait is a description the routine measures from each yield: one serves every ball of every round.
    private Wait Pause()
    {
        if (_pause is null || _pauseSeconds != m_BallDelay)
        {
            _pause = Wait.Seconds(m_BallDelay);
            _pauseSeconds = m_BallDelay;
        }
        return _pause;
    }

    /// <summary>One ball from the pool, under the ball parent at scale 1, flying its next path at once.</summary>
    public virtual BingoBall? spawnBall(int number, float speed, bool isFree, bool isLast, bool isFirst, bool isExtra, bool isMissed)
    {
        var paths = Paths;
        var path = paths?.GetPath();
        return Launch(m_BallTemplateName, path, paths?.GetCurrentSpeedModifier()?.perSpeed ?? 1f, number, speed, isFree, isLast, isFirst, isExtra, isMissed);
    }

    /// <summary>
    /// A ball of <paramref name="template"/> from the pool, under the ball parent at scale 1, flying
    /// <paramref name="path"/> at once at the speed times <paramref name="speedFactor"/>; sped up when stop was pressed.
    /// </summary>
    protected BingoBall? Launch(string template, Vector2[]? path, float speedFactor, int number, float speed, bool isFree, bool isLast,
        bool isFirst, bool isExtra, bool isMissed)
    {
        var o = m_BallPool?.GetObjectForType(template, false);
        if (o is null) return null;
        o.SetParent((parent ?? Transform).Owner);
        o.Transform.LocalScale = Vector2.One;
        m_BallsCurrentlyOnScene.Add(o);
        var ball = o.GetComponent<BingoBall>();
        if (ball is null) return null;
        ball.setNumber(number, isExtra, isFree);
        ball.SetMissed(isMissed);
        Dress(ball);
        if (path is null)
        {
            EngineLog.Error($"No flight path for ball {number} on '{Owner.Name}'.");
            return ball;
        }
        ball.move(speed * speedFactor, path, 0, isLast, isFirst, isExtra, spawnEffect, hideSibilingsOnStart);
        if (m_StopClicked) ball.SpeedUp();
        return ball;
    }

    public override void spawnBalls(IReadOnlyList<int> numbers, int freeSpinIndex, float speed, float delay, bool isExtra, bool isMissed)
    {
        var from = m_BallsCurrentlyOnScene.Count;
        base.spawnBalls(numbers, freeSpinIndex, speed, delay, isExtra, isMissed);
        for (var i = from; i < m_BallsCurrentlyOnScene.Count; i++)
            if (m_BallsCurrentlyOnScene[i].GetComponent<BingoBall>() is { } ball) Dress(ball);
    }

    protected void Dress(BingoBall ball)
    {
        if (m_NormalACKey.Length > 0) ball.m_NormalACKey = m_NormalACKey;
        if (m_ExtraBallACKey.Length > 0) ball.m_ExtraBallACKey = m_ExtraBallACKey;
        if (m_FreeExtraBallACKey.Length > 0) ball.m_FreeExtraBallACKey = m_FreeExtraBallACKey;
    }

    /// <summary>The round's start as the core has it, without its spawning: counters, pool, placeholder, flags, paths.</summary>
    protected void BeginRound(ServerSpinEvent e)
    {
        StopRelease();
        m_CurrentEBBallAmount = 0;
        m_freeIndex = 0;
        ballMoveCount = 0;
        removeAllBalls();
        if (m_FreeBallPlaceHolder is not null)
        {
            if (m_FreeBallPlaceHolder.IsAlive) m_FreeBallPlaceHolder.Destroy();
            m_FreeBallPlaceHolder = null;
        }
        isExtraBallRound = e.param is not null && e.param.TryGetValue("isExtraBallPendding", out var pending) && pending is true;
        Paths?.resetPath();
        numbers = e.param is not null && e.param.TryGetValue("numbers", out var n) ? n as int[] : null;
    }

    public override void onSpin(ServerSpinEvent e)
    {
        BeginRound(e);
        if (numbers is null) return;
        var free = e.param!.TryGetValue("free", out var f) && f is int fi ? fi : -1;
        StartRelease(0, numbers, free, m_MachineConfig.ballSpeed);
    }

    public override void onChangeNumber(ServerChangeNumberEvent e)
    {
        StopRelease();
        base.onChangeNumber(e);
    }

    /// <summary>Every ball on the scene halts (unless stop was pressed) and the draw is held.</summary>
    public override void pause()
    {
        base.pause();
        ballPause = true;
    }

    /// <summary>Every ball on the scene flies on, stop pressed or not, and the draw goes on.</summary>
    public override void resume()
    {
        foreach (var o in m_BallsCurrentlyOnScene) o.GetComponent<BingoBall>()?.resume();
        ballPause = false;
    }

    protected override void OnTeardown()
    {
        StopRelease();
        base.OnTeardown();
    }
}
