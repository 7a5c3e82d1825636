namespace Trovala.Platform.Apis;

/// <summary>GET "/login/logout": ends the login; the reply (an emptied login) replaces the login record.</summary>
public sealed class LogoutApi : LoginRecordApi
{
    protected override string Action => "/logout";

    public LogoutApi Logout()
    {
        Send();
        return this;
    }
}
