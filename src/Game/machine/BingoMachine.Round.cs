using System.Collections;
using Trovala.Engine.Core;
using Trovala.Machine.BallMove;
using Trovala.Machine.Balls;
using Trovala.Machine.Peek;
using Trovala.Shell.GameEvents;
using Trovala.Shell.Hub;
using Trovala.Audio.Sources;

namespace Trovala.Machine;

// The round: spin, draw, extra-ball phase, collect and round over, as the state machine tests read.
public partial class BingoMachine
{
    public const float EBModeDelay = 0.2f;
    public const string SpinRefusedKey = GameServer.BingoProtocolBase.SpinRefusedKey;
    public const string ExtraBallRefusedKey = GameServer.BingoProtocolBase.ExtraBallRefusedKey;

    public string ExtraBallModeAC = "";
    public string ExtraBallEnterModeAC = "";
    public string JackpotAC = "";
    public string PeekModeAc = "";
    public const float m_DelayAfterCall = 0f;
    public int m_PeekLastBallMultiplier = 40;
    public bool m_PeekOnLastBallAccordingToMultiplier;

    /// <summary>Price of the next extra ball (coins) or mega ball (dinero), as the server quoted it.</summary>
    public long currentEBPrice;

    /// <summary>What the round has cost so far: bet times open cards plus each extra ball bought.</summary>
    public long currentTotalPrice;

    public double m_BaseCreditWinWithoutEB;
    public bool isebRound;
    public bool ismbRound;
    public bool m_AutoMode;
    public bool m_IsStoppedRound;
    public bool isRoundStart;
    public bool isJackpotRound;
    public double jackpotWinAmount;
    public VOSource? vo;
    public bool m_FirstTimeExtraModeAlreadyTriggered;
    public bool m_EBMode;
    public int Current_Level;

    /// <summary>The protocol object; the machine alone pumps it.</summary>
    public IMachineProtocol? server;

    /// <summary>Makes the machine's protocol object when it is created; its scene's builder gives it (the family's protocol).</summary>
    public Func<BingoMachine, IMachineProtocol?>? m_ProtocolSource;

    public BingoMachineConfig m_MachineConfig = new();
    public Rules.ePeekLogic m_LogicToUse = Rules.ePeekLogic.None;
    public Rules.eBallMoveLogic m_BallMoveLogicToUse = Rules.eBallMoveLogic.None;
    public IPeekLogic? m_PeekLogic;

    public MachineRoundState Round { get; protected set; } = MachineRoundState.Idle;

    public long TotalSpentOnRound => currentTotalPrice;

    // ---- IMachine ----

    public bool AutoMode
    {
        get => m_AutoMode;
        set
        {
            if (value) Events.instance.Raise(new GBAutoPlay(new Dictionary<string, object>()));
            m_AutoMode = value;
        }
    }

    public int CurrentBet
    {
        get => GameEntry.CurrentBet;
        set => GameEntry.CurrentBet = value;
    }

    public bool IsMBRound => ismbRound;

    public bool IsEBRound => isebRound || ismbRound;

    public float DelayAfterServerCall => m_DelayAfterCall;

    public int OpenCardAmount => CardManagerReference?.m_CurrentOpenCardAmount ?? 0;

    public long getCurrentEBPrice() => currentEBPrice;

    public bool GetIsRoundStart() => isRoundStart;

    public bool LowBalance(long spent) => (GameEntry.User?.MySelf?.Coins ?? 0) < spent;

    public bool LowChips(long spent) => (GameEntry.User?.MySelf?.Dinero ?? 0) < spent;

    public double GetTotalPrize() => (CardManager.GetInstance() ?? CardManagerReference)?.GetCardsTotalPrize() ?? 0;

    public double GetTotalPossible() => (CardManager.GetInstance() ?? CardManagerReference)?.GetCardsTotalPossible() ?? 0;

    public void OnUIChangeNumber()
    {
        server?.callChangeNumbers();
        CardManagerReference?.DimCards(true);
    }

    /// <summary>The spin's cost: bet per card times open cards, in 64 bits.</summary>
    public long SpinCost => (long)CurrentBet * OpenCardAmount;

    public bool CallSpin()
    {
        if (LowBalance(SpinCost))
        {
            LowBalance("coin", "spin");
            return false;
        }
        return onUISpin();
    }

