namespace Trovala.Lobby.Store;

// What the purchase manager needs of an app store, and nothing more. The desktop stand-in (LocalStoreService)
// implements it; tests drive the manager through their own doubles.

/// <summary>How the store sells a product.</summary>
public enum StoreProductType
{
    Consumable = 0,
    NonConsumable = 1,
    Subscription = 2,
}

/// <summary>A product registered with the store at its initialisation.</summary>
public sealed record StoreProductDefinition(string Id, StoreProductType Type);

/// <summary>Why the store could not start.</summary>
public enum StoreInitFailureReason
{
    PurchasingUnavailable = 0,
    NoProductsAvailable = 1,
    AppNotKnown = 2,
}

/// <summary>Why the store failed a purchase, as the store itself names it.</summary>
public enum StorePurchaseFailureReason
{
    PurchasingUnavailable = 0,
    ExistingPurchasePending = 1,
    ProductUnavailable = 2,
    SignatureInvalid = 3,
    UserCancelled = 4,
    PaymentDeclined = 5,
    DuplicateTransaction = 6,
    Unknown = 7,
}

/// <summary>What a handed-over purchase asks of the store: close the transaction now, or keep it open until confirmed.</summary>
public enum PurchaseProcessingResult
{
    Complete = 0,
    Pending = 1,
}

/// <summary>A product of the store's catalogue.</summary>
public interface IStoreProduct
{
    string StoreProductId { get; }
    StoreProductType Type { get; }
    string Title { get; }

    /// <summary>The price as the store shows it to this player ("R$ 4,99"), none when the store gives none.</summary>
    string? LocalizedPriceString { get; }

    bool AvailableToPurchase { get; }
}

/// <summary>
/// One store transaction handed to the game: the product, the store's transaction id and the receipt the
/// platform verifies. A deferred one is not paid yet.
/// </summary>
public sealed record StorePurchase(IStoreProduct Product, string TransactionId, string Receipt, bool IsDeferred = false)
{
    public string StoreProductId => Product.StoreProductId;

    /// <summary>The purchase as a log line: product and transaction, never the receipt.</summary>
    public override string ToString() => "{\"product_id\":\"" + Product.StoreProductId + "\",\"transaction_id\":\"" + TransactionId + "\"}";
}

/// <summary>The store's account of a failed purchase.</summary>
public sealed record StorePurchaseFailure(string ProductId, StorePurchaseFailureReason Reason, string Message)
{
    public string ToJson() => System.Text.Json.JsonSerializer.Serialize(new Dictionary<string, object>
    {
        ["productId"] = ProductId,
        ["reason"] = Reason.ToString(),
        ["message"] = Message,
    });
}

/// <summary>The store once it has started: its catalogue, new purchases and the confirmation of handed-over ones.</summary>
public interface IStoreController
{
    /// <summary>The store's name, sent to the platform as "store".</summary>
    string StoreName { get; }

    IStoreProduct? GetProduct(string storeProductId);

    void InitiatePurchase(IStoreProduct product);

    /// <summary>Closes a transaction the game kept open; the store hands it over again until it is confirmed.</summary>
    void ConfirmPendingPurchase(StorePurchase purchase);
}

/// <summary>Who hears the store: all calls arrive on the main thread.</summary>
public interface IStoreListener
{
    void OnInitialized(IStoreController controller);
    void OnInitializeFailed(StoreInitFailureReason reason, string message);
    PurchaseProcessingResult ProcessPurchase(StorePurchase purchase);
    void OnPurchaseFailed(IStoreProduct? product, StorePurchaseFailure failure);
}

/// <summary>The app-store purchase service: starts with the products and reports to its listener.</summary>
public interface IStoreService
{
    void Initialize(IReadOnlyList<StoreProductDefinition> products, IStoreListener listener);
}
