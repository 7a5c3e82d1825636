using Trovala.Framework.Events;
using Trovala.Platform;
using Trovala.Platform.KeyValue;
using Trovala.Platform.ServerData;
using Trovala.Shell;
using Trovala.Shell.Forms;
using Trovala.Shell.GameEvents;
using Trovala.Shell.Hub;

namespace Trovala.Live.Triggers;

/// <summary>
/// Turns moments of play into the platform's popups, and the purchase manager's events into the purchase
/// screens. A trigger shows its image ads first, then walks the contents carrying it in order, opening the
/// promotion form each names or the daily bonus. A low balance in a machine opens the contents of its trigger
/// (without ads) or, when none answers it, the bank. On entering the lobby the pending rewards are shown and the
/// claim dialog opens when verified purchases wait. The purchase screens: the waiting form while the store's
/// sheet is up, the verification form while the platform checks the receipt, the failure dialogs and the
/// store-initialisation dialog.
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
        m_Handlers[OnUILowBalanceSpinEventArgs.EventId] = OnUILowBalanceSpin;
        m_Handlers[OnOpenBankEventArgs.EventId] = OnOpenBank;
        m_Handlers[OnBackLobbyEventArgs.EventId] = OnBackLobby;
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
    /// Entering the lobby: a player who has played a machine before gets that trigger's popups first, then
    /// everybody the lobby-entry ones; then the pending rewards fetched at start-up are shown, and the claim dialog
    /// opens when verified purchases wait.
    /// </summary>
    public void OnEnterLobby(object sender, GameEventArgs e)
    {
        if (Qarn.Data.MySelf?.JoinedMachine == true) OpenTriggerContents(EnumTrigger.joined_machine_enter_lobby);
        OpenTriggerContents(EnumTrigger.on_enter_lobby);
        GameEntry.GenericReward?.CheckRewardPending();
        if ((Qarn.Data.PurchasesPendingData?.GetPendingPurchases()?.Size() ?? 0) > 0)
            GameEntry.UI?.OpenUIForm(EnumUIForm.DialogClaimForm);
    }

    public void OnBackLobby(object sender, GameEventArgs e) => OpenTriggerContents(EnumTrigger.on_back_lobby);

    public void OnOpenBank(object sender, GameEventArgs e) => OpenBank();

    /// <summary>A machine ran short of a currency: that currency's offers, or the bank when none answers.</summary>
    public void OnUILowBalanceSpin(object sender, GameEventArgs e)
    {
        switch (((OnUILowBalanceSpinEventArgs)e).m_EReward)
        {
            case EnumRewardItem.coins: OpenLowBalanceTriggerContents(EnumTrigger.out_of_coins); break;
            case EnumRewardItem.dinero: OpenLowBalanceTriggerContents(EnumTrigger.out_of_dinero); break;
            default: OpenBank(); break;
        }
    }

    /// <summary>Without ads: a player short of coins in the middle of a machine gets an offer or the bank, nothing else.</summary>
    private void OpenLowBalanceTriggerContents(EnumTrigger trigger)
    {
        var contents = GetTriggerContents(trigger);
        if (contents is { Count: > 0 }) OpenTriggerForm(contents);
        else OpenBank();
    }

    /// <summary>Fires a trigger: its image ads, then the forms of the contents carrying it.</summary>
    public void OpenTriggerContents(EnumTrigger trigger)
    {
        GameEntry.Ad?.OpenTriggerContents(trigger);
        if (GetTriggerContents(trigger) is { } contents) OpenTriggerForm(contents);
    }

    /// <summary>The platform's content objects carrying the trigger, in contents order.</summary>
    public List<IQarnObject>? GetTriggerContents(EnumTrigger trigger) =>
        trigger == EnumTrigger.None ? null : Qarn.Data.ContentsData?.GetContentsDataByTrigger(trigger.ToString());

    /// <summary>Opens the promotion or daily bonus of each content in order; a content without a payload ends the walk.</summary>
    public void OpenTriggerForm(List<IQarnObject> contents)
    {
        foreach (var content in contents)
        {
            if (content.GetQarnObject("payload") is not { } payload) return;
            var contentKey = payload.GetUtfString("key") ?? "";
            var moduleType = Keys.ParseName<EnumModuleType>(payload.GetQarnObject("keys")?.GetUtfString("module_type"));
            switch (moduleType)
            {
                case EnumModuleType.dynamic_po: OpenPromotion(content); break;
                case EnumModuleType.daily_bonus: OpenDailyBonus(contentKey); break;
            }
        }
    }

    /// <summary>Opens the promotion form a content names, when the store is ready.</summary>
    public void OpenPromotion(IQarnObject content)
    {
        // Asking raises the store-initialisation event when the store is not ready, so its dialog shows instead.
        if (GameEntry.IAP is not { } iap || !iap.GetInitIsSuccess()) return;
        var formName = content.GetQarnObject("payload")?.GetQarnObject("keys")?.GetUtfString("po_form_name");
        if (string.IsNullOrEmpty(formName) || !Enum.GetNames<EnumUIForm>().Contains(formName, StringComparer.Ordinal)) return;
        GameEntry.Analytics?.Event("popup_open", "popup_name", formName, "popup_content_key", content.GetUtfString("key") ?? "");
        GameEntry.UI?.OpenUIForm(Enum.Parse<EnumUIForm>(formName), content);
    }

    /// <summary>Opens the daily bonus when today's is ready to collect.</summary>
    public void OpenDailyBonus(string contentKey)
    {
        if (GameEntry.RewardBonus?.DailyBonusContentData.GetPendingCollect(Trovala.Live.Bonus.RewardBonusManager.DailyBundleName) != true) return;
        GameEntry.Analytics?.Event("popup_open", "popup_name", nameof(EnumUIForm.DailyBonusForm), "popup_content_key", contentKey);
        GameEntry.UI?.OpenUIForm(EnumUIForm.DailyBonusForm);
    }

    /// <summary>The bank inside a machine.</summary>
    public void OpenBank() => GameEntry.UI?.OpenUIForm(EnumUIForm.BankMachineForm);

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
