using System.Globalization;
using Trovala.Engine.Core;
using Trovala.Realtime;
using Trovala.Shell.GameEvents;
using Trovala.Shell.Hub;

namespace Trovala.GameServer;

// The machine login's common part (the bet list and the payload every protocol starts from), the balances a
// reply carries, and the progressive jackpot: the server's pushes and the jackpot shown for the current bet.
public abstract partial class GameServerConnection
{
    public const string BetConfigKey = "betConfig";
    public const string CoinsKey = "creditos";
    public const string DineroKey = "hard_currency";

    /// <summary>The machine's bet list from the last machine login, in the server's order; none before it.</summary>
    public IReadOnlyList<BetVO>? BetVOs => m_BetVOs;

    /// <summary>The jackpot as the server last reported it (not multiplied by a bet's rate).</summary>
    public double Jackpot => m_Jackpot;

    /// <summary>The bet per card last given to <see cref="CallChangeBet"/>; 0 until then.</summary>
    public int CurrentBet => m_CurrentBet;

    /// <summary>
    /// The common login step: a new bet list from "betConfig". A reply without it gives an empty list (the
    /// jackpot is then shown unscaled) rather than keeping a previous machine's steps.
    /// </summary>
    protected virtual void OnMachineLogin(GsObject reply)
    {
        var bets = new List<BetVO>();
        var steps = ReplyValues.Objects(reply, BetConfigKey);
        if (steps is null) EngineLog.Warning(LogPrefix + "machine login without \"" + BetConfigKey + "\": the bet list is empty");
        else
            foreach (var step in steps)
                bets.Add(new BetVO(ReplyValues.Int(step, "bet"), ReplyValues.Double(step, "jackpotRate")));
        m_BetVOs = bets;
    }

    /// <summary>The part of the login payload every protocol shares.</summary>
    public Dictionary<string, object> ParseMachineLogin(GsObject reply)
    {
        ArgumentNullException.ThrowIfNull(reply);
        var payload = new Dictionary<string, object>();
        if (ReplyValues.Object(reply, "machineConfig") is { } machine)
        {
            payload["machineConfig"] = new BingoMachineConfig
            {
                ballDelay = (float)ReplyValues.Double(machine, "ballDelay"),
                ballSpeed = ReplyValues.Long(machine, "ballSpeed"),
            };
        }
        if (reply.ContainsKey("happy_hours_start")) AddHappyHour(reply, payload);
        payload["jackpot_min_bet"] = ReplyValues.Int(reply, "jackpot_min_bet");
        payload["puzzle_min_bet"] = ReplyValues.Long(reply, "puzzle_min_bet");
        payload[GameIdKey] = m_InitiationConfigurations.TryGetValue(GameIdKey, out var id) ? id : 0;
        return payload;
    }

    /// <summary>
    /// The happy hour only counts with both its ends: the times are ISO 8601 round-trip texts read in the invariant
    /// culture, and a missing or unreadable end leaves out all four keys, so no listener sees half a happy hour.
    /// </summary>
    private static void AddHappyHour(GsObject reply, Dictionary<string, object> payload)
    {
        if (!TryTime(reply, "happy_hours_start", out var start) || !TryTime(reply, "happy_hours_end", out var end))
        {
            EngineLog.Warning(LogPrefix + "happy hour left out: its start or end is missing or unreadable");
            return;
        }
        payload["happy_hour_start_time"] = start;
        payload["happy_hour_end_time"] = end;
        payload["happy_hour_min_bet"] = ReplyValues.Long(reply, "happy_hours_min_bet");
        payload["happy_hour_machines"] = ReplyValues.IntArray(reply, "happy_hours_games") ?? [];
    }

    private static bool TryTime(GsObject reply, string key, out DateTime time)
    {
        time = default;
        return ReplyValues.Text(reply, key) is { } text
            && DateTime.TryParse(text, CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind, out time);
    }

    /// <summary>
    /// Sets the player's coins from "creditos" and dinero from "hard_currency", each only when the reply carries it:
    /// a reply that leaves a balance out must not show the player a balance of 0.
    /// </summary>
    protected void ApplyBalances(GsObject reply, string from)
    {
        ApplyCoins(reply, from);
        ApplyDinero(reply, from);
    }

