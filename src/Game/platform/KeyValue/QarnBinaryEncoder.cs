/*
 * Writes a tree of objects and arrays into a new byte buffer, in the layout that QarnBinaryDecoder
 * reads. WriteObject and WriteArray write a type byte and a count, then call WriteValue for each
 * entry, which calls them again for nested containers. A value is written only if its tag and its
 * data agree; otherwise encoding stops with an exception. A change to the layout here needs the
 * matching change in the decoder.
 */
namespace Trovala.Platform.KeyValue;

/// <summary>Key-value objects and arrays to the big-endian binary form: a type byte, then the payload.</summary>
internal static class QarnBinaryEncoder
{
    public static ByteArray EncodeObject(IQarnObject value)
    {
        // The buffer is local until it is returned, so an exception partway through never gives
        // the caller a half-written result.
        var output = new ByteArray();
        WriteObject(output, value, 1);
        return output;
    }

    public static ByteArray EncodeArray(IQarnArray value)
    {
        var output = new ByteArray();
        WriteArray(output, value, 1);
        return output;
    }

    private static void WriteObject(ByteArray output, IQarnObject value, int depth)
    {
        // The root is at depth 1 and each nested container adds one. An object that contains
        // itself also ends here, with an exception instead of endless recursion.
        if (depth > DefaultQarnDataSerializer.MaxDepth) throw new QarnFormatException(QarnErrors.EncodeTooDeep);
        output.WriteByte(QarnDataType.QARN_OBJECT);
        // The project's own object hands over its keys and values together, which saves a lookup
        // per key; other implementations take the slower path through GetKeys and GetData. Both
        // produce the same layout.
        if (value is QarnObject own)
        {
            var entries = own.Entries;
            // The count goes out before the entries, and both come from the same array, so they
            // cannot disagree.
            output.WriteShort(Count(entries.Length));
            foreach (var entry in entries)
            {
                output.WriteUTF(entry.Key);
                WriteValue(output, entry.Value, depth);
            }
            return;
        }
        var keys = value.GetKeys();
        output.WriteShort(Count(keys.Length));
        foreach (var key in keys)
        {
            output.WriteUTF(key);
            // A key without data still has to produce a value, because the count written above
            // includes it.
            WriteValue(output, value.GetData(key) ?? QarnValues.Null, depth);
        }
    }

    private static void WriteArray(ByteArray output, IQarnArray value, int depth)
    {
        if (depth > DefaultQarnDataSerializer.MaxDepth) throw new QarnFormatException(QarnErrors.EncodeTooDeep);
        output.WriteByte(QarnDataType.QARN_ARRAY);
        int size = value.Size();
        output.WriteShort(Count(size));
        // Uses the wrapper and not the typed reads, since the tag decides the encoding.
        for (int i = 0; i < size; i++) WriteValue(output, value.GetWrappedElementAt(i), depth);
    }

