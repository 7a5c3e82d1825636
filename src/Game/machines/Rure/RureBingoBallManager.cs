using System.Collections;
using Trovala.Engine.Core;
using Trovala.Engine.Tweening;
using Trovala.Machine.Balls;
using Trovala.Machines.Kit;
using Trovala.Rules;
using Trovala.Shell.GameEvents;

namespace Trovala.Machines.Rure;

/// <summary>
/// The Rure balls: the draw released one ball at a time at the config's ball delay (a card's celebration holds the
/// rest of the draw); the spin reply's free extra balls ("FreeEBBallIndexes") get their placeholders when the first
/// extra ball comes and fly free; the extra-ball icons show with the first offer, the current one turning, one
/// hidden per extra ball; a won pattern's pause holds every ball, stop pressed or not. Its balls raise the core's
/// last ball, so MachineRure never shows the wheel.
/// </summary>
public class RureBingoBallManager : ReleasingBallsManager
{
    /// <summary>Seconds the current extra-ball icon takes for a turn.</summary>
    public const float IconTurnSeconds = 3f;

    private readonly FreeExtraBallPlaceholders _free = new();
    private Action<SceneObject, int>? _laid;

    /// <summary>The extra-ball icons, in order.</summary>
    public List<Transform> m_ExtraBallImage = new();

    /// <summary>The current icon; counts the extra-ball replies of the round.</summary>
    public int m_ExtraBallIndex;

    /// <summary>The icons have been shown in this round.</summary>
    public bool m_ExtraBall;

    /// <summary>The turning of the current icon.</summary>
    public Tween? m_SnowTween;

    public List<int> m_FreeIndexes => _free.m_FreeIndexes;

    public List<SceneObject> m_FreeBallPlaceHolders => _free.m_FreeBallPlaceHolders;

    protected override void OnCreated()
    {
        base.OnCreated();
        Events.instance.AddListener<GPExtraBallExpected>(this, OnGPExtraBallExpected);
        Events.instance.AddListener<ServerRoundOverResponseEvent>(this, OnServerRoundOverResponseEvent);
    }

    protected override void OnTeardown()
    {
        Events.instance.RemoveListener<GPExtraBallExpected>(this, OnGPExtraBallExpected);
        Events.instance.RemoveListener<ServerRoundOverResponseEvent>(this, OnServerRoundOverResponseEvent);
        _free.Clear();
        StopIcons();
        base.OnTeardown();
    }

    public override void onSpin(ServerSpinEvent e)
    {
        BeginRound(e);
        _free.Clear();
        _free.Read(e.param);
        if (numbers is not null)
        {
            m_BallDelay = m_MachineConfig.ballDelay;
            var free = e.param!.TryGetValue("free", out var f) && f is int fi ? fi : -1;
            StartRelease(0, numbers, free, m_MachineConfig.ballSpeed);
        }
        m_ExtraBall = false;
    }

    public override void onServerEBEvent(object? sender, Dictionary<string, object>? param)
    {
        if (m_ExtraBallIndex < m_ExtraBallImage.Count) Icon(m_ExtraBallIndex, show: false);
        m_ExtraBallIndex++;
        OnExtraBallCounted(m_ExtraBallIndex);
        base.onServerEBEvent(sender, param);
    }

    /// <summary>An extra-ball reply has been counted (1 for the round's first), before its placeholders are laid.</summary>
    protected virtual void OnExtraBallCounted(int index) { }

    /// <summary>A free extra ball's placeholder was just laid, with the extra ball it stands for (1 for the first).</summary>
    protected virtual void OnPlaceholderLaid(SceneObject placeholder, int index) { }

    public override IEnumerator SpawnEBBall(Dictionary<string, object> param) => _free.SpawnOne(this, param, _laid ??= OnPlaceholderLaid);

    public override void onChangeNumber(ServerChangeNumberEvent e)
    {
        _free.Clear();
        base.onChangeNumber(e);
    }

    /// <summary>A won paytable's pause holds every ball, stop pressed or not; in auto mode it delays the next extra ball.</summary>
    public override void onGPCardWinEvent(GPCardWinEvent e)
    {
        if (e.param?.GetValueOrDefault("paytable") is not Paytable paytable) return;
        var duration = paytable.interuptDuration;
        if (duration <= 0) return;
        foreach (var o in m_BallsCurrentlyOnScene) o.GetComponent<BingoBall>()?.pause(duration);
        if (m_Machine is { AutoMode: true }) m_ExtraBallPause = duration;
    }

    /// <summary>An extra ball is offered: the icons show with the round's first offer, and the current one turns.</summary>
    public void OnGPExtraBallExpected(GPExtraBallExpected e)
    {
        if (!m_ExtraBall)
            for (var i = 0; i < m_ExtraBallImage.Count; i++) Icon(i, show: true);
        m_SnowTween?.Kill();
        m_SnowTween = null;
        if (m_ExtraBallIndex < m_ExtraBallImage.Count)
        {
            // A turn on from where it stands: an offer again for the same icon goes on without a jump.
            var icon = m_ExtraBallImage[m_ExtraBallIndex];
            World.Tweens.Kill(icon);
            m_SnowTween = icon.LocalRotateTo(icon.LocalRotation + 360f, IconTurnSeconds, RotateMode.FastBeyond360).SetEase(Ease.Linear).SetLoops(-1).SetTarget(icon);
        }
        m_ExtraBall = true;
    }

    public void OnServerRoundOverResponseEvent(ServerRoundOverResponseEvent e)
    {
        StopIcons();
        m_ExtraBallIndex = 0;
    }

    private void StopIcons()
    {
        m_SnowTween = null;
        for (var i = 0; i < m_ExtraBallImage.Count; i++) Icon(i, show: false);
    }

    private void Icon(int index, bool show)
    {
        var icon = m_ExtraBallImage[index];
        if (!icon.Owner.IsAlive) return;
        if (!show)
        {
            World.Tweens.Kill(icon);
            icon.LocalRotation = 0;
        }
        icon.Owner.SetActive(show);
    }
}
