using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;

namespace Trovala.Platform.KeyValue;

/// <summary>
/// Byte buffer of the binary form: big-endian numbers and length-prefixed UTF-8 texts appended at the end, read
/// back from a movable position, and the whole content packed and unpacked in the zlib format.
/// </summary>
public sealed class ByteArray
{
    /// <summary>The largest UTF-8 byte count a text may have in <see cref="WriteUTF"/>.</summary>
    public const int MaxUtfLength = 32768;

    /// <summary>Inflating refuses to grow past this, so a small hostile stream cannot exhaust memory.</summary>
    public const int MaxUncompressedLength = 64 * 1024 * 1024;

    // Best-level header (78 DA), a final fixed-Huffman block holding only its end code (03 00), Adler-32 of
    // nothing (00 00 00 01): byte for byte what zlib itself writes for empty content at level 9.
    private static ReadOnlySpan<byte> EmptyZlibStream => [0x78, 0xDA, 0x03, 0x00, 0x00, 0x00, 0x00, 0x01];

    private const string CompressedRead = "Only raw bytes can be read from a compressed array.";
    private const string CompressedWrite = "Only raw bytes can be written a compressed array. Call Uncompress first.";

    // The bytes live in buffer[0..length); the array may be longer so that appends do not reallocate each time.
    private byte[] buffer;
    private int length;
    private bool compressed;
    private int position;

    public ByteArray()
    {
        buffer = [];
    }

