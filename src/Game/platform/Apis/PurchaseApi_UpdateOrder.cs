/*
 * Posts an order's new status and message under its id; OnGetData is not overridden, so a
 * successful reply leaves the held order record as it was.
 */
using Trovala.Platform.KeyValue;

namespace Trovala.Platform.Apis;

/// <summary>POST "/purchase/order/update" {"order_id", "status", "message"}.</summary>
public sealed class PurchaseApi_UpdateOrder : BaseApi
{
    public const string OrderIdKey = "order_id";
    public const string StatusKey = "status";
    public const string MessageKey = "message";

    /// <summary>
    /// Relative until Initialize puts the domain in front, which happens before a caller can reach
    /// UpdateOrder.
    /// </summary>
    private string m_UpdateOrderPath = "/purchase/order/update";

    protected override void Initialize()
    {
        base.Initialize();
        m_UpdateOrderPath = Domain + m_UpdateOrderPath;
    }

    public PurchaseApi_UpdateOrder UpdateOrder(string orderId, string status, string message)
    {
        var body = new QarnObject();
        body.PutUtfString(OrderIdKey, orderId);
        body.PutUtfString(StatusKey, status);
        body.PutUtfString(MessageKey, message);
        Request(m_UpdateOrderPath, body);
        return this;
    }
}
