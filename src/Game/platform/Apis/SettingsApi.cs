using Trovala.Platform.KeyValue;
using Trovala.Platform.Records;

namespace Trovala.Platform.Apis;

/// <summary>GET "/setting/get": the settings record (needs no login).</summary>
public sealed class SettingsApi : ComBaseApi
{
    public override string Path => "/setting";

    protected override void OnGetData(QarnDataWrapper? data) => Qarn.Data.SettingsData = new SettingsData(data);
}
