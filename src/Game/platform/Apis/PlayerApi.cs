using Trovala.Platform.KeyValue;
using Trovala.Platform.Records;

namespace Trovala.Platform.Apis;

/// <summary>
/// The player endpoints: GET "/player/get" and POST "/player/update" replace the own player record; the account
/// links post the device body with the sign-in credentials and leave the record alone; logout asks the platform to
/// end the login.
/// </summary>
public class PlayerApi : ComBaseApi
{
    public const string GoogleAuthCode = "auth_code";
    public const string GoogleAccessToken = "id_token";
    public const string FacebookAccessToken = "facebook_access_token";

    protected string m_GoogleLinkApi = "/google-link";
    protected string m_FacebookLinkApi = "/facebook-link";
    // Where the platform ends a login: the login path's logout, as the login endpoints know it.
    protected string m_LogoutApi = "/login/logout";

    public override string Path => "/player";

    protected override void Initialize()
    {
        base.Initialize();
        m_GoogleLinkApi = Domain + Path + m_GoogleLinkApi;
        m_FacebookLinkApi = Domain + Path + m_FacebookLinkApi;
        m_LogoutApi = Domain + m_LogoutApi;
    }

    public QarnObject CreateDefaultPostData() => DefaultPostData.Create();

    /// <summary>POST "/player/update" with an empty object.</summary>
    public PlayerApi Update()
    {
        Request(PathUpdate!, new QarnObject());
        return this;
    }

    /// <summary>GET "/login/logout". The logout flow restarts at once; a reply that still arrives empties the login record.</summary>
    public PlayerApi Logout()
    {
        Send(m_LogoutApi, null, data => Qarn.Data.LoginData = new LoginData(data));
        return this;
    }

    public PlayerApi FacebookLink(string accessToken)
    {
        var body = CreateDefaultPostData();
        body.PutUtfString(FacebookAccessToken, accessToken);
        Send(m_FacebookLinkApi, body, static _ => { });
        return this;
    }

    public PlayerApi GoogleLink(string code, string idToken)
    {
        var body = CreateDefaultPostData();
        body.PutUtfString(GoogleAuthCode, code);
        body.PutUtfString(GoogleAccessToken, idToken);
        Send(m_GoogleLinkApi, body, static _ => { });
        return this;
    }

    protected override void OnGetData(QarnDataWrapper? data) => Qarn.Data.MySelf = new PlayerData(data);
}
