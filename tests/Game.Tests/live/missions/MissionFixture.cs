/*
 * Builds the platform records that the mission tests run on, as JSON wrapped the way the client
 * reads it, and stores them in the static Qarn.Data. A test calls LoadConfig for the unlock table,
 * texts, rewards and player level, then LoadMissions with strings made by Mission, and opens the
 * page after that. Clear empties the records again and belongs in the test's clean-up, since they
 * outlive the hub.
 */
using System.Text.Json.Nodes;
using Trovala.Live.Missions;
using Trovala.Platform;
using Trovala.Platform.Records;
using Trovala.Shell.Hub;

namespace Trovala.Tests.Live.Missions;

/// <summary>
/// A small platform picture for the mission widgets: the unlock table (missions at level 6, tournaments at 10),
/// the texts, a machine with one pattern, two lobby entries and the reward contents; missions are given as JSON.
/// </summary>
public static class MissionFixture
{
    /// <summary>
    /// Both levels are constants so that test attributes can use them; they also form the keys and
    /// the level_unlock values of the unlock table.
    /// </summary>
    public const int MissionLevel = 6;
    public const int TournamentLevel = 10;

    private static string Lock(int function, int level, string name) =>
        $$"""{"function_type": {{function}}, "function_name_key": "{{name}}", "level_unlock": {{level}}, "lock_desc_key": "lock_text", "lock_bg": "lock_bg_daily_mission", "lock_role_icon": "lock_icon_daily_mission", "lock_text_bg": "lock_text_bg"}""";

    /// <summary>
    /// The lobby structure can be replaced by tests that need other machines, or none, to choose
    /// from.
    /// </summary>
    public static void LoadConfig(int playerLevel, string lobbyStructure = """[{"id": 3, "order": 1}, {"id": 9, "order": 2}]""")
    {
        var json = $$"""
            {
              "unlock_functions": {"{{MissionLevel}}": {{Lock(3, MissionLevel, "missions")}}, "{{TournamentLevel}}": {{Lock(4, TournamentLevel, "tournaments")}}},
              "lobby_structure": {{lobbyStructure}},
              "machines": [{"id": 12, "key": "riduzuda3", "icon_asset": "icon_riduzuda3"}],
              "machine_patterns": [{"game_id": 12, "name": "one_row", "art": "pattern_one_row", "language_key": "pattern_one_row"}],
              "language": {
                "lock_text": "Desbloqueia no nível [level_unlock]",
                "lobby_mission_less_1hour": "Menos de 1 hora", "lobby_mission_hours": "[mission_hours] horas",
                "lobby_mission_easy": "Fácil", "lobby_mission_normal": "Normal", "lobby_mission_hard": "Difícil",
                "spin_text": "Jogue [progress] rodadas", "coins_text": "Ganhe [progress] moedas", "bet_text": "com aposta total de [total_bet]",
                "pattern_text": "Complete o padrão [progress] vezes", "pattern_one_row": "Uma linha"
              }
            }
            """;
        Qarn.Data.ConfigData = new ConfigData(Wrap(json));
        // Runs after the config is stored, so that the new unlock table is there to be read.
        GameEntry.FunctionsLock!.Initialize();
        Trovala.Tests.Live.LiveHub.SetPlayer(playerLevel);
        // One key serves as content key, bundle id and bonus id, and a mission refers to it
        // through reward_bonus_key. Three dollar signs are needed because the JSON itself contains
        // double closing braces, which would end a two-brace placeholder.
        var reward = (string key, string fields) =>
            $$$"""{"id": 1, "key": "{{{key}}}", "payload": {"bonus_bundles": [{"id": "{{{key}}}", "name": "{{{key}}}", "bonus": [{"id": "{{{key}}}", "name": "{{{key}}}", "fields": {{{fields}}}}]}]}}""";
        // The easy reward pays coins only. The normal one lists coins first and dinero second,
        // which lets a test see which of two paying fields a row displays.
        Qarn.Data.ContentsData = new ContentsData(Wrap("{\"contents\": [" +
            reward("easy", """[{"field_name": "coins", "value": 20000}]""") + "," +
            reward("normal", """[{"field_name": "coins", "value": 50000}, {"field_name": "dinero", "value": 2}]""") + "]}"));
    }

    /// <summary>A mission object as the platform sends it; <paramref name="extra"/> adds or overrides keys.</summary>
    public static string Mission(int id, long current, long target, string state = "opening", string expires = "2026-03-10T18:00:00Z", string extra = "")
    {
        // The state becomes three flags, at most one of them true; any other word, such as
        // "locked", leaves all three false. The goal is stored under "progress" and the amount
        // reached under "current", so Mission(1, 7, 20) reads as 7 of 20.
        var o = new JsonObject
        {
            ["id"] = id, ["mission_type_id"] = 4, ["mission_icon"] = "mission_spin", ["icon_scale"] = "100",
            ["type_language_key"] = "spin_text", ["is_bet"] = false, ["bet"] = 0, ["total_bet"] = 0, ["bet_language_key"] = "",
            ["is_pattern"] = false, ["pattern"] = "", ["difficulty"] = "1", ["expired_at"] = expires, ["game_id"] = 0,
            ["opening"] = state == "opening", ["pending"] = state == "pending", ["rewarded"] = state == "rewarded",
            ["current"] = current, ["progress"] = target, ["reward_bonus_key"] = "easy", ["total_spent"] = 0,
            ["open_redirect_type"] = "open_machine",
        };
        // The extra text is a list of JSON pairs without outer braces, applied last so that it
        // wins over the defaults. Values are cloned because a JsonNode can have only one parent.
        if (extra.Length > 0)
            foreach (var (k, v) in JsonNode.Parse("{" + extra + "}")!.AsObject().ToList()) o[k] = v?.DeepClone();
        return o.ToJsonString();
    }

    /// <summary>Hands the missions to the manager as a fetched record.</summary>
    public static void LoadMissions(params string[] missions)
    {
        // The list sits two levels deep, under "missions" twice. Initialize then makes the manager
        // take up the new record; a panel that is already open also needs
        // OnGetDailyMissionEventArgs, which callers fire themselves.
        Qarn.Data.DailyMissionData = new Trovala.Platform.DailyMission.DailyMissionData(Wrap("{\"missions\": {\"missions\": [" + string.Join(",", missions) + "]}}"));
        GameEntry.DailyMission!.Initialize();
    }

    public static void Clear()
    {
        Qarn.Data.ConfigData = null;
        Qarn.Data.ContentsData = null;
        Qarn.Data.DailyMissionData = null;
        Qarn.Data.MySelf = null;
    }

    private static Trovala.Platform.KeyValue.QarnDataWrapper? Wrap(string json) => Trovala.Tests.Live.LiveHub.Wrap(json);
}
