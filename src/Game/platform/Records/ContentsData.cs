using Trovala.Platform.Constants;
using Trovala.Platform.KeyValue;

namespace Trovala.Platform.Records;

/// <summary>The contents record: one entry per promotion or bundle set, each with a key, a payload and triggers.</summary>
public sealed class ContentsData : BaseData
{
    public ContentsData(QarnDataWrapper? data) : base(data) { }

    public IQarnArray? GetContentsData() => GetArray(DataConst.contents);

    public IQarnObject? GetContentData(string key) => QarnLookup.FirstByText(GetContentsData(), DataConst.key, key);

    public IQarnArray? GetBonusBundles(string contentKey) =>
        GetContentData(contentKey)?.GetQarnObject(DataConst.payload)?.GetQarnArray(DataConst.bonus_bundles);

    public IQarnObject? GetBonusBundle(string contentKey, string bundleName) =>
        QarnLookup.FirstByText(GetBonusBundles(contentKey), DataConst.name, bundleName);

    public IQarnArray? GetProductBundles(string contentKey) =>
        GetContentData(contentKey)?.GetQarnObject(DataConst.payload)?.GetQarnArray(DataConst.product_bundles);

    public IQarnObject? GetProductBundle(string contentKey, string bundleName) =>
        QarnLookup.FirstByText(GetProductBundles(contentKey), DataConst.name, bundleName);

    /// <summary>
    /// Every content entry with a trigger of that name, in reply order: none when there are no contents, an empty
    /// list when nothing matches.
    /// </summary>
    public List<IQarnObject>? GetContentsDataByTrigger(string trigger) =>
        QarnLookup.All(GetContentsData(), entry =>
            QarnLookup.FirstByText(entry.GetQarnArray(DataConst.triggers), DataConst.name, trigger) is not null);
}
