/*
 * Fetches the asset list with a GET and keeps a successful reply's data as the held hot-update
 * record.
 */
using Trovala.Platform.KeyValue;
using Trovala.Platform.Records;

namespace Trovala.Platform.Apis;

/// <summary>GET "/ext/hot-update/assets/get": the hot-update asset list.</summary>
public sealed class HotUpdateApi : BaseApi
{
    private string m_AssetsPath = "/ext/hot-update/assets/get";

    protected override void Initialize()
    {
        base.Initialize();
        // The field initialiser has run and Domain is set before the base constructor calls
        // Initialize, so both halves are ready here.
        m_AssetsPath = Domain + m_AssetsPath;
    }

    public HotUpdateApi GetAssetsConfig()
    {
        Request(m_AssetsPath);
        return this;
    }

    protected override void OnGetData(QarnDataWrapper? data) => Qarn.Data.HotUpdateData = new HouUpdateData(data);
}