    /// <summary>Wraps the given bytes without copying them.</summary>
    public ByteArray(byte[] bytes)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        buffer = bytes;
        length = bytes.Length;
    }

    /// <summary>The content itself (trimmed to its length on first read after appends, then shared).</summary>
    public byte[] Bytes
    {
        get
        {
            if (buffer.Length != length) Array.Resize(ref buffer, length);
            return buffer;
        }
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            buffer = value;
            length = value.Length;
            compressed = false;
        }
    }

    public int Length => length;

    public int Position
    {
        get => position;
        set => position = value;
    }

    public int BytesAvailable => position >= 0 && position <= length ? length - position : 0;

    public bool Compressed
    {
        get => compressed;
        set => compressed = value;
    }

    internal ReadOnlySpan<byte> Span => buffer.AsSpan(0, length);

    // ---- reads ----

    public byte ReadByte()
    {
        RequireRaw();
        int at = position++;
        if ((uint)at >= (uint)length) throw PastEnd(at, 1);
        return buffer[at];
    }

    public bool ReadBool() => ReadByte() == 1;

    public byte[] ReadBytes(int count)
    {
        if (count < 0) throw new QarnOverflowException($"Byte count cannot be negative: {count}");
        var bytes = Take(count).ToArray();
        position += count;
        return bytes;
    }

    public short ReadShort() => BinaryPrimitives.ReadInt16BigEndian(TakeRaw(2));

    public ushort ReadUShort() => BinaryPrimitives.ReadUInt16BigEndian(TakeRaw(2));

    public int ReadInt() => BinaryPrimitives.ReadInt32BigEndian(TakeRaw(4));

    public long ReadLong() => BinaryPrimitives.ReadInt64BigEndian(TakeRaw(8));

    public float ReadFloat() => BinaryPrimitives.ReadSingleBigEndian(TakeRaw(4));

    public double ReadDouble() => BinaryPrimitives.ReadDoubleBigEndian(TakeRaw(8));

    public string ReadUTF()
    {
        int count = ReadUShort();
        // Invalid sequences decode to U+FFFD: a damaged text should not stop the rest of the buffer from reading.
        var text = Encoding.UTF8.GetString(Take(count));
        position += count;
        return text;
    }

    // ---- writes (always at the end; the position does not move) ----

    public void WriteByte(byte value)
    {
        Grow(1)[0] = value;
    }

    public void WriteByte(QarnDataType type) => WriteByte((byte)type);

    public void WriteBytes(byte[] bytes)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        bytes.CopyTo(Grow(bytes.Length));
    }

    public void WriteBytes(byte[] bytes, int offset, int count)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        if (offset < 0 || count < 0 || offset > bytes.Length - count)
            throw new QarnIndexOutOfRangeException(
                $"Can't write {count} byte(s) from offset {offset}: the source holds {bytes.Length}.");
        bytes.AsSpan(offset, count).CopyTo(Grow(count));
    }

    internal void WriteBytes(ReadOnlySpan<byte> bytes) => bytes.CopyTo(Grow(bytes.Length));

    public void WriteBool(bool value)
    {
        RequireRawWrite();
        WriteByte(value ? (byte)1 : (byte)0);
    }

    public void WriteShort(short value)
    {
        RequireRawWrite();
        BinaryPrimitives.WriteInt16BigEndian(Grow(2), value);
    }

    public void WriteUShort(ushort value)
    {
        RequireRawWrite();
        BinaryPrimitives.WriteUInt16BigEndian(Grow(2), value);
    }

    public void WriteInt(int value)
    {
        RequireRawWrite();
        BinaryPrimitives.WriteInt32BigEndian(Grow(4), value);
    }

    public void WriteLong(long value)
    {
        RequireRawWrite();
        BinaryPrimitives.WriteInt64BigEndian(Grow(8), value);
    }

    public void WriteFloat(float value)
    {
        RequireRawWrite();
        BinaryPrimitives.WriteSingleBigEndian(Grow(4), value);
    }

    public void WriteDouble(double value)
    {
        RequireRawWrite();
        BinaryPrimitives.WriteDoubleBigEndian(Grow(8), value);
    }

    public void WriteUTF(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        RequireRawWrite();
        int count = Encoding.UTF8.GetByteCount(text);
        if (count > MaxUtfLength) throw new QarnFormatException("String length cannot be greater then 32768 !");
        var target = Grow(2 + count);
        BinaryPrimitives.WriteUInt16BigEndian(target, (ushort)count);
        Encoding.UTF8.GetBytes(text, target[2..]);
    }

    /// <summary>Converts between host order and the buffer's big-endian order, in place; returns the same array.</summary>
    public static byte[] ReverseOrder(byte[] bytes)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        if (BitConverter.IsLittleEndian) Array.Reverse(bytes);
        return bytes;
    }

    // ---- packing ----

    public void Compress()
    {
        if (compressed) throw new QarnGeneralException("Buffer is already compressed");
        using var packed = new MemoryStream();
        using (var zlib = new ZLibStream(packed, CompressionLevel.SmallestSize, leaveOpen: true))
            zlib.Write(Span);
        // The base library writes nothing at all for no content, which no peer can inflate; the whole stream
        // for it is a header, one empty final block and the checksum of nothing.
        buffer = packed.Length > 0 ? packed.ToArray() : EmptyZlibStream.ToArray();
        length = buffer.Length;
        position = 0;
        compressed = true;
    }

    public void Uncompress()
    {
        byte[] inflated;
        try
        {
            using var source = new MemoryStream(buffer, 0, length, writable: false);
            using var zlib = new ZLibStream(source, CompressionMode.Decompress);
            using var target = new MemoryStream();
            var chunk = new byte[16 * 1024];
            int read;
            while ((read = zlib.Read(chunk, 0, chunk.Length)) > 0)
            {
                if (target.Length + read > MaxUncompressedLength)
                    throw new QarnFormatException(
                        $"Uncompressed data is larger than {MaxUncompressedLength} bytes.");
                target.Write(chunk, 0, read);
            }
            inflated = target.ToArray();
        }
        catch (InvalidDataException e)
        {
            throw new QarnFormatException("Buffer content is not a valid zlib stream.", e);
        }
        buffer = inflated;
        length = inflated.Length;
        position = 0;
        compressed = false;
    }

    // ---- helpers ----

    /// <summary>Refuses, before anything is allocated, a count of items that the remaining bytes cannot hold.</summary>
    internal void EnsureAvailable(long count, int bytesPerItem)
    {
        long needed = count * bytesPerItem;
        if (needed > BytesAvailable) throw PastEnd(position, needed);
    }

    private ReadOnlySpan<byte> TakeRaw(int count)
    {
        RequireRaw();
        var taken = Take(count);
        position += count;
        return taken;
    }

    private ReadOnlySpan<byte> Take(int count)
    {
        if (position < 0 || count > length - position) throw PastEnd(position, count);
        return buffer.AsSpan(position, count);
    }

    private Span<byte> Grow(int count)
    {
        if (count > buffer.Length - length)
        {
            long wanted = Math.Max((long)length + count, Math.Max(256, (long)buffer.Length * 2));
            var grown = new byte[Math.Min(wanted, Array.MaxLength)];
            buffer.AsSpan(0, length).CopyTo(grown);
            buffer = grown;
        }
        var target = buffer.AsSpan(length, count);
        length += count;
        return target;
    }

    private void RequireRaw()
    {
        if (compressed) throw new QarnGeneralException(CompressedRead);
    }

    private void RequireRawWrite()
    {
        if (compressed) throw new QarnGeneralException(CompressedWrite);
    }

    private QarnIndexOutOfRangeException PastEnd(long at, long count) =>
        new($"Can't read {count} byte(s) at position {at}: the buffer holds {length}.");
}
