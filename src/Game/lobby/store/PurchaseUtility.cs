/*
 * Takes the store id out of a platform product object and asks GameEntry.IAP for the store product
 * or the price text behind it. The overloads taking an object go through GetStoreId to the string
 * overloads, so only those touch the manager. Without a manager the product is null and the price
 * is an empty string.
 */
using Trovala.Platform.KeyValue;
using Trovala.Shell.Hub;

namespace Trovala.Lobby.Store;

/// <summary>Reads the platform's product objects and asks the purchase manager for their store products and prices.</summary>
public static class PurchaseUtility
{
    public const string StoreIdKey = "googleplay_id";
    public const string PurchaseIdKey = "purchase_id";

    /// <summary>The platform's product type: 1 non-consumable, 2 subscription, anything else consumable.</summary>
    public static StoreProductType ProductTypeToEnum(int platformType) => platformType switch
    {
        1 => StoreProductType.NonConsumable,
        2 => StoreProductType.Subscription,
        _ => StoreProductType.Consumable,
    };

    public static string GetStoreId(IQarnObject? product) => Text(product, StoreIdKey);

    public static string GetPurchaseId(IQarnObject? product) => Text(product, PurchaseIdKey);

    public static IStoreProduct? GetProduct(IQarnObject? product) => GetProduct(GetStoreId(product));

    public static IStoreProduct? GetProduct(string? storeId) => GameEntry.IAP?.GetProduct(storeId);

    public static string GetLocalizedPriceString(IQarnObject? product) => GetLocalizedPriceString(GetStoreId(product));

    public static string GetLocalizedPriceString(string? storeId) => GameEntry.IAP?.GetLocalizedPriceString(storeId) ?? "";

    private static string Text(IQarnObject? product, string key)
    {
        if (product is null || !product.ContainsKey(key)) return "";
        try
        {
            return product.GetUtfString(key) ?? "";
        }
        catch (Exception e) when (e is QarnException or InvalidCastException)
        {
            // A read that fails in either of these ways looks like an absent key or a null value,
            // so callers get an empty id, never null.
            return "";
        }
    }
}
