using System.Collections;
using Trovala.Engine.Core;
using Trovala.Engine.Tweening;
using Trovala.Engine.UI;
using Trovala.Machine.Bar;
using Trovala.Rules;
using Trovala.Shell.GameEvents;

namespace Trovala.Machine.Jackpot;

/// <summary>
/// An overlay on the jackpot area that blinks in and out (<see cref="m_SwapSeconds"/> each way, 0.2 s fades)
/// while the bet per card cannot win the jackpot, and fades away once it can. "jackpot_min_bet" is the smallest
/// winning bet per card, the amount the panels compare too; a minimum of 0 or less leaves the mask as it is.
/// </summary>
public class JackpotUnlockMask : Component
{
    public const float FadeSeconds = 0.2f;

    public float m_SwapSeconds = 4f;
    public bool m_LockState;
    public double m_MinJackPotBet;
    public int m_CurrentBet;
    public List<int>? machineBetSteps;
    public CanvasGroup? m_CanvasGroup;

    protected Routine? m_SwapRoutine;

    /// <summary>The running machine's bet steps, loaded on first use and kept.</summary>
    public List<int> MachineBetSteps => machineBetSteps ??= BetStepManager.LoadSteps(BingoMachine.GetInstance()?.m_GameID ?? 0);

    protected override void OnCreated()
    {
        Events.instance.AddListener<GBBetChangeEvent>(this, OnBetChange);
        Events.instance.AddListener<ServerLoginEvent>(this, OnLogin);
    }

    protected override void OnFirstFrame()
    {
        m_CanvasGroup = GetComponent<CanvasGroup>() ?? AddComponent<CanvasGroup>();
        m_CanvasGroup.Alpha = 0;
        m_CanvasGroup.BlocksRaycasts = false;
    }

    protected override void OnTeardown()
    {
        Events.instance.RemoveListener<GBBetChangeEvent>(this, OnBetChange);
        Events.instance.RemoveListener<ServerLoginEvent>(this, OnLogin);
    }

    private void OnBetChange(GBBetChangeEvent e) => OnGBBetChangeEvent(e);
    private void OnLogin(ServerLoginEvent e) => onServerLogin(e);

    public virtual void onServerLogin(ServerLoginEvent e) => m_MinJackPotBet = Payload.Double(e.param, "jackpot_min_bet");

    /// <summary>Steps 1 to 6 of a bet change: the new lock decision, or null when it keeps the state.</summary>
    protected bool? Decide(GBBetChangeEvent e)
    {
        m_CurrentBet = Payload.Int(e.param, "bet");
        if (m_MinJackPotBet <= 0) return null;
        var locked = !JackpotRules.CanWinAt(m_CurrentBet, m_MinJackPotBet);
        if (locked == m_LockState) return null;
        m_LockState = locked;
        return locked;
    }

    public virtual void OnGBBetChangeEvent(GBBetChangeEvent e)
    {
        if (Decide(e) is not { } locked || m_CanvasGroup is null) return;
        if (locked)
        {
            World.Tweens.Kill(m_CanvasGroup);
            RestartSwap();
        }
        else
        {
            StopSwap();
            World.Tweens.Kill(m_CanvasGroup);
            World.Tweens.Fade(m_CanvasGroup, 0, FadeSeconds);
        }
    }

    protected void RestartSwap()
    {
        StopSwap();
        if (IsActiveAndEnabled) m_SwapRoutine = StartRoutine(Swap());
    }

    protected void StopSwap()
    {
        StopRoutine(m_SwapRoutine);
        m_SwapRoutine = null;
    }

    public virtual IEnumerator Swap()
    {
        var group = m_CanvasGroup!;
        var wait = Wait.Seconds(m_SwapSeconds);
        while (true)
        {
            World.Tweens.Fade(group, 1, FadeSeconds);
            yield return wait;
            World.Tweens.Fade(group, 0, FadeSeconds);
            yield return wait;
        }
    }
}
