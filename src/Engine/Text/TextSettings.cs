using System.Numerics;

namespace Trovala.Engine.Text;

/// <summary>What layout needs to know besides the text itself.</summary>
public record struct TextSettings
{
    public FontFamily Family;
    public float Size;
    public bool Bold;
    public TextAnchor Alignment;
    /// <summary>Break lines at spaces (and inside words too long for a line) to fit the box width.</summary>
    public bool Wrap;
    /// <summary>Drop lines that fall below the box instead of letting them overflow.</summary>
    public bool Truncate;
    public bool RichText;
    /// <summary>Pick the largest size in [MinSize, MaxSize] at which the text fits the box.</summary>
    public bool BestFit;
    public float MinSize;
    public float MaxSize;
    public float LineSpacing;
    public Vector2 Box;
}
