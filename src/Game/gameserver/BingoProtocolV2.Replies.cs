using System.Globalization;
using Trovala.Engine.Core;
using Trovala.Realtime;
using Trovala.Shell;
using Trovala.Shell.GameEvents;
using Trovala.Shell.Hub;

namespace Trovala.GameServer;

// The replies of a round: "jogada" (the spin's balls, or one extra ball), "jogadafinalizada" (the credited win)
// and "respostasolicitanumeros" (new cards), each turned into its bus event after the balances it carries.
public partial class BingoProtocolV2
{
    public const string SuperLineRoom = "Sala54";

    /// <summary>Hook for a family's own spin-payload keys, called before the spin or extra-ball event is raised.</summary>
    protected virtual void OnSpinResponseExpand(Dictionary<string, object> payload, GsObject reply) { }

    protected virtual void onSpinResponse(GsObject reply)
    {
        ApplyBalances(reply, SpinReply);
        m_CurrentTotalWin = ReplyValues.Double(reply, "ganho");
        var payload = new Dictionary<string, object> { ["win"] = m_CurrentTotalWin };
        AddFeatureKeys(payload, reply);
        OnSpinResponseExpand(payload, reply);

        RaiseSpinReplyEvents(payload, reply);

        if (reply.ContainsKey("xp")) GameEntry.User?.SetXp(ReplyValues.Long(reply, "xp"));
        dispatchUserEvent();
        GameEntry.Analytics?.Event(AENConst.machine_spin_back, MachineConst.game_id, GameId.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>
    /// The events of a "jogada": its balls raise the spin event, else its one extra ball raises the extra-ball
    /// event. A family whose replies carry their balls otherwise replaces only this step.
    /// </summary>
    protected virtual void RaiseSpinReplyEvents(Dictionary<string, object> payload, GsObject reply)
    {
        if (reply.ContainsKey("bolas"))
        {
            AddSpinKeys(payload, reply);
            Events.instance.Raise(new ServerSpinEvent(payload));
        }
        else if (reply.ContainsKey("extra"))
        {
            if (reply.ContainsKey("bonusBall")) payload["ball_collected"] = ReplyValues.Int(reply, "bonusBall");
            payload["number"] = ReplyValues.Int(reply, "extra");
            AddExtraBallOffer(payload, reply);
            payload["isLast"] = false;
            Events.instance.Raise(new ServerEBEvent(payload));
        }
    }

    /// <summary>The spin's keys, from "superLine" to "free", after the keys the payload already holds.</summary>
    protected void AddSpinKeys(Dictionary<string, object> payload, GsObject reply)
    {
        var isExtraBallPending = ReplyValues.Bool(reply, "tembolaextra");
        var numbers = ReplyValues.IntArray(reply, "bolas") ?? [];
        payload["superLine"] = GameRoomID == SuperLineRoom ? SuperLines.Read(reply, numbers) : new Dictionary<byte, byte>();
        payload["numbers"] = numbers;
        payload["EBAmount"] = (byte)ReplyValues.Long(reply, "extra");
        payload["isExtraBallPendding"] = isExtraBallPending;
        payload["isMegaBallPending"] = ReplyValues.Bool(reply, "isMegaBall");
        payload["EBPrice"] = isExtraBallPending ? ReplyValues.Double(reply, "double_ebPrice") : 0d;
        payload["free"] = -1;
    }

    /// <summary>What is still on offer after an extra ball: the next ball's kind and its price, when there is one.</summary>
    protected static void AddExtraBallOffer(Dictionary<string, object> payload, GsObject reply)
    {
        var isExtraBallPending = ReplyValues.Bool(reply, "tembolaextra");
        var isMegaBallPending = ReplyValues.Bool(reply, "isMegaBall");
        payload["isExtraBallPendding"] = isExtraBallPending;
        payload["isMegaBallPending"] = isMegaBallPending;
        payload["EBPrice"] = isExtraBallPending || isMegaBallPending ? ReplyValues.Double(reply, "double_ebPrice") : 0d;
    }

    /// <summary>The feature keys a spin or extra-ball reply may carry, each only when the reply has it.</summary>
    protected static void AddFeatureKeys(Dictionary<string, object> payload, GsObject reply)
    {
        // The free-ball positions come from older features whose values were not always well formed: a bad one
        // loses only those two keys, never the round.
        try
        {
            AddInt(payload, "FreeBallIndex", reply, "gratis");
            AddIntArray(payload, "FreeEBBallIndexes", reply, "freeEbs");
        }
        catch (Exception ex)
        {
            EngineLog.Warning(LogPrefix + "free-ball keys unreadable: " + ex.GetType().Name);
        }
        AddIntArray(payload, "FreeBallIndexes", reply, "free_eb_buff");
        AddIntArray(payload, "colorArray", reply, "eb_colors_buff");
        AddInt(payload, "ravoruZadi", reply, "random_select_ball_position_buff");
        if (reply.ContainsKey("won_all_bells")) payload["isWonWheel"] = ReplyValues.Bool(reply, "won_all_bells");
        if (reply.ContainsKey("buffID"))
        {
            payload["bonusID"] = ReplyValues.Int(reply, "buffID");
            AddIntArray(payload, "bombIndexes", reply, "bomb_indexs");
        }
        if (reply.ContainsKey("bonusGame")) payload["bonusGame"] = ReplyValues.Bool(reply, "bonusGame");
        AddInt(payload, "puzzleSpinAmount", reply, "puzzle_spin_amount");
        AddInt(payload, "puzzleSpinTarget", reply, "puzzle_spin_target");
        AddInt(payload, "magic_ball_pos", reply, "magic_ball_pos");
        if (ReplyValues.DoubleArray(reply, "bonus") is { } bonus) payload["bonus"] = bonus;
    }

    protected virtual void onRoundOverResponse(GsObject reply)
    {
        if (!TakeRoundOver(RoundOverReply)) return;
        m_Stopwatch.Stop();
        m_SpinStarted = false;
        m_SpinUnanswered = false;
        ApplyBalances(reply, RoundOverReply);
        m_CurrentTotalWin = ReplyValues.Double(reply, "ganho");
        var payload = RoundOverPayload(reply);
        m_Stopwatch.Reset();
        dispatchUserEvent();
        m_CurrentTotalWin = 0;
        if (reply.ContainsKey("mission_id") && reply.ContainsKey("mission_value") && reply.ContainsKey("mission_target"))
            ReportMission(reply);
        Events.instance.Raise(new ServerRoundOverResponseEvent(payload));
    }

    protected virtual Dictionary<string, object> RoundOverPayload(GsObject reply)
    {
        var payload = new Dictionary<string, object>
        {
            ["totalWin"] = m_CurrentTotalWin,
            ["RTT"] = m_Stopwatch.ElapsedMilliseconds,
        };
        if (reply.TryGetValue("extrasnaocompradas", out var missed) && missed.Value is not null) payload["missed_ebs"] = missed.Value;
        if (reply.ContainsKey("mission_id") && reply.ContainsKey("mission_value"))
        {
            payload["mission_id"] = ReplyValues.Long(reply, "mission_id");
            payload["mission_value"] = ReplyValues.Long(reply, "mission_value");
            payload["missionTarget"] = ReplyValues.Long(reply, "mission_target");
        }
        AddLong(payload, "happy_hour_bonus", reply, "happy_hours_bonus");
        AddLong(payload, "happy_hour_min_bet", reply, "happy_hours_min_bet");
        AddIntArray(payload, "puzzle_piece_ids", reply, "puzzle_piece_ids");
        AddLong(payload, "puzzle_min_bet", reply, "puzzle_min_bet");
        AddInt(payload, "jackpot_min_bet", reply, "jackpot_min_bet");
        AddInt(payload, "letters_collected", reply, "letra");
        AddInt(payload, "luckMulti", reply, "luckMulti");
        if (reply.ContainsKey("bonusRound")) payload["bonusRound"] = (byte)ReplyValues.Long(reply, "bonusRound");
        AddInt(payload, "puzzleSpinAmount", reply, "puzzle_spin_amount");
        AddInt(payload, "puzzleSpinTarget", reply, "puzzle_spin_target");
        AddInt(payload, "freeSpin", reply, "free_spin");
        return payload;
    }

    /// <summary>
    /// Mission progress is the live features' business: whatever goes wrong there (a mission this client does not
    /// know) is logged and must not keep the round's end from the machine.
    /// </summary>
    private static void ReportMission(GsObject reply)
    {
        var id = unchecked((int)ReplyValues.Long(reply, "mission_id"));
        try
        {
            GameEntry.DailyMission?.SetMissionProgress(id, ReplyValues.Long(reply, "mission_value"), ReplyValues.Long(reply, "mission_target"));
        }
        catch (Exception ex)
        {
            EngineLog.Warning(LogPrefix + "mission progress not reported: " + ex.GetType().Name);
        }
    }

    protected virtual void onChangeNumberResponse(GsObject reply)
    {
        var numbers = ReplyValues.IntArray(reply, "numeros");
        if (numbers is null)
        {
            EngineLog.Warning(LogPrefix + "change-numbers reply without \"numeros\": ignored, the cards stay as they are");
            return;
        }
        cardID = ReplyValues.Int(reply, "cartela");
        var payload = new Dictionary<string, object> { ["cardNumbers"] = numbers };
        AddIntArray(payload, "markColumn", reply, "mark_column_nums_buff");
        AddIntArray(payload, "markNumbers", reply, "mark_num_per_card_buff");
        AddIntArray(payload, "bellIndexes", reply, "bell_indexs");
        Events.instance.Raise(new ServerChangeNumberEvent(payload));
    }
}
