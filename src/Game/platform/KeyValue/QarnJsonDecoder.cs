using System.Buffers;
using System.Runtime.InteropServices;
using System.Text;
using System.Text.Json;
using System.Text.Unicode;

namespace Trovala.Platform.KeyValue;

/// <summary>
/// JSON text to lenient objects and arrays, read token by token so that no intermediate document is built.
/// Members and elements of the containers being read wait on one shared stack and are moved into their
/// container, sized exactly, when it closes. Short keys and texts are shared within one decode: a config reply
/// repeats the same few dozen keys thousands of times.
/// </summary>
internal sealed class QarnJsonDecoder
{
    private const int DedupeScanLimit = 8;
    private const int SharedKeyScanLimit = 32;

    [ThreadStatic] private static QarnJsonDecoder? cached;

    private string[] keys = new string[64];
    private QarnDataWrapper[] values = new QarnDataWrapper[64];
    private int top;
    private int highWater;
    private readonly Utf8TextCache shared = new();
    private readonly HashSet<string> distinct = new(StringComparer.Ordinal);
    private string subject = "";

    private QarnJsonDecoder() { }

    public static IQarnObject DecodeObject(string json) =>
        (IQarnObject)Decode(json, "QarnObject", JsonTokenType.StartObject);

    public static IQarnArray DecodeArray(string json) =>
        (IQarnArray)Decode(json, "QarnArray", JsonTokenType.StartArray);

    /// <summary>
    /// Decodes a reply body as it came off the wire, the same as decoding its text but without making the text
    /// and encoding it back. Bytes that are not valid UTF-8, and bodies too short to be sure of the text's length,
    /// take the text path, so they decode (or fail) exactly as their text would.
    /// </summary>
    public static IQarnObject DecodeObject(ReadOnlySpan<byte> utf8)
    {
        if (utf8.Length < 4 || !Utf8.IsValid(utf8)) return DecodeObject(Encoding.UTF8.GetString(utf8));
        return (IQarnObject)Decode(utf8, "QarnObject", JsonTokenType.StartObject);
    }

    private static object Decode(string json, string subject, JsonTokenType wanted)
    {
        ArgumentNullException.ThrowIfNull(json);
        if (json.Length <= 1)
            throw new QarnInvalidOperationException(
                $"Can't decode {subject}: JSON String is too short. Len: {json.Length}");

        int maxBytes = json.Length <= 256 * 1024 * 1024 ? Encoding.UTF8.GetMaxByteCount(json.Length)
            : Encoding.UTF8.GetByteCount(json);
        byte[] utf8 = ArrayPool<byte>.Shared.Rent(maxBytes);
        try
        {
            int count = Encoding.UTF8.GetBytes(json, utf8);
            return Decode(utf8.AsSpan(0, count), subject, wanted);
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(utf8);
        }
    }

    private static object Decode(ReadOnlySpan<byte> utf8, string subject, JsonTokenType wanted)
    {
        // Taking the cached decoder off its slot makes a nested call (there is none today) use a fresh one.
        var decoder = cached ?? new QarnJsonDecoder();
        cached = null;
        try
        {
            return decoder.Run(utf8, subject, wanted);
        }
        finally
        {
            decoder.Release();
            cached = decoder;
        }
    }

    private object Run(ReadOnlySpan<byte> utf8, string what, JsonTokenType wanted)
    {
        subject = what;
        var reader = new Utf8JsonReader(utf8, new JsonReaderOptions
        {
            // Our own depth check fires first and says what went wrong; the reader's limit is only a backstop.
            MaxDepth = DefaultQarnDataSerializer.MaxDepth + 2,
        });
        try
        {
            reader.Read();
            if (reader.TokenType != wanted)
                throw new QarnFormatException(wanted == JsonTokenType.StartObject
                    ? $"Can't decode {subject}: the JSON text is not an object."
                    : $"Can't decode {subject}: the JSON text is not an array.");
            object result = wanted == JsonTokenType.StartObject
                ? ReadObject(ref reader, 1, topLevel: true).Data!
                : ReadArray(ref reader, 1).Data!;
            // Anything but white space after the value makes the reader throw here.
            if (reader.Read())
                throw new QarnFormatException($"Can't decode {subject}: unexpected data after the JSON value.");
            return result;
        }
        catch (JsonException e)
        {
            throw new QarnFormatException(
                $"Can't decode {subject}: malformed JSON (line {e.LineNumber + 1}, byte {e.BytePositionInLine + 1}).", e);
        }
        catch (InvalidOperationException e)
        {
            // Raised by the reader for texts it cannot turn into UTF-16, such as an escaped lone surrogate.
            throw new QarnFormatException($"Can't decode {subject}: malformed JSON text value.", e);
        }
    }

