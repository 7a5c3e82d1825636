/*
 * Rebuilds a tree of objects and arrays by reading a byte buffer from front to back. DecodeObject
 * and DecodeArray rewind the buffer and read the root; ReadObject and ReadArray then read a type
 * byte and a count and call ReadValue for each entry, which calls them again for nested
 * containers. The buffer's position is the only shared state, so each read must consume exactly
 * the bytes that QarnBinaryEncoder wrote for that value. The depth passed along starts at 1 for
 * the root and grows by one per nested container.
 */
namespace Trovala.Platform.KeyValue;

/// <summary>
/// The binary form back to plain objects and arrays. Every count is checked against the bytes that are left
/// before anything is allocated for it, so a forged length fails at once instead of exhausting memory.
/// </summary>
internal static class QarnBinaryDecoder
{
    public static IQarnObject DecodeObject(ByteArray input)
    {
        ArgumentNullException.ThrowIfNull(input);
        // Even an empty object takes three bytes, a type byte and a two-byte count, so anything
        // shorter cannot hold one.
        if (input.Length <= 2)
            throw new QarnGeneralException(
                $"Can't decode an QarnObject. Byte data is insufficient. Size: {input.Length} byte(s)");
        // Decoding starts at the first byte wherever the caller left the position, and it moves
        // the caller's position.
        input.Position = 0;
        return ReadObject(input, 1);
    }

    public static IQarnArray DecodeArray(ByteArray input)
    {
        ArgumentNullException.ThrowIfNull(input);
        if (input.Length <= 2)
            throw new QarnGeneralException(
                $"Can't decode an QarnArray. Byte data is insufficient. Size: {input.Length} byte(s)");
        input.Position = 0;
        return ReadArray(input, 1);
    }

    private static QarnObject ReadObject(ByteArray input, int depth)
    {
        // Each nested container costs a level of recursion, so the limit turns deeply nested input
        // into an exception before the stack runs out.
        if (depth > DefaultQarnDataSerializer.MaxDepth) throw new QarnFormatException(QarnErrors.DecodeTooDeep);
        byte type = input.ReadByte();
        if (type != (byte)QarnDataType.QARN_OBJECT)
            throw new QarnGeneralException($"Invalid QarnDataType. Expected: {QarnDataType.QARN_OBJECT}, found: {type}");
        // Counts are signed 16-bit, so a container holds at most 32767 entries; the encoder
        // enforces the same limit.
        short count = input.ReadShort();
        if (count < 0) throw new QarnGeneralException($"Can't decode QarnObject. Size is negative: {count}");
        // Each entry takes at least a two-byte key length and a type byte.
        input.EnsureAvailable(count, 3);
        var result = new QarnObject();
        for (int i = 0; i < count; i++)
        {
            // The key comes before its value: the key "a" with INT 5 takes 2 + 1 bytes for the
            // key, 1 for the type and 4 for the number, 8 in all.
            string key = input.ReadUTF();
            result.Put(key, ReadValue(input, depth));
        }
        return result;
    }

    private static QarnArray ReadArray(ByteArray input, int depth)
    {
        if (depth > DefaultQarnDataSerializer.MaxDepth) throw new QarnFormatException(QarnErrors.DecodeTooDeep);
        byte type = input.ReadByte();
        if (type != (byte)QarnDataType.QARN_ARRAY)
            throw new QarnGeneralException(
                $"Invalid QarnDataType. Expected: {QarnDataType.QARN_ARRAY}, found: {QarnValues.NameOrNumber(type)}");
        short count = input.ReadShort();
        if (count < 0) throw new QarnGeneralException($"Can't decode QarnArray. Size is negative: {count}");
        // The smallest element is a NULL, which is just its type byte, hence one byte per element.
        input.EnsureAvailable(count, 1);
        var result = new QarnArray();
        for (int i = 0; i < count; i++) result.Add(ReadValue(input, depth));
        return result;
    }

