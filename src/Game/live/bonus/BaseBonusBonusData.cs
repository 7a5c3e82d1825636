using Trovala.Live.Rewards;
using Trovala.Platform.KeyValue;
using Trovala.Shell;

namespace Trovala.Live.Bonus;

/// <summary>One bonus of a bundle (a day, a slot): what it pays, its collect id and, once joined, its collect state.</summary>
public abstract class BaseBonusBonusData
{
    protected BaseBonusBonusData(IQarnObject entry)
    {
        Id = entry.GetUtfString("id") ?? "";
        Name = entry.GetUtfString("name") ?? "";
        CollectId = entry.GetUtfString("collect_id") ?? "";
        RewardItemList = RewardItemData.ListOf(entry.GetQarnArray("fields"));
    }

    public string Id { get; }
    public string Name { get; }
    public string CollectId { get; }
    public List<RewardItemData> RewardItemList { get; }
    public BonusRewardData? BonusRewardData { get; internal set; }
    public EnumCollectStatus ECollectStatus { get; internal set; }

    /// <summary>When the bonus opens (UTC), or the earliest time when it has no collect state.</summary>
    public DateTime CollectTime => BonusRewardData?.CollectTime ?? DateTime.MinValue;
}

public sealed class DailyBonusBonusData : BaseBonusBonusData
{
    public DailyBonusBonusData(IQarnObject entry) : base(entry) { }
}

public sealed class HourlyBonusBonusData : BaseBonusBonusData
{
    public HourlyBonusBonusData(IQarnObject entry) : base(entry) { }
}
