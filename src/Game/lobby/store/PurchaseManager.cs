using Trovala.Engine.Tweening;
using Trovala.Framework;
using Trovala.Framework.Events;
using Trovala.Platform;
using Trovala.Platform.Constants;
using Trovala.Platform.KeyValue;
using Trovala.Shell;
using Trovala.Shell.Forms;
using Trovala.Shell.GameEvents;
using Trovala.Shell.Hub;

namespace Trovala.Lobby.Store;

/// <summary>
/// Sells the platform's currency packs through the app store: one purchase at a time, every receipt verified by
/// the platform before the store transaction is closed, the platform order looked up for a purchase the store
/// hands over outside a running purchase, and the claim dialog opened when verified purchases wait. Every step is
/// reported as a framework event. Reached as <c>GameEntry.IAP</c>; the bank and the promotions start purchases
/// through <see cref="InitiatePurchase"/>.
/// </summary>
/// <remarks>
/// A transaction is confirmed with the store only after the platform has verified it: a refused or unanswered
/// verification leaves it open, so the store hands it over again at the next start and no paid purchase is lost.
/// The platform answers a known receipt as the first time, so a repeated verification never pays twice.
/// </remarks>
public sealed class PurchaseManager : IStoreListener
{
    public const int DefaultVerifyOrderRetryMax = 20;
    public const double VerifyOrderRetryDelaySeconds = 5.0;
    public const double RetryVerifyDelaySeconds = 0.4;
    public const double VerifyTimeoutSeconds = 15.0;
    public const string NotInitializedLog = "IAP Needs to complete the initialization of IAP first";

    private readonly IStoreService? m_Store;
    private readonly Action<double, Action> m_Schedule;
    private readonly List<string> m_RegisteredProductIds = new();
    private readonly List<(string StoreId, string TransactionId, string PurchaseId)> m_SentVerifications = new();

    private IStoreController? m_Controller;
    private string m_AppStore = "";
    private EnumIAPStatus m_InitStatus = EnumIAPStatus.Pending;
    private string m_InitFailureMessage = "";
    private string m_StoreID = "";
    private string m_PurchaseID = "";
    private bool m_WaitProcess;
    private Verification? m_FailedVerification;
    private Action? m_RetryVerifyPurchase;

    /// <param name="schedule">Runs an action after a number of seconds on the main thread; the world's real-time clock by default.</param>
    public PurchaseManager(IStoreService? store = null, int verifyOrderRetryMax = DefaultVerifyOrderRetryMax,
        Action<double, Action>? schedule = null)
    {
        m_Store = store;
        VerifyOrderRetryMax = verifyOrderRetryMax;
        m_Schedule = schedule ?? DefaultSchedule;
    }

    /// <summary>The desktop store, as <c>GameEntry</c> makes the manager.</summary>
    public static PurchaseManager CreateDefault() => new(new StandIns.LocalStoreService());

    public int VerifyOrderRetryMax { get; }

    /// <summary>True from <see cref="Initialize()"/> until the store reports its start-up.</summary>
    public bool IsInitPending { get; private set; }

    public IReadOnlyList<string> RegisteredProductIds => m_RegisteredProductIds;

    /// <summary>A purchase started here is running (from its start to its verification or store failure).</summary>
    public bool IsPurchaseInProgress => m_WaitProcess;

    public string CurrentStoreId => m_StoreID;
    public string CurrentPurchaseId => m_PurchaseID;
    public string AppStore => m_AppStore;
    public string InitFailureMessage => m_InitFailureMessage;

    /// <summary>A failed verification can be repeated.</summary>
    public bool HasRetry => m_RetryVerifyPurchase is not null;

    /// <summary>Every verification sent this run, in order (product, transaction, purchase id; never the receipt).</summary>
    public IReadOnlyList<(string StoreId, string TransactionId, string PurchaseId)> SentVerifications => m_SentVerifications;

    // ---- initialisation ----

    /// <summary>(Re)starts the store with every product of the platform's store record.</summary>
    public void Initialize()
    {
        var products = new List<StoreProductDefinition>();
        var list = Qarn.Data.StoreData?.GetStoreData();
        if (list is not null)
            for (var i = 0; i < list.Size(); i++)
            {
                var entry = list.GetQarnObject(i);
                if (entry?.GetUtfString(DataConst.id) is not { Length: > 0 } id) continue;
                var type = entry.ContainsKey("type") ? ReadInt(entry, "type") : 0;
                products.Add(new StoreProductDefinition(id, PurchaseUtility.ProductTypeToEnum(type)));
            }
        Initialize(products);
    }

