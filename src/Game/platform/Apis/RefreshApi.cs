using Trovala.Platform.KeyValue;
using Trovala.Platform.Records;

namespace Trovala.Platform.Apis;

/// <summary>GET "/login/refresh": a new token for the current login; the reply replaces the login record.</summary>
public sealed class RefreshApi : BaseApi
{
    private string m_RefreshPath = "/refresh";

    public override string Path => "/login";

    protected override void Initialize()
    {
        base.Initialize();
        m_RefreshPath = Domain + Path + m_RefreshPath;
    }

    public RefreshApi RefreshToken()
    {
        Request(m_RefreshPath);
        return this;
    }

    protected override void OnGetData(QarnDataWrapper? data) => Qarn.Data.LoginData = new LoginData(data);
}
