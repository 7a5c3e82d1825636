using Trovala.Platform.Constants;
using Trovala.Platform.KeyValue;

namespace Trovala.Platform.Records;

/// <summary>Rewards the platform holds for the player (account link, level-up, tournament prizes).</summary>
public sealed class GenericPendingRewardsData : BaseData
{
    public GenericPendingRewardsData(QarnDataWrapper? data) : base(data) { }

    public IQarnArray? GetPendingRewardsData() => GetArray(DataConst.pending_rewards);

    /// <summary>A new list of the rewards of one type, in order: none when there are none at all.</summary>
    public List<IQarnObject>? GetPendingRewardsDataByType(string type) =>
        QarnLookup.All(GetPendingRewardsData(), reward => string.Equals(reward.GetUtfString(DataConst.type), type, StringComparison.Ordinal));
}
