using System.Numerics;
using Trovala.Engine.Core;

namespace Trovala.Engine.Tweening;

/// <summary>
/// Moves a transform along a path that starts at its position when the delay is over and runs through the
/// given points, at constant speed shaped by the easing. OnWaypoint reports each point reached (0 is the start).
/// </summary>
public sealed class PathTween : Tween
{
    private Transform _transform;
    // The points after the start, the first _waypointCount of a buffer kept across reuses.
    private Vector2[] _waypoints;
    private int _waypointCount;
    private bool _local;
    private double _duration;
    private readonly TweenPath _path = new();
    private Action<int>? _onWaypoint;
    private bool _orient;
    private float _orientOffset;
    private Vector2 _loopOffset;
    private float _startRotation;

    // Path progress 0..1 seen last in the current loop; -1 before the start, so the start point is reported.
    private float _progressCursor = -1f;

    internal PathTween(TweenManager manager, Transform transform, IReadOnlyList<Vector2> waypoints, double duration,
        PathType type, int resolution, bool local)
        : base(manager, manager.DefaultEase)
    {
        ArgumentNullException.ThrowIfNull(waypoints);
        _transform = transform;
        _waypoints = new Vector2[waypoints.Count];
        for (var i = 0; i < waypoints.Count; i++) _waypoints[i] = waypoints[i];
        Configure(transform, waypoints.Count, duration, type, resolution, local);
    }

    internal PathTween(TweenManager manager, Transform transform, ReadOnlySpan<Vector2> waypoints, double duration,
        PathType type, int resolution, bool local)
        : base(manager, manager.DefaultEase)
    {
        _transform = transform;
        _waypoints = waypoints.ToArray();
        Configure(transform, waypoints.Length, duration, type, resolution, local);
    }

    /// <summary>A killed path tween made again, as new, on the buffers it has.</summary>
    internal void SetUpAgain(Transform transform, ReadOnlySpan<Vector2> waypoints, double duration, PathType type, int resolution, bool local)
    {
        ArgumentNullException.ThrowIfNull(transform);
        if (waypoints.Length == 0) throw new ArgumentException("A path needs at least one point.", nameof(waypoints));
        Revive();
        if (_waypoints.Length < waypoints.Length) _waypoints = new Vector2[waypoints.Length];
        waypoints.CopyTo(_waypoints);
        _onWaypoint = null;
        _orient = false;
        _orientOffset = 0f;
        _loopOffset = Vector2.Zero;
        _startRotation = 0f;
        _progressCursor = -1f;
        Configure(transform, waypoints.Length, duration, type, resolution, local);
    }

    private void Configure(Transform transform, int waypointCount, double duration, PathType type, int resolution, bool local)
    {
        ArgumentNullException.ThrowIfNull(transform);
        if (waypointCount == 0) throw new ArgumentException("A path needs at least one point.", "waypoints");
        _transform = transform;
        _waypointCount = waypointCount;
        _duration = duration < 0 ? 0 : duration;
        _local = local;
        PathType = type;
        Resolution = Math.Max(1, resolution);
        _path.Reserve(_waypointCount, type, Resolution);
        ConfigureTarget(transform);
    }

    public override double Duration => _duration;
    public PathType PathType { get; private set; }
    public int Resolution { get; private set; }
    public bool IsLocal => _local;

    /// <summary>Length of the path in design units (known once the tween has started).</summary>
    public float PathLength => _path.Length;

    /// <summary>Calls <paramref name="callback"/> with each point's index as the tween reaches it (0 is the start).</summary>
    public PathTween OnWaypoint(Action<int>? callback)
    {
        _onWaypoint = callback;
        return this;
    }

    /// <summary>Turns the transform to face the direction of travel (plus an offset in degrees).</summary>
    public PathTween OrientToPath(bool orient = true, float offsetDegrees = 0f)
    {
        _orient = orient;
        _orientOffset = offsetDegrees;
        return this;
    }

