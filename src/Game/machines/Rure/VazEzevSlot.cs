using System.Numerics;
using Trovala.Engine.Core;
using Trovala.Engine.Tweening;
using Trovala.Engine.UI;
using Trovala.Machine;
using Trovala.Audio.Sources;

namespace Trovala.Machines.Rure;

/// <summary>
/// The wheel: a reel of cells scrolling down one cell per step. The countdown of 3 x <see cref="m_RollTimes"/>
/// runs out after 2 x 3 x <see cref="m_RollTimes"/> - 1 steps (a step above zero chains a second one); then the
/// reel steps on until a cell of the bonus stands in the window (cell 1), and tells the machine 2 s after the stop.
/// A bonus the reel has no cell for stops after one more full turn, so a reel never spins without end.
/// </summary>
public class VazEzevSlot : Component
{
    public const string k_WheelSound = "wheel_sound";
    public const string k_WheelWin = "wheel_win";
    public const float NotifyDelay = 2f;

    public List<VazezevGrid> m_GridItems = new();
    public float m_GridPerTime = 0.1f;
    public int m_RollTimes = 2;
    public Image? m_SlotShine;
    public int RollTime;
    public float m_StartPos_Y;
    public float m_Height;
    public RewardType RewardType;
    public VOSource? vo;
    /// <summary>The wheel's frame, shown from the spin to the notice.</summary>
    public SceneObject? m_Frame;

    /// <summary>Steps made in the current spin (tests and the bot read it).</summary>
    public int Steps { get; private set; }

    public bool IsSpinning { get; private set; }

    /// <summary>Set when the reel stopped; cleared at the next spin.</summary>
    public bool Stopped { get; private set; }

    /// <summary>Called instead of the running machine's wheel stop (tests).</summary>
    public Action? OnNotify;

    private int _stepsAfterCountdown;
    private Sequence? _pendingNotify;

    protected override void OnCreated() => vo = GetComponent<VOSource>() ?? Owner.AddComponent<VOSource>();

    protected override void OnFirstFrame() => ReadCells(true);

    private void ReadCells(bool measure)
    {
        m_GridItems.Clear();
        foreach (var child in Transform.Children)
            if (child.Owner.GetComponent<VazezevGrid>() is { } g) m_GridItems.Add(g);
        if (!measure || m_GridItems.Count < 2) return;
        m_StartPos_Y = m_GridItems[0].Transform.LocalPosition.Y;
        m_Height = m_GridItems[1].Transform.LocalPosition.Y - m_StartPos_Y;
        RollTime = 3 * m_RollTimes;
    }

    public RewardType WindowReward => m_GridItems.Count > 1 ? m_GridItems[1].m_RewardType : RewardType.NoneReward;

    public void StartMove(RewardType rewardType)
    {
        if (m_GridItems.Count < 2) ReadCells(true);
        m_Frame?.SetActive(true);
        RewardType = rewardType;
        RollTime = 3 * m_RollTimes;
        Steps = 0;
        _stepsAfterCountdown = 0;
        IsSpinning = true;
        Stopped = false;
        Play(k_WheelSound);
        foreach (var g in m_GridItems) g.SetMisty();
        Move();
        StartShine();
    }

    public void Move() => MoveGrid(StepCheck);

    private void StepCheck()
    {
        RollTime--;
        if (RollTime > 0)
        {
            MoveGrid(Move);
            return;
        }
        var hasCell = m_GridItems.Exists(g => g.m_RewardType == RewardType);
        if (WindowReward != RewardType && (hasCell ? true : _stepsAfterCountdown < m_GridItems.Count))
        {
            _stepsAfterCountdown++;
            Move();
            return;
        }
        IsSpinning = false;
        Stopped = true;
        vo?.Stop();
        Play(k_WheelWin);
        _pendingNotify = World.Tweens.DelayedCall(NotifyDelay, notify);
        StopShine();
        if (m_GridItems.Count > 1) m_GridItems[1].SetClear();
    }

    public void MoveGrid(Action then)
    {
        var seq = World.Tweens.Sequence();
        foreach (var g in m_GridItems)
        {
            var p = g.Transform.LocalPosition;
            seq.Join(g.Transform.LocalMoveTo(new Vector2(p.X, p.Y + m_Height), m_GridPerTime).SetEase(Ease.Linear));
        }
        seq.SetTarget(Transform).OnComplete(() =>
        {
            Steps++;
            var last = m_GridItems[^1];
            last.Transform.LocalPosition = new Vector2(last.Transform.LocalPosition.X, m_StartPos_Y);
            last.Transform.SetAsFirstSibling();
            ReadCells(false);
            then();
        });
    }

    public void StartShine()
    {
        if (m_SlotShine is null) return;
        m_SlotShine.Transform.KillTweens();
        World.Tweens.Sequence()
            .Append(m_SlotShine.FadeTo(0.8f, 1f))
            .Append(m_SlotShine.FadeTo(1f, 1f))
            .SetTarget(m_SlotShine.Transform)
            .OnComplete(StartShine);
    }

    public void StopShine()
    {
        if (m_SlotShine is null) return;
        m_SlotShine.Transform.KillTweens();
        m_SlotShine.FadeTo(0f, 0.2f).SetTarget(m_SlotShine.Transform);
    }

    public void notify()
    {
        _pendingNotify = null;
        if (!IsAlive) return;
        Stopped = false;
        m_Frame?.SetActive(false);
        if (OnNotify is not null) OnNotify();
        else (BingoMachine.GetInstance() as DozarIdev)?.NotifyWheelStop();
    }

    protected override void OnTeardown()
    {
        _pendingNotify?.Kill();
        Transform.KillTweens();
    }

    private void Play(string key)
    {
        if (BingoMachine.GetInstance()?.GetSoundByKey(key) is { } clip) vo?.PlayVO(clip, true);
    }
}
