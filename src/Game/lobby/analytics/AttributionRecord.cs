using Trovala.Lobby.Store;

namespace Trovala.Lobby.Analytics;

/// <summary>What the attribution service was given: an event, with or without its argument list, or a purchase.</summary>
public enum AttributionRecordKind { Event, EventWithArguments, Purchase }

/// <summary>
/// One call the attribution stand-in recorded. A purchase carries the store product (none when the caller gave
/// something else), its extra attributes and whether it was a restored purchase.
/// </summary>
public sealed record AttributionRecord(
    AttributionRecordKind Kind,
    string Name,
    IReadOnlyList<object?>? Arguments = null,
    IStoreProduct? Product = null,
    IReadOnlyDictionary<string, object>? Attributes = null,
    bool IsRestored = false);
