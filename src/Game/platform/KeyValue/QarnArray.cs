/*
 * Holds a list of tagged values and serves them by index, to typed reads, searches and the
 * serializer. The Add methods wrap each value with its type tag and append it; the Get methods go
 * through GetValue, which hands the data over only if it already has the requested type and never
 * converts it. The searches use their own read, ElementAs, which treats null elements differently.
 * JSON and binary output are delegated to the serializer, and dumps to the formatter.
 * QarnArrayLite builds on this class by overriding the virtual reads.
 */
using System.Collections;

namespace Trovala.Platform.KeyValue;

/// <summary>
/// A key-value array built by code. Reads by index follow the same rule as the object's reads by key; an index at
/// or past the end reads as the default, a negative one is an error.
/// </summary>
public class QarnArray : IQarnArray
{
    private readonly IQarnDataSerializer serializer;
    /// <summary>
    /// Every read, add, search and enumeration works on this one list; elements keep the order in
    /// which they were added.
    /// </summary>
    private readonly List<QarnDataWrapper> dataHolder;

    public QarnArray()
    {
        serializer = DefaultQarnDataSerializer.Instance;
        dataHolder = [];
    }

    /// <summary>Takes over a filled list of decoded elements.</summary>
    internal QarnArray(List<QarnDataWrapper> elements)
    {
        serializer = DefaultQarnDataSerializer.Instance;
        // The list is kept, not copied, so the caller must stop changing it once it has been
        // handed over.
        dataHolder = elements;
    }

    public static QarnArray NewInstance() => new();

    public static IQarnArray NewFromJsonData(string json) => DefaultQarnDataSerializer.Instance.Json2Array(json);

    /// <summary>
    /// The cast relies on Binary2Array returning a QarnArray, which is the type QarnBinaryDecoder
    /// builds for arrays.
    /// </summary>
    public static QarnArray NewFromBinaryData(ByteArray bytes) =>
        (QarnArray)DefaultQarnDataSerializer.Instance.Binary2Array(bytes);

    /// <summary>
    /// Exposes the live list itself, so a change made through it changes this array.
    /// </summary>
    internal List<QarnDataWrapper> Elements => dataHolder;

    // ---- the typed-read rule ----

    /// <summary>The typed read by index; see <see cref="QarnObject.GetValue{T}"/> for the rule.</summary>
    public T? GetValue<T>(int index)
    {
        if (index < 0) throw QarnErrors.IndexOutOfRange(index, dataHolder.Count);
        if (index >= dataHolder.Count) return default;
        var wrapper = dataHolder[index];
        var data = wrapper.Data;
        // A boxed value matches only its exact type: an element holding the int 5 satisfies
        // GetInt, but GetLong falls through to the mismatch error below. No numeric widening
        // happens here.
        if (data is T wanted) return wanted;
        if (data is null)
        {
            // A value type has no way to say "nothing", so GetInt on a null element throws, while
            // GetUtfString on the same element returns null.
            if (typeof(T).IsValueType) throw QarnErrors.IndexNull(index, typeof(T));
            return default;
        }
        throw QarnErrors.IndexMismatch(index, wrapper, typeof(T));
    }

    public object? GetElementAt(int index) => GetWrappedElementAt(index).Data;

    public QarnDataWrapper GetWrappedElementAt(int index)
    {
        // Cast to uint, a negative index becomes a huge number (-1 becomes 4294967295), so a
        // single comparison rejects both ends. Unlike the typed reads, an index equal to the count
        // is an error here, since there is no wrapper to return.
        if ((uint)index >= (uint)dataHolder.Count) throw QarnErrors.IndexOutOfRange(index, dataHolder.Count);
        return dataHolder[index];
    }

    /// <summary>Removes and returns the data at the index; an index past the end changes nothing.</summary>
    public object? RemoveElementAt(int index)
    {
        if (index < 0) throw QarnErrors.IndexOutOfRange(index, dataHolder.Count);
        if (index >= dataHolder.Count) return null;
        // The data has to be read before RemoveAt, because afterwards the index refers to the next
        // element or to none.
        var data = dataHolder[index].Data;
        dataHolder.RemoveAt(index);
        return data;
    }

    public bool IsNull(int index)
    {
        if (index < 0) throw QarnErrors.IndexOutOfRange(index, dataHolder.Count);
        // Looks at the type tag and not at the data, so a null text added with AddUtfString, which
        // is tagged UTF_STRING, does not count as null here. An index past the end does.
        return index >= dataHolder.Count || dataHolder[index].DataType == QarnDataType.NULL;
    }

