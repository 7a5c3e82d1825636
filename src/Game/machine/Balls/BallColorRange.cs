using System.Numerics;
using Trovala.Engine.Rendering;
using Trovala.Engine.Sprites;
using Trovala.Engine.Text;

namespace Trovala.Machine.Balls;

/// <summary>
/// One look of a ball's number: the numbers it applies to (inclusive ranges x to y), the colour of the labels,
/// the picture or colour of the number's background and an optional letter shown above the number.
/// </summary>
public sealed class BallColorRange
{
    public Color textColor = Color.White;
    public List<Vector2> rangesList = new();
    public Color spriteColor = Color.White;

    /// <summary>The font of rich-text labels, when the range has its own.</summary>
    public FontFamily? material;

    /// <summary>The picture for the number's background; without one the background takes <see cref="spriteColor"/>.</summary>
    public Sprite? newSprite;

    public string letter = "";
    public string pictureName = "";
    public Color outlineColor = Color.Black;

    public bool Contains(int number)
    {
        foreach (var r in rangesList)
            if (r.X <= number && number <= r.Y) return true;
        return false;
    }
}
