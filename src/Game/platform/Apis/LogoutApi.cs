using Trovala.Platform.KeyValue;
using Trovala.Platform.Records;

namespace Trovala.Platform.Apis;

/// <summary>GET "/login/logout": ends the login; the reply (an emptied login) replaces the login record.</summary>
public sealed class LogoutApi : BaseApi
{
    private string m_LogoutPath = "/logout";

    public override string Path => "/login";

    protected override void Initialize()
    {
        base.Initialize();
        m_LogoutPath = Domain + Path + m_LogoutPath;
    }

    public LogoutApi Logout()
    {
        Request(m_LogoutPath);
        return this;
    }

    protected override void OnGetData(QarnDataWrapper? data) => Qarn.Data.LoginData = new LoginData(data);
}
