using Trovala.Platform.KeyValue;

namespace Trovala.Tests.Platform.KeyValue;

public class ByteArrayTests
{
    private const string CompressedRead = "Only raw bytes can be read from a compressed array.";
    private const string CompressedWrite = "Only raw bytes can be written a compressed array. Call Uncompress first.";

    public static TheoryData<string, Action<ByteArray>, Func<ByteArray, object>, object, string> Numbers => new()
    {
        { "short -2", b => b.WriteShort(-2), b => b.ReadShort(), (short)-2, "FF FE" },
        { "ushort 65535", b => b.WriteUShort(65535), b => b.ReadUShort(), (ushort)65535, "FF FF" },
        { "int 1", b => b.WriteInt(1), b => b.ReadInt(), 1, "00 00 00 01" },
        { "int min", b => b.WriteInt(int.MinValue), b => b.ReadInt(), int.MinValue, "80 00 00 00" },
        { "long -1", b => b.WriteLong(-1), b => b.ReadLong(), -1L, "FF FF FF FF FF FF FF FF" },
        { "float 1", b => b.WriteFloat(1f), b => b.ReadFloat(), 1f, "3F 80 00 00" },
        { "double 1", b => b.WriteDouble(1.0), b => b.ReadDouble(), 1.0, "3F F0 00 00 00 00 00 00" },
        { "bool true", b => b.WriteBool(true), b => b.ReadBool(), true, "01" },
        { "bool false", b => b.WriteBool(false), b => b.ReadBool(), false, "00" },
        { "utf é", b => b.WriteUTF("é"), b => b.ReadUTF(), "é", "00 02 C3 A9" },
        { "utf empty", b => b.WriteUTF(""), b => b.ReadUTF(), "", "00 00" },
    };

    [Theory]
    [MemberData(nameof(Numbers))]
    public void Writes_big_endian_and_reads_back_from_the_start(
        string name, Action<ByteArray> write, Func<ByteArray, object> read, object expected, string hex)
    {
        var buffer = new ByteArray();
        write(buffer);
        Assert.Equal(hex, string.Join(" ", buffer.Bytes.Select(b => b.ToString("X2"))));
        Assert.Equal(0, buffer.Position);
        buffer.Position = 0;
        Assert.Equal(expected, read(buffer));
        Assert.True(buffer.BytesAvailable == 0, name);
    }

    [Fact]
    public void Writes_append_at_the_end_whatever_the_position()
    {
        var buffer = new ByteArray([1, 2]);
        buffer.Position = 1;
        buffer.WriteByte(3);
        buffer.WriteByte(QarnDataType.QARN_OBJECT);
        buffer.WriteBytes([9, 8, 7], 1, 2);
        Assert.Equal(new byte[] { 1, 2, 3, 18, 8, 7 }, buffer.Bytes);
        Assert.Equal(1, buffer.Position);
        Assert.Equal(2, buffer.ReadByte());
    }

    [Fact]
    public void Constructor_shares_the_given_bytes()
    {
        byte[] bytes = [5, 6];
        var buffer = new ByteArray(bytes);
        Assert.Same(bytes, buffer.Bytes);
        bytes[0] = 7;
        Assert.Equal(7, buffer.ReadByte());
    }

    [Theory]
    [InlineData(2, false)]
    [InlineData(1, true)]
    [InlineData(0, false)]
    [InlineData(255, false)]
    public void ReadBool_is_true_only_for_one(byte stored, bool expected)
    {
        Assert.Equal(expected, new ByteArray([stored]).ReadBool());
    }

    [Fact]
    public void WriteUTF_accepts_32768_bytes_and_refuses_one_more()
    {
        var buffer = new ByteArray();
        buffer.WriteUTF(new string('a', 32768));
        Assert.Equal(2 + 32768, buffer.Length);
        Assert.Equal(new byte[] { 0x80, 0x00 }, buffer.Bytes[..2]);
        buffer.Position = 0;
        Assert.Equal(32768, buffer.ReadUTF().Length);

        var error = Assert.Throws<QarnFormatException>(() => buffer.WriteUTF(new string('a', 32769)));
        Assert.Equal("String length cannot be greater then 32768 !", error.Message);
        Assert.Equal(2 + 32768, buffer.Length);
    }

