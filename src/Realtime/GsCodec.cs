/*
 * Turns a GsObject into bytes and back. Encoding is handed to a GsWriter; decoding is done here by
 * the nested Reader, which walks the body once from front to back. DecodeFrame checks the length
 * prefix and passes the rest to Decode, which expects an object tag and then lets ReadObject and
 * ReadValue call each other for nested content. The depth passed along those calls bounds the
 * recursion, and counts and lengths are compared with the bytes left before memory is reserved for
 * them.
 */
using System.Buffers.Binary;
using System.Text;

namespace Trovala.Realtime;

/// <summary>
/// The wire encoding of <see cref="GsObject"/> (layout in the project README). Decoding checks every length
/// against the bytes left before allocating and raises only <see cref="GsDecodeException"/> for bad input;
/// encoding raises <see cref="ArgumentException"/> for an object that could not be decoded again (too deep,
/// too large, an over-long key).
/// </summary>
public static class GsCodec
{
    /// <summary>Bytes of the length prefix in front of every frame body.</summary>
    public const int LengthPrefixBytes = 4;

    /// <summary>
    /// Strict in both directions: malformed bytes or a lone surrogate raise an exception. The
    /// default replacement character would silently alter text, and could make two different keys
    /// equal.
    /// </summary>
    private static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    /// <summary>The frame body: the object's tag and the object.</summary>
    public static byte[] Encode(GsObject value)
    {
        var writer = new GsWriter(256);
        writer.WriteBody(value);
        return writer.ToArray();
    }

    /// <summary>A whole frame: the 4-byte big-endian body length, then the body.</summary>
    public static byte[] EncodeFrame(GsObject value)
    {
        var writer = new GsWriter(256);
        writer.WriteFrame(value);
        return writer.ToArray();
    }

    /// <summary>Decodes one frame body (without its length prefix).</summary>
    public static GsObject Decode(ReadOnlySpan<byte> body)
    {
        // Repeated here although ReadLength has the same limit, because a caller may pass a body
        // that never went through a length prefix.
        if (body.Length > GsLimits.MaxFrameBytes)
            throw new GsDecodeException($"body of {body.Length} bytes is over the limit of {GsLimits.MaxFrameBytes}");
        if (body.Length == 0) throw new GsDecodeException("empty body");
        var reader = new Reader(body);
        var tag = reader.ReadByte();
        if (tag != (byte)GsType.Object) throw new GsDecodeException($"a frame holds an object, not tag {tag}");
        // The frame's own object is depth 1, the base from which nested depths are counted.
        var result = reader.ReadObject(1);
        // Trailing bytes are refused, so a body holds exactly one object.
        if (reader.Remaining != 0) throw new GsDecodeException($"{reader.Remaining} bytes after the object");
        return result;
    }

    /// <summary>Decodes one whole frame: the length prefix must match the bytes that follow it exactly.</summary>
    public static GsObject DecodeFrame(ReadOnlySpan<byte> frame)
    {
        // ReadLength needs four bytes to read from, so this must come before it.
        if (frame.Length < LengthPrefixBytes) throw new GsDecodeException("frame shorter than its length prefix");
        var length = ReadLength(frame);
        if (length != frame.Length - LengthPrefixBytes)
            throw new GsDecodeException($"length prefix says {length} bytes, {frame.Length - LengthPrefixBytes} follow");
        return Decode(frame[LengthPrefixBytes..]);
    }

    /// <summary>Reads and checks a length prefix (1 to <see cref="GsLimits.MaxFrameBytes"/>).</summary>
    public static int ReadLength(ReadOnlySpan<byte> prefix)
    {
        // The prefix must hold at least 4 bytes; further bytes are ignored. Read as unsigned, FF
        // FF FF FF is 4294967295 and fails the limit below, where a signed read would give -1.
        var length = BinaryPrimitives.ReadUInt32BigEndian(prefix);
        if (length == 0) throw new GsDecodeException("empty body");
        if (length > GsLimits.MaxFrameBytes)
            throw new GsDecodeException($"body of {length} bytes is over the limit of {GsLimits.MaxFrameBytes}");
        return (int)length;
    }

    /// <summary>
    /// Counts encoded bytes, not characters: "é" counts as 2. A key with a lone surrogate raises
    /// EncoderFallbackException, which is an ArgumentException.
    /// </summary>
    internal static int KeyByteCount(string key) => StrictUtf8.GetByteCount(key);

    internal static Encoding Utf8 => StrictUtf8;

