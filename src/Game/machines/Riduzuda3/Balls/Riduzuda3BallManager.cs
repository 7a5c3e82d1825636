using System.Collections;
using Trovala.Engine.Core;
using Trovala.Engine.Rendering;
using Trovala.Engine.Sprites;
using Trovala.Engine.Tweening;
using Trovala.Engine.UI;
using Trovala.Machine;
using Trovala.Machine.Balls;
using Trovala.Machines.Kit;
using Trovala.Rules;
using Trovala.Shell.GameEvents;

namespace Trovala.Machines.Riduzuda3;

/// <summary>
/// The Riduzuda3 ball manager: the kit's one-at-a-time release, and card wins queued and replayed one after
/// another (each holding the queue for its paytable's pause) instead of halting the balls. The replay is silent:
/// the card has played the win's sound already. Extra and missed balls leave one per step of a short repeating tween that the
/// replay holds. A row of pictures shows the round's extra balls (the free one in its own picture, the awaited
/// one spinning); the next extra ball is announced as free when the spin reply's free index names it.
/// </summary>
public class Riduzuda3BallManager : ReleasingBallsManager
{
    public readonly record struct StackItem(Paytable m_Paytable, BasicBingoCard? m_CardRef);

    /// <summary>Seconds per step of the extra-ball release.</summary>
    public const float ExtraBallStep = 0.05f;

    /// <summary>The ball delay after the stop button.</summary>
    public float m_BallSpeedUpInterval = 0.01f;

    public int m_ExtraBallIndex;
    public bool m_ExtraBall;
    public int m_MagicBallIndex = -1;

    /// <summary>The free extra ball counted from 0, or -1 when the round has none.</summary>
    public int freeEB = -1;

    public List<SceneObject> m_ExtraBallImage = new();
    public Sprite? Sakura;
    public Sprite? FreeBall;

    public readonly Queue<StackItem> m_PaytableWinOrdered = new();
    public Routine? m_PauseCouroutine;
    public Tween? m_BallMoveTween;

    private Events.EventDelegate<GPExtraBallExpected>? _expected;
    private Events.EventDelegate<ServerRoundOverResponseEvent>? _over;

    protected override void OnCreated()
    {
        base.OnCreated();
        _expected = _ => OnExtraBallExpected();
        _over = _ => OnServerRoundOverResponseEvent();
        Events.instance.AddListener(_expected);
        Events.instance.AddListener(_over);
    }

    protected override void OnTeardown()
    {
        base.OnTeardown();
        if (_expected is not null) Events.instance.RemoveListener(_expected);
        if (_over is not null) Events.instance.RemoveListener(_over);
        m_BallMoveTween?.Kill();
        foreach (var picture in m_ExtraBallImage) World.Tweens.Kill(picture.Transform);
    }

    public override void onSpin(ServerSpinEvent e)
    {
        m_ExtraBall = false;
        m_MagicBallIndex = e.param is not null && e.param.TryGetValue("magic_ball_pos", out var mp) && mp is int magic ? magic : -1;
        // The last round's wins must not blink on this round's cards.
        StopReplay();
        m_PaytableWinOrdered.Clear();
        m_BallMoveTween?.Kill();
        m_BallMoveTween = null;
        base.onSpin(e);
        m_BallDelay = m_MachineConfig.ballDelay;
        // Every spin says which extra ball is free: a reply without the key has none, never the last round's.
        freeEB = e.param is not null && e.param.TryGetValue("FreeBallIndex", out var fi) && fi is int index ? index - 1 : -1;
        for (var i = 0; i < m_ExtraBallImage.Count; i++)
        {
            var picture = m_ExtraBallImage[i];
            if (picture.GetComponent<Image>() is { } image) image.Sprite = i == freeEB && FreeBall is not null ? FreeBall : Sakura;
            if (i == freeEB)
            {
                World.Tweens.Kill(picture.Transform);
                picture.Transform.LocalRotation = 0;
            }
        }
    }

    // The spin reply names the free ball (counted here from 0): its offer is announced as the core announces one.
    protected override bool NextExtraBallIsFree() => freeEB >= 0 && freeEB == m_CurrentEBBallAmount;