    [Fact]
    public void ReadUTF_turns_malformed_sequences_into_replacement_characters()
    {
        var buffer = new ByteArray([0x00, 0x03, (byte)'a', 0xC3, (byte)'b']);
        Assert.Equal("a\uFFFDb", buffer.ReadUTF());
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(3)]
    [InlineData(100)]
    public void BytesAvailable_is_zero_outside_the_content(int position)
    {
        var buffer = new ByteArray([1, 2, 3]) { Position = position };
        Assert.Equal(0, buffer.BytesAvailable);
    }

    public static TheoryData<string, Func<ByteArray, object>, int, int> PastTheEnd => new()
    {
        // Two bytes in the buffer. Single-byte reads have already moved on when they fail; the others have not.
        { "byte", b => b.ReadByte(), 2, 3 },
        { "bool", b => b.ReadBool(), 2, 3 },
        { "short", b => b.ReadShort(), 1, 1 },
        { "int", b => b.ReadInt(), 1, 1 },
        { "long", b => b.ReadLong(), 1, 1 },
        { "double", b => b.ReadDouble(), 1, 1 },
        { "bytes", b => b.ReadBytes(2), 1, 1 },
        { "negative position", b => b.ReadInt(), -1, -1 },
    };

    [Theory]
    [MemberData(nameof(PastTheEnd))]
    public void Reading_past_the_end_is_an_index_error(string name, Func<ByteArray, object> read, int start, int after)
    {
        var buffer = new ByteArray([0, 0]) { Position = start };
        var error = Assert.Throws<QarnIndexOutOfRangeException>(() => read(buffer));
        Assert.StartsWith("Can't read ", error.Message);
        Assert.True(after == buffer.Position, name);
    }

    [Fact]
    public void ReadUTF_past_the_end_has_consumed_the_count()
    {
        var buffer = new ByteArray([0x00, 0x05, (byte)'a']);
        var error = Assert.Throws<QarnIndexOutOfRangeException>(() => buffer.ReadUTF());
        Assert.Equal("Can't read 5 byte(s) at position 2: the buffer holds 3.", error.Message);
        Assert.Equal(2, buffer.Position);
    }

    [Fact]
    public void ReadBytes_of_a_negative_count_is_an_overflow()
    {
        var error = Assert.Throws<QarnOverflowException>(() => new ByteArray([1]).ReadBytes(-1));
        Assert.Equal("Byte count cannot be negative: -1", error.Message);
    }

    [Fact]
    public void Compress_writes_a_zlib_stream_and_Uncompress_restores_the_content()
    {
        var buffer = new ByteArray();
        for (int i = 0; i < 200; i++) buffer.WriteInt(i % 7);
        var original = buffer.Bytes.ToArray();
        buffer.Position = 5;

        buffer.Compress();
        Assert.True(buffer.Compressed);
        Assert.Equal(0, buffer.Position);
        Assert.True(buffer.Length < original.Length);
        // RFC 1950 header: deflate with a 32 KiB window (0x78), then the flags byte of the best level (0xDA).
        Assert.Equal(new byte[] { 0x78, 0xDA }, buffer.Bytes[..2]);
        Assert.Equal(0, ((buffer.Bytes[0] << 8) | buffer.Bytes[1]) % 31);

        buffer.Position = 3;
        buffer.Uncompress();
        Assert.False(buffer.Compressed);
        Assert.Equal(0, buffer.Position);
        Assert.Equal(original, buffer.Bytes);
    }

    // The content of each fixture stream "{kind}-{level}.z" in zlib/, made with zlib.compress(content, level).
    private static byte[] PeerContent(string kind) => kind switch
    {
        "empty" => [],
        "text" => System.Text.Encoding.UTF8.GetBytes("Trovala: bingo na sala 7 às 21h."),
        _ => Enumerable.Range(0, 65536).Select(i => (byte)((long)i * i % 251)).ToArray(),
    };

    private static byte[] PeerStream(string name)
    {
        using var resource = typeof(ByteArrayTests).Assembly.GetManifestResourceStream("zlib/" + name + ".z")!;
        using var copy = new MemoryStream();
        resource.CopyTo(copy);
        return copy.ToArray();
    }

