/*
 * Feeds login replies straight into a probe connection, without a socket, and checks what comes
 * out of them. ProbeWorld.Login() supplies a complete basic reply; the tests add fields to it or
 * remove some, pass it to Feed as "respostainiciar", and read the single ServerLoginEvent from the
 * bus. The balances, card id and bet values that the login sets are checked on the player and the
 * probe, next to the event's payload.
 */
using Trovala.Engine.Core;
using Trovala.GameServer;
using Trovala.Realtime;
using Trovala.Shell.GameEvents;

namespace Trovala.Tests.GameServer;

/// <summary>The default protocol's machine login: its payload, the balances and the card id it sets.</summary>
[Collection(ProcessSingletons.Name)]
public sealed class MachineLoginTests
{
    /// <summary>
    /// The payload keys that a basic reply gives, in payload order. The fixtures place the optional
    /// keys before or after this block.
    /// </summary>
    private static readonly string[] Common = ["jackpot_min_bet", "puzzle_min_bet", "gameID", "balance", "cardNumbers", "cardQtd", "cardID", "jackpot"];

    /// <summary>
    /// Adds the optional fields to the given reply and returns that same object. Names differ
    /// between reply and payload, for example "bonusBalls" becomes "balls_collected". Order differs
    /// too: "buffs" is put in before "buffWheel" here but comes after it in the payload.
    /// </summary>
    private static GsObject EveryKey(GsObject r) => r
        .PutObject("machineConfig", new GsObject().PutFloat("ballDelay", 0.25f).PutInt("ballSpeed", 14))
        .PutText("happy_hours_start", "2026-12-27T18:00:00.0000000Z").PutText("happy_hours_end", "2026-12-27T20:00:00.0000000Z")
        .PutLong("happy_hours_min_bet", 300).PutIntArray("happy_hours_games", [7, 9])
        .PutText("letras", "BI").PutText("bonusBalls", "3").PutText("bonusRounds", "1").PutText("luckmultis", "2,3")
        .PutObjectArray("buffs", [new GsObject().PutInt("id", 1)]).PutIntArray("buffWheel", [1, 2])
        .PutArray("go_kart_rewards", new GsArray().Add(GsType.ObjectArray, new[] { new GsObject().PutInt("turbo_count", 2).PutInt("coins", 50) }))
        .PutIntArray("bell_indexs", [3]).PutObjectArray("lemon_games_buffs", [])
        .PutInt("puzzle_spin_amount", 1).PutInt("puzzle_spin_target", 5).PutInt("free_spin", 2);

    /// <summary>
    /// Each row holds a name for the failure message, a change to the basic reply and the exact
    /// keys expected. The last four rows expect nothing beyond the common keys: an empty kart list
    /// without buffs adds no "boatRewards", and a happy hour lacking a start or an end, or with
    /// times that do not parse, is dropped entirely, including its minimum bet.
    /// </summary>
    public static TheoryData<string, Func<GsObject, GsObject>, string[]> Fixtures => new()
    {
        { "plain", r => r, Common },
        {
            "every key", EveryKey,
            [
                "machineConfig", "happy_hour_start_time", "happy_hour_end_time", "happy_hour_min_bet", "happy_hour_machines",
                .. Common, "letras", "balls_collected", "bonusRounds", "luck_multipliers", "buffWheel", "buffs", "boatRewards",
                "bellIndexes", "bonusGameBetPairs", "puzzleSpinAmount", "puzzleSpinTarget", "freeSpin",
            ]
        },
        { "karts without buffs", r => r.PutArray("go_kart_rewards", new GsArray()), Common },
        { "happy-hour end only", r => r.PutText("happy_hours_end", "2026-12-27T20:00:00Z"), Common },
        { "happy hour without its end", r => r.PutText("happy_hours_start", "2026-12-27T18:00:00Z").PutLong("happy_hours_min_bet", 1), Common },
        { "happy hour that does not read", r => r.PutText("happy_hours_start", "soon").PutText("happy_hours_end", "later"), Common },
    };

    [Theory]
    [MemberData(nameof(Fixtures))]
    public void A_login_reply_gives_its_payload_keys_in_order(string name, Func<GsObject, GsObject> fixture, string[] keys)
    {
        using var w = new ProbeWorld();
        w.Probe.Feed("respostainiciar", fixture(ProbeWorld.Login()));
        // Compares order as well as content, and names the row and the actual keys on failure.
        Assert.True(keys.SequenceEqual(w.Bus.Single<ServerLoginEvent>().param!.Keys), name + ": " + string.Join(", ", w.Bus.Single<ServerLoginEvent>().param!.Keys));
    }

    [Fact]
    public void The_login_sets_balances_cards_jackpot_and_the_card_id_and_reads_the_values_it_was_given()
    {
        using var w = new ProbeWorld();
        w.Probe.Feed("respostainiciar", EveryKey(ProbeWorld.Login()));

        var p = w.Bus.Single<ServerLoginEvent>().param!;
        Assert.Equal((5000L, 12L), (w.Me.Coins, w.Me.Dinero));   // "creditos" truncated
        Assert.Equal(77, w.Probe.cardID);
        Assert.Equal(Enumerable.Range(1, 100), (int[])p["cardNumbers"]);
        // The payload keeps the fractional balance 5000.9, although the player's coins above were
        // cut to 5000.
        Assert.Equal((5000.9, 4, 77, 1000d), ((double)p["balance"], (int)p["cardQtd"], (int)p["cardID"], (double)p["jackpot"]));
        // "ballSpeed" was sent as an int and "ballDelay" as a float; the config holds both as
        // floats.
        var config = (BingoMachineConfig)p["machineConfig"];
        Assert.Equal((14f, 0.25f), (config.ballSpeed, config.ballDelay));
        // DateTime equality compares ticks and ignores the kind, so this checks that the hour was
        // kept at 18:00 and not shifted to local time.
        Assert.Equal(new DateTime(2026, 12, 27, 18, 0, 0, DateTimeKind.Utc), p["happy_hour_start_time"]);
        Assert.Equal(new[] { 7, 9 }, p["happy_hour_machines"]);
        // One inner array gives one dictionary, keyed by "turbo_count" with "coins" as the value:
        // 2 maps to 50.
        var karts = Assert.Single((List<Dictionary<int, int>>)p["boatRewards"]);
        Assert.Equal(50, karts[2]);
        Assert.Equal([100, 200, 500], w.Probe.BetVOs!.Select(b => b.Value));
    }

    [Fact]
    public void A_login_without_balances_or_numbers_keeps_the_balances_and_deals_no_numbers_and_says_so()
    {
        using var w = new ProbeWorld();
        var login = ProbeWorld.Login();
        login.Remove("creditos");
        login.Remove("hard_currency");
        login.Remove("numeros");
        // Capture has to start before Feed, since the warnings are logged while the reply is
        // handled.
        using var log = EngineLog.Capture();

        w.Probe.Feed("respostainiciar", login);

        // These are the balances held before the login; a missing field leaves them untouched and
        // does not set them to zero.
        Assert.Equal((1000L, 5L), (w.Me.Coins, w.Me.Dinero));
        // The "cardNumbers" key is still present and holds an empty array, so a reader of the
        // payload can cast it without checking for null.
        Assert.Empty((int[])w.Bus.Single<ServerLoginEvent>().param!["cardNumbers"]);
        var warnings = string.Join("\n", log.At(LogLevel.Warning));
        Assert.Contains("\"numeros\"", warnings);
        Assert.Contains("\"creditos\"", warnings);
        Assert.Contains("\"hard_currency\"", warnings);
    }
}
