using Trovala.Platform.KeyValue;
using Trovala.Platform.Records;

namespace Trovala.Platform.Apis;

/// <summary>
/// The shape of the GET endpoints under "/login" that answer with a login: a request without a body to
/// "/login" + <see cref="Action"/>, whose reply replaces the login record.
/// </summary>
public abstract class LoginRecordApi : BaseApi
{
    private string m_Address = "";

    public override string Path => "/login";

    /// <summary>The path after "/login" ("/logout", "/refresh"); fixed, as it is read while the base is built.</summary>
    protected abstract string Action { get; }

    protected override void Initialize()
    {
        base.Initialize();
        m_Address = Domain + Path + Action;
    }

    protected void Send() => Request(m_Address);

    protected override void OnGetData(QarnDataWrapper? data) => Qarn.Data.LoginData = new LoginData(data);
}
