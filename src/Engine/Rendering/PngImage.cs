using System.Buffers.Binary;
using StbImageSharp;

namespace Trovala.Engine.Rendering;

/// <summary>
/// Turns PNG files into <see cref="ImageData"/> through stb_image (every colour type, bit depth, transparency
/// and interlacing, into 8-bit RGBA). Only PNG is taken, though the decoder knows more formats: pictures come
/// from other people's servers, and one well-trodden format is less to trust. Damaged data raises
/// <see cref="InvalidDataException"/>, other picture formats <see cref="NotSupportedException"/>.
/// </summary>
public static class PngImage
{
    /// <summary>Pictures with more pixels are refused before decoding (a small file can claim a huge size).</summary>
    public const long MaxPixels = 4096L * 4096;

    private static ReadOnlySpan<byte> Signature => [137, 80, 78, 71, 13, 10, 26, 10];

    public static bool IsPng(ReadOnlySpan<byte> bytes) => bytes.Length >= 8 && bytes[..8].SequenceEqual(Signature);

    public static ImageData Decode(byte[] bytes)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        if (!IsPng(bytes)) throw NotPng(bytes);

        // The header chunk comes first, so the claimed size is known before any memory is spent on it.
        if (bytes.Length < 33 || !bytes.AsSpan(12, 4).SequenceEqual("IHDR"u8))
            throw new InvalidDataException("The PNG image is damaged (no header).");
        long width = BinaryPrimitives.ReadUInt32BigEndian(bytes.AsSpan(16)), height = BinaryPrimitives.ReadUInt32BigEndian(bytes.AsSpan(20));
        if (width * height > MaxPixels) throw new InvalidDataException("The PNG image is too large to decode.");

        ImageResult result;
        try
        {
            result = ImageResult.FromMemory(bytes, ColorComponents.RedGreenBlueAlpha);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // stb reports its reason in a few words ("bad zlib header", "outofdata").
            throw new InvalidDataException($"The PNG image is damaged ({e.Message}).", e);
        }
        if (result.Width != width || result.Height != height || result.Data.Length != result.Width * result.Height * 4)
            throw new InvalidDataException("The PNG image is damaged (its size changed while decoding).");
        return new ImageData(result.Width, result.Height, result.Data);
    }

    private static Exception NotPng(ReadOnlySpan<byte> b)
    {
        if (b.Length >= 3 && b[0] == 0xFF && b[1] == 0xD8 && b[2] == 0xFF)
            return new NotSupportedException("JPEG images are not supported; only PNG can be decoded.");
        if ((b.Length >= 4 && b[..4].SequenceEqual("GIF8"u8)) || (b.Length >= 2 && b[..2].SequenceEqual("BM"u8))
            || (b.Length >= 12 && b[..4].SequenceEqual("RIFF"u8) && b.Slice(8, 4).SequenceEqual("WEBP"u8)))
            return new NotSupportedException("This image format is not supported; only PNG can be decoded.");
        return new InvalidDataException("The data is not a PNG image.");
    }
}
