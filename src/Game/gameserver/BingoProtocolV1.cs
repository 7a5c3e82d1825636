using System.Globalization;
using Trovala.Engine.Core;
using Trovala.Platform;
using Trovala.Realtime;
using Trovala.Realtime.Client;
using Trovala.Rules;
using Trovala.Shell;
using Trovala.Shell.GameEvents;
using Trovala.Shell.Hub;

namespace Trovala.GameServer;

/// <summary>
/// The older protocol (the RariDede3 machine), made with the machine's ball count and game id. Its replies carry
/// their figures in one text each; the cards come from the shared card table by card id, and a change of numbers
/// only steps to the next card id.
/// </summary>
public partial class BingoProtocolV1 : BingoProtocolBase
{
    public const string LoginCommand = "login";
    public const string LoginAckCommand = "respostalogin";
    public const string SpinCommand = "round";
    public const string ExtraBallCommand = "extra";
    public const string SavingsBallCommand = "poupanca";
    public const string RoundOverCommand = "finaliza";
    public const string RoundOverReply = "libera";
    public const string SimulateCommand = "simulajogada";
    public const int ExtraBallAmount = 9;

    protected readonly int m_BallAmount;
    protected readonly int m_GameID;

    /// <summary>A "libera" has been handled on this connection.</summary>
    protected bool m_PendingRoundServerRoundOverCalled;

    // "finaliza" requests sent on this connection and not answered yet. A "libera" that answers none of them is
    // the close of the round left pending when the machine was entered: it moves the balances but ends no round.
    private int m_RoundOversOut;

    public BingoProtocolV1(int ballAmount, int gameID)
    {
        m_BallAmount = ballAmount;
        m_GameID = gameID;
    }

    public int BallAmount => m_BallAmount;

    protected override void onJoinRoom(GsEvent e)
    {
        SendExtension(LoginCommand, ExtensionLoginRequest());
        Events.instance.Raise(new ServerRoomJoinEvent(new Dictionary<string, object>()));
    }

    protected override void OnMachineLogin(GsObject reply)
    {
        base.OnMachineLogin(reply);
        var r = extractFromResponse(ReplyValues.Text(reply, "resposta"));
        if (r.cardID < 1 || r.cardID > V1CardTable.LastGroupStart)
        {
            EngineLog.Warning(LogPrefix + "machine login names card " + r.cardID.ToString(CultureInfo.InvariantCulture) + ", outside the card table: the machine cannot play");
            RaiseConnectionLost("machine login without a valid card id");
            return;
        }
        var payload = ParseMachineLogin(reply);
        payload["cardQtd"] = r.cardQtd;
        payload["balance"] = r.balance;
        payload["cardID"] = r.cardID;
        payload["jackpot"] = r.jackpot;
        // An array, as every protocol hands the cards to the card manager.
        payload["cardNumbers"] = V1CardTable.get(r.cardID, m_GameID).ToArray();
        payload["savings"] = r.savings;
        m_Jackpot = r.jackpot;
        cardID = r.cardID;
        ApplyBalances(r, reply);
        AddInt(payload, "puzzleSpinAmount", reply, "puzzle_spin_amount");
        AddInt(payload, "puzzleSpinTarget", reply, "puzzle_spin_target");
        AddInt(payload, "freeSpin", reply, "free_spin");
        // The acknowledgement expects no answer of its own: the watch stays as the login reply left it.
        var (watched, timeout) = (m_CallInProgress, m_CurrentTimeout);
        SendExtension(LoginAckCommand, NewRequest());
        (m_CallInProgress, m_CurrentTimeout) = (watched, timeout);
        Events.instance.Raise(new ServerLoginEvent(payload));
    }

    // ---- requests ---------------------------------------------------------------------------------------------

    public override void CallSpin(int bet, int qtd)
    {
        if (m_SpinStarted) return;
        MarkPlayRequestOut();
        SendExtension(SpinCommand, NewRequest()
            .PutInt("aposta", bet)
            .PutByte("qtdCartelasAbertas", (byte)Math.Clamp(qtd, 0, byte.MaxValue))
            .PutInt("numCartela", cardID)
            .PutInt("bet_index", StoredBetIndex())
            .PutText("user_token", Qarn.Data.LoginData.GetToken()));
    }

    public override void callGetEB() => SendExtraBall(ExtraBallCommand);

    public override void callEBWithSavings() => SendExtraBall(SavingsBallCommand);

    /// <summary>Ends the round; only this close is timed.</summary>
    public override void CallRoundOver(int expectedPrize)
    {
        m_Stopwatch.Restart();
        SendRoundOver();
    }

    public override void callCollectCredits() => SendRoundOver();

    public override void callStopEB() { }

    public override void callResetSimulate() { }

