using Trovala.Platform.KeyValue;

namespace Trovala.Platform.Apis;

// The receipt-verification endpoints, one per payment kind.

/// <summary>POST "/purchase/verify" {"receipt", "store", "purchase_id"}: the store receipt goes as the store gave it.</summary>
public sealed class PurchaseVerifyStore : BasePurchaseVerify
{
    public const string ReceiptKey = "receipt";
    public const string StoreKey = "store";
    public const string PurchaseIdKey = "purchase_id";

    public override BasePurchaseVerify Verify(string receipt, string store, string purchaseProductId)
    {
        var body = new QarnObject();
        body.PutUtfString(ReceiptKey, receipt);
        body.PutUtfString(StoreKey, store);
        body.PutUtfString(PurchaseIdKey, purchaseProductId);
        Request(PathPost, body);
        return this;
    }
}

/// <summary>No desktop flow pays this way: nothing is sent and no callback runs.</summary>
public sealed class PurchaseVerifyGoAllPay : BasePurchaseVerify;