    /// <summary>(Re)starts the store with these product ids, all consumables.</summary>
    public void Initialize(IEnumerable<string>? storeProductIds) =>
        Initialize((storeProductIds ?? []).Select(id => new StoreProductDefinition(id, StoreProductType.Consumable)).ToList());

    public void Initialize(IReadOnlyList<StoreProductDefinition> products)
    {
        m_InitStatus = EnumIAPStatus.Pending;
        m_InitFailureMessage = nameof(EnumIAPStatus.Pending);
        m_Controller = null;
        IsInitPending = true;
        m_RegisteredProductIds.Clear();
        var unique = new List<StoreProductDefinition>();
        foreach (var product in products)
        {
            if (string.IsNullOrEmpty(product.Id) || m_RegisteredProductIds.Contains(product.Id)) continue;
            m_RegisteredProductIds.Add(product.Id);
            unique.Add(product);
        }
        m_Store?.Initialize(unique, this);
    }

    public void OnInitialized(IStoreController controller)
    {
        ArgumentNullException.ThrowIfNull(controller);
        IsInitPending = false;
        m_InitStatus = EnumIAPStatus.Success;
        m_Controller = controller;
        m_AppStore = controller.StoreName;
    }

    public void OnInitializeFailed(StoreInitFailureReason reason, string message)
    {
        IsInitPending = false;
        Log.Error("IAP OnInitializeFailed  error : " + reason + " message : " + message);
        m_InitStatus = reason switch
        {
            StoreInitFailureReason.PurchasingUnavailable => EnumIAPStatus.PurchasingUnavailable,
            StoreInitFailureReason.NoProductsAvailable => EnumIAPStatus.NoProductsAvailable,
            StoreInitFailureReason.AppNotKnown => EnumIAPStatus.AppNotKnown,
            _ => m_InitStatus,
        };
        m_InitFailureMessage = message;
        var e = ReferencePool.Acquire<OnIAPInitFailedEventArgs>();
        e.m_Reason = m_InitStatus;
        e.m_Message = message;
        GameEntry.Event?.Fire(this, e);
    }

    /// <summary>The store's older failure report, a reason alone: nothing to do.</summary>
    public void OnInitializeFailed(StoreInitFailureReason reason) { }

    public bool GetInitIsSuccess()
    {
        if (m_InitStatus == EnumIAPStatus.Success) return true;
        var e = ReferencePool.Acquire<OnIAPInitUnsuccessfulEventArgs>();
        e.m_Reason = m_InitStatus;
        e.m_Message = m_InitFailureMessage;
        GameEntry.Event?.Fire(this, e);
        return false;
    }

    public bool GetIsInitialized()
    {
        if (m_Controller is not null) return true;
        Log.Error(NotInitializedLog);
        return false;
    }

    public EnumIAPStatus GetInitStatus() => m_InitStatus;

    public IStoreProduct? GetProduct(string? storeId)
    {
        if (string.IsNullOrEmpty(storeId) || m_InitStatus != EnumIAPStatus.Success || m_Controller is null) return null;
        return m_Controller.GetProduct(storeId);
    }

    public string GetLocalizedPriceString(string? storeId) => GetProduct(storeId)?.LocalizedPriceString ?? "";

    // ---- a purchase ----

    /// <summary>Starts a purchase; a press while one runs, or before the store is ready, starts nothing.</summary>
    public void InitiatePurchase(string storeId, string purchaseId)
    {
        if (!GetInitIsSuccess() || m_WaitProcess) return;
        m_WaitProcess = true;
        m_StoreID = storeId ?? "";
        m_PurchaseID = purchaseId ?? "";
        var product = GetProduct(m_StoreID);
        if (product is null || !product.AvailableToPurchase)
        {
            // The start ends here, so the mark goes too: left set, it would refuse every later purchase of the run.
            m_WaitProcess = false;
            var message = "IAP  " + m_StoreID + "Not Available To Purchase";
            Log.Error(message);
            FirePurchaseFailed(m_StoreID, EnumPurchaseFailedReason.Unknown, message);
            return;
        }
        Analytics("purchase_click", m_StoreID, m_PurchaseID);
        Qarn.Apis.GetCreateOrderApi.CreateOrder(m_StoreID, m_PurchaseID, m_AppStore);
        Fire<OnInitiatePurchaseEventArgs>();
        m_Controller!.InitiatePurchase(product);
    }