    /// <summary>
    /// Steps to the next group of four cards without asking the server; the next spin names it. An id that is no
    /// group start could step past the last group, so anything beyond it starts over at card 1.
    /// </summary>
    public override void callChangeNumbers()
    {
        var next = V1CardTable.getNextCardID(cardID);
        cardID = next > V1CardTable.LastGroupStart || next < 1 ? 1 : next;
        Events.instance.Raise(new ServerChangeNumberEvent(new Dictionary<string, object> { ["cardNumbers"] = V1CardTable.get(cardID, m_GameID).ToArray() }));
    }

    /// <summary>The developer's simulation: Debug builds only, with the debug settings' password.</summary>
    public override void callSimulate(List<int> selectedIndex, bool isEBRound)
    {
#if DEBUG
        SendExtension(SimulateCommand, NewRequest()
            .PutText("jogada", "1")
            .PutText("jogador", UserIdKey)
            .PutText("senha", BingoProtocolV2.SimulatePassword));
#else
        EngineLog.Warning(LogPrefix + "the simulation command is not sent by release builds");
#endif
    }

    private void SendExtraBall(string command)
    {
        m_ExtraBallUnanswered = true;
        SendExtension(command, NewRequest());
    }

    private void SendRoundOver()
    {
        m_RoundOversOut++;
        SendExtension(RoundOverCommand, NewRequest().PutText("user_token", Qarn.Data.LoginData.GetToken()));
    }

    // ---- replies ----------------------------------------------------------------------------------------------

    protected override void onExtnResponse(GsEvent e) => HandleReply(e, OnOwnReply);

    protected virtual void OnOwnReply(string command, GsObject reply)
    {
        switch (command)
        {
            case SpinCommand:
                m_SpinUnanswered = false;
                m_RoundOpen = true;
                onSpinResponse(reply);
                break;
            case ExtraBallCommand:
                m_ExtraBallUnanswered = false;
                onExtraBallResponse(reply);
                break;
            case RoundOverReply: onRoundOverResponse(reply); break;
            case SelectNumberCommand: onSelectNumberHnadler(reply); break;
        }
    }

    protected virtual void onSpinResponse(GsObject reply)
    {
        var r = extractFromRound(ReplyValues.Text(reply, "balls"));
        ApplyBalances(r, reply);
        m_CurrentTotalWin = r.win;
        var payload = new Dictionary<string, object>
        {
            ["win"] = r.win,
            // The same array every protocol's spin carries, so the ball manager spawns the draw whatever the protocol.
            ["numbers"] = r.balls?.ToArray()!,
            ["EBAmount"] = ExtraBallAmount,
            ["isExtraBallPendding"] = r.isEBRound,
            ["EBPrice"] = r.EBPrice,
            ["free"] = -1,
            ["savings"] = r.savings,
        };
        AddInt(payload, "puzzleSpinAmount", reply, "puzzle_spin_amount");
        AddInt(payload, "puzzleSpinTarget", reply, "puzzle_spin_target");
        Events.instance.Raise(new ServerSpinEvent(payload));
        dispatchUserEvent();
        if (reply.ContainsKey("xp")) GameEntry.User?.SetXp(ReplyValues.Long(reply, "xp"));
        GameEntry.Analytics?.Event(AENConst.machine_spin_back, MachineConst.game_id, GameId.ToString(CultureInfo.InvariantCulture));
    }

    protected virtual void onExtraBallResponse(GsObject reply)
    {
        var text = ReplyValues.Text(reply, "ball") ?? "";
        if (text.Contains("QB", StringComparison.Ordinal) || text.Contains("SI", StringComparison.Ordinal))
        {
            Events.instance.Raise(new ServerEBErrorEvent(new Dictionary<string, object>()));
            return;
        }
        var r = extractFromRound(text);
        ApplyBalances(r, reply);
        if (reply.ContainsKey("ebPrice")) r.EBPrice = ReplyValues.Double(reply, "double_ebPrice");
        var payload = new Dictionary<string, object>
        {
            ["number"] = r.balls is [var first, ..] ? first : 0,
            ["isExtraBallPendding"] = r.isEBRound,
            ["isLast"] = false,
            ["savings"] = r.savings,
            ["isMegaBallPending"] = ReplyValues.Bool(reply, "isMegaBall"),
            ["EBPrice"] = r.EBPrice,
        };
        m_CurrentTotalWin = r.win;
        AddInt(payload, "puzzleSpinAmount", reply, "puzzle_spin_amount");
        AddInt(payload, "puzzleSpinTarget", reply, "puzzle_spin_target");
        Events.instance.Raise(new ServerEBEvent(payload));
        dispatchUserEvent();
    }

