/*
 * Fetches the contents through an instance that ApiManager makes anew per access, a successful
 * reply replacing Qarn.Data.ContentsData as a whole.
 */
using Trovala.Platform.KeyValue;
using Trovala.Platform.Records;

namespace Trovala.Platform.Apis;

/// <summary>GET "/content/get": the contents record.</summary>
public sealed class ContentsApi : ComBaseApi
{
    public override string Path => "/content";

    protected override void OnGetData(QarnDataWrapper? data) => Qarn.Data.ContentsData = new ContentsData(data);
}