    /// <summary>Extra and missed balls go one per step of a repeating tween, which a running replay holds.</summary>
    public override void spawnBalls(IReadOnlyList<int> numbers, int freeSpinIndex, float speed, float delay, bool isExtra, bool isMissed)
    {
        if (numbers.Count == 0) return;
        var list = numbers.ToArray();
        var next = 0;
        m_BallMoveTween?.Kill();
        m_BallMoveTween = World.Tweens.Value(0f, 1f, ExtraBallStep, static _ => { })
            .SetLoops(list.Length)
            .OnStepComplete(() =>
            {
                if (next >= list.Length) return;
                var i = next++;
                spawnBall(list[i], speed, i == freeSpinIndex, i == list.Length - 1, i == 0, isExtra, isMissed);
            })
            .SetTarget(this);
        if (m_PauseCouroutine is { IsRunning: true }) m_BallMoveTween.Pause();
    }

    public override void onServerEBEvent(object? sender, Dictionary<string, object>? param)
    {
        base.onServerEBEvent(sender, param);
        if (m_ExtraBallIndex >= 0 && m_ExtraBallIndex < m_ExtraBallImage.Count) m_ExtraBallImage[m_ExtraBallIndex].SetActive(false);
        m_ExtraBallIndex++;
    }

    public void OnExtraBallExpected()
    {
        if (!m_ExtraBall)
            foreach (var picture in m_ExtraBallImage) picture.SetActive(true);
        if (m_ExtraBallIndex == freeEB) Events.instance.Raise(new UINextEBToDraw(null) { isFree = true });
        else if (m_ExtraBallIndex >= 0 && m_ExtraBallIndex < m_ExtraBallImage.Count) Spin(m_ExtraBallImage[m_ExtraBallIndex]);
        m_ExtraBall = true;
    }

    private void Spin(SceneObject picture)
    {
        World.Tweens.Kill(picture.Transform);
        picture.Transform.LocalRotation = 0;
        World.Tweens.Rotate(picture.Transform, -360f, 1f, RotateMode.FastBeyond360, local: true).SetEase(Ease.Linear).SetLoops(-1).SetTarget(picture.Transform);
    }

    public void OnServerRoundOverResponseEvent()
    {
        foreach (var picture in m_ExtraBallImage)
        {
            World.Tweens.Kill(picture.Transform);
            picture.SetActive(false);
        }
        m_ExtraBallIndex = 0;
    }

    public override void onGPCardWinEvent(GPCardWinEvent e)
    {
        if (e.param is null || !e.param.TryGetValue("paytable", out var p) || p is not Paytable paytable) return;
        m_PaytableWinOrdered.Enqueue(new StackItem(paytable, e.param.TryGetValue("card", out var c) ? c as BasicBingoCard : null));
        if (m_PauseCouroutine is not { IsRunning: true }) m_PauseCouroutine = StartRoutine(ProcessWins());
        if (m_Machine is { AutoMode: true } && paytable.interuptDuration > 0) m_ExtraBallPause = paytable.interuptDuration;
    }

    public IEnumerator ProcessWins()
    {
        if (m_BallMoveTween is { IsActive: true } held) held.Pause();
        while (m_PaytableWinOrdered.Count > 0)
        {
            var item = m_PaytableWinOrdered.Dequeue();
            ReplaySound(item.m_Paytable);
            var payload = new Dictionary<string, object> { ["paytable"] = item.m_Paytable };
            if (item.m_CardRef is not null) payload["card"] = item.m_CardRef;
            Events.instance.Raise(new PauseControlledGPPaytableWinMarking(payload));
            if (item.m_Paytable.interuptDuration > 0) yield return Wait.Seconds(item.m_Paytable.interuptDuration);
        }
        if (m_BallMoveTween is { IsActive: true } again) again.Play();
        m_PauseCouroutine = null;
    }

    /// <summary>What a replayed win plays as it comes up: nothing here.</summary>
    protected virtual void ReplaySound(Paytable paytable) { }

    public override void onGBStop(GBStop e)
    {
        base.onGBStop(e);
        StopReplay();
        m_BallDelay = m_BallSpeedUpInterval;
    }

    private void StopReplay()
    {
        if (m_PauseCouroutine is { IsRunning: true } r) r.Stop();
        m_PauseCouroutine = null;
        // A replay cut short must not leave the extra balls held.
        if (m_BallMoveTween is { IsActive: true } held) held.Play();
    }
}
