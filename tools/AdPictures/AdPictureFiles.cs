using StbImageWriteSharp;
using Trovala.Engine.Rendering;

namespace Trovala.Tools.AdPictures;

/// <summary>
/// The ad pictures as files: their names under "ads/" and the bytes the drawing gives now, PNG or, for a ".jpg"
/// name, JPEG (platforms serve both, and the client shows both).
/// </summary>
public static class AdPictureFiles
{
    /// <summary>The folder of the pictures, relative to the repository root.</summary>
    public static readonly string Folder = Path.Combine("assets", "backend", "cdn", "ads");

    public const int JpegQuality = 90;

    public static IEnumerable<(string File, byte[] Bytes)> Render()
    {
        foreach (var art in AdCatalogue.All) yield return (art.File, Encode(AdPainter.Paint(art), art.File));
        yield return (AdCatalogue.BrokenFile, Encode(AdPainter.PaintStrip(), AdCatalogue.BrokenFile));
    }

    public static byte[] Encode(ImageData image, string file)
    {
        using var bytes = new MemoryStream();
        var writer = new ImageWriter();
        if (file.EndsWith(".jpg", StringComparison.Ordinal))
            writer.WriteJpg(image.Rgba, image.Width, image.Height, ColorComponents.RedGreenBlueAlpha, bytes, JpegQuality);
        else
            writer.WritePng(image.Rgba, image.Width, image.Height, ColorComponents.RedGreenBlueAlpha, bytes);
        return bytes.ToArray();
    }
}
