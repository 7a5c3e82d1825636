/*
 * Finds and reads the desktop store's product list. LoadDefault looks for the file on disk and
 * passes its path to Load, which turns the JSON into products that the constructor indexes by id.
 * A missing, unreadable or malformed file ends in an empty catalogue under the default store name,
 * so the store can still start with nothing to sell.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using Trovala.Lobby.Store;

namespace Trovala.Lobby.StandIns;

/// <summary>A product of the desktop store's catalogue.</summary>
public sealed record LocalStoreProduct(string StoreProductId, string Title, string? LocalizedPriceString,
    StoreProductType Type = StoreProductType.Consumable, bool AvailableToPurchase = true) : IStoreProduct;

/// <summary>
/// The desktop store's catalogue, "assets/store/catalogue.json" beside the app: its name and, per product id,
/// a title and a price text as the store shows them.
/// </summary>
public sealed class StoreCatalogue
{
    public const string RelativePath = "assets/store/catalogue.json";
    public const string DefaultStoreName = "DesktopStore";

    public StoreCatalogue(string storeName, IEnumerable<LocalStoreProduct> products)
    {
        StoreName = storeName;
        // A repeated id overwrites the earlier product, so the last one in the file wins.
        foreach (var p in products) Products[p.StoreProductId] = p;
    }

    public string StoreName { get; }

    /// <summary>
    /// Ordinal comparison makes ids case-sensitive: "Coins1" and "coins1" are two products.
    /// </summary>
    public Dictionary<string, LocalStoreProduct> Products { get; } = new(StringComparer.Ordinal);

    public static StoreCatalogue LoadDefault()
    {
        // Each origin is searched upwards to the drive's root, so an app run from /work/bin/Debug
        // still finds /work/assets/store/catalogue.json. The first file found is final, even when
        // Load can take nothing from it.
        foreach (var origin in new[] { AppContext.BaseDirectory, Directory.GetCurrentDirectory() })
            for (var dir = new DirectoryInfo(origin); dir is not null; dir = dir.Parent)
            {
                var candidate = Path.Combine(dir.FullName, RelativePath);
                if (File.Exists(candidate)) return Load(candidate);
            }
        return new StoreCatalogue(DefaultStoreName, []);
    }

    public static StoreCatalogue Load(string path)
    {
        try
        {
            if (JsonNode.Parse(File.ReadAllText(path)) is not JsonObject root) return new StoreCatalogue(DefaultStoreName, []);
            var name = root["store"] is JsonValue n && n.TryGetValue<string>(out var s) && s.Length > 0 ? s : DefaultStoreName;
            var products = new List<LocalStoreProduct>();
            if (root["products"] is JsonArray list)
                foreach (var node in list)
                {
                    // Only this entry is skipped when its id is absent, empty or not a string; the
                    // rest of the list still loads.
                    if (node is not JsonObject o || o["id"] is not JsonValue idv || !idv.TryGetValue<string>(out var id) || id.Length == 0) continue;
                    var title = o["title"] is JsonValue t && t.TryGetValue<string>(out var ts) ? ts : id;
                    // Only a JSON string counts as a price: "price": 5 gives null, just as a
                    // missing one does.
                    var price = o["price"] is JsonValue p && p.TryGetValue<string>(out var ps) ? ps : null;
                    products.Add(new LocalStoreProduct(id, title, price));
                }
            return new StoreCatalogue(name, products);
        }
        catch (Exception e) when (e is IOException or JsonException or UnauthorizedAccessException)
        {
            return new StoreCatalogue(DefaultStoreName, []);
        }
    }
}
