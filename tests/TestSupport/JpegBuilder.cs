using StbImageWriteSharp;

namespace Trovala.TestSupport;

/// <summary>Writes baseline JPEG files from 8-bit RGBA pixels, so the decoder is fed files it did not write itself.</summary>
public static class JpegBuilder
{
    public static byte[] Rgba(int width, int height, byte[] rgba, int quality = 95)
    {
        using var jpeg = new MemoryStream();
        new ImageWriter().WriteJpg(rgba, width, height, ColorComponents.RedGreenBlueAlpha, jpeg, quality);
        return jpeg.ToArray();
    }
}
