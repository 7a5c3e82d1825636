using System.Globalization;
using Trovala.Live.Rewards;
using Trovala.Platform;
using Trovala.Platform.KeyValue;
using Trovala.Shell;
using Trovala.Toolkit.Effects;
using Trovala.Toolkit.Utilities;

namespace Trovala.Live.Missions;

/// <summary>What the mission widgets write: the mission's text, its difficulty and its reward line.</summary>
public static class MissionTexts
{
    public const string CoinsFormat = "<sprite=\"ic_coins\" index=0>{0}";
    public const string DineroFormat = "<sprite=\"ic_dinero\" index=0>{0}";
    public const string ToastCoinsFormat = "<sprite=\"ic_coins\" index=1>{0}";
    public const string ProgressFormat = "<color=#ff4d1d>{0}</color>/{1}";

    public static string Text(string? key) => Qarn.Data.ConfigData?.GetLocalization(key) ?? key ?? "";

    /// <summary>
    /// The localized mission text with its goal in place of "[progress]", followed, for a mission tied to a bet,
    /// by the bet text with the total bet in place of "[total_bet]".
    /// </summary>
    public static string MissionText(ItemDailyMissionData mission)
    {
        var text = Text(mission.TypeLanguageKey).Replace(ReplaceKeyConst.progress, mission.Target.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal);
        if (!mission.IsBet) return text;
        var bet = Text(mission.BetLanguageKey).Replace(ReplaceKeyConst.total_bet, mission.TotalBet.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal);
        // The two texts are separate sentences of the platform's table: a space keeps them apart.
        return text + " " + bet;
    }

    /// <summary>"1" easy, "2" normal, "3" hard; null for any other value (the label keeps what it shows).</summary>
    public static string? DifficultyText(string difficulty) => difficulty switch
    {
        "1" => Text("lobby_mission_easy"),
        "2" => Text("lobby_mission_normal"),
        "3" => Text("lobby_mission_hard"),
        _ => null,
    };

    /// <summary>
    /// The reward line of the mission's bonus (content and bundle both named by its reward key, the bonus of that
    /// name): a later paying field overwrites an earlier one; null without a paying field.
    /// </summary>
    public static string? RewardText(ItemDailyMissionData mission, string coinsFormat = CoinsFormat, string dineroFormat = DineroFormat)
    {
        var key = mission.RewardBonusKey;
        var bonus = Qarn.Data.ContentsData?.GetBonusBundle(key, key)?.GetQarnArray("bonus");
        if (bonus is null) return null;
        string? text = null;
        for (var i = 0; i < bonus.Size(); i++)
        {
            if (bonus.GetElementAt(i) is not IQarnObject entry || entry.GetUtfString("name") != key) continue;
            foreach (var field in RewardItemData.ListOf(entry.GetQarnArray("fields")))
            {
                if (field.FieldsName == RewardEffectUtility.CoinsKey) text = string.Format(coinsFormat, AmountUtility.ThousandsSeparator(field.Value));
                else if (field.FieldsName == RewardEffectUtility.DineroKey) text = string.Format(dineroFormat, AmountUtility.ThousandsSeparator(field.Value));
            }
            break;
        }
        return text;
    }
}
