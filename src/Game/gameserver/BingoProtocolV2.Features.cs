using System.Globalization;
using Trovala.Engine.Core;
using Trovala.Platform;
using Trovala.Realtime;
using Trovala.Realtime.Client;
using Trovala.Shell.GameEvents;
using Trovala.Shell.Hub;

namespace Trovala.GameServer;

// The commands of the families' features and mini-games and their replies, each turned into the bus event the
// family's own code reads, each as the server speaks it.
public partial class BingoProtocolV2
{
    public const string SlotGameCommand = "bonusGame";
    public const string PizzaGameCommand = "lemon_game_handler";
    public const string MagicBallCommand = "magic_ball";
    public const string BuffCommand = "buffHandler";
    public const string BoatGameCommand = "goKartHandler";
    public const string SimulateCommand = "simulajogada";

    /// <summary>
    /// The password of the debug simulation. Only Debug builds send the command at all; the value is set by the
    /// debug tooling and never shipped in the code.
    /// </summary>
    public static string SimulatePassword { get; set; } = "";

    // ---- requests ---------------------------------------------------------------------------------------------

    public override void callBonusGameSpin(int bet) => SendExtension(SlotGameCommand, NewRequest().PutInt("bet", bet));

    public override void CallPizzaMiniGame(string action, int? toolType, int? boxIndex, int? currentBet)
    {
        var request = NewRequest().PutText("action", action);
        if (toolType is { } tool) request.PutInt("clubs_type", tool);
        if (boxIndex is { } box) request.PutInt("box_index", box);
        if (currentBet is { } bet) request.PutInt("currentBet", bet);
        SendExtension(PizzaGameCommand, request);
    }

    /// <summary>
    /// Replaces the round's magic ball by the chosen number. The round is on already, so the flag is set without
    /// a test; a refusal of the choice frees spinning as a refused spin does.
    /// </summary>
    public override void CallSelectMagicBallNumber(int num)
    {
        EngineLog.Debug("Select Magic Ball Number    " + num.ToString(CultureInfo.InvariantCulture));
        MarkPlayRequestOut();
        SendExtension(MagicBallCommand, NewRequest().PutInt("select_ball_num", num));
    }

    public override void callUpdateCPBBuff(string action, int bet) =>
        SendExtension(BuffCommand, NewRequest().PutText("action", action).PutInt("currentBet", bet));

    public override void callSelectNumber(int number) =>
        SendExtension(SelectNumberCommand, NewRequest().PutInt("selectedBallNum", number));

    public override void CallBoatGame(string action, int boatIndex)
    {
        var request = NewRequest().PutText("action", action);
        if (action == "select_turbo") request.PutInt("rewardType", boatIndex);
        SendExtension(BoatGameCommand, request);
    }

    /// <summary>A spin on a chosen card; the chosen id travels in both card fields. Dropped while a round is on.</summary>
    public override void CallSpinWithLuckyCard(int bet, int qtd, int cardID)
    {
        if (m_SpinStarted) return;
        MarkPlayRequestOut();
        var request = NewRequest()
            .PutInt("cardID", cardID)
            .PutInt("aposta", bet)
            .PutByte("qtd", (byte)Math.Clamp(qtd, 0, byte.MaxValue))
            .PutInt("cartela", cardID)
            .PutInt("bet_index", StoredBetIndex())
            .PutText("user_token", Qarn.Data.LoginData.GetToken());
        SendExtension(SpinCommand, request);
    }

    /// <summary>
    /// The server-side simulation is a developer's tool: a Release build never sends it, and a Debug build only
    /// with the password its debug settings hold. Both arguments are ignored by the server.
    /// </summary>
    public override void callSimulate(List<int> selectedIndex, bool isEBRound)
    {
#if DEBUG
        SendExtension(SimulateCommand, SimulateRequest());
#else
        EngineLog.Warning(LogPrefix + "the simulation command is not sent by release builds");
#endif
    }

    /// <summary>The simulation request as a Debug build sends it.</summary>
    public GsObject SimulateRequest() => NewRequest()
        .PutText("jogada", "1")
        .PutText("jogador", UserIdKey)
        .PutText("senha", SimulatePassword);

    // ---- replies ----------------------------------------------------------------------------------------------

    /// <summary>The feature replies; false when the command is none of them.</summary>
    protected bool OnFeatureReply(string command, GsObject reply)
    {
        switch (command)
        {
            case SlotGameCommand: onBonusGame(reply); return true;
            case PizzaGameCommand: onMentonMiniGameCallBack(reply); return true;
            case MagicBallCommand:
                m_SpinUnanswered = false;
                onSelectMagicBall(reply);
                return true;
            case BuffCommand: onReceiveBuff(reply); return true;
            case SelectNumberCommand: onSelectNumberHnadler(reply); return true;
            case BoatGameCommand: OnCallBoatGame(reply); return true;
            case BonusOverCommand: OnCallBonusOver(reply); return true;
            default: return false;
        }
    }