    private QarnDataWrapper ReadValue(ref Utf8JsonReader reader, int depth)
    {
        switch (reader.TokenType)
        {
            case JsonTokenType.StartObject: return ReadObject(ref reader, depth + 1, topLevel: false);
            case JsonTokenType.StartArray: return ReadArray(ref reader, depth + 1);
            case JsonTokenType.String: return ReadTextValue(ref reader);
            case JsonTokenType.Number: return ReadNumber(ref reader);
            case JsonTokenType.True: return QarnValues.True;
            case JsonTokenType.False: return QarnValues.False;
            case JsonTokenType.Null: return QarnValues.Null;
            default: throw new QarnFormatException($"Can't decode {subject}: unexpected JSON token {reader.TokenType}.");
        }
    }

    private QarnDataWrapper ReadObject(ref Utf8JsonReader reader, int depth, bool topLevel)
    {
        if (depth > DefaultQarnDataSerializer.MaxDepth) throw new QarnFormatException(QarnErrors.DecodeTooDeep);
        int start = top;
        bool sharedKeys = true;
        while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
        {
            string key = ReadText(ref reader, out bool shared);
            sharedKeys &= shared;
            reader.Read();
            Push(key, ReadValue(ref reader, depth));
        }
        int count = top - start;
        // An empty JSON object stands for "no value" in platform replies, except at the top, where it is the reply.
        if (count == 0 && !topLevel) return QarnValues.Null;
        var result = new QarnObjectLite();
        Fill(result, start, count, sharedKeys);
        top = start;
        return new QarnDataWrapper(QarnDataType.QARN_OBJECT, result);
    }

    private QarnDataWrapper ReadArray(ref Utf8JsonReader reader, int depth)
    {
        if (depth > DefaultQarnDataSerializer.MaxDepth) throw new QarnFormatException(QarnErrors.DecodeTooDeep);
        int start = top;
        while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
            Push(null!, ReadValue(ref reader, depth));
        int count = top - start;
        var elements = new List<QarnDataWrapper>(count);
        elements.AddRange(values.AsSpan(start, count));
        top = start;
        return new QarnDataWrapper(QarnDataType.QARN_ARRAY, new QarnArrayLite(elements));
    }

    /// <summary>Moves the object's members off the stack; a repeated member name keeps its last value.</summary>
    private void Fill(QarnObjectLite target, int start, int count, bool sharedKeys)
    {
        if (count == 0) return;
        var memberKeys = keys.AsSpan(start, count);
        if (!HasRepeatedKey(memberKeys, sharedKeys))
        {
            var entries = new QarnEntryMap.Entry[count];
            for (int i = 0; i < count; i++) entries[i] = new QarnEntryMap.Entry { Key = memberKeys[i], Value = values[start + i] };
            target.AdoptEntries(entries);
            return;
        }
        for (int i = 0; i < count; i++) target.Put(memberKeys[i], values[start + i]);
    }

    private bool HasRepeatedKey(ReadOnlySpan<string> memberKeys, bool sharedKeys)
    {
        // Shared keys are one instance per text, so comparing references is exact and far cheaper.
        if (sharedKeys && memberKeys.Length <= SharedKeyScanLimit)
        {
            for (int i = 1; i < memberKeys.Length; i++)
                for (int j = 0; j < i; j++)
                    if ((object)memberKeys[i] == memberKeys[j]) return true;
            return false;
        }
        if (memberKeys.Length <= DedupeScanLimit)
        {
            for (int i = 1; i < memberKeys.Length; i++)
                for (int j = 0; j < i; j++)
                    if (string.Equals(memberKeys[i], memberKeys[j])) return true;
            return false;
        }
        distinct.Clear();
        foreach (var key in memberKeys)
            if (!distinct.Add(key)) return true;
        return false;
    }

    private QarnDataWrapper ReadNumber(ref Utf8JsonReader reader)
    {
        var text = reader.ValueSpan;
        if (TryReadSmallInteger(text, out int quick)) return QarnValues.Int(quick);
        if (text.IndexOfAny((byte)'.', (byte)'e', (byte)'E') < 0)
        {
            if (reader.TryGetInt32(out int small)) return QarnValues.Int(small);
            if (reader.TryGetInt64(out long large)) return new QarnDataWrapper(QarnDataType.LONG, large);
            // Integers beyond 64 bits keep their magnitude as a double rather than failing the whole reply.
        }
        // The reader gives infinity for a magnitude beyond double; that could not be written back, so refuse it.
        if (!reader.TryGetDouble(out double number) || !double.IsFinite(number))
            throw new QarnFormatException($"Can't decode {subject}: a number is out of the range of a double.");
        return new QarnDataWrapper(QarnDataType.DOUBLE, number);
    }

