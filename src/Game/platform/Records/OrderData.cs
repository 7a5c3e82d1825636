using Trovala.Platform.Constants;
using Trovala.Platform.KeyValue;

namespace Trovala.Platform.Records;

/// <summary>The purchase orders. The only record that grows in place: each created order is appended to its list.</summary>
public sealed class OrderData : BaseData
{
    public OrderData(QarnDataWrapper? data) : base(data) { }

    public IQarnArray? GetOrderList() => GetArray(DataConst.orders);

    /// <summary>The last order of that product: an order created during the run wins over older ones.</summary>
    public IQarnObject? GetOrderByStoreId(string storeId) => QarnLookup.LastByText(GetOrderList(), DataConst.product_id, storeId);

    /// <summary>Appends a created order; nothing happens without an order list or without an order object.</summary>
    public void AddOrder(QarnDataWrapper? data)
    {
        if (data?.Data is IQarnObject order && GetOrderList() is { } list)
            list.AddQarnObject(order);
    }

    /// <summary>Updated orders are read again with the next order-list fetch.</summary>
    public void UpdateOrder(QarnDataWrapper? data) { }
}
