using Trovala.Engine.Core;
using Trovala.Platform.KeyValue;

namespace Trovala.Platform.Apis;

// The sign-in endpoints, one per login kind.

/// <summary>POST "/login/guest" with the device body: the player of this device id.</summary>
public sealed class LoginGuest : BaseLogin
{
    public override string Path => "/guest";

    public override BaseLogin Login()
    {
        Request(LoginPath, CreateDefaultPostData());
        return this;
    }
}

/// <summary>POST "/login/facebook" with the device body and "facebook_access_token".</summary>
public sealed class LoginFacebook : BaseLogin
{
    public override string Path => "/facebook";

    public override BaseLogin Login(string token)
    {
        var body = CreateDefaultPostData();
        body.PutUtfString(FacebookAccessToken, token);
        Request(LoginPath, body);
        return this;
    }
}

/// <summary>POST "/login/google" with the device body, "auth_code" and "id_token".</summary>
public sealed class LoginGoogle : BaseLogin
{
    public override string Path => "/google";

    public override BaseLogin Login(string code, string idToken)
    {
        var body = CreateDefaultPostData();
        body.PutUtfString(GoogleAuthCode, code);
        body.PutUtfString(GoogleIdToken, idToken);
        EngineLog.Debug("Google sign-in: " + LoginPath);
        Request(LoginPath, body);
        return this;
    }
}

/// <summary>No desktop flow signs in with Apple: nothing is sent and no callback runs.</summary>
public sealed class LoginApple : BaseLogin
{
    public override string Path => "/apple";
}

/// <summary>
/// POST "/login/direct" with the device body: signs in with the saved token, which travels in the
/// "Authorization" header. The reply leaves the login record (built from that token) as it is.
/// </summary>
public sealed class DirectApi : BaseLogin
{
    public override string Path => "/direct";

    public DirectApi Direct()
    {
        Request(LoginPath, CreateDefaultPostData());
        return this;
    }

    protected override void OnGetData(QarnDataWrapper? data) { }
}
