/*
 * Assembles a PNG byte by byte from samples the caller computes. Build packs each row with Pack,
 * compresses the rows together, lists the chunks, lets the tamper callback edit that list, and
 * only then writes lengths and checksums. Rgba is a shortcut to Build for colour type 6 at 8 bits.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.IO.Hashing;

namespace Trovala.TestSupport;

/// <summary>
/// Writes PNG files of any colour type and bit depth, plain or interlaced, from a function giving each pixel's
/// samples, and lets a test tamper with the chunks, so the decoder is fed files it did not write itself.
/// </summary>
public static class PngBuilder
{
    /// <summary>
    /// For each of the seven interlace passes, the first pixel's column and row, then the steps
    /// between the pixels it takes.
    /// </summary>
    private static readonly (int X, int Y, int Dx, int Dy)[] Adam7 =
        [(0, 0, 8, 8), (4, 0, 8, 8), (0, 4, 4, 8), (2, 0, 4, 4), (0, 2, 2, 4), (1, 0, 2, 2), (0, 1, 1, 2)];

    public static byte[] Build(int width, int height, int colorType, int depth, Func<int, int, int[]> samples,
        byte[]? palette = null, byte[]? transparency = null, bool interlaced = false, int filter = 0,
        Action<List<(string Type, byte[] Data)>>? tamper = null)
    {
        using var raw = new MemoryStream();
        var passes = interlaced ? Adam7 : [(0, 0, 1, 1)];
        foreach (var (x0, y0, dx, dy) in passes)
        {
            // Counts the pass's columns, rounding up. In the second pass (start 4, step 8) a width
            // of 5 gives 8 / 8 = 1 and a width of 4 gives 7 / 8 = 0, and an empty pass writes no
            // rows at all.
            var pw = (width - x0 + dx - 1) / dx;
            var ph = (height - y0 + dy - 1) / dy;
            if (pw <= 0 || ph <= 0) continue;
            for (var py = 0; py < ph; py++)
            {
                var bits = new List<int>();
                for (var px = 0; px < pw; px++) bits.AddRange(samples(x0 + px * dx, y0 + py * dy));
                // The number is only written, not applied: with a filter other than 0, the samples
                // are taken as already filtered values.
                raw.WriteByte((byte)filter);
                raw.Write(Pack(bits, depth));
            }
        }
        using var z = new MemoryStream();
        // The stream must be closed before z is read, since closing writes the last block and the
        // checksum.
        using (var deflate = new ZLibStream(z, CompressionLevel.Fastest, leaveOpen: true)) deflate.Write(raw.ToArray());

        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        header[8] = (byte)depth;
        header[9] = (byte)colorType;
        header[12] = (byte)(interlaced ? 1 : 0);
        var chunks = new List<(string, byte[])> { ("IHDR", header) };
        if (palette is not null) chunks.Add(("PLTE", palette));
        if (transparency is not null) chunks.Add(("tRNS", transparency));
        var data = z.ToArray();
        // Split the image data over two chunks, as encoders with small buffers do.
        chunks.Add(("IDAT", data[..(data.Length / 2)]));
        chunks.Add(("IDAT", data[(data.Length / 2)..]));
        chunks.Add(("IEND", []));
        // Runs before lengths and checksums are worked out, so changed, added or removed chunks
        // still get matching ones.
        tamper?.Invoke(chunks);

        using var file = new MemoryStream();
        file.Write([137, 80, 78, 71, 13, 10, 26, 10]);
        foreach (var (type, body) in chunks)
        {
            var word = new byte[4];
            BinaryPrimitives.WriteInt32BigEndian(word, body.Length);
            file.Write(word);
            var typed = System.Text.Encoding.ASCII.GetBytes(type).Concat(body).ToArray();
            file.Write(typed);
            // The checksum covers the type and the data but not the length.
            BinaryPrimitives.WriteUInt32BigEndian(word, Crc32.HashToUInt32(typed));
            file.Write(word);
        }
        return file.ToArray();
    }

    /// <summary>An 8-bit RGBA file of the pixels given as rows of RGBA bytes.</summary>
    public static byte[] Rgba(int width, int height, byte[] rgba) =>
        Build(width, height, 6, 8, (x, y) =>
        {
            var i = (y * width + x) * 4;
            return [rgba[i], rgba[i + 1], rgba[i + 2], rgba[i + 3]];
        });

    private static byte[] Pack(List<int> samples, int depth)
    {
        if (depth == 16) return samples.SelectMany(s => new[] { (byte)(s >> 8), (byte)s }).ToArray();
        var bytes = new byte[(samples.Count * depth + 7) / 8];
        for (var i = 0; i < samples.Count; i++)
        {
            var bit = i * depth;
            // Fills each byte from its high bits down. At depth 2 the samples 1, 2, 3 shift by 6,
            // 4 and 2 and give 0x6C, with the last two bits left as zero padding. A sample too
            // large for the depth would spill into its neighbours.
            bytes[bit / 8] |= (byte)(samples[i] << (8 - depth - bit % 8));
        }
        return bytes;
    }
}
