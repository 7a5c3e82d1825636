using System.Text.Json;

namespace Trovala.Platform.KeyValue;

/// <summary>
/// The one serializer every key-value object and array uses: JSON text (what the platform speaks) and the binary
/// form, with class instances carried in the class form.
/// </summary>
public sealed class DefaultQarnDataSerializer : IQarnDataSerializer
{
    public const string CLASS_FIELDS_KEY = "$F";
    public const string CLASS_MARKER_KEY = "$C";
    public const string FIELD_NAME_KEY = "N";
    public const string FIELD_VALUE_KEY = "V";

    /// <summary>Deepest nesting of objects and arrays that is decoded or encoded; deeper input is refused.</summary>
    public const int MaxDepth = 64;

    private static readonly DefaultQarnDataSerializer instance = new();

    private DefaultQarnDataSerializer() { }

    public static DefaultQarnDataSerializer Instance => instance;

    /// <summary>The classes that the class form may build when decoding. Empty unless the program registers some.</summary>
    public static QarnClassRegistry Classes { get; } = new();

    // ---- JSON ----

    public IQarnObject Json2Object(string json) => QarnJsonDecoder.DecodeObject(json);

    /// <summary>Decodes UTF-8 JSON bytes, such as a reply body, without first making them a string.</summary>
    internal IQarnObject Json2Object(ReadOnlySpan<byte> utf8) => QarnJsonDecoder.DecodeObject(utf8);

    /// <summary>Decodes an object already parsed by System.Text.Json (no length check: it is parsed already).</summary>
    public IQarnObject Json2Object(JsonElement json) => QarnJsonDecoder.DecodeObject(json);

    public IQarnArray Json2Array(string json) => QarnJsonDecoder.DecodeArray(json);

    public string Object2Json(IDictionary<string, object?> map)
    {
        ArgumentNullException.ThrowIfNull(map);
        return QarnJsonEncoder.Encode(map);
    }

    public string Array2Json(IList<object?> list)
    {
        ArgumentNullException.ThrowIfNull(list);
        return QarnJsonEncoder.Encode(list);
    }

    public string Object2Json(IQarnObject value)
    {
        ArgumentNullException.ThrowIfNull(value);
        return QarnJsonEncoder.Encode(value);
    }

    public string Array2Json(IQarnArray value)
    {
        ArgumentNullException.ThrowIfNull(value);
        return QarnJsonEncoder.Encode(value);
    }

    /// <summary>Fills the map with the object's entries as plain values, in key order.</summary>
    public void FlattenObject(IDictionary<string, object?> map, IQarnObject value) => FlattenObject(map, value, 1);

    /// <summary>Fills the list with the array's elements as plain values, in index order.</summary>
    public void FlattenArray(IList<object?> list, IQarnArray value) => FlattenArray(list, value, 1);

    private static void FlattenObject(IDictionary<string, object?> map, IQarnObject value, int depth)
    {
        if (depth > MaxDepth) throw new QarnFormatException(QarnErrors.EncodeTooDeep);
        foreach (var key in value.GetKeys()) map[key] = Flat(value.GetData(key)?.Data, depth);
    }

    private static void FlattenArray(IList<object?> list, IQarnArray value, int depth)
    {
        if (depth > MaxDepth) throw new QarnFormatException(QarnErrors.EncodeTooDeep);
        int size = value.Size();
        for (int i = 0; i < size; i++) list.Add(Flat(value.GetWrappedElementAt(i).Data, depth));
    }

    private static object? Flat(object? data, int depth)
    {
        switch (data)
        {
            case IQarnArray nested:
                var list = new List<object?>(nested.Size());
                FlattenArray(list, nested, depth + 1);
                return list;
            case IQarnObject nested:
                var map = new OrderedDictionary<string, object?>(nested.Size());
                FlattenObject(map, nested, depth + 1);
                return map;
            default:
                return data;
        }
    }

    // ---- binary ----

    public ByteArray Object2Binary(IQarnObject value)
    {
        ArgumentNullException.ThrowIfNull(value);
        return QarnBinaryEncoder.EncodeObject(value);
    }

    public ByteArray Array2Binary(IQarnArray value)
    {
        ArgumentNullException.ThrowIfNull(value);
        return QarnBinaryEncoder.EncodeArray(value);
    }

    public IQarnObject Binary2Object(ByteArray data) => QarnBinaryDecoder.DecodeObject(data);

    public IQarnArray Binary2Array(ByteArray data) => QarnBinaryDecoder.DecodeArray(data);

    // ---- class form ----

    /// <summary>A new plain object holding the instance in class form.</summary>
    public IQarnObject Class2Qarn(object instance) => QarnClassForm.ToQarn(instance, 1);

    /// <summary>The instance a class-form object describes; only registered classes are built.</summary>
    public object Qarn2Class(IQarnObject value) => QarnClassForm.FromQarn(value, 1);
}