    protected virtual void onBonusGame(GsObject reply)
    {
        var payload = new Dictionary<string, object?>
        {
            ["over"] = ReplyValues.Bool(reply, "over"),
            ["prize"] = ReplyValues.Double(reply, "prize"),
            ["prizeIconIdx"] = ReplyValues.TextArray(reply, "prizeIconIdx"),
            ["iconIdx"] = ReplyValues.TextArray(reply, "iconIdx"),
        };
        Events.instance.Raise(new ServerRovazoZuvuzMiniGameSpinEvent(payload!));
    }

    protected virtual void onMentonMiniGameCallBack(GsObject reply)
    {
        var payload = new Dictionary<string, object>();
        AddInt(payload, "maxPlateAmount", reply, "lemon_games_max_cards");
        AddIntArray(payload, "rewards", reply, "lemon_games_reward");
        AddIntArray(payload, "targetValues", reply, "lemon_games_pizza_materials");
        if (ReplyValues.Object(reply, "lemon_games_card") is { } card) payload["toolID"] = card;
        if (ReplyValues.Objects(reply, "lemon_games_boxes") is { } boxes) payload["boxValues"] = boxes;
        AddLong(payload, "bonusWon", reply, "lemon_games_buffs_reward");
        Events.instance.Raise(new RureMiniGameOnServerResponseEvent(payload));
    }

    protected virtual void onSelectMagicBall(GsObject reply)
    {
        var update = new Dictionary<string, object>();
        if (reply.ContainsKey("bolas")) update["numbers"] = ReplyValues.IntArray(reply, "bolas") ?? [];
        if (reply.ContainsKey("tembolaextra"))
        {
            m_CurrentTotalWin = ReplyValues.Double(reply, "ganho");
            var pending = ReplyValues.Bool(reply, "tembolaextra");
            var mega = ReplyValues.Bool(reply, "isMegaBall");
            Events.instance.Raise(new OnServerMagicEvent(new Dictionary<string, object>
            {
                ["win"] = m_CurrentTotalWin,
                ["isExtraBallPendding"] = pending,
                ["isLast"] = false,
                ["isMegaBallPending"] = mega,
                ["EBPrice"] = pending || mega ? ReplyValues.Double(reply, "double_ebPrice") : 0d,
            }));
        }
        if (ReplyValues.DoubleArray(reply, "bonus") is { } bonus) update["bonus"] = bonus;
        if (!reply.ContainsKey("select_ball_num")) return;
        var number = ReplyValues.Int(reply, "select_ball_num");
        update["NewBallNumber"] = number;
        EngineLog.Debug("Server New Ball Num   " + number.ToString(CultureInfo.InvariantCulture));
        Events.instance.Raise(new OnMagicBallNumberUpdate(update));
    }

    protected virtual void onReceiveBuff(GsObject reply)
    {
        ApplyDinero(reply, BuffCommand);
        var payload = new Dictionary<string, object>
        {
            ["buffValue"] = ReplyValues.Int(reply, "buffValue"),
            ["buffDices"] = ReplyValues.IntArray(reply, "buff_dices") ?? [],
            ["buffPos"] = ReplyValues.Int(reply, "buff_pos"),
            ["state"] = ReplyValues.Bool(reply, "add_buff_state"),
            ["double"] = ReplyValues.Bool(reply, "is_bought_double"),
            ["roll_again_price"] = ReplyValues.Int(reply, "roll_again_price"),
            ["double_buff_rounds_price"] = ReplyValues.Int(reply, "double_buff_rounds_price"),
            ["buffMaxValue"] = ReplyValues.Int(reply, "buff_max_value"),
        };
        AddIntArray(payload, "markColumn", reply, "mark_column_nums_buff");
        AddIntArray(payload, "markNumbers", reply, "mark_num_per_card_buff");
        if (reply.ContainsKey("mission_id") && reply.ContainsKey("mission_value"))
        {
            payload["mission_id"] = ReplyValues.Long(reply, "mission_id");
            payload["mission_value"] = ReplyValues.Long(reply, "mission_value");
        }
        Events.instance.Raise(new ServerVadedaviviReceiveBuffEvent(payload));
        Events.instance.Raise(new ServerUserUpdateEvent(new Dictionary<string, object>(), false));
    }

    protected virtual void OnCallBoatGame(GsObject reply)
    {
        if (reply.ContainsKey("select_gokart_state"))
        {
            Events.instance.Raise(new VadedaviviBoatStartEvent(new Dictionary<string, object> { ["state"] = ReplyValues.Bool(reply, "select_gokart_state") }));
            return;
        }
        if (reply.ContainsKey("isGetTurbo"))
        {
            Events.instance.Raise(new VadedaviviBoatGetTurboEvent(new Dictionary<string, object> { ["isGetTurbo"] = ReplyValues.Bool(reply, "isGetTurbo") }));
            return;
        }
        var reward = ReplyValues.Long(reply, "buffReward");
        var payload = new Dictionary<string, object>
        {
            ["buff_pos"] = ReplyValues.Int(reply, "buff_pos"),
            ["buffValue"] = ReplyValues.Int(reply, "buffValue"),
        };
        GameEntry.User?.AddCoins(reward);
        Events.instance.Raise(new ServerUserUpdateEvent(new Dictionary<string, object>(), false));
        Events.instance.Raise(new VadedaviviBoatOverEvent(payload));
    }

    protected virtual void OnCallBonusOver(GsObject reply) { }
}
