namespace Trovala.Framework;

/// <summary>The standard CRC-32 (IEEE 802.3, reflected polynomial 0xEDB88320) used for resource hash codes.</summary>
public static class Crc32
{
    private static readonly uint[] Table = BuildTable();

    private static uint[] BuildTable()
    {
        var table = new uint[256];
        for (uint i = 0; i < 256; i++)
        {
            var c = i;
            for (var k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            table[i] = c;
        }
        return table;
    }

    public static uint Append(uint crc, ReadOnlySpan<byte> data)
    {
        var c = ~crc;
        foreach (var b in data) c = Table[(c ^ b) & 0xFF] ^ (c >> 8);
        return ~c;
    }

    /// <summary>The hash code as the signed 32-bit value version lists carry.</summary>
    public static int HashCode(ReadOnlySpan<byte> data) => unchecked((int)Append(0, data));

    /// <summary>Hashes a stream from its current position to its end.</summary>
    public static int HashCode(Stream stream, out long length)
    {
        var buffer = new byte[81920];
        uint crc = 0;
        length = 0;
        int read;
        while ((read = stream.Read(buffer, 0, buffer.Length)) > 0)
        {
            crc = Append(crc, buffer.AsSpan(0, read));
            length += read;
        }
        return unchecked((int)crc);
    }

    public static int HashFile(string path, out long length)
    {
        using var s = File.OpenRead(path);
        return HashCode(s, out length);
    }
}
