namespace Trovala.Platform.Apis;

/// <summary>GET "/login/refresh": a new token for the current login; the reply replaces the login record.</summary>
public sealed class RefreshApi : LoginRecordApi
{
    protected override string Action => "/refresh";

    public RefreshApi RefreshToken()
    {
        Send();
        return this;
    }
}