    public PurchaseProcessingResult ProcessPurchase(StorePurchase purchase)
    {
        ArgumentNullException.ThrowIfNull(purchase);
        var running = m_WaitProcess && m_PurchaseID.Length > 0 && purchase.StoreProductId == m_StoreID;
        var purchaseId = running ? m_PurchaseID : OrderPurchaseId(purchase.StoreProductId) ?? "";
        Analytics("purchase_receipt_back", purchase.StoreProductId, purchaseId);
        Fire<OnProcessPurchaseEventArgs>();
        // Every store's receipt is verified before its transaction closes; a deferred one is not paid yet.
        if (purchase.IsDeferred) return PurchaseProcessingResult.Pending;
        if (running) CallVerifyPurchase(new Verification(purchase, m_PurchaseID, Running: true));
        else VerifyOrderPurchase(purchase, 0, refetched: false);
        return PurchaseProcessingResult.Pending;
    }

    /// <summary>
    /// Finds the platform order of a purchase handed over outside a running purchase and verifies it with the
    /// order's purchase id. Each lookup keeps its own wait count, so lookups running side by side do not cut each
    /// other's waits short.
    /// </summary>
    public void VerifyOrderPurchase(StorePurchase purchase, int waits, bool refetched)
    {
        var storeId = purchase.StoreProductId;
        if (Qarn.Data.OrderData is { } orders)
        {
            var order = orders.GetOrderByStoreId(storeId);
            if (order is null)
            {
                if (!refetched)
                {
                    // The order may have been made after the list was fetched: look once more in a fresh list.
                    Qarn.Apis.GetOrderListApi.GetOrderList().OnResponse(_ => VerifyOrderPurchase(purchase, waits, refetched: true));
                    return;
                }
                Log.Error("IAP VerifyOrderPurchase GetOrderByStoreId " + storeId + " is Null");
                return;
            }
            var purchaseId = order.ContainsKey(PurchaseUtility.PurchaseIdKey) ? order.GetUtfString(PurchaseUtility.PurchaseIdKey) ?? "" : "";
            if (purchaseId.Length == 0)
                Log.Error("IAP VerifyOrderPurchase GetOrderByStoreId " + storeId + " is purchaseProductId.IsNullOrEmpty \n Order Json : " + order.ToJson());
            CallVerifyPurchase(new Verification(purchase, purchaseId, Running: false));
            return;
        }
        if (waits >= VerifyOrderRetryMax)
        {
            Log.Error("IAP VerifyOrderPurchase no order record after " + waits + " waits; " + storeId + " stays open with the store");
            return;
        }
        m_Schedule(VerifyOrderRetryDelaySeconds, () => VerifyOrderPurchase(purchase, waits + 1, refetched));
    }

    private void CallVerifyPurchase(Verification verification)
    {
        var storeId = verification.Purchase.StoreProductId;
        Fire<OnCallPurchaseVerifyEventArgs>();
        Analytics("purchase_verify_start", storeId, verification.PurchaseId);
        m_SentVerifications.Add((storeId, verification.Purchase.TransactionId, verification.PurchaseId));
        var answered = false;
        void Answer(bool ok)
        {
            if (answered) return;
            answered = true;
            OnVerifyPurchase(verification, ok);
        }
        try
        {
            Qarn.Apis.GetPurchaseApi(EPlatformPurchaseApiEnum.STORE_IAP)
                .Verify(verification.Purchase.Receipt, m_AppStore, verification.PurchaseId)
                .OnResponse(Answer);
        }
        catch (InvalidOperationException e)
        {
            Log.Error("IAP verify could not be sent: " + e.Message);
            Answer(false);
            return;
        }
        // A verification left unanswered counts as failed, so the player can retry; a late answer is dropped.
        m_Schedule(VerifyTimeoutSeconds, () => Answer(false));
    }

    private void OnVerifyPurchase(Verification verification, bool success)
    {
        var storeId = verification.Purchase.StoreProductId;
        Analytics("purchase_verify_back", storeId, verification.PurchaseId);
        if (success)
        {
            m_Controller?.ConfirmPendingPurchase(verification.Purchase);
            Analytics("purchase_verify_complete", storeId, verification.PurchaseId);
            if (verification.Running) m_WaitProcess = false;
            if (ReferenceEquals(m_FailedVerification?.Purchase, verification.Purchase))
            {
                m_FailedVerification = null;
                m_RetryVerifyPurchase = null;
            }
            var e = ReferencePool.Acquire<OnCallPurchaseVerifySuccessEventArgs>();
            e.m_StoreProductId = storeId;
            e.m_PurchaseProductId = verification.PurchaseId;
            GameEntry.Event?.Fire(this, e);
            GameEntry.Analytics?.InAppPurchase("purchase_complete", verification.Purchase.Product);
            Qarn.Apis.GetPurchasePendingApi.Get().OnResponse(ok =>
            {
                if (ok && (Qarn.Data.PurchasesPendingData?.GetPendingPurchases()?.Size() ?? 0) > 0)
                    GameEntry.UI?.OpenUIForm(EnumUIForm.DialogClaimForm);
            });
            return;
        }
        Analytics("purchase_verify_failure", storeId, verification.PurchaseId);
        m_FailedVerification = verification;
        m_RetryVerifyPurchase = () => CallVerifyPurchase(verification);
        Fire<OnCallPurchaseVerifyFailedEventArgs>();
    }

