namespace Trovala.Shell.GameData;

/// <summary>
/// The integer encoding of the binary data tables: 32-bit integers in groups of seven bits, lowest group first,
/// the top bit of a byte set when another byte follows.
/// </summary>
public static class BinaryExtension
{
    public const string InvalidEncodingMessage = "7 bit encoded int is invalid.";

    public static int Read7BitEncodedInt32(this BinaryReader reader)
    {
        var value = 0;
        var shift = 0;
        byte b;
        do
        {
            // A sixth byte would carry bits beyond 32, so a longer run is corrupt data, not a large number.
            if (shift == 35) throw new FormatException(InvalidEncodingMessage);
            b = reader.ReadByte();
            value |= (b & 0x7F) << shift;
            shift += 7;
        }
        while ((b & 0x80) != 0);
        return value;
    }

    // The writer's own encoding is this one; the readers stay ours, since they accept a fifth byte the
    // runtime's reader refuses.
    public static void Write7BitEncodedInt32(this BinaryWriter writer, int value) => writer.Write7BitEncodedInt(value);

    /// <summary>Reads a 7-bit-encoded int from <paramref name="data"/> at <paramref name="offset"/>, advancing it.</summary>
    public static int Read7BitEncodedInt32(ReadOnlySpan<byte> data, ref int offset)
    {
        var value = 0;
        var shift = 0;
        byte b;
        do
        {
            if (shift == 35) throw new FormatException(InvalidEncodingMessage);
            if (offset >= data.Length) throw new EndOfStreamException("Unable to read beyond the end of the data.");
            b = data[offset++];
            value |= (b & 0x7F) << shift;
            shift += 7;
        }
        while ((b & 0x80) != 0);
        return value;
    }
}
