using Trovala.Framework.Events;
using Trovala.Platform;
using Trovala.Shell;
using Trovala.Shell.Forms;
using Trovala.Shell.GameEvents;
using Trovala.Shell.Hub;

namespace Trovala.Live.Triggers;

/// <summary>
/// Turns moments of play into the platform's popups, and the purchase manager's events into the purchase
/// screens: the waiting form while the store's sheet is up, the verification form while the platform checks the
/// receipt, the failure dialogs and the store-initialisation dialog; on entering the lobby it opens the claim
/// dialog when verified purchases wait.
/// </summary>
public sealed class TriggerManager
{
    /// <summary>The framework-pool events the trigger manager follows, in subscription order.</summary>
    public static readonly IReadOnlyList<int> TriggerEventIds =
    [
        OnEnterLobbyEventArgs.EventId,
        OnUILowBalanceSpinEventArgs.EventId,
        OnOpenBankEventArgs.EventId,
        OnBackLobbyEventArgs.EventId,
        OnProcessPurchaseEventArgs.EventId,
        OnInitiatePurchaseEventArgs.EventId,
        OnCallPurchaseVerifyEventArgs.EventId,
        OnPurchaseFailedEventArgs.EventId,
        OnIAPInitUnsuccessfulEventArgs.EventId,
        OnIAPInitFailedEventArgs.EventId,
    ];

    /// <summary>Dialog keys: title, message, confirm.</summary>
    public static readonly (string Title, string Message, string Confirm) UserCancelledDialog =
        ("general_buy_user_cancelled_title", "general_buy_user_cancelled_msg", "general_buy_user_cancelled_confirm");

    public static readonly (string Title, string Message, string Confirm) PurchaseFailedDialog =
        ("general_buy_failed_title", "general_buy_failed_msg", "general_buy_failed_confirm");

    public const string InitFailedTitle = "general_buy_init_failed_title";
    public const string InitFailedConfirm = "general_buy_init_failed_ok";

    private readonly Dictionary<int, int> m_Heard = new();
    private readonly Dictionary<int, GameEventHandler> m_Handlers = new();
    private int? m_PurchasePendingFormSerialId;

    public TriggerManager()
    {
        m_Handlers[OnEnterLobbyEventArgs.EventId] = OnEnterLobby;
        m_Handlers[OnProcessPurchaseEventArgs.EventId] = OnProcessPurchase;
        m_Handlers[OnInitiatePurchaseEventArgs.EventId] = OnInitiatePurchase;
        m_Handlers[OnCallPurchaseVerifyEventArgs.EventId] = OnCallPurchaseVerify;
        m_Handlers[OnPurchaseFailedEventArgs.EventId] = OnPurchaseFailed;
        m_Handlers[OnIAPInitUnsuccessfulEventArgs.EventId] = OnIAPInitFailed;
        m_Handlers[OnIAPInitFailedEventArgs.EventId] = OnIAPInitFailed;
    }

    /// <summary>The serial id of the open purchase-waiting form, none while it is closed.</summary>
    public int? PurchasePendingFormSerialId => m_PurchasePendingFormSerialId;

    public void Initialize()
    {
        if (GameEntry.Event is not { } events) return;
        foreach (var id in TriggerEventIds)
            if (!events.Check(id, OnTriggerEvent)) events.Subscribe(id, OnTriggerEvent);
    }

    /// <summary>How often an event of the id has arrived.</summary>
    public int HeardCount(int eventId) => m_Heard.TryGetValue(eventId, out var n) ? n : 0;

    private void OnTriggerEvent(object sender, GameEventArgs e)
    {
        m_Heard[e.Id] = HeardCount(e.Id) + 1;
        if (m_Handlers.TryGetValue(e.Id, out var handler)) handler(sender, e);
    }

    /// <summary>
    /// Entering the lobby: the pending rewards fetched at start-up are shown, then the claim dialog opens when
    /// verified purchases wait.
    /// </summary>
    public void OnEnterLobby(object sender, GameEventArgs e)
    {
        GameEntry.GenericReward?.CheckRewardPending();
        if ((Qarn.Data.PurchasesPendingData?.GetPendingPurchases()?.Size() ?? 0) > 0)
            GameEntry.UI?.OpenUIForm(EnumUIForm.DialogClaimForm);
    }

    public void OnInitiatePurchase(object sender, GameEventArgs e) =>
        m_PurchasePendingFormSerialId = GameEntry.UI?.OpenUIForm(EnumUIForm.PurchasePendingForm);

    public void OnProcessPurchase(object sender, GameEventArgs e) => ClosePurchasePendingForm();

    public void OnCallPurchaseVerify(object sender, GameEventArgs e)
    {
        GameEntry.UI?.OpenUIForm(EnumUIForm.PurchaseVerifyForm);
        ClosePurchasePendingForm();
    }

    public void OnPurchaseFailed(object sender, GameEventArgs e)
    {
        var reason = ((OnPurchaseFailedEventArgs)e).m_Reason;
        switch (reason)
        {
            case EnumPurchaseFailedReason.Unknown: OpenDialog(PurchaseFailedDialog); break;
            case EnumPurchaseFailedReason.UserCancelled: OpenDialog(UserCancelledDialog); break;
        }
        ClosePurchasePendingForm();
    }

    public void OnIAPInitFailed(object sender, GameEventArgs e)
    {
        var status = ((OnIAPInitFailedEventArgs)e).m_Reason;
        GameEntry.UI?.OpenUIForm(EnumUIForm.DialogIAPInitUnsuccessfulForm, new DialogParams
        {
            Mode = 1,
            Title = Localized(InitFailedTitle),
            Message = Localized(InitFailedMessageKey(status)),
            ConfirmText = InitFailedConfirm,
        });
    }

    /// <summary>The message key of the store-initialisation dialog for a status.</summary>
    public static string InitFailedMessageKey(EnumIAPStatus status) => status switch
    {
        EnumIAPStatus.Pending => "general_Pending_msg",
        EnumIAPStatus.PurchasingUnavailable => "general_PurchasingUnavailable_msg",
        EnumIAPStatus.NoProductsAvailable => "general_NoProductsAvailable_msg",
        EnumIAPStatus.AppNotKnown => "general_AppNotKnown_msg",
        _ => "",
    };

    public void ClosePurchasePendingForm()
    {
        if (m_PurchasePendingFormSerialId is not { } serialId) return;
        m_PurchasePendingFormSerialId = null;
        var ui = GameEntry.UI;
        if (ui is not null && (ui.HasUIForm(serialId) || ui.IsLoadingUIForm(serialId))) ui.CloseUIForm(serialId);
    }

    private static void OpenDialog((string Title, string Message, string Confirm) keys) =>
        GameEntry.UI?.OpenDialog(new DialogParams
        {
            Mode = 1,
            Title = Localized(keys.Title),
            Message = Localized(keys.Message),
            ConfirmText = keys.Confirm,
        });

    private static string Localized(string key) => key.Length == 0 ? "" : Qarn.Data.ConfigData?.GetLocalization(key) ?? key;
}
