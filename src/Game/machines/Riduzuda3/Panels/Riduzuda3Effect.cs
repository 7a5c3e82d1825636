using Trovala.Engine.Animation;
using Trovala.Engine.Core;
using Trovala.Rules;
using Trovala.Shell.GameEvents;
using Trovala.Audio.Sources;

namespace Trovala.Machines.Riduzuda3.Panels;

/// <summary>
/// The big-win show at round over: it plays when the round's best won paytable pays at least the big-win
/// paytable's prize, unless that best one is the bingo's prize (the bingo has its own presentation).
/// </summary>
public class Riduzuda3Effect : Component
{
    public const string BigWinState = "bigwin";
    public const string NoAnimatorMessage = "m_Animator is Null";

    /// <summary>The big-win clip's event at its end.</summary>
    public const string CompleteEvent = "BigWinComplete";

    public Animator? m_Animator;
    public VOSource? m_VOSource;
    public Paytable? m_BigWinPaytable;
    public Paytable? m_BingoPaytable;
    public SceneObject? m_BigWinObj;
    public Paytable? m_RoundBigPaytable;

    /// <summary>The big-win sound's key in the machine's sounds.</summary>
    public string m_BigWinACKey = "";

    private Events.EventDelegate<GPCardWinEvent>? _win;
    private Events.EventDelegate<ServerRoundOverResponseEvent>? _over;

    /// <summary>Rounds whose big win was shown since creation.</summary>
    public int Shown { get; private set; }

    protected override void OnFirstFrame()
    {
        m_VOSource ??= GetComponent<VOSource>();
        _win = OnCardWin;
        _over = _ => OnRoundOver();
        Events.instance.AddListener(this, _win);
        Events.instance.AddListener(this, _over);
        if (m_Animator is not null) m_Animator.EventFired += OnClipEvent;
    }

    private void OnClipEvent(Animator animator, ClipEvent e)
    {
        if (e.Name == CompleteEvent) OnBigWinAnimationComplete();
    }

    protected override void OnTeardown()
    {
        if (_win is not null) Events.instance.RemoveListener(this, _win);
        if (_over is not null) Events.instance.RemoveListener(this, _over);
        if (m_Animator is not null) m_Animator.EventFired -= OnClipEvent;
    }

    public void OnCardWin(GPCardWinEvent e)
    {
        if (e.param is null || !e.param.TryGetValue("paytable", out var p) || p is not Paytable won) return;
        if (m_RoundBigPaytable is null || won.prize > m_RoundBigPaytable.prize) m_RoundBigPaytable = won;
    }

    public void OnRoundOver()
    {
        if (m_RoundBigPaytable is null || m_BigWinPaytable is null) return;
        var prize = m_RoundBigPaytable.prize;
        if (prize != (m_BingoPaytable?.prize ?? int.MinValue) && prize >= m_BigWinPaytable.prize) PlayBigWin();
        m_RoundBigPaytable = null;
    }

    private void PlayBigWin()
    {
        if (m_VOSource is not null && !string.IsNullOrEmpty(m_BigWinACKey) && Machine.BingoMachine.GetInstance()?.GetSoundByKey(m_BigWinACKey) is { } clip)
            m_VOSource.PlayVO(clip, true, 1f);
        if (m_Animator is null)
        {
            EngineLog.Error(NoAnimatorMessage);
            return;
        }
        Shown++;
        m_BigWinObj?.SetActive(true);
        m_Animator.Play(BigWinState, 0f);
    }

    /// <summary>The end of the big-win animation.</summary>
    public void OnBigWinAnimationComplete()
    {
        m_VOSource?.Stop();
        m_BigWinObj?.SetActive(false);
    }
}
