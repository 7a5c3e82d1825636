/*
 * Gives the shared link entry its Google values: the platform, the key of the bonus and the three
 * failure texts. A press goes to GameEntry.Google, and does nothing while that is null.
 */
using Trovala.Shell;
using Trovala.Shell.GameData;
using Trovala.Shell.Hub;

namespace Trovala.Lobby.Account;

/// <summary>The Google link entry.</summary>
public sealed class GoogleLinkComponent : BaseLinkComponent
{
    public override ELoginPlatformType MLoginPlatform => ELoginPlatformType.Google;
    protected override string BonusKey => DataConst.bind_google_bonus;
    protected override string FailMessageKey => "bind_google_fail_msg";
    protected override string FailLoginKey => "bind_google_fail_login";
    protected override string FailNoKey => "bind_google_fail_no";

    public override void OnClickLink() => GameEntry.Google?.GoogleLink();
}
