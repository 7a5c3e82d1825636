/*
 * Rectangle arithmetic on immutable floats, where each operation returns a new value. Sizes are
 * not validated, so a negative width or height can occur; IsEmpty reports it, and the point test
 * then finds nothing inside.
 */
using System.Numerics;

namespace Trovala.Engine.Rendering;

/// <summary>An axis-aligned rectangle, y-down: (X, Y) is the top-left corner.</summary>
public readonly record struct RectF(float X, float Y, float Width, float Height)
{
    public static readonly RectF Empty = default;

    public float Left => X;
    public float Top => Y;
    public float Right => X + Width;
    public float Bottom => Y + Height;
    public Vector2 Position => new(X, Y);
    public Vector2 Size => new(Width, Height);
    public Vector2 Center => new(X + Width * 0.5f, Y + Height * 0.5f);
    public bool IsEmpty => Width <= 0 || Height <= 0;

    /// <summary>
    /// Corners in the wrong order are not swapped but give a negative size.
    /// </summary>
    public static RectF FromMinMax(Vector2 min, Vector2 max) => new(min.X, min.Y, max.X - min.X, max.Y - min.Y);

    /// <summary>
    /// Right and bottom edges are excluded, so a point on an edge shared by two neighbours is not
    /// counted twice.
    /// </summary>
    public bool Contains(Vector2 p) => p.X >= X && p.Y >= Y && p.X < X + Width && p.Y < Y + Height;

    /// <summary>Whether <paramref name="other"/> lies wholly inside this rectangle (edges may touch).</summary>
    public bool Contains(RectF other) =>
        other.X >= X && other.Y >= Y && other.Right <= Right && other.Bottom <= Bottom;

    public RectF Offset(Vector2 by) => new(X + by.X, Y + by.Y, Width, Height);

    /// <summary>The largest rectangle of <paramref name="size"/>'s proportions centred inside this one.</summary>
    public RectF Fit(Vector2 size)
    {
        if (size.X <= 0 || size.Y <= 0) return this;
        // The smaller ratio makes both sides fit: 50 by 50 inside 200 by 100 gives min(4, 2) = 2,
        // so 100 by 100, set in 50 from the left.
        var s = MathF.Min(Width / size.X, Height / size.Y);
        var w = size.X * s;
        var h = size.Y * s;
        return new RectF(X + (Width - w) * 0.5f, Y + (Height - h) * 0.5f, w, h);
    }

    public RectF Intersect(RectF other)
    {
        var l = MathF.Max(Left, other.Left);
        var t = MathF.Max(Top, other.Top);
        var r = MathF.Min(Right, other.Right);
        var b = MathF.Min(Bottom, other.Bottom);
        // Rectangles that merely touch or lie apart give a zero size, not a negative one.
        return r <= l || b <= t ? new RectF(l, t, 0, 0) : new RectF(l, t, r - l, b - t);
    }

    /// <summary>The bounding box of this rectangle after <paramref name="m"/>.</summary>
    public RectF Transform(in Matrix3x2 m)
    {
        // Rotation or mirroring can make any corner the extreme, so all four are transformed.
        var a = Vector2.Transform(new Vector2(Left, Top), m);
        var b = Vector2.Transform(new Vector2(Right, Top), m);
        var c = Vector2.Transform(new Vector2(Left, Bottom), m);
        var d = Vector2.Transform(new Vector2(Right, Bottom), m);
        var min = Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d));
        var max = Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d));
        return FromMinMax(min, max);
    }
}
