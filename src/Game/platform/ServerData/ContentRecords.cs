/*
 * Turns one platform content entry into a tree of get-only properties, filled while ContentData is
 * being constructed. ContentData builds its PayloadData and ContentTriggers, PayloadData builds
 * its AssetData and Keys, and AssetData builds its AssetValues, so a single constructor call
 * parses the whole entry. ServerDataManager.Rebuild makes one ContentData per array element, and
 * its GetContent later filters them by Payload.Keys.ModuleType.
 */
using Trovala.Platform.KeyValue;

namespace Trovala.Platform.ServerData;

// One platform content entry, parsed once into typed parts. Each part is built from its platform object; a
// missing object leaves it empty, a missing key its default.

public sealed class ContentData
{
    public ContentData(IQarnObject? obj)
    {
        if (obj is null) return;
        Key = obj.GetUtfString("key") ?? "";
        if (obj.GetQarnObject("payload") is { } payload) Payload = new PayloadData(payload);
        if (obj.GetQarnArray("triggers") is { } triggers)
        {
            // An element that is not an object becomes null through "as" and still adds a trigger,
            // with ETrigger None, so Triggers has as many items as the array.
            for (var i = 0; i < triggers.Size(); i++)
                Triggers.Add(new ContentTrigger(triggers.GetElementAt(i) as IQarnObject));
        }
    }

    public string Key { get; } = "";

    /// <summary>
    /// Null when the entry has no "payload" object; ServerDataManager.GetContent then skips the
    /// entry, even when asked for None.
    /// </summary>
    public PayloadData? Payload { get; }

    public List<ContentTrigger> Triggers { get; } = new();

    /// <summary>
    /// Asking for None answers true when the entry holds a trigger whose name was missing or
    /// unknown.
    /// </summary>
    public bool HasTrigger(EnumTrigger trigger)
    {
        foreach (var t in Triggers)
            if (t.ETrigger == trigger) return true;
        return false;
    }
}

public sealed class PayloadData
{
    public PayloadData(IQarnObject? obj)
    {
        if (obj is null) return;
        if (obj.GetQarnArray("assets") is { } assets)
        {
            for (var i = 0; i < assets.Size(); i++)
                Assets.Add(new AssetData(assets.GetElementAt(i) as IQarnObject));
        }
        if (obj.GetQarnObject("keys") is { } keys) Keys = new Keys(keys);
    }

    public List<AssetData> Assets { get; } = new();

    public Keys? Keys { get; }
}

public sealed class AssetData
{
    public AssetData(IQarnObject? obj)
    {
        // A null object and a missing "values" array both end here, leaving Values empty rather
        // than null.
        if (obj?.GetQarnArray("values") is not { } values) return;
        for (var i = 0; i < values.Size(); i++)
            Values.Add(new AssetValue(values.GetElementAt(i) as IQarnObject));
    }

    public List<AssetValue> Values { get; } = new();
}

public sealed class AssetValue
{
    public AssetValue(IQarnObject? obj)
    {
        if (obj is null) return;
        FileName = obj.GetUtfString("file") ?? "";
        Path = obj.GetUtfString("path") ?? "";
        IsAppendCDN = obj.GetBool("is_append_cdn");
        IsUnzip = obj.GetBool("unzip");
    }

    public string FileName { get; } = "";
    public string Path { get; } = "";
    public bool IsAppendCDN { get; }
    public bool IsUnzip { get; }
}

public sealed class Keys
{
    public Keys(IQarnObject? obj)
    {
        if (obj is null) return;
        LandingUrl = obj.GetUtfString("landing_url") ?? "";
        Priority = obj.GetInt("priority");
        // Matching is case-sensitive: "open_url" gives open_url, while "Open_url" and "2" both
        // give None.
        OpenRedirectType = ParseName<EnumOpenRedirectType>(obj.GetUtfString("open_redirect_type"));
        ModuleType = ParseName<EnumModuleType>(obj.GetUtfString("module_type"));
        IsQueue = obj.GetBool("is_queue");
    }

    public string LandingUrl { get; } = "";
    public int Priority { get; }
    public EnumOpenRedirectType OpenRedirectType { get; }
    public EnumModuleType ModuleType { get; }
    public bool IsQueue { get; }

    /// <summary>A member by its exact name; anything else (numbers included) is None.</summary>
    internal static T ParseName<T>(string? name) where T : struct, Enum =>
        !string.IsNullOrEmpty(name) && Enum.GetNames<T>().Contains(name, StringComparer.Ordinal) ? Enum.Parse<T>(name) : default;
}

public sealed class ContentTrigger
{
    public ContentTrigger(IQarnObject? obj)
    {
        // A null object passes a null name on to ParseName, which answers None.
        ETrigger = Keys.ParseName<EnumTrigger>(obj?.GetUtfString("name"));
    }

    public EnumTrigger ETrigger { get; }
}
