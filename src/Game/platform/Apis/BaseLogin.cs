using Trovala.Platform.KeyValue;
using Trovala.Platform.Records;

namespace Trovala.Platform.Apis;

/// <summary>
/// Base of the sign-in endpoints: POST "/login{Path}" with the device body; a successful reply replaces the login
/// record. The login operations of the base send nothing.
/// </summary>
public abstract class BaseLogin : BaseApi
{
    public const string FacebookAccessToken = "facebook_access_token";
    public const string GoogleAuthCode = "auth_code";
    public const string GoogleIdToken = "id_token";

    /// <summary>Never set: whether a login succeeded is told by the callbacks.</summary>
    public bool IsLoggedIn { get; protected set; }

    public string LoginPath { get; private set; } = "/login";

    public override string Path => "/guest";

    protected override void Initialize()
    {
        base.Initialize();
        LoginPath = Domain + LoginPath + Path;
    }

    public virtual BaseLogin Login() => this;

    public virtual BaseLogin Login(string token) => this;

    public virtual BaseLogin Login(string code, string idToken) => this;

    public QarnObject CreateDefaultPostData() => DefaultPostData.Create();

    protected override void OnGetData(QarnDataWrapper? data) => Qarn.Data.LoginData = new LoginData(data);
}
