using System.IO.Hashing;

namespace Trovala.Framework.Resources;

/// <summary>
/// The hash codes of version lists and resources: the standard CRC-32 as the signed 32-bit value the lists
/// carry. Shipped lists hold these numbers, so they must never change.
/// </summary>
public static class ResourceHash
{
    public static int Of(ReadOnlySpan<byte> data) => unchecked((int)Crc32.HashToUInt32(data));

    /// <summary>Hashes a stream from its current position to its end.</summary>
    public static int Of(Stream stream, out long length)
    {
        var crc = new Crc32();
        var buffer = new byte[81920];
        length = 0;
        int read;
        while ((read = stream.Read(buffer, 0, buffer.Length)) > 0)
        {
            crc.Append(buffer.AsSpan(0, read));
            length += read;
        }
        return unchecked((int)crc.GetCurrentHashAsUInt32());
    }

    public static int OfFile(string path, out long length)
    {
        using var s = File.OpenRead(path);
        return Of(s, out length);
    }
}
