/*
 * Shows the jackpot value in its labels and chooses between the normal and the grey view. Bus
 * events go through private forwarders to public virtual handlers, so an override in a subclass is
 * the one that runs. Login sets the minimum bet and the value, later updates and wins mostly count
 * to the new value through updateText, and bet changes and round overs decide the view.
 * m_TotalWinAmount is the amount on display, so it moves while a count runs.
 */
using Trovala.Engine.Core;
using Trovala.Engine.Tweening;
using Trovala.Engine.UI;
using Trovala.Rules;
using Trovala.Shell;
using Trovala.Shell.GameEvents;
using Trovala.Toolkit.Utilities;

namespace Trovala.Machine.Jackpot;

/// <summary>
/// A simpler jackpot panel: a normal and a grey view and any number of value labels, with the same value logic
/// as <see cref="UIJackpot"/>. Its activity follows the bet of the last bet change.
/// </summary>
public class TrovalaUIJackpot : Component
{
    public Label[] m_JackpotValueText = [];
    public Label[] m_JackpotValueRichText = [];
    public SceneObject? m_JackPotNormal;
    public SceneObject? m_JackPotGrey;
    public Tween? m_LabelTween;
    public double m_TotalWinAmount;
    public bool m_WasInitialized;
    public bool m_WasJackpotWon;
    public double m_MinBet;
    public double m_CurrentBet;
    public bool m_isJackpotActive;

    protected override void OnCreated()
    {
        var bus = Events.instance;
        bus.AddListener<ServerJackpotUpdateEvent>(this, OnJackpotUpdate);
        bus.AddListener<ServerJackpotWinEvent>(this, OnJackpotWin);
        bus.AddListener<ServerLoginEvent>(this, OnLogin);
        bus.AddListener<GBBetChangeEvent>(this, OnBetChange);
        bus.AddListener<ServerRoundOverResponseEvent>(this, OnRoundOver);
        bus.AddListener<GPLastBallArrivedEvent>(this, OnLastBall);
    }

    protected override void OnFirstFrame()
    {
        m_JackPotGrey?.SetActive(false);
        m_JackPotNormal?.SetActive(true);
    }

    protected override void OnTeardown()
    {
        var bus = Events.instance;
        bus.RemoveListener<ServerJackpotUpdateEvent>(this, OnJackpotUpdate);
        bus.RemoveListener<ServerJackpotWinEvent>(this, OnJackpotWin);
        bus.RemoveListener<ServerLoginEvent>(this, OnLogin);
        bus.RemoveListener<GBBetChangeEvent>(this, OnBetChange);
        bus.RemoveListener<ServerRoundOverResponseEvent>(this, OnRoundOver);
        bus.RemoveListener<GPLastBallArrivedEvent>(this, OnLastBall);
        // The count writes to the labels on each step, so it must not outlive the panel.
        if (m_LabelTween is { IsActive: true }) m_LabelTween.Kill();
    }

    private void OnJackpotUpdate(ServerJackpotUpdateEvent e) => onServerJackpotUpdateEvent(e);
    private void OnJackpotWin(ServerJackpotWinEvent e) => onServerJackpotWinEvent(e);
    private void OnLogin(ServerLoginEvent e) => onServerLogin(e);
    private void OnBetChange(GBBetChangeEvent e) => onGBBetChangeEvent(e);
    private void OnRoundOver(ServerRoundOverResponseEvent e) => onRoundOver(e);
    private void OnLastBall(GPLastBallArrivedEvent e) => OnGPLastBallArrivedEvent(e);

    // Made once: each jackpot update starts a count-up, and the two delegates need not be made again for it.
    private Func<double>? _get;
    private Action<double>? _set;

