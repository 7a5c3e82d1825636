using Trovala.Engine.Audio;
using Trovala.Engine.Core;
using Trovala.Shell;
using Trovala.Shell.Forms;
using Trovala.Shell.GameEvents;
using Trovala.Shell.Hub;
using Trovala.Toolkit.LocalTexts;
using Trovala.Toolkit.Popups;
using Trovala.Toolkit.Utilities;
using Trovala.Audio.Sources;

namespace Trovala.Machine.Bar;

// The extra-ball phase, the bet steps, coin shortfalls, the tip, the voice-over and the canvas layer.
public partial class UserBar
{
    // ---- extra-ball phase ----

    public void OnGPLastBallArrivedEvent(GPLastBallArrivedEvent e)
    {
        SetStopClickable(false);
        var eb = m_Machine?.IsEBRound ?? false;
        var mb = m_Machine?.IsMBRound ?? false;
        if (mb) Events.instance.Raise(_megaBallExpected);
        else if (eb) Events.instance.Raise(_extraBallExpected);
        else Events.instance.Raise(_noExtraBallExpected);
    }

    // Raised at the end of every draw and batch and carrying nothing: the bar's own instances serve every raise.
    private readonly GPMegaBallExpected _megaBallExpected = new(new Dictionary<string, object>());
    private readonly GPExtraBallExpected _extraBallExpected = new(new Dictionary<string, object>());
    private readonly GPNoExtraBallExpected _noExtraBallExpected = new(new Dictionary<string, object>());

    public void OnGPExtraBallExpected(GPExtraBallExpected e)
    {
        if (m_AutoSpin && m_AutoSpinExtraBall && m_Machine is not null && !m_EndClicked && !m_Machine.CallExtraBall())
        {
            FireLowBalance(EnumRewardItem.coins);
            OpenBankForm();
            ActiveButton(PlayButtonType.ExtraBall);
        }
        if (m_EndClicked)
        {
            ShowState(PlayButtonType.Play);
            return;
        }
        ShowEnd(true);
        var price = BingoMachine.GetInstance()?.currentEBPrice ?? m_Machine?.getCurrentEBPrice() ?? 0;
        ShowState(price > 0 ? PlayButtonType.ExtraBall : PlayButtonType.FreeBall);
    }

    public void OnGPMegaBallExpected(GPMegaBallExpected e)
    {
        if (m_EndClicked)
        {
            ShowState(PlayButtonType.Play);
            return;
        }
        ShowState(PlayButtonType.MegaBall);
        ShowEnd(true);
    }

    public void OnUIExtraBallSpinClicked(UIExtraBallSpinClicked e)
    {
        if (m_Machine is null || m_Machine.CallExtraBall()) return;
        FireLowBalance(EnumRewardItem.coins);
        ShowState(PlayButtonType.ExtraBall);
    }

    public void OnUIMegaBallSpinClicked(UIMegaBallSpinClicked e)
    {
        if (m_Machine is null || m_Machine.CallMegaBall()) return;
        FireLowBalance(EnumRewardItem.dinero);
        ShowState(PlayButtonType.MegaBall);
    }

    /// <summary>
    /// The server refused the ball asked for, so nothing was bought. Auto spin with extra balls would ask again at
    /// once, and again after every refusal: it ends the round instead and goes on with the next. A player buying
    /// by hand gets the offer back, to buy again or end. After End nothing is left to do.
    /// </summary>
    public void OnExtraBallRefused()
    {
        if (m_Machine is null || m_EndClicked) return;
        if (CheckAutoSpinWithExtraBall())
        {
            ShowEnd(false);
            m_Machine.EndExtraBallPhase();
            return;
        }
        ShowEnd(true);
        if (m_Machine.IsMBRound) ShowState(PlayButtonType.MegaBall);
        else ShowState(m_Machine.getCurrentEBPrice() > 0 ? PlayButtonType.ExtraBall : PlayButtonType.FreeBall);
    }

    public void OnUIEndBtnClickedEvent(UIEndBtnClickedEvent e)
    {
        m_Machine?.OnUIEBCollect();
        ShowEnd(false);
        m_EndClicked = true;
    }

