using Trovala.Platform.Constants;
using Trovala.Platform.KeyValue;

namespace Trovala.Platform.Records;

/// <summary>
/// The login record: token, login kind and expiry. The token is a secret: it goes into the "Authorization" header
/// and the game-server login, and never into a log.
/// </summary>
public sealed class LoginData : BaseData
{
    public LoginData(QarnDataWrapper? data) : base(data) { }

    /// <summary>A record holding only a saved token (the direct sign-in sends it in the header).</summary>
    public LoginData(string token) : base(null)
    {
        var obj = new QarnObject();
        obj.PutUtfString(DataConst.token, token);
        dataObj = obj;
    }

    /// <summary>The record read before any login: every accessor gives the empty text.</summary>
    public LoginData() : base(null) { }

    public string GetToken() => GetString(DataConst.token);

    public new string GetType() => GetString(DataConst.type);

    public string GetExpiredTime() => GetString(DataConst.expired_at);

    public override string ToString() => "LoginData(token hidden)";
}
