using Trovala.Platform.Constants;
using Trovala.Platform.KeyValue;

namespace Trovala.Platform.Records;

/// <summary>The hot-update asset list ("file", "path", "is_append_cdn", "unzip" per entry).</summary>
public sealed class HouUpdateData : BaseData
{
    public HouUpdateData(QarnDataWrapper? data) : base(data) { }

    public IQarnArray? GetAssetConfig() => GetArray(DataConst.hot_update_assets);
}
