using StbImageWriteSharp;
using Trovala.Engine.Rendering;

namespace Trovala.Tools.AdPictures;

/// <summary>The ad pictures as PNG files: their names under "ads/" and the bytes the drawing gives now.</summary>
public static class AdPictureFiles
{
    /// <summary>The folder of the pictures, relative to the repository root.</summary>
    public static readonly string Folder = Path.Combine("assets", "backend", "cdn", "ads");

    public static IEnumerable<(string File, byte[] Png)> Render()
    {
        foreach (var art in AdCatalogue.All) yield return (art.File, Encode(AdPainter.Paint(art)));
        yield return (AdCatalogue.BrokenFile, Encode(AdPainter.PaintStrip()));
    }

    public static byte[] Encode(ImageData image)
    {
        using var png = new MemoryStream();
        new ImageWriter().WritePng(image.Rgba, image.Width, image.Height, ColorComponents.RedGreenBlueAlpha, png);
        return png.ToArray();
    }
}
