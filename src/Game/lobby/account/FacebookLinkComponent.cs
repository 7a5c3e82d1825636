/*
 * Gives the shared link entry its Facebook values: the platform, the key of the bonus and the
 * three failure texts. A press goes to GameEntry.Facebook, and does nothing while that is null.
 */
using Trovala.Shell;
using Trovala.Shell.GameData;
using Trovala.Shell.Hub;

namespace Trovala.Lobby.Account;

/// <summary>The Facebook link entry.</summary>
public sealed class FacebookLinkComponent : BaseLinkComponent
{
    public override ELoginPlatformType MLoginPlatform => ELoginPlatformType.Facebook;
    protected override string BonusKey => DataConst.bind_facebook_bonus;
    protected override string FailMessageKey => "bind_facebook_fail_msg";
    protected override string FailLoginKey => "bind_facebook_fail_login";
    protected override string FailNoKey => "bind_facebook_fail_no";

    public override void OnClickLink() => GameEntry.Facebook?.FacebookLink();
}