    /// <summary>Repeats the last failed verification 400 ms from now (same receipt, same purchase id).</summary>
    public void RetryVerifyPurchase()
    {
        if (m_RetryVerifyPurchase is not { } retry) return;
        m_RetryVerifyPurchase = null;
        m_FailedVerification = null;
        m_Schedule(RetryVerifyDelaySeconds, retry);
    }

    /// <summary>
    /// The player left a failed verification (support or close): the running purchase ends here, so the next one
    /// can start; its store transaction stays open and is handed over again at the next start.
    /// </summary>
    public void LeaveFailedVerification()
    {
        if (m_FailedVerification is { Running: true }) m_WaitProcess = false;
        m_FailedVerification = null;
        m_RetryVerifyPurchase = null;
    }

    public void OnPurchaseFailed(IStoreProduct? product, StorePurchaseFailure failure)
    {
        ArgumentNullException.ThrowIfNull(failure);
        Log.Error("IAP OnPurchaseFailed " + ProductJson(product) + " " + failure.ToJson());
        m_WaitProcess = false;
        var reason = failure.Reason switch
        {
            StorePurchaseFailureReason.UserCancelled => EnumPurchaseFailedReason.UserCancelled,
            StorePurchaseFailureReason.PurchasingUnavailable or StorePurchaseFailureReason.ExistingPurchasePending
                or StorePurchaseFailureReason.ProductUnavailable or StorePurchaseFailureReason.SignatureInvalid
                or StorePurchaseFailureReason.PaymentDeclined or StorePurchaseFailureReason.DuplicateTransaction
                or StorePurchaseFailureReason.Unknown => EnumPurchaseFailedReason.Unknown,
            _ => EnumPurchaseFailedReason.PurchasingUnavailable,
        };
        FirePurchaseFailed(failure.ProductId, reason, failure.Message);
    }

    /// <summary>The store's older failure report, a reason alone: logged, and the running purchase ends without an event.</summary>
    public void OnPurchaseFailed(IStoreProduct? product, StorePurchaseFailureReason reason)
    {
        Log.Error("IAP OnPurchaseFailed " + ProductJson(product) + " \"" + reason + "\"");
        m_WaitProcess = false;
    }

    // ---- helpers ----

    private static string? OrderPurchaseId(string storeId)
    {
        var order = Qarn.Data.OrderData?.GetOrderByStoreId(storeId);
        return order is not null && order.ContainsKey(PurchaseUtility.PurchaseIdKey) ? order.GetUtfString(PurchaseUtility.PurchaseIdKey) : null;
    }

    private void FirePurchaseFailed(string productId, EnumPurchaseFailedReason reason, string message)
    {
        var e = ReferencePool.Acquire<OnPurchaseFailedEventArgs>();
        e.productId = productId;
        e.m_Reason = reason;
        e.m_Message = message;
        GameEntry.Event?.Fire(this, e);
    }

    private void Fire<T>() where T : GameEventArgs, new() => GameEntry.Event?.Fire(this, ReferencePool.Acquire<T>());

    private static void Analytics(string name, string storeId, string purchaseId) =>
        GameEntry.Analytics?.Event(name, "product_name", storeId, "purchase_id", purchaseId);

    private static string ProductJson(IStoreProduct? product) =>
        product is null ? "null" : "{\"id\":\"" + product.StoreProductId + "\",\"title\":\"" + product.Title + "\"}";

    private static int ReadInt(IQarnObject entry, string key)
    {
        try
        {
            return entry.GetInt(key);
        }
        catch (Exception e) when (e is QarnException or InvalidCastException or FormatException or OverflowException)
        {
            return 0;
        }
    }

    private static void DefaultSchedule(double seconds, Action action)
    {
        if (GameEntry.CurrentWorld is not { } world) return;
        world.Tweens.DelayedCall((float)seconds, action, unscaled: true);
    }

    /// <summary>One verification: its own purchase (product, transaction, receipt) and purchase id.</summary>
    private sealed record Verification(StorePurchase Purchase, string PurchaseId, bool Running);
}