    /// <summary>
    /// A cursor over the caller's bytes; it is a ref struct because it holds a span. The position
    /// is a mutable field, so pass a Reader by reference: a copy would advance on its own and leave
    /// the first one behind.
    /// </summary>
    private ref struct Reader(ReadOnlySpan<byte> bytes)
    {
        private readonly ReadOnlySpan<byte> _bytes = bytes;
        private int _pos;

        public readonly int Remaining => _bytes.Length - _pos;

        public byte ReadByte()
        {
            Need(1, "a byte");
            return _bytes[_pos++];
        }

        /// <summary>
        /// Returns a view into the input, not a copy, and moves past it. The count must not be
        /// negative, since Need would let a negative number through.
        /// </summary>
        private ReadOnlySpan<byte> Take(int count, string what)
        {
            Need(count, what);
            var span = _bytes.Slice(_pos, count);
            _pos += count;
            return span;
        }

        /// <summary>
        /// Takes a long so that an unsigned 32-bit length can be checked before it is narrowed to
        /// int.
        /// </summary>
        private readonly void Need(long count, string what)
        {
            if (count > Remaining) throw new GsDecodeException($"{what} needs {count} bytes, {Remaining} left");
        }

        /// <summary>A count of elements each at least <paramref name="minBytes"/> long, checked against the bytes left.</summary>
        private int ReadCount(int minBytes, string what)
        {
            var count = BinaryPrimitives.ReadUInt32BigEndian(Take(4, what + " count"));
            // The product is computed in 64 bits. A count of 1073741824 with 4-byte elements gives
            // 4294967296, which would wrap to 0 in 32 bits and pass. As minBytes is at least 1, a
            // count that passes is no larger than Remaining, so the cast below is lossless.
            if ((long)count * minBytes > Remaining)
                throw new GsDecodeException($"{what} count {count} does not fit in the {Remaining} bytes left");
            return (int)count;
        }

        /// <summary>
        /// Keys carry a 2-byte length and text values a 4-byte one; lengthBytes picks between them,
        /// and only keys get the MaxKeyBytes limit.
        /// </summary>
        private string ReadText(int lengthBytes, string what)
        {
            var length = lengthBytes == 2
                ? BinaryPrimitives.ReadUInt16BigEndian(Take(2, what + " length"))
                : BinaryPrimitives.ReadUInt32BigEndian(Take(4, what + " length"));
            if (lengthBytes == 2 && length > GsLimits.MaxKeyBytes)
                throw new GsDecodeException($"key of {length} bytes is over the limit of {GsLimits.MaxKeyBytes}");
            // Checked before the cast to int below: 4294967295 would become -1, slip past the
            // check inside Take and fail in Slice with a different exception type.
            Need(length, what);
            try
            {
                return StrictUtf8.GetString(Take((int)length, what));
            }
            catch (DecoderFallbackException)
            {
                // Translated so that callers see the decoder's own exception type for malformed
                // text.
                throw new GsDecodeException($"{what} is not valid UTF-8");
            }
        }

        public GsObject ReadObject(int depth)
        {
            if (depth > GsLimits.MaxDepth) throw new GsDecodeException($"nesting deeper than {GsLimits.MaxDepth}");
            // The smallest entry is 3 bytes: a 2-byte key length of zero plus a tag with no
            // payload, as for Null.
            var count = ReadCount(3, "object");
            var result = new GsObject();
            for (var i = 0; i < count; i++)
            {
                var key = ReadText(2, "key");
                // Put would replace the earlier value without a word, so a repeated key has to be
                // caught first.
                if (result.ContainsKey(key)) throw new GsDecodeException("duplicate key");
                // Passes this object's own depth; ReadValue adds to it when the value is itself a
                // container.
                result.Put(key, ReadValue(depth));
            }
            return result;
        }

        /// <summary>
        /// Reads a tag and then its payload. The depth is that of the enclosing container, so
        /// scalars and flat arrays cost no level. A tag outside the enum survives the cast and ends
        /// in the default case.
        /// </summary>
        private GsValue ReadValue(int depth)
        {
            var tag = ReadByte();
            switch ((GsType)tag)
            {
                case GsType.Null: return GsValue.Null;
                case GsType.Bool: return new GsValue(GsType.Bool, ReadBool());
                case GsType.Byte: return new GsValue(GsType.Byte, ReadByte());
                case GsType.Short: return new GsValue(GsType.Short, BinaryPrimitives.ReadInt16BigEndian(Take(2, "short")));
                case GsType.Int: return new GsValue(GsType.Int, BinaryPrimitives.ReadInt32BigEndian(Take(4, "int")));
                case GsType.Long: return new GsValue(GsType.Long, BinaryPrimitives.ReadInt64BigEndian(Take(8, "long")));
                case GsType.Float: return new GsValue(GsType.Float, BinaryPrimitives.ReadSingleBigEndian(Take(4, "float")));
                case GsType.Double: return new GsValue(GsType.Double, BinaryPrimitives.ReadDoubleBigEndian(Take(8, "double")));
                case GsType.Text: return new GsValue(GsType.Text, ReadText(4, "text"));
                case GsType.BoolArray:
                {
                    var items = new bool[ReadCount(1, "bool array")];
                    for (var i = 0; i < items.Length; i++) items[i] = ReadBool();
                    return new GsValue(GsType.BoolArray, items);
                }
                case GsType.ByteArray:
                    // The inner ReadCount runs first and consumes the count, then Take consumes
                    // that many bytes. ToArray copies them, so the result does not alias the
                    // caller's buffer.
                    return new GsValue(GsType.ByteArray, Take(ReadCount(1, "byte array"), "byte array").ToArray());
                case GsType.ShortArray:
                {
                    // ReadCount has already shown that this many elements fit in the bytes left,
                    // so the array is never larger than the input can fill. The other fixed-width
                    // arrays follow the same pattern with their own element size.
                    var items = new short[ReadCount(2, "short array")];
                    for (var i = 0; i < items.Length; i++) items[i] = BinaryPrimitives.ReadInt16BigEndian(Take(2, "short"));
                    return new GsValue(GsType.ShortArray, items);
                }
                case GsType.IntArray:
                {
                    var items = new int[ReadCount(4, "int array")];
                    for (var i = 0; i < items.Length; i++) items[i] = BinaryPrimitives.ReadInt32BigEndian(Take(4, "int"));
                    return new GsValue(GsType.IntArray, items);
                }
                case GsType.LongArray:
                {
                    var items = new long[ReadCount(8, "long array")];
                    for (var i = 0; i < items.Length; i++) items[i] = BinaryPrimitives.ReadInt64BigEndian(Take(8, "long"));
                    return new GsValue(GsType.LongArray, items);
                }
                case GsType.FloatArray:
                {
                    var items = new float[ReadCount(4, "float array")];
                    for (var i = 0; i < items.Length; i++) items[i] = BinaryPrimitives.ReadSingleBigEndian(Take(4, "float"));
                    return new GsValue(GsType.FloatArray, items);
                }
                case GsType.DoubleArray:
                {
                    var items = new double[ReadCount(8, "double array")];
                    for (var i = 0; i < items.Length; i++) items[i] = BinaryPrimitives.ReadDoubleBigEndian(Take(8, "double"));
                    return new GsValue(GsType.DoubleArray, items);
                }
                case GsType.TextArray:
                {
                    // Four bytes is the least a text can take: its length field with no
                    // characters.
                    var items = new string[ReadCount(4, "text array")];
                    for (var i = 0; i < items.Length; i++) items[i] = ReadText(4, "text");
                    return new GsValue(GsType.TextArray, items);
                }
                case GsType.Object:
                    return new GsValue(GsType.Object, ReadObject(depth + 1));
                case GsType.ObjectArray:
                {
                    // The array is a level of its own. Checking it here also refuses an empty
                    // array inside a depth 32 object, where no ReadObject call would notice.
                    if (depth + 1 > GsLimits.MaxDepth) throw new GsDecodeException($"nesting deeper than {GsLimits.MaxDepth}");
                    // Elements are written without a tag, so the smallest is an empty object's
                    // 4-byte count.
                    var items = new GsObject[ReadCount(4, "object array")];
                    // One level for the array and one for the object: in an array put in the
                    // frame's own object (depth 1), the array is depth 2 and its objects depth 3.
                    for (var i = 0; i < items.Length; i++) items[i] = ReadObject(depth + 2);
                    return new GsValue(GsType.ObjectArray, items);
                }
                case GsType.MixedArray:
                {
                    if (depth + 1 > GsLimits.MaxDepth) throw new GsDecodeException($"nesting deeper than {GsLimits.MaxDepth}");
                    // A mixed element carries its own tag, so a Null element takes a single byte.
                    var count = ReadCount(1, "mixed array");
                    var items = new GsArray();
                    // The array becomes the enclosing container, and an object element adds its
                    // own level in ReadValue, giving the same depth as in an object array.
                    for (var i = 0; i < count; i++) items.Add(ReadValue(depth + 1));
                    return new GsValue(GsType.MixedArray, items);
                }
                default:
                    throw new GsDecodeException($"unknown tag {tag}");
            }
        }

        /// <summary>
        /// Only 0 and 1 are accepted, so a bool has a single byte form for each value and a byte
        /// such as 2 is an error, not true.
        /// </summary>
        private bool ReadBool()
        {
            var b = ReadByte();
            return b switch
            {
                0 => false,
                1 => true,
                _ => throw new GsDecodeException($"bool byte {b}"),
            };
        }
    }
}
