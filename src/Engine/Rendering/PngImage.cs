using System.Buffers.Binary;
using StbImageSharp;

namespace Trovala.Engine.Rendering;

/// <summary>
/// Turns PNG and JPEG files into <see cref="ImageData"/> through stb_image (PNG: every colour type, bit depth,
/// transparency and interlacing; JPEG: baseline and progressive), into 8-bit RGBA. Other formats the decoder knows
/// are refused: pictures come from other people's servers, and two well-trodden formats are less to trust. The
/// size a file claims is read from its header and checked before any pixel is decoded. Damaged data raises
/// <see cref="InvalidDataException"/>, other picture formats <see cref="NotSupportedException"/>.
/// </summary>
public static class PngImage
{
    /// <summary>Pictures with more pixels are refused before decoding (a small file can claim a huge size).</summary>
    public const long MaxPixels = 4096L * 4096;

    private static ReadOnlySpan<byte> Signature => [137, 80, 78, 71, 13, 10, 26, 10];

    public static bool IsPng(ReadOnlySpan<byte> bytes) => bytes.Length >= 8 && bytes[..8].SequenceEqual(Signature);

    public static bool IsJpeg(ReadOnlySpan<byte> bytes) => bytes.Length >= 3 && bytes[0] == 0xFF && bytes[1] == 0xD8 && bytes[2] == 0xFF;

    public static ImageData Decode(byte[] bytes)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        var kind = IsPng(bytes) ? "PNG" : IsJpeg(bytes) ? "JPEG" : throw Unsupported(bytes);
        var (width, height) = kind == "PNG" ? PngSize(bytes) : JpegSize(bytes);
        if (width <= 0 || height <= 0) throw new InvalidDataException($"The {kind} image is damaged (no size).");
        if (width * height > MaxPixels) throw new InvalidDataException($"The {kind} image is too large to decode.");

        ImageResult result;
        try
        {
            result = ImageResult.FromMemory(bytes, ColorComponents.RedGreenBlueAlpha);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // stb reports its reason in a few words ("bad zlib header", "outofdata").
            throw new InvalidDataException($"The {kind} image is damaged ({e.Message}).", e);
        }
        if (result.Width != width || result.Height != height || result.Data.Length != result.Width * result.Height * 4)
            throw new InvalidDataException($"The {kind} image is damaged (its size changed while decoding).");
        return new ImageData(result.Width, result.Height, result.Data);
    }

    // The header chunk comes first, so the claimed size is known before any memory is spent on it.
    private static (long Width, long Height) PngSize(byte[] bytes)
    {
        if (bytes.Length < 33 || !bytes.AsSpan(12, 4).SequenceEqual("IHDR"u8))
            throw new InvalidDataException("The PNG image is damaged (no header).");
        return (BinaryPrimitives.ReadUInt32BigEndian(bytes.AsSpan(16)), BinaryPrimitives.ReadUInt32BigEndian(bytes.AsSpan(20)));
    }

    /// <summary>
    /// The size of the first frame header (SOF0 to SOF15 but the table markers), walking the marker segments from
    /// the start; the scan data begins only after it.
    /// </summary>
    private static (long Width, long Height) JpegSize(byte[] bytes)
    {
        var at = 2;
        while (at + 4 <= bytes.Length)
        {
            if (bytes[at] != 0xFF) break;
            var marker = bytes[at + 1];
            if (marker == 0xFF)
            {
                at++;   // fill byte
                continue;
            }
            if (marker is 0x01 or >= 0xD0 and <= 0xD7)
            {
                at += 2;   // markers without a segment
                continue;
            }
            if (marker is 0xD9 or 0xDA) break;   // the image ended, or its scan began, before any frame header
            var length = BinaryPrimitives.ReadUInt16BigEndian(bytes.AsSpan(at + 2));
            if (length < 2 || at + 2 + length > bytes.Length) break;
            if (marker is >= 0xC0 and <= 0xCF and not 0xC4 and not 0xC8 and not 0xCC)
            {
                if (length < 7) break;
                // The decoder fills a cut-off scan with grey and calls it a picture; a file without its end marker
                // is a broken download (the coded data never holds that pair of bytes).
                if (bytes.AsSpan(at).LastIndexOf((ReadOnlySpan<byte>)[0xFF, 0xD9]) < 0)
                    throw new InvalidDataException("The JPEG image is damaged (it ends before its end marker).");
                return (BinaryPrimitives.ReadUInt16BigEndian(bytes.AsSpan(at + 7)), BinaryPrimitives.ReadUInt16BigEndian(bytes.AsSpan(at + 5)));
            }
            at += 2 + length;
        }
        throw new InvalidDataException("The JPEG image is damaged (no frame header).");
    }

    private static Exception Unsupported(ReadOnlySpan<byte> b)
    {
        if ((b.Length >= 4 && b[..4].SequenceEqual("GIF8"u8)) || (b.Length >= 2 && b[..2].SequenceEqual("BM"u8))
            || (b.Length >= 12 && b[..4].SequenceEqual("RIFF"u8) && b.Slice(8, 4).SequenceEqual("WEBP"u8)))
            return new NotSupportedException("This image format is not supported; only PNG and JPEG can be decoded.");
        return new InvalidDataException("The data is not a PNG or JPEG image.");
    }
}