    [Theory]
    [InlineData("empty", 0)]
    [InlineData("empty", 1)]
    [InlineData("empty", 9)]
    [InlineData("text", 0)]
    [InlineData("text", 9)]
    [InlineData("pattern", 0)]
    [InlineData("pattern", 1)]
    [InlineData("pattern", 9)]
    public void Uncompress_inflates_what_another_zlib_wrote(string kind, int level)
    {
        var buffer = new ByteArray(PeerStream($"{kind}-{level}")) { Compressed = true };
        buffer.Uncompress();
        Assert.Equal(PeerContent(kind), buffer.Bytes);
    }

    [Theory]
    [InlineData("empty")]
    [InlineData("text")]
    [InlineData("pattern")]
    public void Compress_always_writes_a_whole_zlib_stream_that_another_zlib_can_inflate(string kind)
    {
        var content = PeerContent(kind);
        var peer = PeerStream(kind + "-9");
        var buffer = new ByteArray(content.ToArray());
        buffer.Compress();
        var ours = buffer.Bytes;

        // Header of the best level, a deflate body that ends in its final block, and the content's Adler-32
        // (the same four bytes the other zlib wrote for the same content).
        Assert.Equal(peer[..2], ours[..2]);
        Assert.Equal(peer[^4..], ours[^4..]);
        using (var body = new System.IO.Compression.DeflateStream(new MemoryStream(ours[2..^4]), System.IO.Compression.CompressionMode.Decompress))
        using (var inflated = new MemoryStream())
        {
            body.CopyTo(inflated);
            Assert.Equal(content, inflated.ToArray());
        }
        if (kind == "empty") Assert.Equal(peer, ours);

        buffer.Uncompress();
        Assert.Equal(content, buffer.Bytes);
    }

    [Fact]
    public void Compressed_content_refuses_typed_reads_and_writes_but_not_raw_bytes()
    {
        var buffer = new ByteArray();
        buffer.WriteInt(42);
        buffer.Compress();
        int length = buffer.Length;

        Assert.Equal(CompressedRead, Assert.Throws<QarnGeneralException>(() => buffer.ReadInt()).Message);
        Assert.Equal(CompressedRead, Assert.Throws<QarnGeneralException>(() => buffer.ReadUTF()).Message);
        Assert.Equal(CompressedRead, Assert.Throws<QarnGeneralException>(() => buffer.ReadByte()).Message);
        Assert.Equal(0, buffer.Position);
        Assert.Equal(CompressedWrite, Assert.Throws<QarnGeneralException>(() => buffer.WriteInt(1)).Message);
        Assert.Equal(CompressedWrite, Assert.Throws<QarnGeneralException>(() => buffer.WriteUTF("x")).Message);
        Assert.Equal(CompressedWrite, Assert.Throws<QarnGeneralException>(() => buffer.WriteBool(true)).Message);
        Assert.Equal(length, buffer.Length);

        Assert.Equal(2, buffer.ReadBytes(2).Length);
        buffer.WriteByte((byte)0);
        Assert.Equal(length + 1, buffer.Length);

        var again = Assert.Throws<QarnGeneralException>(() => buffer.Compress());
        Assert.Equal("Buffer is already compressed", again.Message);
    }

    [Fact]
    public void Uncompress_of_bytes_that_are_not_zlib_fails_and_keeps_them()
    {
        var buffer = new ByteArray([1, 2, 3, 4]);
        var error = Assert.Throws<QarnFormatException>(() => buffer.Uncompress());
        Assert.Equal("Buffer content is not a valid zlib stream.", error.Message);
        Assert.Equal(new byte[] { 1, 2, 3, 4 }, buffer.Bytes);
    }

    [Fact]
    public void Setting_the_bytes_clears_the_compressed_flag_and_keeps_the_position()
    {
        var buffer = new ByteArray([1, 2, 3]) { Compressed = true, Position = 2 };
        buffer.Bytes = [7, 8, 9];
        Assert.False(buffer.Compressed);
        Assert.Equal(2, buffer.Position);
        Assert.Equal(9, buffer.ReadByte());
    }

    [Fact]
    public void ReverseOrder_turns_host_order_into_big_endian()
    {
        var bytes = BitConverter.GetBytes(1);
        Assert.Equal(new byte[] { 0, 0, 0, 1 }, ByteArray.ReverseOrder(bytes));
    }
}
