using System.Numerics;

namespace Trovala.Machine.Balls;

/// <summary>
/// The three ways a ball reaches its place, shared by both path components: along a rail that fills from its far
/// end, from the start through pin points to the next spot, or straight onto its spot.
/// </summary>
internal static class BallPathComposer
{
    /// <summary>A rail of n points holding <paramref name="sent"/> balls: points 0 to n - 1 - sent, at least two.</summary>
    public static Vector2[] Rail(ReadOnlySpan<Vector2> points, int sent)
    {
        var path = new Vector2[RailLength(points.Length, sent)];
        for (var i = 0; i < path.Length; i++) path[i] = points[Math.Min(i, points.Length - 1)];
        return path;
    }

    /// <summary>How many points the rail path of <paramref name="sent"/> balls has on a rail of <paramref name="points"/>.</summary>
    public static int RailLength(int points, int sent)
    {
        var m = Math.Max(2, points - sent);
        m = Math.Min(m, Math.Max(points, 1));
        return Math.Max(m, 2);
    }

    /// <summary>Point 0, every pin point in order, then spot <paramref name="spot"/> (point 0 when there is none).</summary>
    public static Vector2[] ToCheckPoint(ReadOnlySpan<Vector2> points, ReadOnlySpan<Vector2> pins, int spot)
    {
        var path = new Vector2[pins.Length + 2];
        path[0] = points[0];
        pins.CopyTo(path.AsSpan(1));
        path[^1] = points[Math.Clamp(spot, 0, points.Length - 1)];
        return path;
    }

    /// <summary>Two copies of spot <paramref name="spot"/>: the ball shows up there and stays.</summary>
    public static Vector2[] Point(ReadOnlySpan<Vector2> points, int spot)
    {
        var p = points[Math.Clamp(spot, 0, points.Length - 1)];
        return [p, p];
    }
}
