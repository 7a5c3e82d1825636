using Trovala.Engine.Rendering;

namespace Trovala.Engine.UI;

/// <summary>The tints a widget's target graphic takes in each state, and how long a change fades.</summary>
public readonly record struct ColorBlock(Color Normal, Color Highlighted, Color Pressed, Color Disabled, float FadeSeconds)
{
    public static ColorBlock Default => new(
        Color.White,
        new Color(245, 245, 245),
        new Color(200, 200, 200),
        new Color(200, 200, 200, 128),
        0.1f);
}
