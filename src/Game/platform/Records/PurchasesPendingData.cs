using Trovala.Platform.Constants;
using Trovala.Platform.KeyValue;

namespace Trovala.Platform.Records;

/// <summary>Verified purchases whose reward has not been received yet.</summary>
public sealed class PurchasesPendingData : BaseData
{
    public PurchasesPendingData(QarnDataWrapper? data) : base(data) { }

    public IQarnArray? GetPendingPurchases() => GetArray(DataConst.pending_purchases);
}
