/*
 * Turns a value tree into a JSON string, using one reusable encoder per thread. Encode takes the
 * thread's encoder, resets its buffer and writer, and hands the root to WriteValue, which picks
 * the output form from the runtime type of the data. Container methods call WriteValue again for
 * their children, passing their own depth so that nesting stays bounded. All of them append to the
 * same writer, so a run that fails leaves partial output behind, which the next Encode clears
 * before it starts.
 */
using System.Buffers;
using System.Collections;
using System.Globalization;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Trovala.Platform.KeyValue;

/// <summary>
/// Plain value trees and key-value objects to compact JSON text. Values are written by the kind of their data;
/// doubles always keep a decimal point or exponent so that they read back as DOUBLE, not INT.
/// </summary>
internal sealed class QarnJsonEncoder
{
    /// <summary>
    /// Every thread has its own slot, empty until its first Encode finishes, so no locking is
    /// needed.
    /// </summary>
    [ThreadStatic] private static QarnJsonEncoder? cached;

    private readonly ArrayBufferWriter<byte> output = new(4096);
    private readonly Utf8JsonWriter writer;

    private QarnJsonEncoder()
    {
        // The depth checks in the container methods fire before the writer's own limit. A typed
        // array such as int[] is written without a check, so inside a container at MaxDepth it
        // reaches MaxDepth + 1, which the writer must still accept.
        writer = new Utf8JsonWriter(output, new JsonWriterOptions
        {
            // Request bodies are not embedded in HTML, so accented player names can go out as they are.
            Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
            MaxDepth = DefaultQarnDataSerializer.MaxDepth + 2,
        });
    }

    public static string Encode(object value)
    {
        var encoder = cached ?? new QarnJsonEncoder();
        // The slot stays empty while the encoder is in use. If a GetKeys or GetData call made
        // during the walk encodes something itself, it gets a separate encoder instead of
        // resetting this buffer halfway.
        cached = null;
        try
        {
            encoder.output.Clear();
            // Reset also drops the open objects and unflushed bytes of a run that threw, since the
            // finally block caches the encoder after failures too.
            encoder.writer.Reset(encoder.output);
            encoder.WriteValue(value, 0);
            // The writer holds back pending bytes until flushed; without this the end of the text
            // would be missing from WrittenSpan.
            encoder.writer.Flush();
            return Encoding.UTF8.GetString(encoder.output.WrittenSpan);
        }
        finally
        {
            // An encoder whose buffer grew past 1 MiB is replaced, so one huge value does not keep
            // that memory tied to the thread.
            if (encoder.output.Capacity > 1024 * 1024) encoder = new QarnJsonEncoder();
            cached = encoder;
        }
    }

    private void WriteValue(object? data, int depth)
    {
        // Typed arrays are matched ahead of IList, which they also implement, so their elements
        // are written without boxing. A byte[] has no case of its own and goes out through
        // WriteList as an array of numbers.
        switch (data)
        {
            case null: writer.WriteNullValue(); break;
            case bool flag: writer.WriteBooleanValue(flag); break;
            case int number: writer.WriteNumberValue(number); break;
            case long number: writer.WriteNumberValue(number); break;
            case string text: writer.WriteStringValue(text); break;
            case double number: WriteDouble(number); break;
            case float number: WriteFloat(number); break;
            case short number: writer.WriteNumberValue(number); break;
            case byte number: writer.WriteNumberValue(number); break;
            // The root is written at depth 0, so a root container counts as 1 and a container
            // directly inside it as 2.
            case QarnObject qarn: WriteEntries(qarn.Entries, depth + 1); break;
            case QarnArray qarn: WriteElements(qarn.Elements, depth + 1); break;
            case IQarnObject qarn: WriteForeignObject(qarn, depth + 1); break;
            case IQarnArray qarn: WriteForeignArray(qarn, depth + 1); break;
            case bool[] flags:
                writer.WriteStartArray();
                foreach (var flag in flags) writer.WriteBooleanValue(flag);
                writer.WriteEndArray();
                break;
            case short[] numbers:
                writer.WriteStartArray();
                foreach (var number in numbers) writer.WriteNumberValue(number);
                writer.WriteEndArray();
                break;
            case int[] numbers:
                writer.WriteStartArray();
                foreach (var number in numbers) writer.WriteNumberValue(number);
                writer.WriteEndArray();
                break;
            case long[] numbers:
                writer.WriteStartArray();
                foreach (var number in numbers) writer.WriteNumberValue(number);
                writer.WriteEndArray();
                break;
            case float[] numbers:
                writer.WriteStartArray();
                foreach (var number in numbers) WriteFloat(number);
                writer.WriteEndArray();
                break;
            case double[] numbers:
                writer.WriteStartArray();
                foreach (var number in numbers) WriteDouble(number);
                writer.WriteEndArray();
                break;
            case string[] texts:
                writer.WriteStartArray();
                foreach (var text in texts) writer.WriteStringValue(text);
                writer.WriteEndArray();
                break;
            case ByteArray:
                throw new QarnNotSupportedException("A ByteArray value cannot be written as JSON.");
            // Must stay ahead of IList: the OrderedDictionary that Flatten builds implements both
            // and would otherwise be handled as a list. Only maps with object values match; a
            // Dictionary<string, int> ends in the default case and throws.
            case IDictionary<string, object?> map: WriteMap(map, depth + 1); break;
            case IList list: WriteList(list, depth + 1); break;
            default:
                throw new QarnNotSupportedException($"A value of type {data.GetType().FullName} cannot be written as JSON.");
        }
    }

