/*
 * Decodes an image into one flat pixel array, which tests sample by coordinates from the top left.
 * Count and Mean walk a box through At, so the box must lie within the picture.
 */
using StbImageSharp;
using Trovala.Engine.Rendering;

namespace Trovala.EndToEnd.Support;

/// <summary>A screenshot of the app read back: a pixel, the pixels in a box that pass a test, a box's mean colour.</summary>
internal sealed record Screenshot(int Width, int Height, byte[] Rgba)
{
    public static Screenshot Read(string path)
    {
        // Asking for four channels fixes the stride of 4 that At relies on, whatever the file
        // holds.
        var image = ImageResult.FromMemory(File.ReadAllBytes(path), ColorComponents.RedGreenBlueAlpha);
        return new Screenshot(image.Width, image.Height, image.Data);
    }

    public Color At(float x, float y)
    {
        // Fractions are cut off: at width 1280, (2.7, 1) gives (1280 + 2) * 4 = 5128.
        var i = ((int)y * Width + (int)x) * 4;
        return new Color(Rgba[i], Rgba[i + 1], Rgba[i + 2], Rgba[i + 3]);
    }

    public int Count(RectF r, Func<Color, bool> test)
    {
        var n = 0;
        for (var y = (int)r.Y; y < (int)r.Bottom; y++)
            for (var x = (int)r.X; x < (int)r.Right; x++)
                if (test(At(x, y))) n++;
        return n;
    }

    public (float R, float G, float B) Mean(RectF r)
    {
        float sr = 0, sg = 0, sb = 0;
        var n = 0;
        for (var y = (int)r.Y; y < (int)r.Bottom; y++)
            for (var x = (int)r.X; x < (int)r.Right; x++)
            {
                var c = At(x, y);
                sr += c.R; sg += c.G; sb += c.B;
                n++;
            }
        // The box must cover at least one pixel, as 0 / 0 gives NaN here.
        return (sr / n, sg / n, sb / n);
    }
}
