/*
 * Posts a product id, purchase id and store name, then adds the order from a successful reply to
 * the order record already held instead of replacing that record.
 */
using Trovala.Platform.KeyValue;

namespace Trovala.Platform.Apis;

/// <summary>POST "/purchase/order/create": opens an order; the created order joins the held order list.</summary>
public sealed class PurchaseApi_CreateOrder : BaseApi
{
    public const string ProductIdKey = "product_id";
    public const string PurchaseIdKey = "purchase_id";
    public const string StoreKey = "store";

    private string m_CreateOrderPath = "/purchase/order/create";

    protected override void Initialize()
    {
        base.Initialize();
        m_CreateOrderPath = Domain + m_CreateOrderPath;
    }

    public PurchaseApi_CreateOrder CreateOrder(string productId, string purchaseId, string storeName)
    {
        var body = new QarnObject();
        body.PutUtfString(ProductIdKey, productId);
        body.PutUtfString(PurchaseIdKey, purchaseId);
        body.PutUtfString(StoreKey, storeName);
        Request(m_CreateOrderPath, body);
        return this;
    }

    /// <summary>
    /// With no order record held, the reply's order is added nowhere, though the callbacks still
    /// report success; PurchaseApi_GetOrderList creates that record.
    /// </summary>
    protected override void OnGetData(QarnDataWrapper? data) => Qarn.Data.OrderData?.AddOrder(data);
}
