/*
 * Turns the payload object of a bonus content into bundle records. The base constructor walks the
 * "bonus_bundles" array and calls CreateBundle for each object in it, and the daily or hourly
 * subclass picks the bundle type. A payload without that array leaves BonusBundles null.
 */
using Trovala.Platform.KeyValue;

namespace Trovala.Live.Bonus;

/// <summary>A bonus content's payload: its bundles, one record per element of "bonus_bundles".</summary>
public abstract class BaseBonusPayloadData
{
    protected BaseBonusPayloadData(BaseContentData owner, IQarnObject payload)
    {
        // Must be set before the bundles are built: a bundle's constructor reads
        // BaseContentData.Id through its owner to look up the player's record.
        BaseContentData = owner;
        if (payload.GetQarnArray("bonus_bundles") is { } bundles) InitBonusBundles(bundles);
    }

    public BaseContentData BaseContentData { get; }
    public List<BaseBonusBundlesData>? BonusBundles { get; private set; }

    protected virtual void InitBonusBundles(IQarnArray bundles)
    {
        BonusBundles = new List<BaseBonusBundlesData>();
        for (var i = 0; i < bundles.Size(); i++)
            if (bundles.GetElementAt(i) is IQarnObject bundle) BonusBundles.Add(CreateBundle(bundle));
    }

    /// <summary>
    /// Runs inside the base constructor, so an override cannot rely on anything a subclass
    /// constructor body sets.
    /// </summary>
    protected abstract BaseBonusBundlesData CreateBundle(IQarnObject bundle);
}

public sealed class DailyBonusPayloadData : BaseBonusPayloadData
{
    public DailyBonusPayloadData(BaseContentData owner, IQarnObject payload) : base(owner, payload) { }

    protected override BaseBonusBundlesData CreateBundle(IQarnObject bundle) => new DailyBonusBundlesData(this, bundle);
}

public sealed class HourlyBonusPayloadData : BaseBonusPayloadData
{
    public HourlyBonusPayloadData(BaseContentData owner, IQarnObject payload) : base(owner, payload) { }

    protected override BaseBonusBundlesData CreateBundle(IQarnObject bundle) => new HourlyBonusBundlesData(this, bundle);
}
