using Trovala.Engine.Core;
using Trovala.Engine.UI;
using Trovala.Shell.Forms;
using Trovala.Shell.Hub;

namespace Trovala.Lobby.Account;

/// <summary>
/// The account-deletion entry: asks first, in a two-button dialog whose first button ("hint_del_account_cancel") only
/// closes and whose second ("hint_del_account_delete") deletes the account. A refused deletion changes nothing.
/// </summary>
public sealed class DeleteAccountComponent : Component
{
    public const string TitleKey = "hint_del_account_title";
    public const string MessageKey = "hint_del_account_msg";
    public const string CancelKey = "hint_del_account_cancel";
    public const string DeleteKey = "hint_del_account_delete";

    public Button? m_Button;

    protected override void OnFirstFrame() => m_Button?.OnClick.AddUniqueListener(OnClick);

    public void OnClick() =>
        GameEntry.UI?.OpenDialog(new DialogParams
        {
            Mode = 2,
            Title = LogoutComponent.PlatformText(TitleKey),
            Message = LogoutComponent.PlatformText(MessageKey),
            ConfirmText = CancelKey,
            CancelText = DeleteKey,
            OnClickCancel = _ => AccountExit.DeleteAccount(),
        });
}
