using Trovala.Platform;
using Trovala.Shell;

namespace Trovala.Lobby.Account;

/// <summary>The guest button: the platform's guest login for this device, whose answer becomes the login event.</summary>
public sealed class GuestLoginComponent : BaseLoginComponent
{
    public override ELoginPlatformType MLoginPlatform => ELoginPlatformType.Guest;

    public override void Login()
    {
        base.Login();
        Qarn.Apis.GetLoginApi(EPlatformLoginApiEnum.GUEST).Login().OnResponse(LoginOutcome.Fire);
    }
}
