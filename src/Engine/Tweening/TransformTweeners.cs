/*
 * Drives a transform's position, scale or rotation by supplying the property access for the
 * inherited value tween. One class picks a Vector2 property by channel; the other handles a single
 * angle and may replace the requested end with a nearer equivalent.
 */
using System.Numerics;
using Trovala.Engine.Core;

namespace Trovala.Engine.Tweening;

internal enum TransformChannel { Position, LocalPosition, LocalScale }

/// <summary>Moves or scales a transform without any delegate in between.</summary>
internal sealed class TransformTweener : MathTweener<Vector2, Vector2Math>
{
    private readonly Transform _transform;
    private readonly TransformChannel _channel;

    public TransformTweener(TweenManager manager, Transform transform, TransformChannel channel, Vector2 end, double duration)
        : base(manager, end, duration)
    {
        _transform = transform ?? throw new ArgumentNullException(nameof(transform));
        _channel = channel;
        ConfigureTarget(transform);
    }

    private protected override Vector2 Read() => _channel switch
    {
        TransformChannel.Position => _transform.Position,
        TransformChannel.LocalPosition => _transform.LocalPosition,
        _ => _transform.LocalScale,
    };

    /// <summary>
    /// The cases must match those in Read, or the tween would read one property and change another.
    /// </summary>
    private protected override void Write(Vector2 value)
    {
        switch (_channel)
        {
            case TransformChannel.Position: _transform.Position = value; break;
            case TransformChannel.LocalPosition: _transform.LocalPosition = value; break;
            default: _transform.LocalScale = value; break;
        }
    }
}

/// <summary>Turns a transform, in world or local degrees (clockwise on screen).</summary>
internal sealed class RotationTweener : MathTweener<float, FloatMath>
{
    private readonly Transform _transform;
    private readonly bool _local;
    private readonly RotateMode _mode;

    public RotationTweener(TweenManager manager, Transform transform, bool local, float end, double duration, RotateMode mode)
        : base(manager, end, duration)
    {
        _transform = transform ?? throw new ArgumentNullException(nameof(transform));
        _local = local;
        _mode = mode;
        ConfigureTarget(transform);
    }

    private protected override float Read() => _local ? _transform.LocalRotation : _transform.Rotation;

    private protected override void Write(float value)
    {
        // World degrees become local by subtracting the parent's rotation at each write: 90 under
        // a parent at 30 stores 60.
        if (_local) _transform.LocalRotation = value;
        else _transform.LocalRotation = value - (_transform.Parent?.Rotation ?? 0f);
    }

    /// <summary>
    /// Fast measures the end from the start, so it can pass 360: from 350 to 10 the end becomes
    /// 370, a turn of 20.
    /// </summary>
    private protected override float ResolveEnd(float start, float end) =>
        _mode == RotateMode.Fast ? start + ShortestTurn(start, end) : end;

    /// <summary>The turn from one angle to another the short way, in (-180, 180].</summary>
    internal static float ShortestTurn(float from, float to)
    {
        // The remainder keeps the difference's sign and stays under 360 in size, so one correction
        // is enough: 270 becomes -90, and -180 becomes 180.
        var d = (to - from) % 360f;
        if (d > 180f) d -= 360f;
        else if (d <= -180f) d += 360f;
        return d;
    }
}