    /// <summary>True when some element's data equals the value in kind and value (a LONG 5 is not an INT 5).</summary>
    public bool Contains(object? value)
    {
        // Nested arrays and objects are refused before any element is looked at, so this throws
        // even when the array is empty.
        if (value is IQarnArray or IQarnObject) throw new QarnGeneralException(QarnErrors.NotSupportedByContains);
        // Equals compares plain arrays by reference, so an int[] is found only if the very same
        // instance was added. A null argument matches the first element whose data is null.
        foreach (var wrapper in dataHolder)
            if (Equals(wrapper.Data, value)) return true;
        return false;
    }

    public int Size() => dataHolder.Count;

    /// <summary>
    /// QarnArrayLite overrides several of these reads and builds its byte, short and float versions
    /// on GetInt and GetDouble.
    /// </summary>
    public virtual bool GetBool(int index) => GetValue<bool>(index);
    public virtual byte GetByte(int index) => GetValue<byte>(index);
    public virtual short GetShort(int index) => GetValue<short>(index);
    public virtual int GetInt(int index) => GetValue<int>(index);
    public virtual long GetLong(int index) => GetValue<long>(index);
    public virtual float GetFloat(int index) => GetValue<float>(index);
    public virtual double GetDouble(int index) => GetValue<double>(index);
    /// <summary>
    /// This and GetText ask for the same string type and ignore the tag, so either one reads a
    /// value added as UTF_STRING or TEXT.
    /// </summary>
    public string? GetUtfString(int index) => GetValue<string>(index);
    public string? GetText(int index) => GetValue<string>(index);
    public virtual bool[]? GetBoolArray(int index) => GetValue<bool[]>(index);
    public virtual ByteArray? GetByteArray(int index) => GetValue<ByteArray>(index);
    public virtual short[]? GetShortArray(int index) => GetValue<short[]>(index);
    public virtual int[]? GetIntArray(int index) => GetValue<int[]>(index);
    public virtual long[]? GetLongArray(int index) => GetValue<long[]>(index);
    public virtual float[]? GetFloatArray(int index) => GetValue<float[]>(index);
    public virtual double[]? GetDoubleArray(int index) => GetValue<double[]>(index);
    public virtual string[]? GetUtfStringArray(int index) => GetValue<string[]>(index);
    public virtual IQarnArray? GetQarnArray(int index) => GetValue<IQarnArray>(index);
    public virtual IQarnObject? GetQarnObject(int index) => GetValue<IQarnObject>(index);

    /// <summary>The data at the index whatever its kind; the index must be inside the array.</summary>
    public virtual object? GetClass(int index) => GetWrappedElementAt(index).Data;

    // ---- searches ----

    public virtual T? Find<T>(Predicate<T> match)
    {
        if (match is null) throw new QarnNotSupportedException(QarnErrors.MatchIsNull);
        for (int i = 0; i < dataHolder.Count; i++)
        {
            // Throws on the first element that is not a T, so a search over mixed kinds works only
            // if the match comes earlier: with elements 1 and "a", Find<int> returns 1 when
            // looking for 1 but throws at index 1 when looking for 2.
            var element = ElementAs<T>(i);
            if (match(element!)) return element;
        }
        // For a value type, no match looks the same as a matching default: Find<int> returns 0 in
        // both cases.
        return default;
    }

    public T? FindLast<T>(Predicate<T> match)
    {
        if (match is null) throw new QarnNotSupportedException(QarnErrors.MatchIsNull);
        for (int i = dataHolder.Count - 1; i >= 0; i--)
        {
            var element = ElementAs<T>(i);
            if (match(element!)) return element;
        }
        return default;
    }

    /// <summary>Every matching element in index order; an empty array gives nothing rather than an empty list.</summary>
    public List<T>? FindAll<T>(Predicate<T> match)
    {
        if (match is null) throw new QarnNotSupportedException(QarnErrors.MatchIsNull);
        if (dataHolder.Count == 0) return null;
        var found = new List<T>();
        for (int i = 0; i < dataHolder.Count; i++)
        {
            var element = ElementAs<T>(i);
            if (match(element!)) found.Add(element!);
        }
        // Empty, not null, when there were elements but none matched; callers have to handle both
        // results.
        return found;
    }

