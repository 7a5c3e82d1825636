/*
 * Uses the inherited Get to fetch the ids and replaces the held store record on success.
 */
using Trovala.Platform.KeyValue;
using Trovala.Platform.Records;

namespace Trovala.Platform.Apis;

/// <summary>GET "/product/store/ids/get": the store product ids.</summary>
public sealed class StoreDataApi : ComBaseApi
{
    /// <summary>
    /// Read while the base constructor builds the addresses, so it must not depend on later setup.
    /// </summary>
    public override string Path => "/product/store/ids";

    protected override void OnGetData(QarnDataWrapper? data) => Qarn.Data.StoreData = new StoreData(data);
}