    // Auto spin with extra balls ran out of coins for the ball on offer: the bank opens over the machine.
    private static void OpenBankForm() => GameEntry.UI?.OpenUIForm(EnumUIForm.BankMachineForm);

    private void FireLowBalance(EnumRewardItem reward) =>
        GameEntry.Event?.Fire(this, new OnUILowBalanceSpinEventArgs { m_EReward = reward });

    // ---- coin shortfall ----

    /// <summary>
    /// A shortfall the machine reported. Only a spin's shortfall steps the bet down: an extra ball's would
    /// otherwise fire the offer twice and could change the bet in the middle of a round.
    /// </summary>
    public void OnUILowBalanceSpinEvent(UILowBalanceSpinEvent e)
    {
        if (e.m_Type == "coin" && e.m_Action == "spin") SetMachineMaxBet();
        m_AutoSpin = false;
        m_AutoSpinExtraBall = false;
    }

    /// <summary>Drops to the highest affordable step at or below the stored one and spins again; with none, the offers.</summary>
    public void SetMachineMaxBet()
    {
        if (m_Machine is null) return;
        var steps = MachineBetSteps;
        var open = m_Machine.OpenCardAmount;
        if (steps.Count == 0) return;
        if (m_Machine.LowBalance((long)m_Machine.CurrentBet * open))
        {
            var start = Math.Min(Storage.GetInstance().CurrentBetIndex, steps.Count - 1);
            for (var i = start; i >= 0; i--)
            {
                if (m_Machine.LowBalance((long)steps[i] * open)) continue;
                SelectStep(i, open);
                Events.instance.Raise(new UISpinClicked(new Dictionary<string, object>()));
                return;
            }
            SelectStep(0, open);
        }
        FireLowBalance(EnumRewardItem.coins);
        ActiveButton(PlayButtonType.Play);
        ChangeButtonState(PlayButtonType.Play);
    }

    private void SelectStep(int i, int open)
    {
        currentBetStep = i;
        Storage.GetInstance().CurrentBetIndex = i;
        m_Machine!.CurrentBet = MachineBetSteps[i];
        UpdateBet((long)MachineBetSteps[i] * open);
    }

    // ---- bet steps ----

    public virtual void onLogin(ServerLoginEvent e)
    {
        cardCount = Payload.Int(e.param, "cardQtd");
        KeepOfferedSteps();
        StartRoutine(HideTipesDelay());
        onMachineStepsUpdate();
    }

    /// <summary>
    /// The machine login lists the bets the player's level allows ("betConfig"): the bar cycles through those of
    /// the platform's steps only, in the platform's order, so it never offers a bet the server refuses.
    /// </summary>
    private void KeepOfferedSteps()
    {
        if (BingoMachine.GetInstance()?.server?.OfferedBets is not { Count: > 0 } offered) return;
        var allowed = new HashSet<int>(offered.Select(b => b.Value));
        var steps = MachineBetSteps;
        var kept = steps.FindAll(allowed.Contains);
        if (kept.Count > 0 && kept.Count < steps.Count) machineBetSteps = kept;
    }

    public void onMachineStepsUpdate()
    {
        currentBetStep = Math.Max(0, m_BetStepManager?.InitMachineStep ?? 0);
        SetMachineBet(currentBetStep);
    }

    public void OnBetLabelBtnClicked()
    {
        var steps = MachineBetSteps;
        if (steps.Count < 2)
        {
            onBetChangeBlocked();
        }
        else
        {
            currentBetStep = (currentBetStep + 1) % steps.Count;
            SetMachineBet(currentBetStep);
            if (currentBetStep < m_AudioClips.Length) PlayVo(m_AudioClips[currentBetStep]);
        }
        HideTips();
    }

    public void onBetChangeBlocked()
    {
        if (PopupManager.GetInstance()?.AddPopup(BlockedPopupTemplate, true, "", false) is not TextPopup popup) return;
        popup.SetupBox("", TextLookup.Get(BetChangeBlockKey), true, () => popup.ClosePopup(), "OK", null);
    }

