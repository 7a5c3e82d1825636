using Trovala.Shell;
using Trovala.Shell.Hub;

namespace Trovala.Lobby.Store;

/// <summary>What the bank asks of the store: how far its start-up is, a product's price, and a purchase.</summary>
public interface IBankStore
{
    EnumIAPStatus Status { get; }

    /// <summary>The store's localized price of a product; none when the store does not know it (or is not ready).</summary>
    string? PriceOf(string storeId);

    void InitiatePurchase(string storeId, string purchaseId);
}

/// <summary>The store the bank widgets use: the purchase manager's, unless a test puts its own in.</summary>
public static class BankStore
{
    public static IBankStore? Override { get; set; }

    public static IBankStore Current => Override ?? PurchaseManagerStore.Instance;

    private sealed class PurchaseManagerStore : IBankStore
    {
        public static readonly PurchaseManagerStore Instance = new();

        // Without a purchase manager the store counts as still starting.
        public EnumIAPStatus Status => GameEntry.IAP?.GetInitStatus() ?? EnumIAPStatus.Pending;

        /// <summary>The product's price when the store knows the product (a known product with no price shows none).</summary>
        public string? PriceOf(string storeId) =>
            PurchaseUtility.GetProduct(storeId) is null ? null : PurchaseUtility.GetLocalizedPriceString(storeId);

        public void InitiatePurchase(string storeId, string purchaseId) => GameEntry.IAP?.InitiatePurchase(storeId, purchaseId);
    }
}
