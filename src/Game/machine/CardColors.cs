using System.Numerics;
using Trovala.Engine.Rendering;

namespace Trovala.Machine;

/// <summary>Colours as the rules write them (four floats in 0..1) turned into the engine's.</summary>
public static class CardColors
{
    public static Color From(Vector4 c) => new(Byte(c.X), Byte(c.Y), Byte(c.Z), Byte(c.W));

    public static Vector4 ToVector(Color c) => new(c.R / 255f, c.G / 255f, c.B / 255f, c.A / 255f);

    /// <summary>Equal as the title colours compare: the squared differences of the four components sum below 1e-10.</summary>
    public static bool Same(Color a, Color b)
    {
        var d = ToVector(a) - ToVector(b);
        return Vector4.Dot(d, d) < 0.0000000001f;
    }

    private static byte Byte(float v) => (byte)Math.Clamp(MathF.Round(v * 255f), 0, 255);
}