    private static void WriteValue(ByteArray output, QarnDataWrapper wrapper, int depth)
    {
        int type = wrapper.Type;
        object? data = wrapper.Data;
        // Relies on CLASS having the highest number in the enum; a new type numbered above it
        // would be refused here.
        if (type is < 0 or > (int)QarnDataType.CLASS)
            throw new QarnGeneralException($"Unrecognized type in QarnObject serialization: {type}");

        if (data is null)
        {
            // A text, array, buffer or object put as "nothing" reads back as nothing either way, so it travels
            // as NULL; a flag or number without data has no honest encoding.
            if (type is (int)QarnDataType.NULL or >= (int)QarnDataType.UTF_STRING)
            {
                // Only the type byte is written. The test above relies on enum order, with the
                // text, array and object types numbered from UTF_STRING upwards. The original tag
                // is lost, so a null text comes back tagged NULL.
                output.WriteByte(QarnDataType.NULL);
                return;
            }
            throw new QarnTypeMismatchException($"A value of type {(QarnDataType)type} holds no data.");
        }

        // Tag and data type must both match. An INT tag on a boxed long matches no case and
        // reaches the default, before any byte of that value is written.
        switch ((QarnDataType)type, data)
        {
            case (QarnDataType.BOOL, bool flag):
                output.WriteByte(QarnDataType.BOOL);
                output.WriteBool(flag);
                break;
            case (QarnDataType.BYTE, byte number):
                output.WriteByte(QarnDataType.BYTE);
                output.WriteByte(number);
                break;
            case (QarnDataType.SHORT, short number):
                output.WriteByte(QarnDataType.SHORT);
                output.WriteShort(number);
                break;
            case (QarnDataType.INT, int number):
                output.WriteByte(QarnDataType.INT);
                output.WriteInt(number);
                break;
            case (QarnDataType.LONG, long number):
                output.WriteByte(QarnDataType.LONG);
                output.WriteLong(number);
                break;
            case (QarnDataType.FLOAT, float number):
                output.WriteByte(QarnDataType.FLOAT);
                output.WriteFloat(number);
                break;
            case (QarnDataType.DOUBLE, double number):
                output.WriteByte(QarnDataType.DOUBLE);
                output.WriteDouble(number);
                break;
            case (QarnDataType.UTF_STRING, string text):
                output.WriteByte(QarnDataType.UTF_STRING);
                output.WriteUTF(text);
                break;
            case (QarnDataType.BOOL_ARRAY, bool[] flags):
                output.WriteByte(QarnDataType.BOOL_ARRAY);
                output.WriteShort(Count(flags.Length));
                foreach (var flag in flags) output.WriteBool(flag);
                break;
            case (QarnDataType.BYTE_ARRAY, ByteArray bytes):
                output.WriteByte(QarnDataType.BYTE_ARRAY);
                // The length is a full int, so the limit in Count does not apply to raw bytes; the
                // decoder reads four bytes here too.
                output.WriteInt(bytes.Length);
                output.WriteBytes(bytes.Span);
                break;
            case (QarnDataType.SHORT_ARRAY, short[] numbers):
                output.WriteByte(QarnDataType.SHORT_ARRAY);
                output.WriteShort(Count(numbers.Length));
                foreach (var number in numbers) output.WriteShort(number);
                break;
            case (QarnDataType.INT_ARRAY, int[] numbers):
                output.WriteByte(QarnDataType.INT_ARRAY);
                output.WriteShort(Count(numbers.Length));
                foreach (var number in numbers) output.WriteInt(number);
                break;
            case (QarnDataType.LONG_ARRAY, long[] numbers):
                output.WriteByte(QarnDataType.LONG_ARRAY);
                output.WriteShort(Count(numbers.Length));
                foreach (var number in numbers) output.WriteLong(number);
                break;
            case (QarnDataType.FLOAT_ARRAY, float[] numbers):
                output.WriteByte(QarnDataType.FLOAT_ARRAY);
                output.WriteShort(Count(numbers.Length));
                foreach (var number in numbers) output.WriteFloat(number);
                break;
            case (QarnDataType.DOUBLE_ARRAY, double[] numbers):
                output.WriteByte(QarnDataType.DOUBLE_ARRAY);
                output.WriteShort(Count(numbers.Length));
                foreach (var number in numbers) output.WriteDouble(number);
                break;
            case (QarnDataType.UTF_STRING_ARRAY, string[] texts):
                output.WriteByte(QarnDataType.UTF_STRING_ARRAY);
                output.WriteShort(Count(texts.Length));
                // The format has no mark for a missing text inside a string array, so a null item
                // is an error, although a null array as a whole is written as NULL.
                foreach (var text in texts)
                    output.WriteUTF(text ?? throw new QarnTypeMismatchException("A UTF_STRING_ARRAY value holds a null text."));
                break;
            case (QarnDataType.QARN_ARRAY, IQarnArray nested):
                // No type byte is written here, because WriteArray writes its own; adding one
                // would shift everything the decoder reads after it.
                WriteArray(output, nested, depth + 1);
                break;
            case (QarnDataType.QARN_OBJECT, IQarnObject nested):
                WriteObject(output, nested, depth + 1);
                break;
            case (QarnDataType.CLASS, _):
                // The instance is turned into a key-value object first and goes out under the
                // QARN_OBJECT type byte, so CLASS itself never appears in the output. The decoder
                // recognises such an object by its two class keys.
                WriteObject(output, QarnClassForm.ToQarn(data, depth + 1), depth + 1);
                break;
            default:
                throw new QarnTypeMismatchException(
                    $"A value of type {(QarnDataType)type} holds data of type {data.GetType().FullName}.");
        }
    }

    private static short Count(int count)
    {
        // Without this check 32768 would wrap to -32768 in the cast, and the decoder rejects
        // negative counts.
        if (count > short.MaxValue) throw new QarnOverflowException($"Count {count} is greater than {short.MaxValue}.");
        return (short)count;
    }
}
