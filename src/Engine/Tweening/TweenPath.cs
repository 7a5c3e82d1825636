using System.Numerics;

namespace Trovala.Engine.Tweening;

/// <summary>
/// The geometry of a path tween: points joined by straight lines or a Catmull-Rom curve, measured so that a
/// distance along the path maps to a point (constant speed). Each curved segment is measured in
/// <c>resolution</c> straight pieces.
/// </summary>
internal sealed class TweenPath
{
    private Vector2[] _points = Array.Empty<Vector2>();
    private float[] _cumulative = Array.Empty<float>();
    private int _segments;
    private int _pieces;
    private PathType _type;

    public float Length { get; private set; }
    public int PointCount => _segments + 1;

    /// <summary>Distance along the path at each point, the start point first.</summary>
    public ReadOnlySpan<float> PointDistances => _distances.AsSpan(0, _segments + 1);

    // Buffers only grow: a path tween made again for a shorter path keeps them.
    private float[] _distances = Array.Empty<float>();

    /// <summary>
    /// Sizes the buffers for a path of <paramref name="waypointCount"/> points after the start, so that building
    /// it when the tween starts (mid-animation, often many at once) allocates nothing.
    /// </summary>
    public void Reserve(int waypointCount, PathType type, int resolution)
    {
        var n = waypointCount + 1;
        var samples = (n - 1) * (type == PathType.Linear ? 1 : Math.Max(1, resolution)) + 1;
        if (_points.Length < n) _points = new Vector2[n];
        if (_cumulative.Length < samples) _cumulative = new float[samples];
        if (_distances.Length < n) _distances = new float[n];
        // Nothing is measured until the tween starts.
        _segments = 0;
        Length = 0f;
    }

    public void Build(Vector2 start, ReadOnlySpan<Vector2> waypoints, PathType type, int resolution)
    {
        _type = type;
        var n = waypoints.Length + 1;
        _pieces = type == PathType.Linear ? 1 : Math.Max(1, resolution);
        Reserve(waypoints.Length, type, resolution);
        _points[0] = start;
        waypoints.CopyTo(_points.AsSpan(1));
        _segments = n - 1;

        var total = 0f;
        var previous = start;
        _cumulative[0] = 0f;
        _distances[0] = 0f;
        for (var s = 0; s < _segments; s++)
        {
            for (var p = 1; p <= _pieces; p++)
            {
                var point = PointOnSegment(s, (float)p / _pieces);
                total += Vector2.Distance(previous, point);
                _cumulative[s * _pieces + p] = total;
                previous = point;
            }
            _distances[s + 1] = total;
        }
        Length = total;
    }

    public Vector2 PointAt(float distance)
    {
        if (_segments == 0) return _points.Length > 0 ? _points[0] : Vector2.Zero;
        if (distance <= 0f) return _points[0];
        if (distance >= Length) return _points[_segments];

        // Last sample at or before the distance.
        int lo = 0, hi = _segments * _pieces;
        while (hi - lo > 1)
        {
            var mid = (lo + hi) >> 1;
            if (_cumulative[mid] <= distance) lo = mid; else hi = mid;
        }
        var pieceLength = _cumulative[hi] - _cumulative[lo];
        var f = pieceLength > 0f ? (distance - _cumulative[lo]) / pieceLength : 0f;
        var segment = lo / _pieces;
        var piece = lo - segment * _pieces;
        if (segment >= _segments) return _points[_segments];
        return PointOnSegment(segment, (piece + f) / _pieces);
    }

    private Vector2 PointOnSegment(int segment, float t)
    {
        var p1 = _points[segment];
        var p2 = _points[segment + 1];
        if (_type == PathType.Linear) return t >= 1f ? p2 : p1 + (p2 - p1) * t;
        if (t <= 0f) return p1;
        if (t >= 1f) return p2;
        // The ends are continued by mirroring the neighbour, so the curve leaves and reaches them naturally.
        var p0 = segment > 0 ? _points[segment - 1] : 2f * p1 - p2;
        var p3 = segment + 2 <= _segments ? _points[segment + 2] : 2f * p2 - p1;
        var t2 = t * t;
        var t3 = t2 * t;
        return 0.5f * (2f * p1
                       + (p2 - p0) * t
                       + (2f * p0 - 5f * p1 + 4f * p2 - p3) * t2
                       + (3f * p1 - p0 - 3f * p2 + p3) * t3);
    }
}
