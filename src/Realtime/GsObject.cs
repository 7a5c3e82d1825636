namespace Trovala.Realtime;

/// <summary>
/// A typed key-value object. Keys keep the order in which they were first put (putting an existing key again
/// replaces its value in place). Getters of a missing key (or of a key holding <see cref="GsType.Null"/>) give
/// 0, false or null; a key holding another type raises <see cref="GsTypeException"/>. Arrays and nested objects
/// are held by reference: do not change them after putting them.
/// </summary>
public sealed class GsObject
{
    // Small objects (the usual request or reply) find keys by a scan; the index is built past this many keys.
    private const int IndexFrom = 12;

    private readonly List<string> _keys = [];
    private readonly List<GsValue> _values = [];
    private Dictionary<string, int>? _index;

    public int Count => _keys.Count;

    /// <summary>The keys in insertion order.</summary>
    public IReadOnlyList<string> Keys => _keys;

    public bool ContainsKey(string key) => IndexOf(key) >= 0;

    /// <summary>The stored type of a key; null when the key is missing.</summary>
    public GsType? TypeOf(string key) => IndexOf(key) is var i and >= 0 ? _values[i].Type : null;

    /// <summary>The stored value of a key; false when the key is missing.</summary>
    public bool TryGetValue(string key, out GsValue value)
    {
        var i = IndexOf(key);
        if (i >= 0)
        {
            value = _values[i];
            return true;
        }
        value = default;
        return false;
    }

    public bool Remove(string key)
    {
        var i = IndexOf(key);
        if (i < 0) return false;
        _keys.RemoveAt(i);
        _values.RemoveAt(i);
        if (_index is not null)
        {
            _index.Remove(key);
            for (var j = i; j < _keys.Count; j++) _index[_keys[j]] = j;
        }
        return true;
    }

    /// <summary>Puts a value of any type; the CLR value must match the type (e.g. <c>int[]</c> for <see cref="GsType.IntArray"/>).</summary>
    public GsObject Put(string key, GsType type, object? value) => Set(key, GsValue.Of(type, value));

    public GsObject PutNull(string key) => Set(key, GsValue.Null);
    public GsObject PutBool(string key, bool value) => Set(key, new GsValue(GsType.Bool, value));
    public GsObject PutByte(string key, byte value) => Set(key, new GsValue(GsType.Byte, value));
    public GsObject PutShort(string key, short value) => Set(key, new GsValue(GsType.Short, value));
    public GsObject PutInt(string key, int value) => Set(key, new GsValue(GsType.Int, value));
    public GsObject PutLong(string key, long value) => Set(key, new GsValue(GsType.Long, value));
    public GsObject PutFloat(string key, float value) => Set(key, new GsValue(GsType.Float, value));
    public GsObject PutDouble(string key, double value) => Set(key, new GsValue(GsType.Double, value));
    public GsObject PutText(string key, string value) => Put(key, GsType.Text, value);
    public GsObject PutBoolArray(string key, bool[] value) => Put(key, GsType.BoolArray, value);
    public GsObject PutByteArray(string key, byte[] value) => Put(key, GsType.ByteArray, value);
    public GsObject PutShortArray(string key, short[] value) => Put(key, GsType.ShortArray, value);
    public GsObject PutIntArray(string key, int[] value) => Put(key, GsType.IntArray, value);
    public GsObject PutLongArray(string key, long[] value) => Put(key, GsType.LongArray, value);
    public GsObject PutFloatArray(string key, float[] value) => Put(key, GsType.FloatArray, value);
    public GsObject PutDoubleArray(string key, double[] value) => Put(key, GsType.DoubleArray, value);
    public GsObject PutTextArray(string key, string[] value) => Put(key, GsType.TextArray, value);
    public GsObject PutObject(string key, GsObject value) => Put(key, GsType.Object, value);
    public GsObject PutObjectArray(string key, GsObject[] value) => Put(key, GsType.ObjectArray, value);
    public GsObject PutArray(string key, GsArray value) => Put(key, GsType.MixedArray, value);

