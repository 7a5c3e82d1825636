using Trovala.Platform.KeyValue;

namespace Trovala.Platform.Records;

/// <summary>
/// The "first entry whose ..." walks every record uses: from the start of the array, integers by value, texts by
/// exact case-sensitive equality. A missing array gives none; entries that are not objects never match.
/// </summary>
public static class QarnLookup
{
    public static IQarnObject? FirstByInt(IQarnArray? array, string key, int value)
    {
        if (array is null) return null;
        var size = array.Size();
        for (var i = 0; i < size; i++)
        {
            if (array.GetElementAt(i) is IQarnObject entry && HasInt(entry, key, value))
                return entry;
        }
        return null;
    }

    /// <summary>True when the entry holds the integer under the key; an absent or NULL value never matches.</summary>
    internal static bool HasInt(IQarnObject entry, string key, int value) =>
        entry.ContainsKey(key) && !entry.IsNull(key) && entry.GetInt(key) == value;

    public static IQarnObject? FirstByText(IQarnArray? array, string key, string? value)
    {
        if (array is null || value is null) return null;
        var size = array.Size();
        for (var i = 0; i < size; i++)
        {
            if (array.GetElementAt(i) is IQarnObject entry && string.Equals(entry.GetUtfString(key), value, StringComparison.Ordinal))
                return entry;
        }
        return null;
    }

    public static IQarnObject? LastByText(IQarnArray? array, string key, string? value)
    {
        if (array is null || value is null) return null;
        for (var i = array.Size() - 1; i >= 0; i--)
        {
            if (array.GetElementAt(i) is IQarnObject entry && string.Equals(entry.GetUtfString(key), value, StringComparison.Ordinal))
                return entry;
        }
        return null;
    }

    /// <summary>Every object entry for which <paramref name="match"/> holds, in order; none for a missing or empty array.</summary>
    public static List<IQarnObject>? All(IQarnArray? array, Func<IQarnObject, bool> match)
    {
        if (array is null || array.Size() == 0) return null;
        var found = new List<IQarnObject>();
        var size = array.Size();
        for (var i = 0; i < size; i++)
        {
            if (array.GetElementAt(i) is IQarnObject entry && match(entry))
                found.Add(entry);
        }
        return found;
    }
}
