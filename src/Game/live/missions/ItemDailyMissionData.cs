/*
 * Carries one mission's values from the platform object to the manager and the mission row. The
 * constructor reads every field through small helpers that test the key before calling the typed
 * getter. The mission type and the redirect kind are worked out from the raw values on each read,
 * and both fall back to None for a value their enum does not define.
 */
using System.Globalization;
using Trovala.Platform.KeyValue;

namespace Trovala.Live.Missions;

/// <summary>
/// One of today's missions as the platform sends it. Only <see cref="Current"/> and <see cref="Target"/> change
/// in place (the game server's progress reports); every other change comes with a fresh list.
/// </summary>
public class ItemDailyMissionData
{
    public string Comments { get; init; } = "";
    public int MissionTypeId { get; init; }
    /// <summary>
    /// A type id outside the enum reads as None, while MissionTypeId still holds the number that
    /// was sent.
    /// </summary>
    public EnumMissionType EMissionType => Enum.IsDefined((EnumMissionType)MissionTypeId) ? (EnumMissionType)MissionTypeId : EnumMissionType.None;
    public string MissionIcon { get; init; } = "";
    public string IconScale { get; init; } = "";
    public string TypeLanguageKey { get; init; } = "";
    public bool IsBet { get; init; }
    public int Bet { get; init; }
    public int TotalBet { get; init; }
    public string BetLanguageKey { get; init; } = "";
    public bool IsPattern { get; init; }
    public string Pattern { get; init; } = "";
    public string Difficulty { get; init; } = "";
    /// <summary>
    /// Kept as text; ItemDailyMissions parses it, and takes the first mission's value as the expiry
    /// of the whole list.
    /// </summary>
    public string ExpiredAt { get; init; } = "";
    public int GameId { get; init; }
    public int Id { get; init; }
    public bool Opening { get; init; }
    public bool Pending { get; init; }
    public long Current { get; set; }

    /// <summary>The goal (sent under "progress").</summary>
    public long Target { get; set; }

    public string RewardBonusKey { get; init; } = "";
    public bool Rewarded { get; init; }
    public int TotalSpent { get; init; }

    /// <summary>The redirect kind as sent, lower-cased.</summary>
    public string OpenRedirectTypeStr { get; init; } = "";

    /// <summary>
    /// Enum.TryParse also accepts digits, so a text such as "1" could pass as a member; the
    /// int.TryParse test sends it to None. Matching is case-sensitive and relies on the
    /// constructor's lower-casing: "Open_Machine" is stored as "open_machine" and matches that
    /// member.
    /// </summary>
    public EnumOpenRedirectType OpenRedirectType =>
        Enum.TryParse<EnumOpenRedirectType>(OpenRedirectTypeStr, ignoreCase: false, out var type) && Enum.IsDefined(type)
        && !int.TryParse(OpenRedirectTypeStr, NumberStyles.Integer, CultureInfo.InvariantCulture, out _)
            ? type
            : EnumOpenRedirectType.None;

    /// <summary>
    /// Lets DailyMission set just the properties it knows and leave the rest at their defaults.
    /// </summary>
    public ItemDailyMissionData() { }

    /// <summary>Reads one object of the record's "missions" array; a missing key reads as empty or 0.</summary>
    public ItemDailyMissionData(IQarnObject o)
    {
        Comments = Text(o, "comments");
        MissionTypeId = Int(o, "mission_type_id");
        MissionIcon = Text(o, "mission_icon");
        IconScale = Text(o, "icon_scale");
        TypeLanguageKey = Text(o, "type_language_key");
        IsBet = Bool(o, "is_bet");
        Bet = Int(o, "bet");
        TotalBet = Int(o, "total_bet");
        BetLanguageKey = Text(o, "bet_language_key");
        IsPattern = Bool(o, "is_pattern");
        Pattern = Text(o, "pattern");
        Difficulty = Text(o, "difficulty");
        ExpiredAt = Text(o, "expired_at");
        GameId = Int(o, "game_id");
        Id = Int(o, "id");
        Opening = Bool(o, "opening");
        Pending = Bool(o, "pending");
        Current = Long(o, "current");
        // "current" is the amount done and "progress" the goal: 3 and 10 mean 3 of 10.
        Target = Long(o, "progress");
        RewardBonusKey = Text(o, "reward_bonus_key");
        Rewarded = Bool(o, "rewarded");
        TotalSpent = Int(o, "total_spent");
        // Invariant lower-casing keeps the result the same on every device language; Turkish
        // rules, for one, would turn "I" into a dotless letter and break the enum match.
        OpenRedirectTypeStr = Text(o, "open_redirect_type").ToLowerInvariant();
    }

    /// <summary>
    /// A key sent with a null value counts as missing, so the typed getters below are not called
    /// for it.
    /// </summary>
    private static bool Has(IQarnObject o, string key) => o.ContainsKey(key) && !o.IsNull(key);

    private static string Text(IQarnObject o, string key) => Has(o, key) ? o.GetUtfString(key) ?? "" : "";

    private static bool Bool(IQarnObject o, string key) => Has(o, key) && o.GetBool(key);

    private static int Int(IQarnObject o, string key) => Has(o, key) ? o.GetInt(key) : 0;

    private static long Long(IQarnObject o, string key) => Has(o, key) ? o.GetLong(key) : 0;
}
