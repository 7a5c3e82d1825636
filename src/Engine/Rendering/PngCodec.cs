/*
 * Converts between PNG bytes and 8-bit RGBA pictures. Decode walks the chunks, checking each
 * checksum and gathering the compressed data; Inflate then unpacks it to the exact size the header
 * implies, and Reconstruct undoes the row filters and places the pixels. Encode goes the other
 * way: it filters and compresses row by row, then wraps the result in chunks. The header has to
 * come first in decoding, since row sizes, filter stride and pass layout derive from it. Both
 * directions share Paeth and the checksum table; no other mutable state outlives a call.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Trovala.Engine.Rendering;

/// <summary>
/// PNG reading and writing in C#. Decodes every standard colour type (grey, RGB, palette, grey with alpha,
/// RGBA) at every bit depth the format allows, with transparency chunks and with or without interlacing, into
/// 8-bit RGBA; encodes 8-bit RGBA. Malformed data raises <see cref="InvalidDataException"/>, other picture
/// formats <see cref="NotSupportedException"/>.
/// </summary>
public static class PngCodec
{
    /// <summary>Pictures with more pixels are refused rather than decoded (a small file can claim a huge size).</summary>
    public const long MaxPixels = 4096L * 4096;

    private static ReadOnlySpan<byte> Signature => [137, 80, 78, 71, 13, 10, 26, 10];

    private static readonly uint[] CrcTable = BuildCrcTable();

    // Adam7: first column, first row, column step and row step of each pass.
    private static readonly (int X, int Y, int Dx, int Dy)[] Adam7 =
        [(0, 0, 8, 8), (4, 0, 8, 8), (0, 4, 4, 8), (2, 0, 4, 4), (0, 2, 2, 4), (1, 0, 2, 2), (0, 1, 1, 2)];

    public static bool IsPng(ReadOnlySpan<byte> bytes) => bytes.Length >= 8 && bytes[..8].SequenceEqual(Signature);

    public static ImageData Load(string path) => Decode(File.ReadAllBytes(path));

    public static ImageData Decode(ReadOnlySpan<byte> bytes)
    {
        if (!IsPng(bytes)) throw NotPng(bytes);

        var header = default(Header);
        var haveHeader = false;
        byte[]? palette = null;
        byte[]? transparency = null;
        using var compressed = new MemoryStream();
        var pos = 8;
        var ended = false;
        while (!ended)
        {
            // Twelve bytes make the smallest chunk: four each for length, type and checksum. The
            // loop ends at IEND or with an exception, and bytes after IEND are not read.
            if (pos + 12 > bytes.Length) throw new InvalidDataException("The PNG data ends before its last chunk.");
            var length = BinaryPrimitives.ReadUInt32BigEndian(bytes[pos..]);
            // The length is bounded before the casts to int below, and added in long so that a
            // huge value cannot wrap round and pass.
            if (length > int.MaxValue || pos + 12 + (long)length > bytes.Length)
                throw new InvalidDataException("A PNG chunk runs past the end of the data.");
            var type = bytes.Slice(pos + 4, 4);
            var data = bytes.Slice(pos + 8, (int)length);
            var crc = BinaryPrimitives.ReadUInt32BigEndian(bytes[(pos + 8 + (int)length)..]);
            if (Crc(bytes.Slice(pos + 4, 4 + (int)length)) != crc)
                throw new InvalidDataException("A PNG chunk failed its checksum.");
            pos += 12 + (int)length;

            // Ensures header is filled before Inflate uses it; the default value has zero sizes.
            if (!haveHeader && !type.SequenceEqual("IHDR"u8)) throw new InvalidDataException("The PNG data does not start with a header chunk.");
            // Image data may be split across IDAT chunks at any byte, so the pieces are joined in
            // file order and decompressed as one stream. Unknown types are judged by bit 0x20 of
            // their first letter: upper case (bit clear) is refused, lower case such as gAMA is
            // skipped.
            if (type.SequenceEqual("IHDR"u8))
            {
                header = ReadHeader(data);
                haveHeader = true;
            }
            else if (type.SequenceEqual("PLTE"u8))
            {
                if (data.Length % 3 != 0 || data.Length == 0 || data.Length > 256 * 3)
                    throw new InvalidDataException("The PNG palette is malformed.");
                palette = data.ToArray();
            }
            else if (type.SequenceEqual("tRNS"u8)) transparency = data.ToArray();
            else if (type.SequenceEqual("IDAT"u8)) compressed.Write(data);
            else if (type.SequenceEqual("IEND"u8)) ended = true;
            else if ((type[0] & 0x20) == 0)
                throw new NotSupportedException("The PNG image uses a critical chunk this decoder does not know.");
        }
        if (compressed.Length == 0) throw new InvalidDataException("The PNG image has no image data.");
        // WriteRow uses the palette for colour type 3 without a null check and relies on this
        // test.
        if (header.ColorType == 3 && palette is null) throw new InvalidDataException("The PNG image has no palette.");

        var raw = Inflate(compressed, header);
        return Reconstruct(raw, header, palette, transparency);
    }

    /// <summary>
    /// Returns the exception for Decode to throw. Each length test precedes its slice, so short or
    /// empty input ends at the last line.
    /// </summary>
    private static Exception NotPng(ReadOnlySpan<byte> b)
    {
        if (b.Length >= 3 && b[0] == 0xFF && b[1] == 0xD8 && b[2] == 0xFF)
            return new NotSupportedException("JPEG images are not supported; only PNG can be decoded.");
        if ((b.Length >= 4 && b[..4].SequenceEqual("GIF8"u8)) || (b.Length >= 2 && b[..2].SequenceEqual("BM"u8))
            || (b.Length >= 12 && b[..4].SequenceEqual("RIFF"u8) && b.Slice(8, 4).SequenceEqual("WEBP"u8)))
            return new NotSupportedException("This image format is not supported; only PNG can be decoded.");
        return new InvalidDataException("The data is not a PNG image.");
    }

    /// <summary>
    /// Relies on the checks in ReadHeader: the fallback of four samples, for example, stands for
    /// colour type 6, as other values are refused there.
    /// </summary>
    private readonly record struct Header(int Width, int Height, int BitDepth, int ColorType, bool Interlaced)
    {
        public int SamplesPerPixel => ColorType switch { 0 => 1, 2 => 3, 3 => 1, 4 => 2, _ => 4 };
        public int BitsPerPixel => SamplesPerPixel * BitDepth;
        /// <summary>
        /// Filters look back one whole pixel, but at least one byte: 16-bit RGB gives 48 / 8 = 6,
        /// while 1-bit grey gives 0, raised to 1.
        /// </summary>
        public int FilterStride => Math.Max(1, BitsPerPixel / 8);
        /// <summary>
        /// Rows start on a byte boundary, so the size rounds up: nine 1-bit pixels take (9 + 7) / 8
        /// = 2 bytes.
        /// </summary>
        public int RowBytes(int width) => (int)(((long)width * BitsPerPixel + 7) / 8);
    }

    private static Header ReadHeader(ReadOnlySpan<byte> d)
    {
        if (d.Length != 13) throw new InvalidDataException("The PNG header chunk is malformed.");
        var width = BinaryPrimitives.ReadUInt32BigEndian(d);
        var height = BinaryPrimitives.ReadUInt32BigEndian(d[4..]);
        int depth = d[8], color = d[9];
        if (width == 0 || height == 0 || width > int.MaxValue || height > int.MaxValue)
            throw new InvalidDataException("The PNG header declares an invalid size.");
        // Multiplied in long, as the product of two valid sizes can overflow an int. This limit
        // also bounds the buffers allocated later.
        if ((long)width * height > MaxPixels) throw new InvalidDataException("The PNG image is too large to decode.");
        var valid = color switch
        {
            0 => depth is 1 or 2 or 4 or 8 or 16,
            3 => depth is 1 or 2 or 4 or 8,
            2 or 4 or 6 => depth is 8 or 16,
            _ => false,
        };
        if (!valid) throw new InvalidDataException("The PNG header declares an invalid colour type or bit depth.");
        if (d[10] != 0 || d[11] != 0) throw new InvalidDataException("The PNG header declares an unknown compression or filter method.");
        if (d[12] > 1) throw new InvalidDataException("The PNG header declares an unknown interlace method.");
        return new Header((int)width, (int)height, depth, color, d[12] == 1);
    }

    private static byte[] Inflate(MemoryStream compressed, Header h)
    {
        // Each row has one filter byte in front, so a plain 4 by 2 picture in 8-bit RGBA needs 2 *
        // (1 + 16) = 34 bytes. Reconstruct steps through raw by the same Passes and RowBytes, so
        // its offsets stay inside the array.
        long expected = 0;
        foreach (var (pw, ph) in Passes(h)) expected += (long)ph * (1 + h.RowBytes(pw));
        var raw = new byte[expected];
        compressed.Position = 0;
        // The catch filter lets the truncation error through and wraps the decompressor's own. It
        // compares message text, so both copies of that message must stay identical.
        try
        {
            using var z = new ZLibStream(compressed, CompressionMode.Decompress, leaveOpen: true);
            var read = 0;
            // Read may return fewer bytes than asked for, so it repeats until raw is full. Surplus
            // data is left unread.
            while (read < raw.Length)
            {
                var n = z.Read(raw, read, raw.Length - read);
                if (n == 0) throw new InvalidDataException("The PNG image data is truncated.");
                read += n;
            }
        }
        catch (InvalidDataException e) when (e.Message != "The PNG image data is truncated.")
        {
            throw new InvalidDataException("The PNG image data is not valid compressed data.", e);
        }
        return raw;
    }

    private static IEnumerable<(int Width, int Height)> Passes(Header h)
    {
        if (!h.Interlaced)
        {
            yield return (h.Width, h.Height);
            yield break;
        }
        foreach (var (x, y, dx, dy) in Adam7)
        {
            // Counts the columns from x in steps of dx, rounding up. In the second pass (x 4, step
            // 8) a width of 5 gives (5 - 4 + 7) / 8 = 1, and a width of 4 gives 0.
            var pw = (h.Width - x + dx - 1) / dx;
            var ph = (h.Height - y + dy - 1) / dy;
            // An empty pass is still yielded, so that the pass counter in Reconstruct stays in
            // step with Adam7. Inflate adds nothing for it.
            yield return pw > 0 && ph > 0 ? (pw, ph) : (0, 0);
        }
    }

    private static ImageData Reconstruct(byte[] raw, Header h, byte[]? palette, byte[]? trns)
    {
        var image = new ImageData(h.Width, h.Height);
        var offset = 0;
        var pass = 0;
        foreach (var (pw, ph) in Passes(h))
        {
            var (x0, y0, dx, dy) = h.Interlaced ? Adam7[pass] : (0, 0, 1, 1);
            pass++;
            if (pw == 0) continue;
            var rowBytes = h.RowBytes(pw);
            // Fresh zeroed buffers for each pass: its first row is filtered against zeros, and
            // passes differ in width.
            var previous = new byte[rowBytes];
            var current = new byte[rowBytes];
            for (var row = 0; row < ph; row++)
            {
                var filter = raw[offset];
                raw.AsSpan(offset + 1, rowBytes).CopyTo(current);
                offset += 1 + rowBytes;
                // Must run before WriteRow, which needs restored bytes. The swap below then makes
                // this row the prior one for the next.
                Unfilter(filter, current, previous, h.FilterStride);
                WriteRow(image, current, h, palette, trns, pw, y0 + row * dy, x0, dx);
                (previous, current) = (current, previous);
            }
        }
        return image;
    }

    /// <summary>
    /// Adds back the prediction subtracted in encoding, wrapping modulo 256 (250 + 10 gives 4). It
    /// works in place from left to right, because line[i - bpp] must already be restored; prior
    /// must be the restored row above, of equal length.
    /// </summary>
    private static void Unfilter(byte filter, Span<byte> line, ReadOnlySpan<byte> prior, int bpp)
    {
        switch (filter)
        {
            case 0:
                break;
            case 1:
                for (var i = bpp; i < line.Length; i++) line[i] += line[i - bpp];
                break;
            case 2:
                for (var i = 0; i < line.Length; i++) line[i] += prior[i];
                break;
            case 3:
                // The neighbours are added as int before halving, so 200 and 100 give 150 instead
                // of a wrapped sum.
                for (var i = 0; i < line.Length; i++)
                    line[i] += (byte)(((i >= bpp ? line[i - bpp] : 0) + prior[i]) >> 1);
                break;
            case 4:
                for (var i = 0; i < line.Length; i++)
                    line[i] += Paeth(i >= bpp ? line[i - bpp] : (byte)0, prior[i], i >= bpp ? prior[i - bpp] : (byte)0);
                break;
            default:
                throw new InvalidDataException("A PNG row uses an unknown filter.");
        }
    }

    /// <summary>
    /// Picks whichever of left (a), above (b) and upper left (c) is nearest to a + b - c: for 50,
    /// 60 and 50 the estimate is 60, so b wins. Ties go to a, then b; encoder and decoder must
    /// break them alike.
    /// </summary>
    private static byte Paeth(byte a, byte b, byte c)
    {
        var p = a + b - c;
        var pa = Math.Abs(p - a);
        var pb = Math.Abs(p - b);
        var pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }

    private static void WriteRow(ImageData image, ReadOnlySpan<byte> line, Header h, byte[]? palette, byte[]? trns,
        int width, int y, int x0, int dx)
    {
        var rgba = image.Rgba;
        var depth = h.BitDepth;
        for (var i = 0; i < width; i++)
        {
            // Pixel i goes to column x0 + i * dx, so an interlaced pass touches just its own
            // columns.
            var o = (y * image.Width + x0 + i * dx) * 4;
            byte r, g, b, a = 255;
            switch (h.ColorType)
            {
                case 0:
                {
                    var v = Sample(line, i, depth);
                    r = g = b = Scale(v, depth);
                    // Compares the stored sample, not the scaled one: 16-bit 0x1234 and 0x1256
                    // both scale to 0x12, but only an exact match turns transparent.
                    if (trns is { Length: >= 2 } && v == BinaryPrimitives.ReadUInt16BigEndian(trns)) a = 0;
                    break;
                }
                case 3:
                {
                    var index = Sample(line, i, depth);
                    // Tests the last byte of the entry: a 9-byte palette accepts index 2 (8 < 9)
                    // and refuses 3. Entries past the end of the transparency data stay opaque.
                    if (index * 3 + 2 >= palette!.Length) throw new InvalidDataException("A PNG pixel refers past the end of the palette.");
                    r = palette[index * 3];
                    g = palette[index * 3 + 1];
                    b = palette[index * 3 + 2];
                    if (trns is not null && index < trns.Length) a = trns[index];
                    break;
                }
                case 2:
                {
                    int rv = Sample(line, i * 3, depth), gv = Sample(line, i * 3 + 1, depth), bv = Sample(line, i * 3 + 2, depth);
                    r = Scale(rv, depth);
                    g = Scale(gv, depth);
                    b = Scale(bv, depth);
                    if (trns is { Length: >= 6 } && rv == BinaryPrimitives.ReadUInt16BigEndian(trns)
                        && gv == BinaryPrimitives.ReadUInt16BigEndian(trns.AsSpan(2))
                        && bv == BinaryPrimitives.ReadUInt16BigEndian(trns.AsSpan(4))) a = 0;
                    break;
                }
                case 4:
                    r = g = b = Scale(Sample(line, i * 2, depth), depth);
                    a = Scale(Sample(line, i * 2 + 1, depth), depth);
                    break;
                default:
                    r = Scale(Sample(line, i * 4, depth), depth);
                    g = Scale(Sample(line, i * 4 + 1, depth), depth);
                    b = Scale(Sample(line, i * 4 + 2, depth), depth);
                    a = Scale(Sample(line, i * 4 + 3, depth), depth);
                    break;
            }
            rgba[o] = r;
            rgba[o + 1] = g;
            rgba[o + 2] = b;
            rgba[o + 3] = a;
        }
    }

    /// <summary>The <paramref name="index"/>-th sample of a row, at its stored precision.</summary>
    private static int Sample(ReadOnlySpan<byte> line, int index, int depth)
    {
        switch (depth)
        {
            case 8: return line[index];
            case 16: return (line[index * 2] << 8) | line[index * 2 + 1];
            default:
                // Narrow samples are packed from the high bits down. For index 1 at depth 2, bit
                // is 2 and shift is 8 - 2 - 2 = 4, selecting bits 5 and 4 of the first byte.
                var bit = index * depth;
                var shift = 8 - depth - (bit & 7);
                return (line[bit >> 3] >> shift) & ((1 << depth) - 1);
        }
    }

    /// <summary>
    /// Stretches narrow samples over 0 to 255: the 2-bit value 2 gives 2 * 255 / 3 = 170. 16-bit
    /// samples keep their high byte.
    /// </summary>
    private static byte Scale(int value, int depth) => depth switch
    {
        8 => (byte)value,
        16 => (byte)(value >> 8),
        _ => (byte)(value * 255 / ((1 << depth) - 1)),
    };

    // ---- encoding ------------------------------------------------------------------------------------------

    public static void Save(ImageData image, string path) => File.WriteAllBytes(path, Encode(image));

    /// <summary>Encodes as 8-bit RGBA, non-interlaced, choosing each row's filter by the usual smallest-sum rule.</summary>
    public static byte[] Encode(ImageData image)
    {
        ArgumentNullException.ThrowIfNull(image);
        var stride = image.Width * 4;
        using var idat = new MemoryStream();
        // Disposing the compressor writes out its last data, so idat is complete only after this
        // block; leaveOpen keeps it usable.
        using (var z = new ZLibStream(idat, CompressionLevel.Optimal, leaveOpen: true))
        {
            var prior = new byte[stride];
            var candidate = new byte[stride];
            var best = new byte[stride];
            for (var y = 0; y < image.Height; y++)
            {
                var line = image.Rgba.AsSpan(y * stride, stride);
                var bestFilter = 0;
                // The maximum lets filter 0 win its first comparison, so best is filled for each
                // row. Later filters must score strictly lower.
                var bestScore = long.MaxValue;
                for (var f = 0; f <= 4; f++)
                {
                    Filter(f, line, prior, candidate, 4);
                    long score = 0;
                    // Bytes count as signed distances from zero, so 255 scores 1, not 255.
                    foreach (var v in candidate) score += Math.Abs((int)(sbyte)v);
                    if (score < bestScore)
                    {
                        bestScore = score;
                        bestFilter = f;
                        (best, candidate) = (candidate, best);
                    }
                }
                z.WriteByte((byte)bestFilter);
                z.Write(best);
                // Keeps the unfiltered pixels, because a decoder predicts the next row from
                // restored bytes.
                line.CopyTo(prior);
            }
        }

        using var output = new MemoryStream();
        output.Write(Signature);
        Span<byte> ihdr = stackalloc byte[13];
        BinaryPrimitives.WriteInt32BigEndian(ihdr, image.Width);
        BinaryPrimitives.WriteInt32BigEndian(ihdr[4..], image.Height);
        ihdr[8] = 8;
        ihdr[9] = 6;
        WriteChunk(output, "IHDR"u8, ihdr);
        // GetBuffer exposes the backing array, which can be longer than what was written, hence
        // the cut to Length.
        WriteChunk(output, "IDAT"u8, idat.GetBuffer().AsSpan(0, (int)idat.Length));
        WriteChunk(output, "IEND"u8, []);
        return output.ToArray();
    }

    /// <summary>
    /// The inverse of Unfilter. Neighbours are read from unfiltered pixels, so output must not
    /// overlap line or prior.
    /// </summary>
    private static void Filter(int filter, ReadOnlySpan<byte> line, ReadOnlySpan<byte> prior, Span<byte> output, int bpp)
    {
        for (var i = 0; i < line.Length; i++)
        {
            var left = i >= bpp ? line[i - bpp] : (byte)0;
            var up = prior[i];
            var upLeft = i >= bpp ? prior[i - bpp] : (byte)0;
            output[i] = filter switch
            {
                0 => line[i],
                1 => (byte)(line[i] - left),
                2 => (byte)(line[i] - up),
                3 => (byte)(line[i] - ((left + up) >> 1)),
                _ => (byte)(line[i] - Paeth(left, up, upLeft)),
            };
        }
    }

    private static void WriteChunk(Stream output, ReadOnlySpan<byte> type, ReadOnlySpan<byte> data)
    {
        Span<byte> word = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(word, data.Length);
        output.Write(word);
        output.Write(type);
        output.Write(data);
        // The checksum covers type and data, not the length. Chaining the calls equals one pass
        // over the joined bytes, with a single inversion at the end.
        var crc = UpdateCrc(UpdateCrc(0xFFFFFFFFu, type), data) ^ 0xFFFFFFFFu;
        BinaryPrimitives.WriteUInt32BigEndian(word, crc);
        output.Write(word);
    }

    // ---- checksum ------------------------------------------------------------------------------------------

    private static uint Crc(ReadOnlySpan<byte> data) => UpdateCrc(0xFFFFFFFFu, data) ^ 0xFFFFFFFFu;

    private static uint UpdateCrc(uint crc, ReadOnlySpan<byte> data)
    {
        var table = CrcTable;
        foreach (var b in data) crc = table[(crc ^ b) & 0xFF] ^ (crc >> 8);
        return crc;
    }

    /// <summary>
    /// Entry n holds the result of eight single-bit steps on n, so UpdateCrc handles a whole byte
    /// with one lookup.
    /// </summary>
    private static uint[] BuildCrcTable()
    {
        var table = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            var c = n;
            for (var k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            table[n] = c;
        }
        return table;
    }
}
