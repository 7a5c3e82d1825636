using System.Collections;
using Trovala.Audio;
using Trovala.Engine.Core;
using Trovala.Machine;
using Trovala.Machine.Balls;
using Trovala.Machines.Kit;
using Trovala.Rules;
using Trovala.Shell.GameEvents;

namespace Trovala.Machines.Riduzuda3;

/// <summary>
/// The Riduzuda3 ball manager: the kit's one-at-a-time release, and card wins queued and replayed one after
/// another (each holding the queue for its paytable's pause, with its win sound when a win player is set)
/// instead of halting the balls. Announces the next extra ball as free when the spin reply's free index names it.
/// </summary>
public class Riduzuda3BallManager : ReleasingBallsManager
{
    public readonly record struct StackItem(Paytable m_Paytable, BasicBingoCard? m_CardRef);

    /// <summary>The ball delay after the stop button.</summary>
    public float m_BallSpeedUpInterval = 0.01f;

    public VOSource? m_PaytableWinPlayer;
    public int m_ExtraBallIndex;
    public bool m_ExtraBall;

    /// <summary>The free extra ball counted from 0, or -1 when the round has none.</summary>
    public int freeEB = -1;

    public readonly Queue<StackItem> m_PaytableWinOrdered = new();
    public Routine? m_PauseCouroutine;

    private Events.EventDelegate<GPExtraBallExpected>? _expected;
    private Events.EventDelegate<ServerRoundOverResponseEvent>? _over;

    protected override void OnCreated()
    {
        base.OnCreated();
        _expected = _ => OnExtraBallExpected();
        _over = _ => m_ExtraBallIndex = 0;
        Events.instance.AddListener(_expected);
        Events.instance.AddListener(_over);
    }

    protected override void OnTeardown()
    {
        if (_expected is not null) Events.instance.RemoveListener(_expected);
        if (_over is not null) Events.instance.RemoveListener(_over);
        base.OnTeardown();
    }

    public override void onSpin(ServerSpinEvent e)
    {
        m_ExtraBall = false;
        // The last round's wins must not blink on this round's cards.
        StopReplay();
        m_PaytableWinOrdered.Clear();
        base.onSpin(e);
        m_BallDelay = m_MachineConfig.ballDelay;
        // Every spin says which extra ball is free: a reply without the key has none, never the last round's.
        freeEB = e.param is not null && e.param.TryGetValue("FreeBallIndex", out var fi) && fi is int index ? index - 1 : -1;
    }

    public override void onServerEBEvent(object? sender, Dictionary<string, object>? param)
    {
        base.onServerEBEvent(sender, param);
        m_ExtraBallIndex++;
    }

    public void OnExtraBallExpected()
    {
        if (m_ExtraBallIndex == freeEB) Events.instance.Raise(new UINextEBToDraw(null) { isFree = true });
        m_ExtraBall = true;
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
        while (m_PaytableWinOrdered.Count > 0)
        {
            var item = m_PaytableWinOrdered.Dequeue();
            var key = item.m_Paytable.effect?.m_ACKey;
            if (!string.IsNullOrEmpty(key) && m_Machine is BingoMachine machine && machine.GetSoundByKey(key) is { } clip)
                m_PaytableWinPlayer?.PlayVO(clip, true);
            var payload = new Dictionary<string, object> { ["paytable"] = item.m_Paytable };
            if (item.m_CardRef is not null) payload["card"] = item.m_CardRef;
            Events.instance.Raise(new PauseControlledGPPaytableWinMarking(payload));
            if (item.m_Paytable.interuptDuration > 0) yield return Wait.Seconds(item.m_Paytable.interuptDuration);
        }
        m_PauseCouroutine = null;
    }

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
    }
}
