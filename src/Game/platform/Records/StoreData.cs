/*
 * Reads the "googleplay_ids" array from the wrapped record on each call, through the BaseData
 * lookup, and caches nothing itself.
 */
using Trovala.Platform.Constants;
using Trovala.Platform.KeyValue;

namespace Trovala.Platform.Records;

/// <summary>The store product ids ("id", "type").</summary>
public sealed class StoreData : BaseData
{
    public StoreData(QarnDataWrapper? data) : base(data) { }

    public IQarnArray? GetStoreData() => GetArray(DataConst.googleplay_ids);
}