    public bool CallExtraBall()
    {
        if (LowBalance(currentEBPrice))
        {
            LowBalance("coin", "extra_ball");
            return false;
        }
        CallEB();
        return true;
    }

    public bool CallMegaBall()
    {
        if (LowChips(currentEBPrice))
        {
            LowBalance("chip", "mega_ball");
            return false;
        }
        CallEB();
        return true;
    }

    public virtual void CallEBWithSavings() { }

    // ---- round ----

    /// <summary>
    /// Sends the spin. The round counts as started, and the spin is logged, only when the request went out: a
    /// spin the protocol swallowed would otherwise leave the round running with nothing to end it.
    /// </summary>
    public virtual bool onUISpin()
    {
        var sent = server?.CallSpin(CurrentBet, OpenCardAmount) ?? false;
        if (!sent)
        {
            EngineLog.Warning("Spin not sent: the previous request is still in flight or there is no connection.");
            return false;
        }
        isRoundStart = true;
        Round = MachineRoundState.Spinning;
        m_IsStoppedRound = false;
        isJackpotRound = false;
        vo?.StopLoopDelayVO();
        vo?.Stop();
        GameEntry.Analytics?.Event("machine_spin_click", "game_id", m_GameID);
        return true;
    }

    public virtual void onServerSpin(ServerSpinEvent e)
    {
        currentEBPrice = ExtraBallPrice(e, "spin");
        isebRound = Payload.Bool(e.param, "isExtraBallPendding");
        ismbRound = Payload.Bool(e.param, "isMegaBallPending");
        currentTotalPrice = (long)CurrentBet * (CardManagerReference?.OpenCardsAmount() ?? 0);
        m_BaseCreditWinWithoutEB = Payload.Double(e.param, "win");
        isRoundStart = true;
        Round = MachineRoundState.Drawing;
    }

    public virtual void onLastballArrived(GPLastBallArrivedEvent e)
    {
        // Cells the server awarded are on the cards before the offer or the round's prize is worked out.
        CardManagerReference?.MarkAwardedPositions();
        if (isebRound || ismbRound)
        {
            Round = MachineRoundState.ExtraBallOffer;
            callExtraBallLogic();
            return;
        }
        FinishRound();
    }

    /// <summary>Ends the round with "executado": no ball is bought any more.</summary>
    private void FinishRound()
    {
        AnticipationLogic(false);
        Round = MachineRoundState.Finishing;
        server?.CallRoundOver((int)Math.Clamp(Math.Truncate(CardManagerReference?.GetCardsTotalPrize() ?? 0), int.MinValue, int.MaxValue));
        vo?.StopLoopDelayVO();
    }

    /// <summary>
    /// Ends an open extra-ball phase without buying the ball on offer, as the round ends when none is offered; the
    /// ball left unbought shows as missed. Nothing happens outside the offer.
    /// </summary>
    public void EndExtraBallPhase()
    {
        if (Round != MachineRoundState.ExtraBallOffer) return;
        vo?.Stop();
        FinishRound();
    }

    public virtual void callExtraBallLogic()
    {
        if (!m_FirstTimeExtraModeAlreadyTriggered) firstTimeExtraBallLogic();
        if (!string.IsNullOrEmpty(ExtraBallModeAC))
        {
            var clip = GetSoundByKey(ExtraBallModeAC);
            if (GetValuesByKey(ExtraBallModeAC) is { m_Loop: true }) vo?.PlayLoopDelayVO(clip, true, 1.0f);
            else vo?.PlayVO(clip, true);
        }
        Rules.Paytable? best = null;
        try { best = getHighestEBPaytableWithMissing(); }
        catch (Exception ex) { EngineLog.Error("Extra-ball paytable search failed: " + ex.Message); }
        if (best is null)
        {
            AnticipationLogic(false);
            vo?.Stop();
            return;
        }
        if (!best.m_IsAnticipation) return;
        AnticipationLogic(true);
        if (vo is not null && !vo.isLooping() && GetSoundByKey(best.m_AlmostSoundKey) is { } almost)
            vo.PlayLoopDelayVO(almost, true, almost.Length - 0.116f);
    }

    public void firstTimeExtraBallLogic()
    {
        m_FirstTimeExtraModeAlreadyTriggered = true;
        if (!string.IsNullOrEmpty(ExtraBallEnterModeAC)) vo?.PlayAndDispose(GetSoundByKey(ExtraBallEnterModeAC));
        StartRoutine(SetEBMode());
    }