    public void updateText(double destination)
    {
        // Finishes a running count first, so that two tweens do not write m_TotalWinAmount at the
        // same time.
        if (m_LabelTween is { IsActive: true }) m_LabelTween.Complete();
        // The first value is written at once instead of being counted up from 0. Login does not
        // set this flag, so the first updateText after a login also jumps.
        if (!m_WasInitialized)
        {
            m_TotalWinAmount = destination;
            updateTxt();
            m_WasInitialized = true;
            return;
        }
        m_LabelTween = World.Tweens.To(_get ??= () => m_TotalWinAmount, _set ??= v => { m_TotalWinAmount = v; updateTxt(); }, destination, UIJackpot.CountSeconds)
            .SetEase(Ease.Linear);
    }

    public void updateTxt()
    {
        // One label stands for them all, since Write gives every label the same text: the first
        // plain one, else the first rich one. If it already reads as the current amount,
        // formatting and writing are skipped, which spares work on the many small steps of a
        // count.
        var first = m_JackpotValueText.Length > 0 ? m_JackpotValueText[0] : m_JackpotValueRichText.Length > 0 ? m_JackpotValueRichText[0] : null;
        if (first is not null && StringExtension.ReadsAsPtValue(first.Text, m_TotalWinAmount)) return;
        Write(m_TotalWinAmount.ConvertPtValueFormat());
    }

    private void Write(string text)
    {
        foreach (var l in m_JackpotValueText) l.Text = text;
        foreach (var l in m_JackpotValueRichText) l.Text = text;
    }

    public virtual void onServerLogin(ServerLoginEvent e)
    {
        m_MinBet = Payload.Double(e.param, "jackpot_min_bet");
        m_TotalWinAmount = Payload.Double(e.param, "jackpot");
        Write(Utils.FormatBalance(m_TotalWinAmount));
    }

    public virtual void onServerJackpotUpdateEvent(ServerJackpotUpdateEvent e)
    {
        var destination = Payload.Double(e.param, "jackpot");
        // An update that carries "switchBet" shows another value rather than a grown one, so it is
        // set directly without counting.
        if (!Payload.Has(e.param, "switchBet"))
        {
            updateText(destination);
            return;
        }
        if (m_LabelTween is { IsActive: true }) m_LabelTween.Complete();
        m_TotalWinAmount = destination;
        updateTxt();
    }

    public virtual void onServerJackpotWinEvent(ServerJackpotWinEvent e)
    {
        m_WasJackpotWon = true;
        // Moves to the pool's "jackpot" value; the prize itself is "jackpotWinAmount", which
        // TrovalaJackpotAnimation counts.
        updateText(Payload.Double(e.param, "jackpot"));
    }

    public virtual void onGBBetChangeEvent(GBBetChangeEvent e)
    {
        // Without a positive minimum there is nothing to compare with, so the view and the stored
        // bet stay as they are.
        if (m_MinBet <= 0) return;
        m_CurrentBet = Payload.Double(e.param, "bet");
        m_isJackpotActive = JackpotRules.CanWinAt(m_CurrentBet, m_MinBet);
        SetGray(!m_isJackpotActive);
    }

    public virtual void onRoundOver(ServerRoundOverResponseEvent e)
    {
        if (Payload.Has(e.param, "jackpot_min_bet"))
        {
            var min = Payload.Double(e.param, "jackpot_min_bet");
            // The minimum is only ever raised here: with 50 stored, 100 replaces it and the last
            // bet is judged again, while 20 is ignored.
            if (min > m_MinBet)
            {
                m_MinBet = min;
                m_isJackpotActive = JackpotRules.CanWinAt(m_CurrentBet, min);
            }
        }
        // Runs even when the minimum is unchanged, because the last ball may have set the view by
        // the win instead of the bet.
        SetGray(!m_isJackpotActive);
        m_WasJackpotWon = false;
    }

    public virtual void OnGPLastBallArrivedEvent(GPLastBallArrivedEvent e)
    {
        // During an extra-ball round the view tells whether the jackpot was won, not whether the
        // bet could win it; onRoundOver returns it to the bet and clears the win flag.
        if (BingoMachine.GetInstance()?.IsEBRound == true) SetGray(!m_WasJackpotWon);
    }

    public virtual void SetGray(bool grey)
    {
        m_JackPotGrey?.SetActive(grey);
        m_JackPotNormal?.SetActive(!grey);
    }
}
