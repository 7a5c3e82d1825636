namespace Trovala.Engine.Sprites;

/// <summary>The fixed edges of a sliced sprite, in source pixels: corners keep their size, edges stretch one way.</summary>
public readonly record struct SpriteBorder(float Left, float Top, float Right, float Bottom)
{
    public static SpriteBorder All(float v) => new(v, v, v, v);
    public bool IsZero => Left <= 0 && Top <= 0 && Right <= 0 && Bottom <= 0;
}
