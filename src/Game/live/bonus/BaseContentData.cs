using Trovala.Platform.KeyValue;
using Trovala.Shell;

namespace Trovala.Live.Bonus;

/// <summary>A bonus content joined with the player's collect state; statuses are recomputed on every bundle lookup.</summary>
public abstract class BaseContentData
{
    protected BaseContentData(IQarnObject? content)
    {
        if (content is null) return;
        Id = BonusRead.Int(content, "id");
        Key = content.GetUtfString("key") ?? "";
        if (content.GetQarnObject("payload") is { } payload) PayLoad = CreatePayload(payload);
    }

    public int Id { get; }
    public string Key { get; } = "";
    public BaseBonusPayloadData? PayLoad { get; }

    protected abstract BaseBonusPayloadData CreatePayload(IQarnObject payload);

    /// <summary>The first bundle of that name, its statuses refreshed; none without one.</summary>
    public BaseBonusBundlesData? GetBonusBundle(string name)
    {
        var bundle = PayLoad?.BonusBundles?.FirstOrDefault(b => b.Name == name);
        bundle?.UpdateBonusStatus();
        return bundle;
    }

    /// <summary>Whether that bundle has a bonus ready to collect now.</summary>
    public bool GetPendingCollect(string name) =>
        GetBonusBundle(name)?.Bonus?.Any(b => b.ECollectStatus == EnumCollectStatus.Open) ?? false;
}

public sealed class DailyBonusContentData : BaseContentData
{
    public DailyBonusContentData(IQarnObject? content) : base(content) { }

    protected override BaseBonusPayloadData CreatePayload(IQarnObject payload) => new DailyBonusPayloadData(this, payload);
}

public sealed class HourlyBonusContentData : BaseContentData
{
    public HourlyBonusContentData(IQarnObject? content) : base(content) { }

    protected override BaseBonusPayloadData CreatePayload(IQarnObject payload) => new HourlyBonusPayloadData(this, payload);
}
