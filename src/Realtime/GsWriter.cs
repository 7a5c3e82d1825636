/*
 * Turns a GsObject into bytes in one reusable array, with numbers in big-endian order. WriteFrame
 * leaves room for a length and calls WriteBody, which writes the type byte and starts WriteObject;
 * WriteObject and WriteValue then call each other down the tree, passing the depth along. They
 * share _buffer and _length: a write reserves room, fills it at _length and moves _length on.
 * Frames written without a Clear between them follow one another.
 */
using System.Buffers.Binary;

namespace Trovala.Realtime;

/// <summary>A growing buffer that encodes objects, holding the same limits the decoder checks.</summary>
internal sealed class GsWriter(int capacity)
{
    /// <summary>
    /// At least 16, since Reserve grows by doubling and a size of 0 would stay 0.
    /// </summary>
    private byte[] _buffer = new byte[Math.Max(16, capacity)];
    private int _length;

    public int Length => _length;

    public void Clear() => _length = 0;

    public byte[] ToArray() => _buffer.AsSpan(0, _length).ToArray();

    /// <summary>
    /// A view, not a copy: use it before the next write or Clear, after which its bytes may be
    /// overwritten or the array replaced. ToArray gives a copy that lasts.
    /// </summary>
    public ReadOnlyMemory<byte> Written => _buffer.AsMemory(0, _length);

    /// <summary>Appends a frame: the length prefix, then the body.</summary>
    public void WriteFrame(GsObject value)
    {
        // Kept as an offset, not a span, because growth during WriteBody may replace the array.
        var start = _length;
        Reserve(4);
        _length += 4;
        WriteBody(value);
        // The size is known only now, so the prefix is filled in last, and it leaves out its own
        // four bytes. An empty object has a body of 5 bytes (type and count), so the prefix says 5
        // and the frame takes 9.
        BinaryPrimitives.WriteUInt32BigEndian(_buffer.AsSpan(start), (uint)(_length - start - 4));
    }

    public void WriteBody(GsObject value)
    {
        var start = _length;
        WriteByte((byte)GsType.Object);
        WriteObject(value, 1);
        var size = _length - start;
        // Measures this body alone, type byte included; one of exactly MaxFrameBytes passes.
        // Setting the length back drops the body from the output before the throw.
        if (size > GsLimits.MaxFrameBytes)
        {
            _length = start;
            throw new ArgumentException($"The object encodes to {size} bytes, over the frame limit of {GsLimits.MaxFrameBytes}.");
        }
    }

    private void WriteObject(GsObject value, int depth)
    {
        // The root is at depth 1, and a depth equal to MaxDepth is still allowed.
        if (depth > GsLimits.MaxDepth) throw new ArgumentException($"The object nests deeper than {GsLimits.MaxDepth}.");
        WriteUInt32((uint)value.Count);
        for (var i = 0; i < value.Count; i++)
        {
            var key = value.Keys[i];
            var keyBytes = GsCodec.KeyByteCount(key);
            // The length goes out as two bytes, so MaxKeyBytes must not exceed 65535, or the cast
            // below would cut it.
            if (keyBytes > GsLimits.MaxKeyBytes)
                throw new ArgumentException($"A key of {keyBytes} bytes is over the limit of {GsLimits.MaxKeyBytes}.");
            // Makes room for prefix and text at once, as GetBytes throws when its span is too
            // short. The key "hp" becomes 00 02 68 70.
            Reserve(2 + keyBytes);
            BinaryPrimitives.WriteUInt16BigEndian(_buffer.AsSpan(_length), (ushort)keyBytes);
            _length += 2;
            _length += GsCodec.Utf8.GetBytes(key, _buffer.AsSpan(_length));
            WriteValue(value.ValueAt(i), depth);
        }
    }

