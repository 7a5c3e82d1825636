using System.Collections;
using Trovala.Engine.Core;
using Trovala.Machine.Balls;
using Trovala.Machines.Kit;
using Trovala.Rules;
using Trovala.Shell.GameEvents;

namespace Trovala.Machines.RavoruZadi;

/// <summary>
/// The RavoruZadi ball manager: the draw leaves one ball at a time; the spin reply's free extra balls
/// ("FreeEBBallIndexes") get placeholders on the extra-ball track when the first extra ball comes and fly as
/// free balls; the extra-ball holder shows while the round offers extra balls. A won paytable's pause holds the
/// balls even after the player pressed stop.
/// </summary>
public class RavoruZadiManager : ReleasingBallsManager
{
    private readonly FreeExtraBallPlaceholders _free = new();

    /// <summary>The extra-ball holder.</summary>
    public SceneObject? m_ExtraBalls;

    /// <summary>The holder has been shown in this round.</summary>
    public bool m_ExtraBall;

    public List<int> m_FreeIndexes => _free.m_FreeIndexes;

    public List<SceneObject> m_FreeBallPlaceHolders => _free.m_FreeBallPlaceHolders;

    protected override void OnCreated()
    {
        base.OnCreated();
        Events.instance.AddListener<GPExtraBallExpected>(OnGPExtraBallExpected);
        Events.instance.AddListener<ServerRoundOverResponseEvent>(OnServerRoundOverResponseEvent);
    }

    protected override void OnTeardown()
    {
        Events.instance.RemoveListener<GPExtraBallExpected>(OnGPExtraBallExpected);
        Events.instance.RemoveListener<ServerRoundOverResponseEvent>(OnServerRoundOverResponseEvent);
        _free.Clear();
        base.OnTeardown();
    }

    public override void onSpin(ServerSpinEvent e)
    {
        BeginRound(e);
        _free.Clear();
        _free.Read(e.param);
        if (numbers is not null)
        {
            var free = e.param!.TryGetValue("free", out var f) && f is int fi ? fi : -1;
            StartRelease(0, numbers, free, m_MachineConfig.ballSpeed);
        }
        m_ExtraBall = false;
    }

    public override IEnumerator SpawnEBBall(Dictionary<string, object> param) => _free.SpawnOne(this, param);

    // The spin reply names the free balls: the offer of one of them is announced as the core announces its free ball.
    protected override bool NextExtraBallIsFree() => _free.IsFree(m_CurrentEBBallAmount + 1);

    public void OnGPExtraBallExpected(GPExtraBallExpected e)
    {
        if (!m_ExtraBall) m_ExtraBalls?.SetActive(true);
        m_ExtraBall = true;
    }

    public void OnServerRoundOverResponseEvent(ServerRoundOverResponseEvent e) => m_ExtraBalls?.SetActive(false);

    /// <summary>A won paytable's pause holds every ball, stop pressed or not; in auto mode it delays the next extra ball.</summary>
    public override void onGPCardWinEvent(GPCardWinEvent e)
    {
        if (e.param is null || !e.param.TryGetValue("paytable", out var p) || p is not Paytable paytable) return;
        var duration = paytable.interuptDuration;
        if (duration <= 0) return;
        foreach (var o in m_BallsCurrentlyOnScene) o.GetComponent<BingoBall>()?.pause(duration);
        if (m_Machine is { AutoMode: true }) m_ExtraBallPause = duration;
    }

    public override void onChangeNumber(ServerChangeNumberEvent e)
    {
        _free.Clear();
        base.onChangeNumber(e);
    }
}
