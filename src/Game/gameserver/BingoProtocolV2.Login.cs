/*
 * Turns the machine login reply into shared state and one event. The base step replaces the bet
 * list, then the payload grows from the common keys to this protocol's own, while the card id and
 * jackpot are also kept in fields that later spins and jackpot updates read. The Add helpers copy
 * optional values and also serve the round replies.
 */
using Trovala.Engine.Core;
using Trovala.Realtime;
using Trovala.Shell.GameEvents;

namespace Trovala.GameServer;

// The default protocol's machine login: the bet list, the cards' numbers, the balances and the start state of
// the machine's features, raised as ServerLoginEvent.
public partial class BingoProtocolV2
{
    protected override void OnMachineLogin(GsObject reply)
    {
        // Runs first so that the bet list is already this machine's when a login listener asks for
        // the jackpot at a bet.
        base.OnMachineLogin(reply);
        var numbers = ReplyValues.IntArray(reply, "numeros");
        if (numbers is null)
        {
            EngineLog.Warning(LogPrefix + "machine login without \"numeros\": the cards get no numbers");
            numbers = [];
        }

        var payload = ParseMachineLogin(reply);
        payload["balance"] = ReplyValues.Double(reply, CoinsKey);
        payload["cardNumbers"] = numbers;
        payload["cardQtd"] = ReplyValues.Int(reply, "qtd");
        // Kept as well as published, because each spin request sends it back as "cartela".
        cardID = ReplyValues.Int(reply, "cartela");
        payload["cardID"] = cardID;
        // The unscaled value: GetShowJackpot applies the bet step's rate, so 1000 at a rate of 0.5
        // shows as 500.
        m_Jackpot = ReplyValues.Double(reply, "acumulado");
        payload["jackpot"] = m_Jackpot;
        AddText(payload, "letras", reply, "letras");
        AddText(payload, "balls_collected", reply, "bonusBalls");
        AddText(payload, "bonusRounds", reply, "bonusRounds");
        AddText(payload, "luck_multipliers", reply, "luckmultis");
        // "buffWheel" and "go_kart_rewards" are read only when "buffs" is present; without it
        // their keys stay out of the payload.
        if (reply.TryGetValue("buffs", out var buffs))
        {
            payload["buffWheel"] = ReplyValues.IntArray(reply, "buffWheel") ?? [];
            payload["buffs"] = buffs.Value ?? Array.Empty<GsObject>();
            if (reply.ContainsKey("go_kart_rewards")) payload["boatRewards"] = BoatRewards(reply);
        }

        // Done before the event is raised, so listeners find the user's balances already updated.
        ApplyBalances(reply, "login");

        AddIntArray(payload, "bellIndexes", reply, "bell_indexs");
        if (reply.TryGetValue("lemon_games_buffs", out var lemons)) payload["bonusGameBetPairs"] = lemons.Value ?? Array.Empty<GsObject>();
        AddInt(payload, "puzzleSpinAmount", reply, "puzzle_spin_amount");
        AddInt(payload, "puzzleSpinTarget", reply, "puzzle_spin_target");
        AddInt(payload, "freeSpin", reply, "free_spin");
        Events.instance.Raise(new ServerLoginEvent(payload));
    }

    /// <summary>One map per inner array of "go_kart_rewards": each object's "turbo_count" to its "coins".</summary>
    private static List<Dictionary<int, int>> BoatRewards(GsObject reply)
    {
        var rewards = new List<Dictionary<int, int>>();
        if (!reply.TryGetValue("go_kart_rewards", out var outer)) return rewards;
        // A flat object array counts as one row: two objects in it give one map with two entries,
        // not two maps.
        var rows = outer.Value switch
        {
            GsArray mixed => Enumerable.Range(0, mixed.Count).Select(i => ReplyValues.ObjectsOf(mixed[i])),
            GsObject[] single => [single],
            _ => [],
        };
        foreach (var row in rows)
        {
            var map = new Dictionary<int, int>();
            // A repeated "turbo_count" keeps the last "coins": 3 to 50, then 3 to 80, leaves 80. A
            // null row still adds an empty map, so positions match the reply's rows.
            foreach (var item in row ?? [])
                map[ReplyValues.Int(item, "turbo_count")] = ReplyValues.Int(item, "coins");
            rewards.Add(map);
        }
        return rewards;
    }

    private static void AddText(Dictionary<string, object> payload, string key, GsObject reply, string from)
    {
        if (ReplyValues.Text(reply, from) is { } text) payload[key] = text;
    }

    private static void AddInt(Dictionary<string, object> payload, string key, GsObject reply, string from)
    {
        // Tests for the key, not the value, so a sent 0 reaches the payload while a missing key
        // stays absent.
        if (reply.ContainsKey(from)) payload[key] = ReplyValues.Int(reply, from);
    }

    private static void AddLong(Dictionary<string, object> payload, string key, GsObject reply, string from)
    {
        if (reply.ContainsKey(from)) payload[key] = ReplyValues.Long(reply, from);
    }

    private static void AddIntArray(Dictionary<string, object> payload, string key, GsObject reply, string from)
    {
        if (ReplyValues.IntArray(reply, from) is { } values) payload[key] = values;
    }
}
