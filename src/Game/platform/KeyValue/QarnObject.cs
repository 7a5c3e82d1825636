using System.Text.Json;

namespace Trovala.Platform.KeyValue;

/// <summary>
/// A key-value object built by code. Typed reads convert nothing: a value is returned only when its data is of the
/// kind asked for (see <see cref="GetValue{T}"/>). Values are held by reference, never copied.
/// </summary>
public class QarnObject : IQarnObject
{
    private QarnEntryMap dataHolder;
    private readonly IQarnDataSerializer serializer;

    public QarnObject()
    {
        serializer = DefaultQarnDataSerializer.Instance;
    }

    public static QarnObject NewInstance() => new();

    /// <summary>Decodes JSON text into a lenient object.</summary>
    public static IQarnObject NewFromJsonData(string json) => DefaultQarnDataSerializer.Instance.Json2Object(json);

    /// <summary>Decodes an already parsed JSON object into a lenient object.</summary>
    public static IQarnObject NewFromJsonData(JsonElement json) => DefaultQarnDataSerializer.Instance.Json2Object(json);

    public static QarnObject NewFromBinaryData(ByteArray bytes) =>
        (QarnObject)DefaultQarnDataSerializer.Instance.Binary2Object(bytes);

    internal ReadOnlySpan<QarnEntryMap.Entry> Entries => dataHolder.Entries;

    /// <summary>Fills a new object with decoded entries whose keys are known to be distinct.</summary>
    internal void AdoptEntries(QarnEntryMap.Entry[] distinct) => dataHolder.Adopt(distinct);

    // ---- the typed-read rule ----

    /// <summary>
    /// The typed read every getter of a plain object uses: an absent key gives the kind's default; a NULL value
    /// gives nothing for reference kinds and is a null-value error for flags and numbers; data of another kind is
    /// a type-mismatch error.
    /// </summary>
    public T? GetValue<T>(string key)
    {
        var wrapper = dataHolder.Get(key);
        if (wrapper is null) return default;
        var data = wrapper.Data;
        if (data is T wanted) return wanted;
        if (data is null)
        {
            if (typeof(T).IsValueType) throw QarnErrors.KeyNull(key, typeof(T));
            return default;
        }
        throw QarnErrors.KeyMismatch(key, wrapper, typeof(T));
    }

    public QarnDataWrapper? GetData(string key) => dataHolder.Get(key);

    public bool ContainsKey(string key) => dataHolder.ContainsKey(key);

    public bool IsNull(string key) => dataHolder.Get(key)?.Data is null;

    public void RemoveElement(string key) => dataHolder.Remove(key);

    public string[] GetKeys() => dataHolder.Keys();

    public int Size() => dataHolder.Count;

    public virtual bool GetBool(string key) => GetValue<bool>(key);
    public virtual byte GetByte(string key) => GetValue<byte>(key);
    public virtual short GetShort(string key) => GetValue<short>(key);
    public virtual int GetInt(string key) => GetValue<int>(key);
    public virtual long GetLong(string key) => GetValue<long>(key);
    public virtual float GetFloat(string key) => GetValue<float>(key);
    public virtual double GetDouble(string key) => GetValue<double>(key);
    public virtual string? GetUtfString(string key) => GetValue<string>(key);
    public virtual string? GetText(string key) => GetValue<string>(key);
    public virtual bool[]? GetBoolArray(string key) => GetValue<bool[]>(key);
    public virtual ByteArray? GetByteArray(string key) => GetValue<ByteArray>(key);
    public virtual short[]? GetShortArray(string key) => GetValue<short[]>(key);
    public virtual int[]? GetIntArray(string key) => GetValue<int[]>(key);
    public virtual long[]? GetLongArray(string key) => GetValue<long[]>(key);
    public virtual float[]? GetFloatArray(string key) => GetValue<float[]>(key);
    public virtual double[]? GetDoubleArray(string key) => GetValue<double[]>(key);
    public virtual string[]? GetUtfStringArray(string key) => GetValue<string[]>(key);
    public virtual IQarnArray? GetQarnArray(string key) => GetValue<IQarnArray>(key);
    public virtual IQarnObject? GetQarnObject(string key) => GetValue<IQarnObject>(key);

