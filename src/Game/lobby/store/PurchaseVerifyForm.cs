using Trovala.Engine.UI;
using Trovala.Framework;
using Trovala.Framework.Events;
using Trovala.Platform;
using Trovala.Shell.Forms;
using Trovala.Shell.GameEvents;
using Trovala.Shell.Hub;

namespace Trovala.Lobby.Store;

/// <summary>
/// The verification form (50800): no buttons while the platform checks the receipt, closed on success; on a
/// failure it offers retry, support and close. Leaving by support or close ends the running purchase (its store
/// transaction stays open and comes back at the next start), so the player can buy again.
/// </summary>
public sealed class PurchaseVerifyForm : DialogBaseForm
{
    public const string TitleKey = "general_buy_waiting_title";
    public const string MessageKey = "general_buy_waiting_msg";
    public const string RetryKey = "general_buy_waiting_retry";
    public const string SupportKey = "general_buy_waiting_support";
    public const string OtherKey = "general_buy_waiting_other";

    public Label? m_MessageText;

    private GameEventHandler? m_OnSuccess;
    private GameEventHandler? m_OnFailed;

    protected override void OnOpen(object? userData)
    {
        base.OnOpen(userData);
        if (userData is null)
        {
            Init(new DialogParams { Mode = 0, Title = Localized(TitleKey) });
            if (m_MessageText is not null) m_MessageText.Text = Localized(MessageKey);
        }
        m_OnSuccess = OnVerifySuccess;
        m_OnFailed = OnVerifyFailed;
        GameEntry.Event?.Subscribe(OnCallPurchaseVerifySuccessEventArgs.EventId, m_OnSuccess);
        GameEntry.Event?.Subscribe(OnCallPurchaseVerifyFailedEventArgs.EventId, m_OnFailed);
    }

    // At once, without the fade: the claim dialog opening over a fading form would pause it and its resume would
    // fade it back in, leaving the wait on the screen.
    private void OnVerifySuccess(object sender, GameEventArgs e) => Close(true);

    private void OnVerifyFailed(object sender, GameEventArgs e)
    {
        Init(new DialogParams
        {
            Mode = 3,
            Title = Localized(TitleKey),
            ConfirmText = RetryKey,
            OnClickConfirm = _ =>
            {
                GameEntry.Event?.Fire(this, ReferencePool.Acquire<OnUIRetryPurchaseVerifyEventArgs>());
                GameEntry.IAP?.RetryVerifyPurchase();
            },
            CancelText = SupportKey,
            OnClickCancel = _ =>
            {
                GameEntry.IAP?.LeaveFailedVerification();
                GameEntry.UI?.OpenUIForm(EnumUIForm.DialogSupportForm);
            },
            OtherText = OtherKey,
            OnClickOther = _ => GameEntry.IAP?.LeaveFailedVerification(),
        });
        if (m_MessageText is not null) m_MessageText.Text = Localized("general_buy_failed_msg");
    }

    protected override void OnClose(bool isShutdown, object? userData)
    {
        if (m_OnSuccess is not null) Unsubscribe(OnCallPurchaseVerifySuccessEventArgs.EventId, m_OnSuccess);
        if (m_OnFailed is not null) Unsubscribe(OnCallPurchaseVerifyFailedEventArgs.EventId, m_OnFailed);
        m_OnSuccess = null;
        m_OnFailed = null;
        if (m_MessageText is not null) m_MessageText.Text = "";
        base.OnClose(isShutdown, userData);
    }

    private static void Unsubscribe(int id, GameEventHandler handler)
    {
        if (GameEntry.Event is { } events && events.Check(id, handler)) events.Unsubscribe(id, handler);
    }

    private static string Localized(string key) => Qarn.Data.ConfigData?.GetLocalization(key) ?? key;
}
