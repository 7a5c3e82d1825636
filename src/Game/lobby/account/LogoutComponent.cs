using Trovala.Engine.Core;
using Trovala.Engine.UI;
using Trovala.Platform;
using Trovala.Shell.Forms;
using Trovala.Shell.Hub;

namespace Trovala.Lobby.Account;

/// <summary>
/// The logout entry: asks first, in a two-button dialog. The button labelled "logout_game_confirm" ("Sair") logs out;
/// the one labelled "logout_game_cancel" ("Cancelar") only closes the dialog.
/// </summary>
public sealed class LogoutComponent : Component
{
    public const string TitleKey = "logout_game_title";
    public const string MessageKey = "logout_game_msg";
    public const string ConfirmKey = "logout_game_confirm";
    public const string CancelKey = "logout_game_cancel";

    public Button? m_Button;

    protected override void OnFirstFrame() => m_Button?.OnClick.AddUniqueListener(OnClick);

    public void OnClick() =>
        GameEntry.UI?.OpenDialog(new DialogParams
        {
            Mode = 2,
            Title = PlatformText(TitleKey),
            Message = PlatformText(MessageKey),
            ConfirmText = ConfirmKey,
            OnClickConfirm = _ => AccountExit.Logout(),
            CancelText = CancelKey,
        });

    internal static string PlatformText(string key) => Qarn.Data.ConfigData?.GetLocalization(key) ?? key;
}
