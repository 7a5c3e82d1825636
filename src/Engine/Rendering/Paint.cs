using System.Numerics;

namespace Trovala.Engine.Rendering;

public enum PaintKind { Solid, Linear, Radial }

/// <summary>
/// How a painted shape is coloured: a flat colour, or a linear or radial gradient of up to three stops
/// (<see cref="C0"/> at 0, <see cref="C1"/> at <see cref="Mid"/>, <see cref="C2"/> at 1).
/// </summary>
public readonly record struct Paint(PaintKind Kind, Color C0, Color C1, Color C2, float Mid, Vector2 P0, Vector2 P1, float Radius)
{
    public static Paint Solid(Color c) => new(PaintKind.Solid, c, c, c, 0.5f, default, default, 0);

    /// <summary>From <paramref name="c0"/> at <paramref name="from"/> to <paramref name="c1"/> at <paramref name="to"/>.</summary>
    public static Paint Linear(Vector2 from, Vector2 to, Color c0, Color c1) =>
        new(PaintKind.Linear, c0, Color.Lerp(c0, c1, 0.5f), c1, 0.5f, from, to, 0);

    public static Paint Linear(Vector2 from, Vector2 to, Color c0, Color c1, Color c2, float mid) =>
        new(PaintKind.Linear, c0, c1, c2, mid, from, to, 0);

    public static Paint Radial(Vector2 center, float radius, Color inner, Color outer) =>
        new(PaintKind.Radial, inner, Color.Lerp(inner, outer, 0.5f), outer, 0.5f, center, default, radius);

    public static Paint Radial(Vector2 center, float radius, Color inner, Color mid, Color outer, float midAt) =>
        new(PaintKind.Radial, inner, mid, outer, midAt, center, default, radius);

    /// <summary>Colour at a point, as floats 0..1 (straight alpha).</summary>
    internal Vector4 At(Vector2 p)
    {
        if (Kind == PaintKind.Solid) return ToVector(C0);
        float t;
        if (Kind == PaintKind.Linear)
        {
            var axis = P1 - P0;
            var len2 = axis.LengthSquared();
            t = len2 <= 0 ? 0 : Vector2.Dot(p - P0, axis) / len2;
        }
        else t = Radius <= 0 ? 0 : Vector2.Distance(p, P0) / Radius;
        t = Math.Clamp(t, 0f, 1f);
        return t <= Mid
            ? Vector4.Lerp(ToVector(C0), ToVector(C1), Mid <= 0 ? 1 : t / Mid)
            : Vector4.Lerp(ToVector(C1), ToVector(C2), Mid >= 1 ? 1 : (t - Mid) / (1 - Mid));
    }

    internal static Vector4 ToVector(Color c) => new(c.R / 255f, c.G / 255f, c.B / 255f, c.A / 255f);
}
