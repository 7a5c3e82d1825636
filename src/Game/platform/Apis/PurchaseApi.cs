using Trovala.Platform.KeyValue;
using Trovala.Platform.Records;

namespace Trovala.Platform.Apis;

/// <summary>The endpoints of purchases that wait for their reward.</summary>
public static class PurchaseApi
{
    /// <summary>GET "/purchase/pending-purchases/get": the verified purchases not yet rewarded.</summary>
    public sealed class GetPending : ComBaseApi
    {
        public override string Path => "/purchase/pending-purchases";

        protected override void OnGetData(QarnDataWrapper? data) =>
            Qarn.Data.PurchasesPendingData = new PurchasesPendingData(data);
    }

    /// <summary>POST "/purchase/reward-purchase" {"purchase_id"}: receives a pending purchase's reward.</summary>
    public sealed class Reward : ComBaseApi
    {
        public const string PurchaseIdKey = "purchase_id";

        public override string Path => "/purchase/reward-purchase";

        public Reward Receive(string purchaseId)
        {
            var body = new QarnObject();
            body.PutUtfString(PurchaseIdKey, purchaseId);
            Post(body);
            return this;
        }
    }
}