    private void WriteValue(GsValue value, int depth)
    {
        // The tag tells a reader how to take the bytes after it, so Null needs nothing more; Int
        // 258 is the tag and then 00 00 01 02.
        WriteByte((byte)value.Type);
        switch (value.Type)
        {
            case GsType.Null: break;
            case GsType.Bool: WriteByte((bool)value.Value! ? (byte)1 : (byte)0); break;
            case GsType.Byte: WriteByte((byte)value.Value!); break;
            case GsType.Short: Reserve(2); BinaryPrimitives.WriteInt16BigEndian(_buffer.AsSpan(_length), (short)value.Value!); _length += 2; break;
            case GsType.Int: WriteInt32((int)value.Value!); break;
            case GsType.Long: WriteInt64((long)value.Value!); break;
            case GsType.Float: Reserve(4); BinaryPrimitives.WriteSingleBigEndian(_buffer.AsSpan(_length), (float)value.Value!); _length += 4; break;
            case GsType.Double: Reserve(8); BinaryPrimitives.WriteDoubleBigEndian(_buffer.AsSpan(_length), (double)value.Value!); _length += 8; break;
            case GsType.Text: WriteText((string)value.Value!); break;
            case GsType.BoolArray:
            {
                var items = (bool[])value.Value!;
                WriteUInt32((uint)items.Length);
                Reserve(items.Length);
                foreach (var b in items) _buffer[_length++] = b ? (byte)1 : (byte)0;
                break;
            }
            case GsType.ByteArray:
            {
                var items = (byte[])value.Value!;
                WriteUInt32((uint)items.Length);
                Reserve(items.Length);
                items.CopyTo(_buffer, _length);
                _length += items.Length;
                break;
            }
            case GsType.ShortArray:
            {
                var items = (short[])value.Value!;
                WriteUInt32((uint)items.Length);
                Reserve(items.Length * 2);
                foreach (var s in items) { BinaryPrimitives.WriteInt16BigEndian(_buffer.AsSpan(_length), s); _length += 2; }
                break;
            }
            case GsType.IntArray:
            {
                var items = (int[])value.Value!;
                WriteUInt32((uint)items.Length);
                foreach (var n in items) WriteInt32(n);
                break;
            }
            case GsType.LongArray:
            {
                var items = (long[])value.Value!;
                WriteUInt32((uint)items.Length);
                foreach (var n in items) WriteInt64(n);
                break;
            }
            case GsType.FloatArray:
            {
                var items = (float[])value.Value!;
                WriteUInt32((uint)items.Length);
                Reserve(items.Length * 4);
                foreach (var f in items) { BinaryPrimitives.WriteSingleBigEndian(_buffer.AsSpan(_length), f); _length += 4; }
                break;
            }
            case GsType.DoubleArray:
            {
                var items = (double[])value.Value!;
                WriteUInt32((uint)items.Length);
                Reserve(items.Length * 8);
                foreach (var d in items) { BinaryPrimitives.WriteDoubleBigEndian(_buffer.AsSpan(_length), d); _length += 8; }
                break;
            }
            case GsType.TextArray:
            {
                var items = (string[])value.Value!;
                WriteUInt32((uint)items.Length);
                foreach (var t in items) WriteText(t);
                break;
            }
            case GsType.Object:
                WriteObject((GsObject)value.Value!, depth + 1);
                break;
            case GsType.ObjectArray:
            {
                // The array is a level of its own: in a root at depth 1 it is at 2 and its objects
                // at 3. The check stands here because an empty array makes no WriteObject call
                // that would do it.
                if (depth + 1 > GsLimits.MaxDepth) throw new ArgumentException($"The object nests deeper than {GsLimits.MaxDepth}.");
                var items = (GsObject[])value.Value!;
                WriteUInt32((uint)items.Length);
                foreach (var o in items) WriteObject(o, depth + 2);
                break;
            }
            case GsType.MixedArray:
            {
                if (depth + 1 > GsLimits.MaxDepth) throw new ArgumentException($"The object nests deeper than {GsLimits.MaxDepth}.");
                var items = (GsArray)value.Value!;
                WriteUInt32((uint)items.Count);
                // Items take the array's own depth, so an object among them lands at depth + 2, as
                // in an ObjectArray.
                for (var i = 0; i < items.Count; i++) WriteValue(items[i], depth + 1);
                break;
            }
            default:
                throw new ArgumentException($"Unknown type {value.Type}.");
        }
        // Stop early on a runaway object (a cycle is caught by the depth check; a huge one by this).
        if (_length > GsLimits.MaxFrameBytes + 8)
            throw new ArgumentException($"The object encodes to more than the frame limit of {GsLimits.MaxFrameBytes} bytes.");
    }

    private void WriteText(string text)
    {
        // Counts bytes, not chars: "é" is one char but goes out as 00 00 00 02 C3 A9.
        var count = GsCodec.Utf8.GetByteCount(text);
        WriteUInt32((uint)count);
        Reserve(count);
        _length += GsCodec.Utf8.GetBytes(text, _buffer.AsSpan(_length));
    }

    private void WriteByte(byte b)
    {
        Reserve(1);
        _buffer[_length++] = b;
    }

    private void WriteUInt32(uint n)
    {
        Reserve(4);
        BinaryPrimitives.WriteUInt32BigEndian(_buffer.AsSpan(_length), n);
        _length += 4;
    }

    private void WriteInt32(int n)
    {
        Reserve(4);
        BinaryPrimitives.WriteInt32BigEndian(_buffer.AsSpan(_length), n);
        _length += 4;
    }

    private void WriteInt64(long n)
    {
        Reserve(8);
        BinaryPrimitives.WriteInt64BigEndian(_buffer.AsSpan(_length), n);
        _length += 8;
    }

    /// <summary>
    /// Makes room but leaves _length alone. Callers must take their span after this call, as a
    /// resize swaps _buffer for a new array.
    /// </summary>
    private void Reserve(int more)
    {
        if (_length + more <= _buffer.Length) return;
        // Doubling keeps copies rare: with 14 of 16 bytes used, 8 more need 22 and give 32.
        var size = _buffer.Length;
        while (size < _length + more) size *= 2;
        Array.Resize(ref _buffer, size);
    }
}
