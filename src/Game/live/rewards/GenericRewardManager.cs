using Trovala.Platform;
using Trovala.Platform.KeyValue;
using Trovala.Shell.Forms;
using Trovala.Shell.GameData;
using Trovala.Shell.GameEvents;
using Trovala.Shell.Hub;
using Trovala.Toolkit.Effects;
using Trovala.Toolkit.Utilities;
using Trovala.Framework;
using Trovala.Live.Unlock;

namespace Trovala.Live.Rewards;

/// <summary>
/// The rewards the platform holds for the player (account link, level-up, tournament round): fetched as one
/// list, each shown in the form or dialog of its kind and claimed by its id. It keeps no state; the list lives
/// in the platform client's record.
/// </summary>
public sealed class GenericRewardManager
{
    public const string CoinsLine = "\n<size=180%><sprite=\"ic_coins\" index=1>{0}</size>";
    public const string DineroLine = "\n<size=180%><sprite=\"ic_dinero\" index=1>{0}</size>";

    /// <summary>
    /// The platform's pending-rewards request: given a completion callback, it asks the platform and calls back
    /// with the outcome once the record is replaced. Tests put their own in. Before the platform's address is
    /// known (the embedded platform not started yet) there is nobody to ask, and nothing is sent.
    /// </summary>
    public Action<Action<bool>>? PendingRewardsRequest { get; set; } = static done =>
    {
        if (Qarn.Settings.IsEmbeddedPlatform) return;
        Qarn.Apis.GetGenericPendingRewardsApi.GetPendingRewards().OnResponse(done);
    };

    /// <summary>How many successful replies have been walked.</summary>
    public int CompletedRequests { get; private set; }

    public void GetPendingRewards()
    {
        var request = PendingRewardsRequest;
        if (request is null) return;
        request(OnPendingRewards);
    }

    private void OnPendingRewards(bool success)
    {
        if (!success) return;
        CompletedRequests++;
        CheckRewardPending();
    }

    /// <summary>Shows every stored pending reward in list order, each by its type; other types are skipped.</summary>
    public void CheckRewardPending()
    {
        var list = Qarn.Data.GenericPendingRewardsData?.GetPendingRewardsData();
        if (list is null) return;
        for (var i = 0; i < list.Size(); i++)
        {
            if (list.GetElementAt(i) is not IQarnObject reward) continue;
            switch (reward.GetUtfString(DataConst.type))
            {
                case DataConst.AccountLinkBonus: ShowAccountLinkReward(reward); break;
                case DataConst.LevelUpBonus: ShowLevelUpReward(reward); break;
                case DataConst.Tournaments: ShowTournamentReward(reward); break;
            }
        }
    }

    public void ShowAccountLinkReward(IQarnObject reward)
    {
        switch (reward.GetQarnObject(DataConst.extra_info)?.GetUtfString(DataConst.from))
        {
            case DataConst.facebook_link: ShowFacebookLinkReward(reward); break;
            case DataConst.google_link: ShowGoogleLinkReward(reward); break;
        }
    }

    public void ShowFacebookLinkReward(IQarnObject reward) =>
        ShowLinkRewardDialog(reward.GetUtfString(DataConst.id) ?? "", LinkMessage("bind_facebook_success_msg", reward));

    public void ShowGoogleLinkReward(IQarnObject reward) =>
        ShowLinkRewardDialog(reward.GetUtfString(DataConst.id) ?? "", LinkMessage("bind_google_success_msg", reward));

    /// <summary>The localized success text, then one line per paying field in order.</summary>
    public static string LinkMessage(string textKey, IQarnObject reward)
    {
        var message = LiveAssets.Text(textKey);
        foreach (var field in RewardItemData.ListOf(reward.GetQarnArray(DataConst.fields)))
        {
            if (field.FieldsName == RewardEffectUtility.CoinsKey) message += string.Format(CoinsLine, AmountUtility.ThousandsSeparator(field.Value));
            else if (field.FieldsName == RewardEffectUtility.DineroKey) message += string.Format(DineroLine, AmountUtility.ThousandsSeparator(field.Value));
        }
        return message;
    }

    public void ShowLinkRewardDialog(string rewardId, string message)
    {
        GameEntry.UI?.OpenDialog(new DialogParams
        {
            Mode = 1,
            Title = LiveAssets.Text("general_bind_account_bonus_title"),
            Message = message,
            ConfirmText = "general_claim",
            OnClickConfirm = _ => CallCollectReward([rewardId]),
        });
    }

    /// <summary>
    /// Opens the level-up form, with the unlock bar while the table's last unlock lies at the reward's level or
    /// above. The form reads every pending level-up itself; a second request for it opens nothing.
    /// </summary>
    public void ShowLevelUpReward(IQarnObject reward)
    {
        var level = reward.GetQarnObject(DataConst.extra_info) is { } info && info.ContainsKey(DataConst.level) && !info.IsNull(DataConst.level)
            ? info.GetInt(DataConst.level)
            : 0;
        GameEntry.UI?.OpenUIForm(LevelUpFormFor(level));
    }

    /// <summary>Which level-up form a reward of that level opens.</summary>
    public static EnumUIForm LevelUpFormFor(int level) =>
        GameEntry.FunctionsLock?.GetLastData() is { } last && last.LevelUnlock >= level
            ? EnumUIForm.LevelUpFunctionsUnlockForm
            : EnumUIForm.LevelUpForm;

    public void ShowTournamentReward(IQarnObject reward)
    {
        var info = reward.GetQarnObject(DataConst.extra_info);
        var rank = info is not null && info.ContainsKey(DataConst.rank) && !info.IsNull(DataConst.rank) ? info.GetInt(DataConst.rank) : 0;
        var id = reward.GetUtfString(DataConst.id) ?? "";
        var data = new Dictionary<string, object?>
        {
            ["Rank"] = rank,
            ["Prize"] = LastCoins(reward),
            ["Action"] = new Action(() => Qarn.Apis.GetGenericRewardedApi.GenericRewarded([id]).OnResponse(success =>
            {
                if (success) GameEntry.User?.CallGetPlayerData();
            })),
        };
        GameEntry.UI?.OpenUIForm(EnumUIForm.TournamentRewardForm, data);
    }

    /// <summary>The value of the last "coins" field; 0 without one.</summary>
    public static long LastCoins(IQarnObject reward)
    {
        long prize = 0;
        foreach (var field in RewardItemData.ListOf(reward.GetQarnArray(DataConst.fields)))
            if (field.FieldsName == RewardEffectUtility.CoinsKey) prize = field.Value;
        return prize;
    }

    /// <summary>
    /// Claims the rewards; <paramref name="outcome"/> hears whether the claim succeeded (after the success steps),
    /// so a form waiting on it can offer a way out after a failure.
    /// </summary>
    public void CallCollectReward(string[] rewardIds, Action<bool>? outcome = null)
    {
        Qarn.Apis.GetGenericRewardedApi.GenericRewarded(rewardIds).OnResponse((success, response) =>
        {
            OnCollectReward(success, response);
            outcome?.Invoke(success);
        });
    }

    public void OnCollectReward(bool success, IQarnObject? response)
    {
        if (!success) return;
        RewardEffectUtility.ShowEffects(response);
        GameEntry.Event?.Fire(this, ReferencePool.Acquire<GenericRewardedSuccessEventArgs>());
        GameEntry.User?.CallGetPlayerData();
    }
}
