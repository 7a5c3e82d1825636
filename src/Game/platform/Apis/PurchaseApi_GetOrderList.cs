/*
 * Fetches the orders with a GET and builds a new order record from a successful reply, discarding
 * the held one.
 */
using Trovala.Platform.KeyValue;
using Trovala.Platform.Records;

namespace Trovala.Platform.Apis;

/// <summary>GET "/purchase/order/list": the player's orders.</summary>
public sealed class PurchaseApi_GetOrderList : BaseApi
{
    private string m_OrderListPath = "/purchase/order/list";

    protected override void Initialize()
    {
        base.Initialize();
        m_OrderListPath = Domain + m_OrderListPath;
    }

    public PurchaseApi_GetOrderList GetOrderList()
    {
        Request(m_OrderListPath);
        return this;
    }

    /// <summary>
    /// PurchaseApi_CreateOrder adds its orders to this same record, so a later list reply replaces
    /// those additions too.
    /// </summary>
    protected override void OnGetData(QarnDataWrapper? data) => Qarn.Data.OrderData = new OrderData(data);
}