    protected virtual void onRoundOverResponse(GsObject reply)
    {
        // The close of the round left pending on entry answers no "finaliza" of ours and moves the balances; a
        // repeated close of a round already shown changes nothing.
        var answersOurs = m_RoundOversOut > 0;
        if (answersOurs)
        {
            m_RoundOversOut--;
            if (!TakeRoundOver(RoundOverReply)) return;
        }
        m_SpinStarted = false;
        var r = extractFromResponse(ReplyValues.Text(reply, "resposta"));
        ApplyBalances(r, reply);
        m_Stopwatch.Stop();
        var payload = new Dictionary<string, object>
        {
            ["totalWin"] = GetCurrentTotalWin(),
            ["RTT"] = m_Stopwatch.ElapsedMilliseconds,
        };
        if (ReplyValues.IntArray(reply, "notBoughtEBIndex") is { } missed)
            payload["missed_ebs"] = MissedBalls(missed);
        if (reply.ContainsKey("mission_id") && reply.ContainsKey("mission_value"))
        {
            payload["mission_id"] = ReplyValues.Long(reply, "mission_id");
            payload["mission_value"] = ReplyValues.Long(reply, "mission_value");
            payload["missionTarget"] = ReplyValues.Long(reply, "mission_target");
        }
        AddLong(payload, "happy_hour_bonus", reply, "happy_hours_bonus");
        AddLong(payload, "happy_hour_min_bet", reply, "happy_hours_min_bet");
        if (ReplyValues.IntArray(reply, "puzzle_piece_ids") is { } pieces) payload["puzzle_piece_ids"] = pieces;
        AddLong(payload, "puzzle_min_bet", reply, "puzzle_min_bet");
        AddInt(payload, "jackpot_min_bet", reply, "jackpot_min_bet");
        AddInt(payload, "puzzleSpinAmount", reply, "puzzle_spin_amount");
        AddInt(payload, "puzzleSpinTarget", reply, "puzzle_spin_target");
        AddInt(payload, "freeSpin", reply, "free_spin");
        m_Stopwatch.Reset();
        if (reply.ContainsKey("mission_id") && reply.ContainsKey("mission_value") && reply.ContainsKey("mission_target"))
            ReportMission(reply);
        if (answersOurs) Events.instance.Raise(new ServerRoundOverResponseEvent(payload));
        else EngineLog.Info(LogPrefix + "\"libera\" of the round left pending on entry: no round ends");
        m_CurrentTotalWin = 0;
        m_PendingRoundServerRoundOverCalled = true;
        dispatchUserEvent();
    }

    /// <summary>The 1-based positions of the balls left unbought, each turned in place into its ball number.</summary>
    private byte[] MissedBalls(int[] positions)
    {
        var balls = new byte[positions.Length];
        for (var i = 0; i < positions.Length; i++)
        {
            try
            {
                balls[i] = (byte)V1CardTable.getBall(cardID, positions[i] - 1, m_GameID);
            }
            catch (ArgumentOutOfRangeException)
            {
                EngineLog.Warning(LogPrefix + "unbought ball at position " + positions[i].ToString(CultureInfo.InvariantCulture) + " is off the cards");
                balls[i] = (byte)positions[i];
            }
        }
        return balls;
    }

    /// <summary>
    /// Applies only what was read: a balance the text did not yield, or a reply without "hard_currency", keeps
    /// the player's value (and says so) rather than zeroing it.
    /// </summary>
    private static void ApplyBalances(ResponseV1 r, GsObject reply)
    {
        var user = GameEntry.User;
        if (r.balanceRead) user?.SetCoins((long)Math.Truncate(r.balance));
        else EngineLog.Warning(LogPrefix + "reply text without a readable balance: coins kept");
        if (reply.ContainsKey(DineroKey)) user?.SetDinero(ReplyValues.Long(reply, DineroKey));
        else EngineLog.Warning(LogPrefix + "reply without \"hard_currency\": dinero kept");
    }

    private static void ReportMission(GsObject reply)
    {
        try
        {
            GameEntry.DailyMission?.SetMissionProgress(unchecked((int)ReplyValues.Long(reply, "mission_id")), ReplyValues.Long(reply, "mission_value"), ReplyValues.Long(reply, "mission_target"));
        }
        catch (Exception ex)
        {
            EngineLog.Warning(LogPrefix + "mission progress not reported: " + ex.GetType().Name);
        }
    }

    private static void AddInt(Dictionary<string, object> payload, string key, GsObject reply, string from)
    {
        if (reply.ContainsKey(from)) payload[key] = ReplyValues.Int(reply, from);
    }

    private static void AddLong(Dictionary<string, object> payload, string key, GsObject reply, string from)
    {
        if (reply.ContainsKey(from)) payload[key] = ReplyValues.Long(reply, from);
    }
}
