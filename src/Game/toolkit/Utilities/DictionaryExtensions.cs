using Trovala.Engine.Core;

namespace Trovala.Toolkit.Utilities;

public static class DictionaryExtensions
{
    /// <summary>The value of the key; an absent key is logged as a warning and reads as no value.</summary>
    public static object? CheckGetValue(this IDictionary<string, object> table, string key)
    {
        if (table.TryGetValue(key, out var value)) return value;
        EngineLog.Warning("key: " + key + " not found!");
        return null;
    }
}