    public IEnumerator SetEBMode()
    {
        yield return Wait.Seconds(EBModeDelay);
        m_EBMode = true;
    }

    public virtual void CallEB()
    {
        if (!string.IsNullOrEmpty(ExtraBallModeAC) && GetSoundByKey(ExtraBallModeAC) is not null) vo?.StopLoopDelayVO();
        Round = MachineRoundState.BuyingExtraBall;
        server?.callGetEB();
    }

    /// <summary>Hook called first on every extra-ball reply.</summary>
    public virtual void ServerEBEvent(ServerEBEvent e) { }

    public virtual void onServerEBEvent(ServerEBEvent e)
    {
        ServerEBEvent(e);
        // Only a ball the player bought costs its price: extra balls that come with the spin's own reply do not.
        if (Round == MachineRoundState.BuyingExtraBall) currentTotalPrice += currentEBPrice;
        currentEBPrice = ExtraBallPrice(e, "extra-ball");
        isebRound = Payload.Bool(e.param, "isExtraBallPendding");
        if (Payload.Has(e.param, "isMegaBallPending")) ismbRound = Payload.Bool(e.param, "isMegaBallPending");
        if (m_PeekLogic is null || !IsPeekMode())
        {
            Round = MachineRoundState.Drawing;
            BallMoveLogicFactory.GetLogicByEnum(m_BallMoveLogicToUse)?.MoveBall(e);
            return;
        }
        Round = MachineRoundState.Peeking;
        m_PeekLogic.Initialize();
        m_PeekLogic.SetEvent(e);
        if (!string.IsNullOrEmpty(PeekModeAc) && GetSoundByKey(PeekModeAc) is { } clip) vo?.PlayLoopDelayVO(clip, true, clip.Length);
        Events.instance.Raise(new UIPeekMode(new Dictionary<string, object>()));
    }

    /// <summary>
    /// The next ball's price a reply quotes. A reply without one is malformed: read as 0, the next ball would look
    /// free and the bar would offer it as the free ball, so the last price known stands and the gap is logged.
    /// </summary>
    private long ExtraBallPrice(GameEvent e, string reply)
    {
        if (Payload.Has(e.param, "EBPrice")) return Payload.Long(e.param, "EBPrice", currentEBPrice);
        EngineLog.Warning($"The {reply} reply has no \"EBPrice\"; the next extra ball keeps the last price, {currentEBPrice}.");
        return currentEBPrice;
    }

    public bool IsPeekMode()
    {
        if (m_LogicToUse == Rules.ePeekLogic.None) return false;
        try
        {
            var lastBall = (BingoBallsManager.GetInstance()?.m_CurrentEBBallAmount ?? 0) == m_NumberOfExtraBalls - 1;
            var byMultiplier = m_PeekOnLastBallAccordingToMultiplier && lastBall && IsThereNearPatternAboveOrEqual(m_PeekLastBallMultiplier);
            var best = GetHighestNearPattern();
            if (best is null) return false;
            return (lastBall && best.paytable.m_PEEKOnLastBallPattern) || byMultiplier || best.paytable.m_PEEKPattern;
        }
        catch (Exception ex)
        {
            EngineLog.Error("Peek test failed: " + ex.Message);
            return false;
        }
    }

    /// <summary>
    /// The player ends the extra-ball phase. Once the round's close has gone out (the last ball a round allows
    /// decided it, or End was already taken) there is nothing left to end: a second close would only bring back the
    /// server's stored reply.
    /// </summary>
    public virtual void OnUIEBCollect()
    {
        if (Round is MachineRoundState.Finishing or MachineRoundState.Idle) return;
        vo?.Stop();
        AnticipationLogic(false);
        if (!string.IsNullOrEmpty(ExtraBallModeAC)) vo?.StopLoopDelayVO();
        Round = MachineRoundState.Finishing;
        server?.callCollectCredits();
    }

