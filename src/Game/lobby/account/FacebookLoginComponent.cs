/*
 * Runs the base login first, so the press is reported before Facebook's sign-in starts; without
 * GameEntry.Facebook the second step is skipped.
 */
using Trovala.Shell;
using Trovala.Shell.Hub;

namespace Trovala.Lobby.Account;

/// <summary>The Facebook button: the manager's Facebook sign-in.</summary>
public sealed class FacebookLoginComponent : BaseLoginComponent
{
    public override ELoginPlatformType MLoginPlatform => ELoginPlatformType.Facebook;

    public override void Login()
    {
        base.Login();
        GameEntry.Facebook?.FacebookLogin();
    }
}
