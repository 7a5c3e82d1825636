using System.Numerics;
using Trovala.Engine.Rendering;

namespace Trovala.Engine.UI;

/// <summary>
/// How the 1280x720 design space sits in a window: scaled uniformly to fit and centred, with bars on the
/// sides or above and below. Pointer positions are mapped back through the same numbers.
/// </summary>
public readonly record struct Letterbox(float Scale, Vector2 Offset)
{
    public const float DesignWidth = 1280;
    public const float DesignHeight = 720;
    public static Vector2 DesignSize => new(DesignWidth, DesignHeight);
    public static RectF DesignRect => new(0, 0, DesignWidth, DesignHeight);

    public static Letterbox For(int windowWidth, int windowHeight)
    {
        if (windowWidth <= 0 || windowHeight <= 0) return new Letterbox(1, Vector2.Zero);
        var scale = MathF.Min(windowWidth / DesignWidth, windowHeight / DesignHeight);
        var offset = new Vector2((windowWidth - DesignWidth * scale) * 0.5f, (windowHeight - DesignHeight * scale) * 0.5f);
        return new Letterbox(scale, offset);
    }

    public Vector2 ToDesign(Vector2 window) => (window - Offset) / Scale;
    public Vector2 ToWindow(Vector2 design) => design * Scale + Offset;

    /// <summary>Design-to-window matrix (row vectors: multiply an object's world matrix by this on the right).</summary>
    public Matrix3x2 DesignToWindow => Matrix3x2.CreateScale(Scale) * Matrix3x2.CreateTranslation(Offset);

    /// <summary>The window-pixel rectangle the design space covers.</summary>
    public RectF Viewport => new(Offset.X, Offset.Y, DesignWidth * Scale, DesignHeight * Scale);
}
