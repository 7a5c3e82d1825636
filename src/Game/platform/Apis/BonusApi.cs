using Trovala.Platform.Constants;
using Trovala.Platform.KeyValue;
using Trovala.Platform.Records;

namespace Trovala.Platform.Apis;

/// <summary>The daily and hourly bonus endpoints.</summary>
public static class BonusApi
{
    /// <summary>GET "/ext/bonus/collect/get?&amp;collect_id=...": collects one bonus; the caller reads the whole reply.</summary>
    public sealed class Collect : ComBaseApi
    {
        public const string CollectIdKey = "collect_id";

        public override string Path => "/ext/bonus/collect";

        public Collect CallCollect(string collectId)
        {
            var query = new QarnObject();
            query.PutUtfString(CollectIdKey, collectId);
            Get(query);
            return this;
        }
    }

    /// <summary>GET "/ext/bonus/rewarded/get": the player's collect state of every bonus.</summary>
    public sealed class Rewarded : ComBaseApi
    {
        public override string Path => "/ext/bonus/rewarded";

        protected override void OnGetData(QarnDataWrapper? data) => Qarn.Data.BonusRewardedData = new BonusRewardedData(data);
    }
}