    /// <summary>Where the path is after <paramref name="progress"/> (0..1) of its length, once started.</summary>
    public Vector2 PointAtProgress(float progress) => _path.PointAt(progress * _path.Length);

    private protected override void Startup()
    {
        var start = _local ? _transform.LocalPosition : _transform.Position;
        _startRotation = _transform.LocalRotation;
        _path.Build(start, _waypoints.AsSpan(0, _waypointCount), PathType, Resolution);
        _loopOffset = _waypoints[_waypointCount - 1] - start;
    }

    private protected override void Apply(long previousLoop, long loop, double position, bool callbacks)
    {
        var progress = Progress(loop, position);
        if (TweenManager.IsAlive(Target))
        {
            var distance = progress * _path.Length;
            var point = _path.PointAt(distance);
            if (IsIncremental && loop > 0) point += _loopOffset * loop;
            Write(point);
            if (_orient) Orient(distance);
        }

        // Reported after the move, so a handler sees the object at (or just past) the point.
        if (!callbacks || _onWaypoint is null)
        {
            _progressCursor = progress;
            return;
        }
        var root = Root;
        var generation = root.Generation;
        if (loop > previousLoop)
        {
            CrossWaypoints(IsYoyo && (previousLoop & 1) == 1 ? 0f : 1f);
            if (Interrupted(root, generation)) return;
            if (!IsYoyo) _progressCursor = -1f;
        }
        CrossWaypoints(progress);
    }

    private protected override void ApplyBeforeStart(bool callbacks)
    {
        _progressCursor = -1f;
        if (!TweenManager.IsAlive(Target)) return;
        Write(_path.PointAt(0f));
        // Before its start the path has not turned anything yet.
        if (_orient) _transform.LocalRotation = _startRotation;
    }

    private protected override void RewindCursor() => _progressCursor = -1f;

    private void Write(Vector2 point)
    {
        if (_local) _transform.LocalPosition = point;
        else _transform.Position = point;
    }

    private void Orient(float distance)
    {
        if (_path.Length <= 0f) return;
        var step = Math.Max(_path.Length * 0.001f, 0.01f);
        var a = _path.PointAt(distance);
        var b = _path.PointAt(distance + step);
        if (distance + step > _path.Length) { b = a; a = _path.PointAt(distance - step); }
        var d = b - a;
        if (d.LengthSquared() <= 0f) return;
        var degrees = MathF.Atan2(d.Y, d.X) * (180f / MathF.PI) + _orientOffset;
        if (_local) _transform.LocalRotation = degrees;
        else _transform.LocalRotation = degrees - (_transform.Parent?.Rotation ?? 0f);
    }

    /// <summary>Reports every point whose place on the path lies between the last progress and this one.</summary>
    private void CrossWaypoints(float progress)
    {
        var from = _progressCursor;
        if (progress == from) return;
        _progressCursor = progress;
        var root = Root;
        var generation = root.Generation;
        var distances = _path.PointDistances;
        var length = _path.Length;
        const float eps = 1e-5f;
        if (progress > from)
        {
            for (var i = 0; i < distances.Length; i++)
            {
                var at = length > 0f ? distances[i] / length : (i == 0 ? 0f : 1f);
                if (at > progress + eps) break;
                if (at <= from + eps) continue;
                CallWaypoint(i);
                if (Interrupted(root, generation) || _progressCursor != progress) return;
            }
        }
        else
        {
            for (var i = distances.Length - 1; i >= 0; i--)
            {
                var at = length > 0f ? distances[i] / length : (i == 0 ? 0f : 1f);
                if (at >= from - eps) continue;
                if (at < progress - eps) break;
                CallWaypoint(i);
                if (Interrupted(root, generation) || _progressCursor != progress) return;
            }
        }
    }

    private void CallWaypoint(int index)
    {
        try { _onWaypoint!(index); }
        catch (Exception e) { Manager.ReportFailure(e, this, "OnWaypoint"); }
    }
}
