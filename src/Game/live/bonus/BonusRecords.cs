using Trovala.Platform.KeyValue;

namespace Trovala.Live.Bonus;

// The player's collect state as the platform's rewarded record gives it: one object per bundle, and inside it
// one object per bonus id.

/// <summary>The collect state of one bundle: collects made in the period and allowed in it.</summary>
public sealed class BonusBundleData
{
    public BonusBundleData(IQarnObject source)
    {
        CollectBundleId = source.GetUtfString("collect_bundle_id") ?? "";
        CollectedAmount = BonusRead.Int(source, "collected_amount");
        CollectMax = BonusRead.Int(source, "collect_max");
        CollectBundleType = source.GetUtfString("collect_bundle_type") ?? "";
        CollectedTimeStr = source.GetUtfString("collected_time") ?? "";
        CollectedTime = BonusClock.ParseUtc(CollectedTimeStr) ?? DateTime.MinValue;
    }

    public string CollectBundleId { get; }
    public int CollectedAmount { get; }
    public int CollectMax { get; }
    public string CollectBundleType { get; }
    public string CollectedTimeStr { get; }
    public DateTime CollectedTime { get; }
}

/// <summary>The collect state of one bonus: collects still available and the moment it opens.</summary>
public sealed class BonusRewardData
{
    public BonusRewardData(IQarnObject source)
    {
        CollectBonusId = source.GetUtfString("collect_bonus_id") ?? "";
        CollectAmount = BonusRead.Int(source, "collect_amount");
        CollectTimeStr = source.GetUtfString("collect_time") ?? "";
        // A second early: the platform accepts a collect in the second before its time, so the slot opens then.
        CollectTime = (BonusClock.ParseUtc(CollectTimeStr) ?? DateTime.MinValue.AddSeconds(1)).AddSeconds(-1);
        BonusTimeStr = source.GetUtfString("bonus_time") ?? "";
        BonusTime = (BonusClock.ParseUtc(BonusTimeStr) ?? DateTime.MinValue.AddSeconds(1)).AddSeconds(-1);
    }

    public string CollectBonusId { get; }
    public int CollectAmount { get; }
    public string CollectTimeStr { get; }
    public DateTime CollectTime { get; }
    public string BonusTimeStr { get; }
    public DateTime BonusTime { get; }
}

internal static class BonusRead
{
    public static int Int(IQarnObject source, string key) => source.ContainsKey(key) && !source.IsNull(key) ? source.GetInt(key) : 0;
}