    /// <summary>
    /// Most numbers in a reply are short integers; reading their digits here is much cheaper than the general
    /// parser. The reader has already checked the number's syntax.
    /// </summary>
    private static bool TryReadSmallInteger(ReadOnlySpan<byte> text, out int value)
    {
        value = 0;
        if (text.Length > 9) return false;
        int i = text[0] == (byte)'-' ? 1 : 0;
        if (i == text.Length) return false;
        int magnitude = 0;
        for (; i < text.Length; i++)
        {
            uint digit = (uint)(text[i] - '0');
            if (digit > 9) return false;
            magnitude = magnitude * 10 + (int)digit;
        }
        value = text[0] == (byte)'-' ? -magnitude : magnitude;
        return true;
    }

    private QarnDataWrapper ReadTextValue(ref Utf8JsonReader reader)
    {
        var raw = reader.ValueSpan;
        if (raw.Length > Utf8TextCache.MaxLength || reader.ValueIsEscaped)
            return new QarnDataWrapper(QarnDataType.UTF_STRING, reader.GetString());
        return shared.GetWrapper(raw);
    }

    private string ReadText(ref Utf8JsonReader reader, out bool isShared)
    {
        var raw = reader.ValueSpan;
        if (raw.Length > Utf8TextCache.MaxLength || reader.ValueIsEscaped)
        {
            isShared = false;
            return reader.GetString()!;
        }
        return shared.Get(raw, out isShared);
    }

    private void Push(string key, QarnDataWrapper value)
    {
        if (top == values.Length)
        {
            Array.Resize(ref keys, top * 2);
            Array.Resize(ref values, top * 2);
        }
        keys[top] = key;
        values[top] = value;
        top++;
        if (top > highWater) highWater = top;
    }

    /// <summary>Drops every reference the decode left behind, so a cached decoder holds no reply alive.</summary>
    private void Release()
    {
        Array.Clear(keys, 0, highWater);
        Array.Clear(values, 0, highWater);
        top = 0;
        highWater = 0;
        shared.Clear();
        distinct.Clear();
        if (values.Length > 4096)
        {
            keys = new string[64];
            values = new QarnDataWrapper[64];
        }
    }

    // ---- an already parsed tree ----

    /// <summary>The same mapping as the text decoder, for an object already parsed by System.Text.Json.</summary>
    public static IQarnObject DecodeObject(JsonElement json)
    {
        if (json.ValueKind != JsonValueKind.Object)
            throw new QarnFormatException("Can't decode QarnObject: the JSON text is not an object.");
        return FromElement(json, 1, topLevel: true);
    }

    private static QarnObjectLite FromElement(JsonElement json, int depth, bool topLevel)
    {
        if (depth > DefaultQarnDataSerializer.MaxDepth) throw new QarnFormatException(QarnErrors.DecodeTooDeep);
        var result = new QarnObjectLite();
        foreach (var member in json.EnumerateObject())
            result.Put(member.Name, FromElementValue(member.Value, depth));
        return result;
    }

    private static QarnDataWrapper FromElementValue(JsonElement json, int depth)
    {
        switch (json.ValueKind)
        {
            case JsonValueKind.Object:
                if (depth + 1 > DefaultQarnDataSerializer.MaxDepth) throw new QarnFormatException(QarnErrors.DecodeTooDeep);
                if (!json.EnumerateObject().MoveNext()) return QarnValues.Null;
                return new QarnDataWrapper(QarnDataType.QARN_OBJECT, FromElement(json, depth + 1, topLevel: false));
            case JsonValueKind.Array:
                if (depth + 1 > DefaultQarnDataSerializer.MaxDepth) throw new QarnFormatException(QarnErrors.DecodeTooDeep);
                var elements = new List<QarnDataWrapper>(json.GetArrayLength());
                foreach (var element in json.EnumerateArray()) elements.Add(FromElementValue(element, depth + 1));
                return new QarnDataWrapper(QarnDataType.QARN_ARRAY, new QarnArrayLite(elements));
            case JsonValueKind.String:
                return new QarnDataWrapper(QarnDataType.UTF_STRING, json.GetString());
            case JsonValueKind.Number:
                var text = JsonMarshal.GetRawUtf8Value(json);
                if (text.IndexOfAny((byte)'.', (byte)'e', (byte)'E') < 0)
                {
                    if (json.TryGetInt32(out int small)) return QarnValues.Int(small);
                    if (json.TryGetInt64(out long large)) return new QarnDataWrapper(QarnDataType.LONG, large);
                }
                if (!json.TryGetDouble(out double number) || !double.IsFinite(number))
                    throw new QarnFormatException("Can't decode QarnObject: a number is out of the range of a double.");
                return new QarnDataWrapper(QarnDataType.DOUBLE, number);
            case JsonValueKind.True: return QarnValues.True;
            case JsonValueKind.False: return QarnValues.False;
            default: return QarnValues.Null;
        }
    }
}
