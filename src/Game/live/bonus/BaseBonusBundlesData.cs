using Trovala.Platform;
using Trovala.Platform.KeyValue;
using Trovala.Shell;

namespace Trovala.Live.Bonus;

/// <summary>
/// One bundle of a bonus content joined with its collect state: without a rewarded entry it has neither a
/// <see cref="BonusBundle"/> nor a bonus list.
/// </summary>
public abstract class BaseBonusBundlesData
{
    protected BaseBonusBundlesData(BaseBonusPayloadData owner, IQarnObject bundle)
    {
        BaseBonusPayloadData = owner;
        Id = bundle.GetUtfString("id") ?? "";
        Name = bundle.GetUtfString("name") ?? "";
        TypeStr = bundle.GetUtfString("type") ?? "";
        var rewarded = Qarn.Data.BonusRewardedData?.GetBonusRewardData(owner.BaseContentData.Id, Id);
        if (rewarded is null) return;
        BonusBundle = new BonusBundleData(rewarded);
        if (bundle.GetQarnArray("bonus") is { } bonus) InitBonus(bonus, rewarded);
    }

    public BaseBonusPayloadData BaseBonusPayloadData { get; }
    public string Id { get; }
    public string Name { get; }
    public string TypeStr { get; }
    public List<BaseBonusBonusData>? Bonus { get; private set; }
    public BonusBundleData? BonusBundle { get; }

    protected virtual void InitBonus(IQarnArray bonus, IQarnObject rewarded)
    {
        Bonus = new List<BaseBonusBonusData>();
        for (var i = 0; i < bonus.Size(); i++)
        {
            if (bonus.GetElementAt(i) is not IQarnObject entry) continue;
            var record = CreateBonus(entry);
            if (rewarded.GetQarnObject(record.Id) is { } state) record.BonusRewardData = new BonusRewardData(state);
            Bonus.Add(record);
        }
        UpdateBonusStatus();
    }

    protected abstract BaseBonusBonusData CreateBonus(IQarnObject entry);

    /// <summary>Recomputes every status from the counts and times against the current UTC time.</summary>
    public abstract void UpdateBonusStatus();
}

/// <summary>
/// Days collected one per day in order: the days before the first with collects left count as collected, that
/// day is open or waiting, the days after it are not reachable yet. A day without a rewarded entry stays
/// <see cref="EnumCollectStatus.None"/> and is passed over.
/// </summary>
public sealed class DailyBonusBundlesData : BaseBonusBundlesData
{
    public DailyBonusBundlesData(BaseBonusPayloadData owner, IQarnObject bundle) : base(owner, bundle) { }

    protected override BaseBonusBonusData CreateBonus(IQarnObject entry) => new DailyBonusBonusData(entry);

    public override void UpdateBonusStatus()
    {
        if (Bonus is null) return;
        var now = BonusClock.UtcNow;
        var seen = false;
        foreach (var day in Bonus)
        {
            if (day.BonusRewardData is not { } state) continue;
            var left = state.CollectAmount > 0;
            if (left) day.ECollectStatus = state.CollectTime <= now ? EnumCollectStatus.Open : EnumCollectStatus.OpenWait;
            else day.ECollectStatus = seen ? EnumCollectStatus.None : EnumCollectStatus.Collected;
            if (left) seen = true;
        }
    }
}

/// <summary>Hourly slots: open when they have collects left and their time has come, else waiting.</summary>
public sealed class HourlyBonusBundlesData : BaseBonusBundlesData
{
    public HourlyBonusBundlesData(BaseBonusPayloadData owner, IQarnObject bundle) : base(owner, bundle) { }

    protected override BaseBonusBonusData CreateBonus(IQarnObject entry) => new HourlyBonusBonusData(entry);

    public override void UpdateBonusStatus()
    {
        if (Bonus is null) return;
        var now = BonusClock.UtcNow;
        foreach (var slot in Bonus)
        {
            if (slot.BonusRewardData is not { } state) continue;
            slot.ECollectStatus = state.CollectAmount > 0 && state.CollectTime <= now ? EnumCollectStatus.Open : EnumCollectStatus.OpenWait;
        }
    }
}
