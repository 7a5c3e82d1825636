using Trovala.Engine.Animation;
using Trovala.Engine.Core;
using Trovala.Engine.Tweening;
using Trovala.Engine.UI;
using Trovala.Shell;
using Trovala.Shell.GameEvents;

namespace Trovala.Machine.Jackpot;

/// <summary>
/// The jackpot-won animation beside a panel: at the round over of a round this player won the jackpot in, the
/// animator plays "JackPot", which counts the amount won up (<see cref="PlayJackPotValueAnimation"/>); the stop
/// button brings back "Default" and stops the win sound.
/// </summary>
public class TrovalaJackpotAnimation : Component
{
    public const string DefaultState = "Default";
    public const string JackpotState = "JackPot";

    public Animator? m_Animator;
    public Label? JackPotValue;
    public Button? m_StopButton;
    public float JackpotScoreTweenTime = 4f;
    public bool m_WasJackpotWon;
    public double m_CurrentAmount;
    public Tween? m_LabelTween;
    public double m_TotalWinAmount;

    /// <summary>
    /// The amount the player won ("jackpotWinAmount"), which the animation counts up to. The jackpot value after a
    /// win is the pool's new start, not the prize. Kept past the round over, since the count starts inside the
    /// animation the round over plays.
    /// </summary>
    public double m_JackpotWonAmount;

    protected override void OnCreated()
    {
        var bus = Events.instance;
        bus.AddListener<ServerLoginEvent>(this, OnLogin);
        bus.AddListener<ServerSpinEvent>(this, OnSpin);
        bus.AddListener<ServerRoundOverResponseEvent>(this, OnRoundOver);
        bus.AddListener<ServerJackpotUpdateEvent>(this, OnUpdate);
        bus.AddListener<ServerJackpotWinEvent>(this, OnWin);
        m_StopButton?.OnClick.AddListener(StopJackPot);
        if (m_Animator is not null) m_Animator.EventFired += OnClipEvent;
    }

    // The "JackPot" clip starts the count with an event of this operation's name.
    private void OnClipEvent(Animator animator, ClipEvent e)
    {
        if (e.Name == nameof(PlayJackPotValueAnimation)) PlayJackPotValueAnimation();
    }

    protected override void OnTeardown()
    {
        var bus = Events.instance;
        bus.RemoveListener<ServerLoginEvent>(this, OnLogin);
        bus.RemoveListener<ServerSpinEvent>(this, OnSpin);
        bus.RemoveListener<ServerRoundOverResponseEvent>(this, OnRoundOver);
        bus.RemoveListener<ServerJackpotUpdateEvent>(this, OnUpdate);
        bus.RemoveListener<ServerJackpotWinEvent>(this, OnWin);
        if (m_Animator is not null) m_Animator.EventFired -= OnClipEvent;
    }

    private void OnLogin(ServerLoginEvent e) => OnServerLoginEvent(e);
    private void OnSpin(ServerSpinEvent e) => onServerSpin(e);
    private void OnRoundOver(ServerRoundOverResponseEvent e) => OnServerRoundOverResponseEvent(e);
    private void OnUpdate(ServerJackpotUpdateEvent e) => OnServerJackpotUpdateEvent(e);
    private void OnWin(ServerJackpotWinEvent e) => onServerJackpotWinEvent(e);

    public virtual void OnServerLoginEvent(ServerLoginEvent e) => m_TotalWinAmount = Payload.Double(e.param, "jackpot");

    public virtual void OnServerJackpotUpdateEvent(ServerJackpotUpdateEvent e) => m_TotalWinAmount = Payload.Double(e.param, "jackpot");

    public virtual void onServerJackpotWinEvent(ServerJackpotWinEvent e)
    {
        m_JackpotWonAmount = Payload.Double(e.param, "jackpotWinAmount");
        m_WasJackpotWon = true;
    }

    public virtual void onServerSpin(ServerSpinEvent e) => m_Animator?.Play(DefaultState);

    public virtual void OnServerRoundOverResponseEvent(ServerRoundOverResponseEvent e)
    {
        if (m_WasJackpotWon) m_Animator?.Play(JackpotState);
        m_WasJackpotWon = false;
    }

    /// <summary>Counts the amount won from 0 over <see cref="JackpotScoreTweenTime"/>; the "JackPot" animation calls it.</summary>
    public void PlayJackPotValueAnimation()
    {
        // A count still running from an earlier show would fight this one over the label.
        m_LabelTween?.Kill();
        m_CurrentAmount = 0;
        m_LabelTween = World.Tweens.To(() => m_CurrentAmount, v =>
        {
            m_CurrentAmount = v;
            if (JackPotValue is not null) JackPotValue.Text = m_CurrentAmount.ConvertPtValueFormat();
        }, m_JackpotWonAmount, JackpotScoreTweenTime).SetEase(Ease.Linear);
    }

    public void StopJackPot()
    {
        m_Animator?.Play(DefaultState);
        Events.instance.Raise(new StopWinSoundEvent());
    }

    public void Test() => m_WasJackpotWon = true;
}
