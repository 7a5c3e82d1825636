using System.Numerics;

namespace Trovala.Machine.Balls;

/// <summary>
/// The flight paths of one check point, composed once for each length or spot and handed out again: a path
/// depends only on the check point's points and pin points, and a ball only reads its path (its flight copies
/// it). Points or pin points given as another array, as a layout read again gives, start the cache afresh.
/// </summary>
internal sealed class BallPathCache
{
    private Vector2[]? _points;
    private Vector2[]? _pins;
    private Vector2[]?[] _rails = [];
    private Vector2[]?[] _toCheckPoints = [];
    private Vector2[]?[] _spots = [];

    /// <summary>The path <see cref="BallPathComposer.Rail"/> composes.</summary>
    public Vector2[] Rail(Vector2[] points, int sent)
    {
        Follow(points, _pins);
        var length = BallPathComposer.RailLength(points.Length, sent);
        return _rails[length] ??= BallPathComposer.Rail(points, sent);
    }

    /// <summary>The path <see cref="BallPathComposer.ToCheckPoint"/> composes.</summary>
    public Vector2[] ToCheckPoint(Vector2[] points, Vector2[] pins, int spot)
    {
        Follow(points, pins);
        return _toCheckPoints[Math.Clamp(spot, 0, points.Length - 1)] ??= BallPathComposer.ToCheckPoint(points, pins, spot);
    }

    /// <summary>The path <see cref="BallPathComposer.Point"/> composes.</summary>
    public Vector2[] Point(Vector2[] points, int spot)
    {
        Follow(points, _pins);
        return _spots[Math.Clamp(spot, 0, points.Length - 1)] ??= BallPathComposer.Point(points, spot);
    }

    private void Follow(Vector2[] points, Vector2[]? pins)
    {
        if (ReferenceEquals(points, _points) && ReferenceEquals(pins, _pins)) return;
        _points = points;
        _pins = pins;
        // A rail is at least two points long, even on a check point of one.
        _rails = new Vector2[]?[Math.Max(points.Length, 2) + 1];
        _toCheckPoints = new Vector2[]?[points.Length];
        _spots = new Vector2[]?[points.Length];
    }
}
