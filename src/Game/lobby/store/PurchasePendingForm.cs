using Trovala.Engine.UI;
using Trovala.Platform;
using Trovala.Shell.Forms;
using Trovala.Shell.Hub;

namespace Trovala.Lobby.Store;

/// <summary>
/// The waiting form (51000) while the store's purchase screen is up: a wait dialog, or only the wait button when
/// the form is set to start minimised; the button shows the dialog again.
/// </summary>
public sealed class PurchasePendingForm : UGuiFormExtension
{
    public const string TitleKey = "purchase_pending_title";
    public const string MessageKey = "purchase_pending_msg";
    public const string OkKey = "purchase_pending_ok";

    public Button? m_WaitButton;
    public bool m_MinimizeFirst;

    private int? m_WaitDialogSerialId;

    /// <summary>The serial id of the wait dialog this form opened, none while none is open.</summary>
    public int? WaitDialogSerialId => m_WaitDialogSerialId;

    protected override void OnOpen(object? userData)
    {
        base.OnOpen(userData);
        m_WaitButton?.OnClick.AddUniqueListener(ShowWaitDialog);
        if (m_MinimizeFirst) m_WaitButton?.Owner.SetActive(true);
        else ShowWaitDialog();
    }

    public void ShowWaitDialog()
    {
        m_WaitButton?.Owner.SetActive(false);
        m_WaitDialogSerialId = GameEntry.UI?.OpenDialog(new DialogParams
        {
            Mode = 1,
            Title = Localized(TitleKey),
            Message = Localized(MessageKey),
            ConfirmText = OkKey,
            OnClickConfirm = _ =>
            {
                m_WaitDialogSerialId = null;
                m_WaitButton?.Owner.SetActive(true);
            },
        });
    }

    protected override void OnClose(bool isShutdown, object? userData)
    {
        m_WaitButton?.OnClick.RemoveListener(ShowWaitDialog);
        if (m_WaitDialogSerialId is { } serialId && GameEntry.UI is { } ui && ui.HasUIForm(serialId))
            ui.CloseUIForm(serialId);
        m_WaitDialogSerialId = null;
        base.OnClose(isShutdown, userData);
    }

    private static string Localized(string key) => Qarn.Data.ConfigData?.GetLocalization(key) ?? key;
}