    public virtual void onServerRoundOverResponseEvent(ServerRoundOverResponseEvent e)
    {
        isRoundStart = false;
        Round = MachineRoundState.Idle;
        m_FirstTimeExtraModeAlreadyTriggered = false;
        m_EBMode = false;
        if (isJackpotRound)
        {
            vo?.Stop();
            if (!string.IsNullOrEmpty(JackpotAC))
            {
                CardManagerReference?.StopCardsSound();
                var clip = GetSoundByKey(JackpotAC);
                if (GetValuesByKey(JackpotAC) is { m_Loop: true }) vo?.PlayLoopDelayVO(clip, true, 1.0f);
                else vo?.PlayVO(clip, true);
            }
        }
        if (e.param is not null && e.param.TryGetValue("missed_ebs", out var missed) && missed is byte[] balls && (isebRound || ismbRound))
            BallMoveLogicFactory.GetLogicByEnum(m_BallMoveLogicToUse)?.showMissedEB(balls);
    }

    /// <summary>
    /// A spin the server refused (no charge, no balls) ends the round there, so the bar can offer Play again. An
    /// extra ball it refused was not bought: the offer stands as the last reply left it, price included, and the
    /// bar offers it again or ends the round. Other server errors leave the round alone.
    /// </summary>
    public virtual void onServerInternalError(ServerInternalError e)
    {
        if (IsSpinRefusal(e) && Round == MachineRoundState.Spinning)
        {
            isRoundStart = false;
            Round = MachineRoundState.Idle;
        }
        else if (IsExtraBallRefusal(e) && Round == MachineRoundState.BuyingExtraBall)
        {
            Round = MachineRoundState.ExtraBallOffer;
        }
    }

    public static bool IsSpinRefusal(ServerInternalError e) =>
        e.param is not null && (e.param.ContainsKey(SpinRefusedKey) || Equals(e.param.GetValueOrDefault("message"), SpinRefusedKey));

    public static bool IsExtraBallRefusal(ServerInternalError e) => e.param is not null && e.param.ContainsKey(ExtraBallRefusedKey);

    public virtual void onServerJackpotWinEvent(ServerJackpotWinEvent e)
    {
        isJackpotRound = true;
        jackpotWinAmount = Payload.Double(e.param, "jackpot");
    }

    public virtual void onGBBetChangeEvent(GBBetChangeEvent e)
    {
        GameEntry.CurrentBet = Payload.Int(e.param, "bet");
        server?.CallChangeBet(GameEntry.CurrentBet);
    }

    public virtual void onServerChangeNumberEvent(ServerChangeNumberEvent e)
    {
        if (e.param is not null && e.param.TryGetValue("cardNumbers", out var v) && v is int[] numbers) StartRoutine(AfterServerCall(numbers));
    }

    public IEnumerator AfterServerCall(int[] numbers)
    {
        if (DelayAfterServerCall > 0) yield return Wait.Seconds(DelayAfterServerCall);
        else yield return null;
        CardManagerReference?.DimCards(false);
        CardManagerReference?.ChangesNumbers(numbers);
    }

    public virtual void onGPCardWinEvent(GPCardWinEvent e)
    {
        vo?.StopLoopDelayVO();
        vo?.Stop();
    }

    public virtual void onUIPeekClicked(UIPeekClicked e)
    {
        if (m_PeekLogic is null) return;
        if (e.m_LongPress)
        {
            if (e.m_ResetFirst) m_PeekLogic.Initialize();
            m_PeekLogic.FullPeek();
        }
        else m_PeekLogic.Peek();
        // The uncovered ball is on its way. A ball shown where it waits has already landed and moved the round on.
        if (Round == MachineRoundState.Peeking && m_PeekLogic is SB3PeekLogic { m_Revealed: true }) Round = MachineRoundState.Drawing;
    }

    /// <summary>Hook: the anticipation display on or off.</summary>
    public virtual void AnticipationLogic(bool active) { }

    public virtual void CallBonusGameSpin() => server?.callBonusGameSpin(CurrentBet);

    public void CallUpdateBuff(string action, int bet) => server?.callUpdateCPBBuff(action, bet);

    public void LowBalance(string type, string action) =>
        Events.instance.Raise(new UILowBalanceSpinEvent(new Dictionary<string, object> { ["type"] = type, ["action"] = action, ["game_id"] = m_GameID }));

    public void OnLowBalance(UILowBalanceSpinEvent e) => server?.CallRecordLowBalance(CurrentBet, e.m_Action ?? "");

    public void UpdateLevel(UIUpdateLevel e)
    {
        if (!Payload.Has(e.param, "level")) return;
        if (Current_Level <= 0) Current_Level = Payload.Int(e.param, "level");
    }

    public void onUICloseCard() => CardManagerReference?.CloseACard();

    public void pause(float seconds) { }
}
