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

    public override string ToString() => $"Sprite {Name} {Rect.Width}x{Rect.Height}";
}
