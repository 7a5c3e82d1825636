namespace Trovala.Platform.KeyValue;

/// <summary>
/// Ordered map from key to wrapper. Platform objects are mostly small, so keys are found by a linear scan (decoded
/// keys are shared strings, so the scan usually hits on reference equality); a hash index is built only when an
/// object grows past <see cref="IndexThreshold"/> keys and someone looks a key up.
/// </summary>
internal struct QarnEntryMap
{
    private const int IndexThreshold = 8;

    private Entry[] entries;
    private int count;
    private Dictionary<string, int>? index;

    internal struct Entry
    {
        public string Key;
        public QarnDataWrapper Value;
    }

    public readonly int Count => count;

    public readonly ReadOnlySpan<Entry> Entries => entries is null ? default : entries.AsSpan(0, count);

    public QarnDataWrapper? Get(string key)
    {
        int at = IndexOf(key);
        return at < 0 ? null : entries[at].Value;
    }

    public bool ContainsKey(string key) => IndexOf(key) >= 0;

    /// <summary>Stores under the key; an existing key keeps its place in the order.</summary>
    public void Set(string key, QarnDataWrapper value)
    {
        int at = IndexOf(key);
        if (at >= 0)
        {
            entries[at].Value = value;
            return;
        }
        Append(key, value);
    }

    /// <summary>Appends a key known not to be present yet.</summary>
    public void Append(string key, QarnDataWrapper value)
    {
        entries ??= new Entry[4];
        if (count == entries.Length) Array.Resize(ref entries, count * 2);
        entries[count] = new Entry { Key = key, Value = value };
        index?.Add(key, count);
        count++;
    }

    /// <summary>Takes over a filled entry array whose keys are all distinct.</summary>
    public void Adopt(Entry[] distinct)
    {
        entries = distinct;
        count = distinct.Length;
        index = null;
    }

    public void Remove(string key)
    {
        int at = IndexOf(key);
        if (at < 0) return;
        Array.Copy(entries, at + 1, entries, at, count - at - 1);
        count--;
        entries[count] = default;
        index = null;
    }

    public readonly string[] Keys()
    {
        var keys = new string[count];
        for (int i = 0; i < count; i++) keys[i] = entries[i].Key;
        return keys;
    }

    private int IndexOf(string key)
    {
        if (key is null || count == 0) return -1;
        if (count > IndexThreshold) return LookUpIndexed(key);
        var span = entries.AsSpan(0, count);
        for (int i = 0; i < span.Length; i++)
            if ((object)span[i].Key == key) return i;
        for (int i = 0; i < span.Length; i++)
            if (string.Equals(span[i].Key, key)) return i;
        return -1;
    }

    private int LookUpIndexed(string key)
    {
        if (index is null)
        {
            index = new Dictionary<string, int>(count, StringComparer.Ordinal);
            for (int i = 0; i < count; i++) index[entries[i].Key] = i;
        }
        return index.TryGetValue(key, out int at) ? at : -1;
    }
}