    /// <summary>
    /// Reads one type byte and its payload, leaving the position at the next value. The depth is
    /// that of the container holding the value, so only nested containers add one.
    /// </summary>
    private static QarnDataWrapper ReadValue(ByteArray input, int depth)
    {
        byte type = input.ReadByte();
        switch ((QarnDataType)type)
        {
            case QarnDataType.NULL: return QarnValues.Null;
            case QarnDataType.BOOL: return QarnValues.Bool(input.ReadBool());
            case QarnDataType.BYTE: return new QarnDataWrapper(QarnDataType.BYTE, input.ReadByte());
            case QarnDataType.SHORT: return new QarnDataWrapper(QarnDataType.SHORT, input.ReadShort());
            case QarnDataType.INT: return QarnValues.Int(input.ReadInt());
            case QarnDataType.LONG: return new QarnDataWrapper(QarnDataType.LONG, input.ReadLong());
            case QarnDataType.FLOAT: return new QarnDataWrapper(QarnDataType.FLOAT, input.ReadFloat());
            case QarnDataType.DOUBLE: return new QarnDataWrapper(QarnDataType.DOUBLE, input.ReadDouble());
            case QarnDataType.UTF_STRING: return new QarnDataWrapper(QarnDataType.UTF_STRING, input.ReadUTF());
            case QarnDataType.BOOL_ARRAY:
            {
                // The arguments are evaluated left to right around the count: ReadShort moves past
                // it first, and ArrayCount then checks what remains before the array is allocated.
                var flags = new bool[ArrayCount(input, input.ReadShort(), 1)];
                for (int i = 0; i < flags.Length; i++) flags[i] = input.ReadBool();
                return new QarnDataWrapper(QarnDataType.BOOL_ARRAY, flags);
            }
            case QarnDataType.BYTE_ARRAY:
            {
                // Byte arrays carry a four-byte length where the other arrays have a two-byte
                // count, so they may exceed 32767 bytes.
                int length = ArrayCount(input, input.ReadInt(), 1);
                return new QarnDataWrapper(QarnDataType.BYTE_ARRAY, new ByteArray(input.ReadBytes(length)));
            }
            case QarnDataType.SHORT_ARRAY:
            {
                var numbers = new short[ArrayCount(input, input.ReadShort(), 2)];
                for (int i = 0; i < numbers.Length; i++) numbers[i] = input.ReadShort();
                return new QarnDataWrapper(QarnDataType.SHORT_ARRAY, numbers);
            }
            case QarnDataType.INT_ARRAY:
            {
                var numbers = new int[ArrayCount(input, input.ReadShort(), 4)];
                for (int i = 0; i < numbers.Length; i++) numbers[i] = input.ReadInt();
                return new QarnDataWrapper(QarnDataType.INT_ARRAY, numbers);
            }
            case QarnDataType.LONG_ARRAY:
            {
                // Eight bytes per item: a count of 1000 needs 8000 bytes still unread, or the
                // check fails before the allocation.
                var numbers = new long[ArrayCount(input, input.ReadShort(), 8)];
                for (int i = 0; i < numbers.Length; i++) numbers[i] = input.ReadLong();
                return new QarnDataWrapper(QarnDataType.LONG_ARRAY, numbers);
            }
            case QarnDataType.FLOAT_ARRAY:
            {
                var numbers = new float[ArrayCount(input, input.ReadShort(), 4)];
                for (int i = 0; i < numbers.Length; i++) numbers[i] = input.ReadFloat();
                return new QarnDataWrapper(QarnDataType.FLOAT_ARRAY, numbers);
            }
            case QarnDataType.DOUBLE_ARRAY:
            {
                var numbers = new double[ArrayCount(input, input.ReadShort(), 8)];
                for (int i = 0; i < numbers.Length; i++) numbers[i] = input.ReadDouble();
                return new QarnDataWrapper(QarnDataType.DOUBLE_ARRAY, numbers);
            }
            case QarnDataType.UTF_STRING_ARRAY:
            {
                // Texts vary in length, so only the two-byte length that each one starts with can
                // be checked up front; ReadUTF deals with the rest.
                var texts = new string[ArrayCount(input, input.ReadShort(), 2)];
                for (int i = 0; i < texts.Length; i++) texts[i] = input.ReadUTF();
                return new QarnDataWrapper(QarnDataType.UTF_STRING_ARRAY, texts);
            }
            case QarnDataType.QARN_ARRAY:
                // Steps back onto the type byte, because ReadArray reads and checks it itself;
                // without this it would take the first count byte for the type.
                input.Position--;
                return new QarnDataWrapper(QarnDataType.QARN_ARRAY, ReadArray(input, depth + 1));
            case QarnDataType.QARN_OBJECT:
            {
                // ReadObject also expects to start at the type byte.
                input.Position--;
                var nested = ReadObject(input, depth + 1);
                // A class instance travels as an ordinary object and is recognised by having both
                // of these keys. Its nested values have been decoded by now, so inner instances
                // are converted before outer ones. The root is never converted, since DecodeObject
                // does not come through here.
                if (nested.ContainsKey(DefaultQarnDataSerializer.CLASS_MARKER_KEY)
                    && nested.ContainsKey(DefaultQarnDataSerializer.CLASS_FIELDS_KEY))
                    return new QarnDataWrapper(QarnDataType.CLASS, QarnClassForm.FromQarn(nested, depth + 1));
                return new QarnDataWrapper(QarnDataType.QARN_OBJECT, nested);
            }
            default:
                throw new QarnGeneralException($"Unknow QarnDataType ID: {QarnValues.NameOrNumber(type)}");
        }
    }

    private static int ArrayCount(ByteArray input, int count, int bytesPerItem)
    {
        // Has to come before the allocation, since a negative array length would otherwise fail
        // there with a different exception.
        if (count < 0) throw new QarnGeneralException($"Array negative size: {count}");
        input.EnsureAvailable(count, bytesPerItem);
        return count;
    }
}