    /// <summary>The coins alone, for a reply that carries no dinero of its own; kept when "creditos" is missing.</summary>
    protected void ApplyCoins(GsObject reply, string from)
    {
        if (reply.ContainsKey(CoinsKey)) GameEntry.User?.SetCoins(ReplyValues.Long(reply, CoinsKey));
        else EngineLog.Warning(LogPrefix + "\"" + from + "\" without \"" + CoinsKey + "\": the coins stay as they were");
    }

    /// <summary>The dinero alone; kept when "hard_currency" is missing.</summary>
    protected void ApplyDinero(GsObject reply, string from)
    {
        if (reply.ContainsKey(DineroKey)) GameEntry.User?.SetDinero(ReplyValues.Long(reply, DineroKey));
        else EngineLog.Warning(LogPrefix + "\"" + from + "\" without \"" + DineroKey + "\": the dinero stays as it was");
    }

    /// <summary>
    /// The bet step a bet falls on: the nearer of the two steps around it (a tie goes up), the first step below
    /// the list, the last above it; none without a bet list. The list is in ascending order of bet.
    /// </summary>
    public BetVO? GetBetVO(double bet)
    {
        if (m_BetVOs is null || m_BetVOs.Count == 0) return null;
        for (var i = 0; i < m_BetVOs.Count; i++)
        {
            var entry = m_BetVOs[i];
            if (entry.Value < bet) continue;
            if (i > 0 && bet - m_BetVOs[i - 1].Value < entry.Value - bet) return m_BetVOs[i - 1];
            return entry;
        }
        return m_BetVOs[^1];
    }

    public BetVO? GetCurrentBetVO() => GetBetVO(m_CurrentBet);

    /// <summary>The jackpot at the current bet: the server's value times the bet step's rate.</summary>
    public virtual double GetShowJackpot() => GetBetVO(m_CurrentBet) is { } step ? m_Jackpot * step.JackpotRate : m_Jackpot;

    /// <summary>Records the machine's new bet per card and shows the jackpot at it; nothing goes to the server.</summary>
    public void CallChangeBet(int bet)
    {
        m_CurrentBet = bet;
        Events.instance.Raise(new ServerJackpotUpdateEvent(new Dictionary<string, object>
        {
            ["jackpot"] = GetShowJackpot(),
            ["switchBet"] = true,
        }));
    }

    protected virtual void OnJackpotUpdate(GsObject reply)
    {
        m_Jackpot = ReplyValues.Double(reply, "acumulado");
        Events.instance.Raise(new ServerJackpotUpdateEvent(new Dictionary<string, object> { ["jackpot"] = GetShowJackpot() }));
    }

    /// <summary>
    /// The jackpot-won push reaches every player of the machine; only the winner's machine takes it. A push that
    /// names no winner cannot be matched to anyone and is dropped.
    /// </summary>
    protected virtual void OnJackpotWin(GsObject reply)
    {
        long winner;
        switch (reply.TypeOf("user_id"))
        {
            case null:
            case GsType.Null:
                EngineLog.Warning(LogPrefix + "jackpot win without \"user_id\": ignored");
                return;
            case GsType.Text:
                if (!long.TryParse(reply.GetText("user_id"), NumberStyles.Integer, CultureInfo.InvariantCulture, out winner))
                {
                    EngineLog.Warning(LogPrefix + "jackpot win with an unreadable \"user_id\": ignored");
                    return;
                }
                break;
            default:
                winner = ReplyValues.Long(reply, "user_id");
                break;
        }
        var me = GameEntry.User?.MySelf?.Id ?? UserId;
        if (winner.ToString(CultureInfo.InvariantCulture) != me.ToString(CultureInfo.InvariantCulture)) return;
        m_Jackpot = ReplyValues.Double(reply, "jackpot_double");
        var payload = new Dictionary<string, object>
        {
            ["user_id"] = winner,
            ["jackpot"] = GetShowJackpot(),
            ["jackpotWinAmount"] = ReplyValues.Long(reply, "jackpotWin"),
            [GameIdKey] = m_InitiationConfigurations.TryGetValue(GameIdKey, out var id) ? id : 0,
        };
        if (ReplyValues.Text(reply, "jackpot_pattern") is { } pattern) payload["jackpot_pattern"] = pattern;
        Events.instance.Raise(new ServerJackpotWinEvent(payload));
    }
}
