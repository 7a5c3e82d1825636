namespace Trovala.Framework.DataTables;

/// <summary>
/// 32-bit integers as groups of 7 bits, lowest group first, the top bit of a byte set when another follows
/// (at most five bytes; negative values take five).
/// </summary>
public static class SevenBitEncoding
{
    public const string InvalidMessage = "7 bit encoded int is invalid.";
    public const string EndOfDataMessage = "The data ends inside a 7 bit encoded int.";

    /// <summary>Reads at <paramref name="position"/> and moves it past the value.</summary>
    public static int ReadInt32(ReadOnlySpan<byte> data, ref int position)
    {
        uint value = 0;
        var shift = 0;
        byte b;
        do
        {
            if (shift == 35) throw new FrameworkException(InvalidMessage);
            if (position >= data.Length) throw new FrameworkException(EndOfDataMessage);
            b = data[position++];
            value |= (uint)(b & 0x7F) << shift;
            shift += 7;
        } while ((b & 0x80) != 0);
        return unchecked((int)value);
    }

    public static int Write(Span<byte> destination, int value)
    {
        var v = unchecked((uint)value);
        var i = 0;
        while (v >= 0x80)
        {
            destination[i++] = (byte)(v | 0x80);
            v >>= 7;
        }
        destination[i++] = (byte)v;
        return i;
    }

    public static void Write(Stream stream, int value)
    {
        Span<byte> buffer = stackalloc byte[5];
        stream.Write(buffer[..Write(buffer, value)]);
    }

    public static int SizeOf(int value)
    {
        var v = unchecked((uint)value);
        var n = 1;
        while (v >= 0x80) { v >>= 7; n++; }
        return n;
    }
}
