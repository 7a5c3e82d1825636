using Trovala.Platform.KeyValue;
using Trovala.Platform.Records;

namespace Trovala.Platform.Apis;

/// <summary>GET "/progression/get": the level table and the bet progressions.</summary>
public sealed class ProgressionsApi : ComBaseApi
{
    public override string Path => "/progression";

    protected override void OnGetData(QarnDataWrapper? data) => Qarn.Data.ProgressionsData = new ProgressionsData(data);
}
