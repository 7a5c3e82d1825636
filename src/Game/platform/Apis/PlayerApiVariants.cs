using Trovala.Platform.KeyValue;

namespace Trovala.Platform.Apis;

// The player endpoints whose replies change no record: a link reply tells only whether the link was made, and the
// player record is read again afterwards.

public sealed class PlayerApi_FacebookLinkApi : PlayerApi
{
    protected override void OnGetData(QarnDataWrapper? data) { }
}

public sealed class PlayerApi_GoogleLinkApi : PlayerApi
{
    protected override void OnGetData(QarnDataWrapper? data) { }
}

/// <summary>POST "/player/delete/confirm" with an empty object: deletes the account.</summary>
public sealed class PlayerApi_DeleteAccount : PlayerApi
{
    private string m_DeleteAccountApi = "/delete/confirm";

    protected override void Initialize()
    {
        base.Initialize();
        m_DeleteAccountApi = Domain + Path + m_DeleteAccountApi;
    }

    public PlayerApi_DeleteAccount DeleteAccount()
    {
        Request(m_DeleteAccountApi, new QarnObject());
        return this;
    }

    protected override void OnGetData(QarnDataWrapper? data) { }
}
