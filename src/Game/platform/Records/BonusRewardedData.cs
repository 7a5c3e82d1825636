using Trovala.Platform.Constants;
using Trovala.Platform.KeyValue;

namespace Trovala.Platform.Records;

/// <summary>The player's collect state of the daily and hourly bonuses, per content id.</summary>
public sealed class BonusRewardedData : BaseData
{
    public BonusRewardedData(QarnDataWrapper? data) : base(data) { }

    public IQarnArray? GetBonusRewardsDataList() => GetArray(DataConst.bonus_rewards);

    /// <summary>The "bonus_rewards" object (bundle id to reward) of a content id, or none.</summary>
    public IQarnObject? GetBonusRewards(int contentId) =>
        QarnLookup.FirstByInt(GetBonusRewardsDataList(), DataConst.content_id, contentId)?.GetQarnObject(DataConst.bonus_rewards);

    /// <summary>One bundle's collect state; any missing step or unreadable value gives none.</summary>
    public IQarnObject? GetBonusRewardData(int contentId, string bonusBundleId)
    {
        try
        {
            return GetBonusRewards(contentId)?.GetQarnObject(bonusBundleId);
        }
        catch (QarnException)
        {
            return null;
        }
    }
}