    /// <summary>
    /// Unlike GetValue, a null element becomes the default even for a value type, so a predicate
    /// over int sees 0 for it instead of the search failing.
    /// </summary>
    private T? ElementAs<T>(int index)
    {
        var wrapper = dataHolder[index];
        return wrapper.Data switch
        {
            null => default,
            T wanted => wanted,
            _ => throw QarnErrors.IndexMismatch(index, wrapper, typeof(T)),
        };
    }

    // ---- adds ----

    public void Add(QarnDataWrapper wrapper)
    {
        // A null wrapper is stopped here because the reads dereference the stored wrapper without
        // checking it.
        ArgumentNullException.ThrowIfNull(wrapper);
        dataHolder.Add(wrapper);
    }

    /// <summary>
    /// Does not check that the value fits the tag; a mismatched pair is noticed only when the
    /// binary encoder matches tag and data together.
    /// </summary>
    internal void AddObject(object? value, QarnDataType type) => dataHolder.Add(new QarnDataWrapper(type, value));

    public void AddNull() => Add(QarnValues.Null);
    public void AddBool(bool value) => Add(QarnValues.Bool(value));
    public void AddByte(byte value) => AddObject(value, QarnDataType.BYTE);
    public void AddShort(short value) => AddObject(value, QarnDataType.SHORT);
    public void AddInt(int value) => Add(QarnValues.Int(value));
    public void AddLong(long value) => AddObject(value, QarnDataType.LONG);
    public void AddFloat(float value) => AddObject(value, QarnDataType.FLOAT);
    public void AddDouble(double value) => AddObject(value, QarnDataType.DOUBLE);
    public void AddUtfString(string? value) => AddObject(value, QarnDataType.UTF_STRING);
    public void AddText(string? value) => AddObject(value, QarnDataType.TEXT);
    public void AddBoolArray(bool[]? value) => AddObject(value, QarnDataType.BOOL_ARRAY);
    public void AddByteArray(ByteArray? value) => AddObject(value, QarnDataType.BYTE_ARRAY);
    public void AddShortArray(short[]? value) => AddObject(value, QarnDataType.SHORT_ARRAY);
    public void AddIntArray(int[]? value) => AddObject(value, QarnDataType.INT_ARRAY);
    public void AddLongArray(long[]? value) => AddObject(value, QarnDataType.LONG_ARRAY);
    public void AddFloatArray(float[]? value) => AddObject(value, QarnDataType.FLOAT_ARRAY);
    public void AddDoubleArray(double[]? value) => AddObject(value, QarnDataType.DOUBLE_ARRAY);
    public void AddUtfStringArray(string[]? value) => AddObject(value, QarnDataType.UTF_STRING_ARRAY);
    public void AddQarnArray(IQarnArray? value) => AddObject(value, QarnDataType.QARN_ARRAY);
    public void AddQarnObject(IQarnObject? value) => AddObject(value, QarnDataType.QARN_OBJECT);
    public void AddClass(object? value) => AddObject(value, QarnDataType.CLASS);

    // ---- collection ----

    public int Count => dataHolder.Count;

    public bool IsSynchronized => false;

    public object SyncRoot => this;

    /// <summary>Copies the wrappers, not their data.</summary>
    public void CopyTo(Array array, int index) => ((ICollection)dataHolder).CopyTo(array, index);

    public IEnumerator GetEnumerator() => new QarnArrayEnumerator(dataHolder);

    // ---- conversions and dumps ----

    /// <summary>A new plain list of this array: nested objects become maps, nested arrays lists.</summary>
    public List<object?> Flatten()
    {
        var list = new List<object?>(dataHolder.Count);
        // no
        DefaultQarnDataSerializer.Instance.FlattenArray(list, this);
        return list;
    }

    public string ToJson() => serializer.Array2Json(this);

    public ByteArray ToBinary() => serializer.Array2Binary(this);

    public string GetDump(bool format)
    {
        var dump = DefaultObjectDumpFormatter.Dump(this);
        return format ? DefaultObjectDumpFormatter.PrettyPrintDump(dump) : dump;
    }

    /// <summary>
    /// Formatted by default, whereas ToString gives the raw one.
    /// </summary>
    public string GetDump() => GetDump(true);

    /// <summary>
    /// Encodes the whole array first, so it fails on any content that ToBinary refuses.
    /// </summary>
    public string GetHexDump() => DefaultObjectDumpFormatter.HexDump(ToBinary());

    public override string ToString() => GetDump(false);
}
