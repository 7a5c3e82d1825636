using Trovala.Shell;
using Trovala.Shell.Hub;

namespace Trovala.Lobby.Account;

/// <summary>The Google button: the manager's Play Games sign-in.</summary>
public sealed class GoogleLoginComponent : BaseLoginComponent
{
    public override ELoginPlatformType MLoginPlatform => ELoginPlatformType.Google;

    public override void Login()
    {
        base.Login();
        GameEntry.Google?.GoogleLogin();
    }
}
