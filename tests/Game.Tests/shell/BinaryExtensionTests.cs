/*
 * Checks the variable-length encoding of an int, seven bits to a byte: the writer and both
 * readers, from a BinaryReader and from a byte array, against one table, then input that is too
 * long or cut short.
 */
using Trovala.Shell.GameData;

namespace Trovala.Tests.Shell;

public class BinaryExtensionTests
{
    /// <summary>
    /// The high bit of a byte says another follows. 300 has low seven bits 0x2C, written as 0xAC,
    /// and 300 &gt;&gt; 7 = 2 follows as 0x02. Negative values are treated as unsigned, so they
    /// take five bytes.
    /// </summary>
    public static TheoryData<int, byte[]> Vectors => new()
    {
        { 0, [0x00] },
        { 127, [0x7F] },
        { 128, [0x80, 0x01] },
        { 300, [0xAC, 0x02] },
        { 16383, [0xFF, 0x7F] },
        { 16384, [0x80, 0x80, 0x01] },
        { int.MaxValue, [0xFF, 0xFF, 0xFF, 0xFF, 0x07] },
        { -1, [0xFF, 0xFF, 0xFF, 0xFF, 0x0F] },
        { int.MinValue, [0x80, 0x80, 0x80, 0x80, 0x08] },
    };

    [Theory]
    [MemberData(nameof(Vectors))]
    public void Writes_and_reads_seven_bit_groups_lowest_first(int value, byte[] bytes)
    {
        var ms = new MemoryStream();
        using (var w = new BinaryWriter(ms, System.Text.Encoding.UTF8, leaveOpen: true)) w.Write7BitEncodedInt32(value);
        Assert.Equal(bytes, ms.ToArray());

        using var r = new BinaryReader(new MemoryStream(bytes));
        Assert.Equal(value, r.Read7BitEncodedInt32());
        var offset = 0;
        Assert.Equal(value, BinaryExtension.Read7BitEncodedInt32(bytes, ref offset));
        // The array reader must leave the offset just past the value, ready for the next read.
        Assert.Equal(bytes.Length, offset);
    }

    /// <summary>
    /// Five groups already hold 35 bits, enough for an int.
    /// </summary>
    [Fact]
    public void Six_continued_bytes_fail_before_the_sixth_is_read()
    {
        var stream = new MemoryStream([0x80, 0x80, 0x80, 0x80, 0x80, 0x01]);
        using var r = new BinaryReader(stream);
        var e = Assert.Throws<FormatException>(() => r.Read7BitEncodedInt32());
        Assert.Equal("7 bit encoded int is invalid.", e.Message);
        Assert.Equal(5, stream.Position);
    }

    [Fact]
    public void A_truncated_encoding_fails_at_the_end_of_the_data()
    {
        using var r = new BinaryReader(new MemoryStream([0x80, 0x80]));
        Assert.Throws<EndOfStreamException>(() => r.Read7BitEncodedInt32());
        var offset = 0;
        Assert.Throws<EndOfStreamException>(() => BinaryExtension.Read7BitEncodedInt32(new byte[] { 0xFF }, ref offset));
    }
}