    private void WriteEntries(ReadOnlySpan<QarnEntryMap.Entry> entries, int depth)
    {
        // Depth equal to MaxDepth is still allowed. As values are held by reference, an object can
        // contain itself; this check ends such a loop with an exception before the stack runs out.
        if (depth > DefaultQarnDataSerializer.MaxDepth) throw new QarnFormatException(QarnErrors.EncodeTooDeep);
        writer.WriteStartObject();
        foreach (var entry in entries)
        {
            writer.WritePropertyName(entry.Key);
            WriteValue(entry.Value.Data, depth);
        }
        writer.WriteEndObject();
    }

    private void WriteElements(List<QarnDataWrapper> elements, int depth)
    {
        if (depth > DefaultQarnDataSerializer.MaxDepth) throw new QarnFormatException(QarnErrors.EncodeTooDeep);
        writer.WriteStartArray();
        foreach (var element in elements) WriteValue(element.Data, depth);
        writer.WriteEndArray();
    }

    private void WriteForeignObject(IQarnObject value, int depth)
    {
        if (depth > DefaultQarnDataSerializer.MaxDepth) throw new QarnFormatException(QarnErrors.EncodeTooDeep);
        writer.WriteStartObject();
        foreach (var key in value.GetKeys())
        {
            writer.WritePropertyName(key);
            // A key for which GetData returns nothing is still written, with a null value.
            WriteValue(value.GetData(key)?.Data, depth);
        }
        writer.WriteEndObject();
    }

    private void WriteForeignArray(IQarnArray value, int depth)
    {
        if (depth > DefaultQarnDataSerializer.MaxDepth) throw new QarnFormatException(QarnErrors.EncodeTooDeep);
        writer.WriteStartArray();
        int size = value.Size();
        for (int i = 0; i < size; i++) WriteValue(value.GetWrappedElementAt(i).Data, depth);
        writer.WriteEndArray();
    }

    private void WriteMap(IDictionary<string, object?> map, int depth)
    {
        if (depth > DefaultQarnDataSerializer.MaxDepth) throw new QarnFormatException(QarnErrors.EncodeTooDeep);
        writer.WriteStartObject();
        foreach (var (key, value) in map)
        {
            writer.WritePropertyName(key);
            WriteValue(value, depth);
        }
        writer.WriteEndObject();
    }

    private void WriteList(IList list, int depth)
    {
        if (depth > DefaultQarnDataSerializer.MaxDepth) throw new QarnFormatException(QarnErrors.EncodeTooDeep);
        writer.WriteStartArray();
        foreach (var value in list) WriteValue(value, depth);
        writer.WriteEndArray();
    }

    /// <summary>Shortest text that reads back to the same double, with ".0" added to a whole number.</summary>
    private void WriteDouble(double number)
    {
        // The raw write below skips validation, so nothing later would stop NaN from reaching the
        // output.
        if (!double.IsFinite(number)) throw NotFinite();
        // The result of TryFormat is ignored, so the buffer must fit the longest text:
        // -1.7976931348623157E+308 takes 24 bytes, and the suffix is added only to shorter whole
        // numbers.
        Span<byte> text = stackalloc byte[40];
        number.TryFormat(text, out int length, "R", CultureInfo.InvariantCulture);
        // 3 becomes "3" and then "3.0", while 0.5 and 1E+16 already carry a mark and stay as they
        // are.
        if (text[..length].IndexOfAny((byte)'.', (byte)'E') < 0)
        {
            text[length++] = (byte)'.';
            text[length++] = (byte)'0';
        }
        // Going through the writer, even with raw text, keeps the commas between elements right.
        writer.WriteRawValue(text[..length], skipInputValidation: true);
    }

    /// <summary>
    /// Formats the float itself instead of widening it to double, so 0.1f gives 0.1 and not
    /// 0.10000000149011612. No ".0" is added here: 3f goes out as 3.
    /// </summary>
    private void WriteFloat(float number)
    {
        if (!float.IsFinite(number)) throw NotFinite();
        Span<byte> text = stackalloc byte[32];
        number.TryFormat(text, out int length, "R", CultureInfo.InvariantCulture);
        writer.WriteRawValue(text[..length], skipInputValidation: true);
    }

    private static QarnFormatException NotFinite() => new("A NaN or infinite number cannot be written as JSON.");
}
