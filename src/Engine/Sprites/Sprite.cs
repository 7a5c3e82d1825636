using System.Numerics;
using Trovala.Engine.Rendering;

namespace Trovala.Engine.Sprites;

/// <summary>A named region of an image (usually an atlas page), with optional borders for 9-slice drawing.</summary>
public sealed class Sprite
{
    public Sprite(string name, ImageData image, RectF rect, SpriteBorder border = default)
    {
        if (rect.X < 0 || rect.Y < 0 || rect.Right > image.Width || rect.Bottom > image.Height || rect.IsEmpty)
            throw new ArgumentOutOfRangeException(nameof(rect), $"Sprite '{name}' lies outside its {image.Width}x{image.Height} image.");
        Name = name;
        Image = image;
        Rect = rect;
        Border = border;
    }

    /// <summary>A sprite covering a whole image (a downloaded picture, a one-off painting).</summary>
    public static Sprite FromImage(string name, ImageData image, SpriteBorder border = default) =>
        new(name, image, new RectF(0, 0, image.Width, image.Height), border);

    public string Name { get; }
    public ImageData Image { get; }

    /// <summary>Region of <see cref="Image"/> in pixels.</summary>
    public RectF Rect { get; }
    public SpriteBorder Border { get; }
    public Vector2 Size => Rect.Size;
    public float Width => Rect.Width;
    public float Height => Rect.Height;

    private int _opaqueVersion = -1;
    private bool _opaque;

    /// <summary>
    /// Whether every pixel of the sprite's region is fully opaque (read from the image once per image version),
    /// so a graphic drawing it untinted hides whatever lies beneath.
    /// </summary>
    public bool IsOpaque
    {
        get
        {
            if (_opaqueVersion == Image.Version) return _opaque;
            _opaqueVersion = Image.Version;
            _opaque = ScanOpaque();
            return _opaque;
        }
    }

    private bool ScanOpaque()
    {
        var rgba = Image.Rgba;
        int x0 = (int)Rect.X, y0 = (int)Rect.Y, x1 = (int)MathF.Ceiling(Rect.Right), y1 = (int)MathF.Ceiling(Rect.Bottom);
        for (var y = y0; y < y1; y++)
        {
            var row = (y * Image.Width) * 4;
            for (var x = x0; x < x1; x++)
                if (rgba[row + x * 4 + 3] != 255) return false;
        }
        return true;
    }

    public override string ToString() => $"Sprite {Name} {Rect.Width}x{Rect.Height}";
}