    /// <summary>The stored data whatever its kind; the key must be present.</summary>
    public virtual object? GetClass(string key) => (dataHolder.Get(key) ?? throw QarnErrors.MissingKey(key)).Data;

    // ---- puts ----

    public void Put(string key, QarnDataWrapper wrapper)
    {
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(wrapper);
        dataHolder.Set(key, wrapper);
    }

    public void PutNull(string key) => Put(key, QarnValues.Null);
    public void PutBool(string key, bool value) => Put(key, QarnValues.Bool(value));
    public void PutByte(string key, byte value) => Put(key, new QarnDataWrapper(QarnDataType.BYTE, value));
    public void PutShort(string key, short value) => Put(key, new QarnDataWrapper(QarnDataType.SHORT, value));
    public void PutInt(string key, int value) => Put(key, QarnValues.Int(value));
    public void PutLong(string key, long value) => Put(key, new QarnDataWrapper(QarnDataType.LONG, value));
    public void PutFloat(string key, float value) => Put(key, new QarnDataWrapper(QarnDataType.FLOAT, value));
    public void PutDouble(string key, double value) => Put(key, new QarnDataWrapper(QarnDataType.DOUBLE, value));
    public void PutUtfString(string key, string? value) => Put(key, new QarnDataWrapper(QarnDataType.UTF_STRING, value));
    public void PutText(string key, string? value) => Put(key, new QarnDataWrapper(QarnDataType.TEXT, value));
    public void PutBoolArray(string key, bool[]? value) => Put(key, new QarnDataWrapper(QarnDataType.BOOL_ARRAY, value));
    public void PutByteArray(string key, ByteArray? value) => Put(key, new QarnDataWrapper(QarnDataType.BYTE_ARRAY, value));
    public void PutShortArray(string key, short[]? value) => Put(key, new QarnDataWrapper(QarnDataType.SHORT_ARRAY, value));
    public void PutIntArray(string key, int[]? value) => Put(key, new QarnDataWrapper(QarnDataType.INT_ARRAY, value));
    public void PutLongArray(string key, long[]? value) => Put(key, new QarnDataWrapper(QarnDataType.LONG_ARRAY, value));
    public void PutFloatArray(string key, float[]? value) => Put(key, new QarnDataWrapper(QarnDataType.FLOAT_ARRAY, value));
    public void PutDoubleArray(string key, double[]? value) => Put(key, new QarnDataWrapper(QarnDataType.DOUBLE_ARRAY, value));
    public void PutUtfStringArray(string key, string[]? value) => Put(key, new QarnDataWrapper(QarnDataType.UTF_STRING_ARRAY, value));
    public void PutQarnArray(string key, IQarnArray? value) => Put(key, new QarnDataWrapper(QarnDataType.QARN_ARRAY, value));
    public void PutQarnObject(string key, IQarnObject? value) => Put(key, new QarnDataWrapper(QarnDataType.QARN_OBJECT, value));
    public virtual void PutClass(string key, object? value) => Put(key, new QarnDataWrapper(QarnDataType.CLASS, value));

    // ---- conversions and dumps ----

    /// <summary>A new plain value tree of this object: nested objects become maps, nested arrays lists.</summary>
    public OrderedDictionary<string, object?> Flatten()
    {
        var map = new OrderedDictionary<string, object?>(dataHolder.Count);
        DefaultQarnDataSerializer.Instance.FlattenObject(map, this);
        return map;
    }

    public string ToJson() => serializer.Object2Json(this);

    public ByteArray ToBinary() => serializer.Object2Binary(this);

    public string GetDump(bool format)
    {
        var dump = DefaultObjectDumpFormatter.Dump(this);
        return format ? DefaultObjectDumpFormatter.PrettyPrintDump(dump) : dump;
    }

    public string GetDump() => GetDump(true);

    public string GetHexDump() => DefaultObjectDumpFormatter.HexDump(ToBinary());

    public override string ToString() => GetDump(false);
}