    /// <summary>
    /// Selects a step (clamped into the list) and saves it for this machine. With no steps nothing is stored:
    /// an index of -1 would go out with every spin. The machine then stays unplayable, logged once.
    /// </summary>
    public void SetMachineBet(int index)
    {
        var steps = MachineBetSteps;
        if (steps.Count == 0)
        {
            if (!_noStepsLogged) EngineLog.Error("The machine has no bet steps: Play stays disabled.");
            _noStepsLogged = true;
            ChangeButtonState(PlayButtonType.Play);
            ButtonOf(PlayButtonType.Play)?.ChangeButtonState(false);
            SetBetLabelClickable(false);
            return;
        }
        try
        {
            index = Math.Clamp(index, 0, steps.Count - 1);
            Storage.GetInstance().CurrentBetIndex = index;
            Storage.GetInstance().SetVar(m_BetStepManager?.MachineName ?? BetStepManager.KeyPrefix, index);
            if (m_Machine is not null) m_Machine.CurrentBet = steps[index];
            UpdateBet((long)steps[index] * (m_Machine?.OpenCardAmount ?? cardCount));
        }
        catch (Exception ex)
        {
            EngineLog.Error(ex.Message);
        }
    }

    /// <summary>
    /// Announces the bet the caller has just set on the machine. Announcing the cycle's step instead would
    /// undo a clamped choice (an index past the last step) as soon as the machine hears it.
    /// </summary>
    public void UpdateBet(double amount)
    {
        var steps = MachineBetSteps;
        if (steps.Count > 0)
        {
            var bet = m_Machine?.CurrentBet is > 0 and var b ? b : steps[Math.Clamp(currentBetStep, 0, steps.Count - 1)];
            Events.instance.Raise(new GBBetChangeEvent(new Dictionary<string, object> { ["bet"] = bet }));
        }
        ShowTotal(amount);
    }

    private void ShowTotalBet()
    {
        if (m_Machine is null) return;
        ShowTotal((long)m_Machine.CurrentBet * m_Machine.OpenCardAmount);
    }

    private void ShowTotal(double amount)
    {
        _shownOpenCards = m_Machine?.OpenCardAmount ?? -1;
        if (m_BetCoins is not null) m_BetCoins.Text = Utils.FormatBalance(amount);
    }

    public void onMachineBetStepsUpdate(SocialMachineBetStepsUpdate e)
    {
        var steps = MachineBetSteps;
        if (steps.Count == 0) return;
        Events.instance.Raise(new GBBetChangeEvent(new Dictionary<string, object> { ["bet"] = steps[Math.Clamp(currentBetStep, 0, steps.Count - 1)] }));
    }

    public void onUIChangeNumberEvent(UIChangeNumberEvent e)
    {
        ShowState(PlayButtonType.Play);
        m_Machine?.OnUIChangeNumber();
    }

    // ---- tip, voice-over, layer ----

    public void HideTips()
    {
        if (IsHideTips) return;
        IsHideTips = true;
        m_Tips?.SetActive(false);
    }

    public System.Collections.IEnumerator HideTipesDelay()
    {
        yield return Wait.Seconds(m_BetStepManager?.BetTipsTime ?? 0);
        HideTips();
    }

    public void PlayVo(AudioClip? clip)
    {
        if (clip is null) return;
        if (!m_VoSourceQueue.TryDequeue(out var source))
            source = World.CreateObject("Bet VO", Owner).AddComponent<VOSource>();
        source.PlayVO(clip);
    }

    public void OnSetBarLayerEvent(SetBarLayerEvent e) => SetLayer(e.LayerName, e.OrderID);

    public void SetBarCanvasLayer() => SetLayer("Card", 2);

    public void ResetBarCanvasLayer() => SetLayer("Bar", 0);

    private void SetLayer(string layer, int order)
    {
        m_BarLayerName = layer;
        if (m_BarCanvas is not null) m_BarCanvas.SortingOrder = order;
    }
}