    public bool GetBool(string key) => Get(key, GsType.Bool, false);
    public byte GetByte(string key) => Get<byte>(key, GsType.Byte, 0);
    public short GetShort(string key) => Get<short>(key, GsType.Short, 0);
    public int GetInt(string key) => Get(key, GsType.Int, 0);
    public long GetLong(string key) => Get(key, GsType.Long, 0L);
    public float GetFloat(string key) => Get(key, GsType.Float, 0f);
    public double GetDouble(string key) => Get(key, GsType.Double, 0d);
    public string? GetText(string key) => Get<string?>(key, GsType.Text, null);
    public bool[]? GetBoolArray(string key) => Get<bool[]?>(key, GsType.BoolArray, null);
    public byte[]? GetByteArray(string key) => Get<byte[]?>(key, GsType.ByteArray, null);
    public short[]? GetShortArray(string key) => Get<short[]?>(key, GsType.ShortArray, null);
    public int[]? GetIntArray(string key) => Get<int[]?>(key, GsType.IntArray, null);
    public long[]? GetLongArray(string key) => Get<long[]?>(key, GsType.LongArray, null);
    public float[]? GetFloatArray(string key) => Get<float[]?>(key, GsType.FloatArray, null);
    public double[]? GetDoubleArray(string key) => Get<double[]?>(key, GsType.DoubleArray, null);
    public string[]? GetTextArray(string key) => Get<string[]?>(key, GsType.TextArray, null);
    public GsObject? GetObject(string key) => Get<GsObject?>(key, GsType.Object, null);
    public GsObject[]? GetObjectArray(string key) => Get<GsObject[]?>(key, GsType.ObjectArray, null);
    public GsArray? GetArray(string key) => Get<GsArray?>(key, GsType.MixedArray, null);

    /// <summary>Same keys in the same order with equal values (floating values compared bit for bit).</summary>
    public bool ContentEquals(GsObject? other)
    {
        if (other is null || other.Count != Count) return false;
        for (var i = 0; i < _keys.Count; i++)
        {
            if (!string.Equals(_keys[i], other._keys[i], StringComparison.Ordinal)) return false;
            if (!GsValue.ContentEquals(_values[i], other._values[i])) return false;
        }
        return true;
    }

    /// <summary>The shape only (never the values), so that an object written to a log tells nothing of its contents.</summary>
    public override string ToString() => $"GsObject({Count} keys)";

    internal GsValue ValueAt(int index) => _values[index];

    internal GsObject Put(string key, GsValue value) => Set(key, value);

    private GsObject Set(string key, GsValue value)
    {
        ArgumentNullException.ThrowIfNull(key);
        var i = IndexOf(key);
        if (i >= 0)
        {
            _values[i] = value;
            return this;
        }
        _index?.Add(key, _keys.Count);
        _keys.Add(key);
        _values.Add(value);
        if (_index is null && _keys.Count > IndexFrom)
        {
            _index = new Dictionary<string, int>(_keys.Count * 2, StringComparer.Ordinal);
            for (var j = 0; j < _keys.Count; j++) _index.Add(_keys[j], j);
        }
        return this;
    }

    private int IndexOf(string key)
    {
        if (_index is not null) return _index.TryGetValue(key, out var i) ? i : -1;
        for (var j = 0; j < _keys.Count; j++)
            if (string.Equals(_keys[j], key, StringComparison.Ordinal)) return j;
        return -1;
    }

    private T Get<T>(string key, GsType type, T missing)
    {
        var i = IndexOf(key);
        if (i < 0) return missing;
        var stored = _values[i];
        if (stored.Type == type) return (T)stored.Value!;
        if (stored.Type == GsType.Null) return missing;
        throw new GsTypeException(key, type, stored.Type);
    }
}
