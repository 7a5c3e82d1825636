/*
 * Fetches the configuration through one instance that ApiManager shares, each successful reply
 * replacing Qarn.Data.ConfigData with a new record.
 */
using Trovala.Platform.KeyValue;
using Trovala.Platform.Records;

namespace Trovala.Platform.Apis;

/// <summary>GET "/config/get": the config record.</summary>
public sealed class ConfigApi : ComBaseApi
{
    public override string Path => "/config";

    protected override void OnGetData(QarnDataWrapper? data) => Qarn.Data.ConfigData = new ConfigData(data);
}
