using System.Numerics;
using Trovala.Engine.Core;

namespace Trovala.App.Demos;

/// <summary>
/// Rolls an object back and forth along a horizontal track, turning it as a ball would roll. A stand-in for
/// a tween until the demo moves to the tween library: it writes the transform directly, which the rect
/// layout leaves alone.
/// </summary>
public sealed class RollAlong : Component
{
    public float From { get; set; }
    public float To { get; set; }
    public float Speed { get; set; } = 220f;
    public float Radius { get; set; } = 40f;
    private float _x;
    private float _dir = 1;

    protected override void OnFirstFrame() => _x = From;

    protected override void OnTick(float deltaTime)
    {
        _x += _dir * Speed * deltaTime;
        if (_x > To) { _x = To; _dir = -1; }
        if (_x < From) { _x = From; _dir = 1; }
        var p = Transform.LocalPosition;
        Transform.LocalPosition = new Vector2(_x, p.Y);
        Transform.LocalRotation = (_x - From) / Radius * (180f / MathF.PI);
    }
}

/// <summary>Spins an object about its vertical axis (a coin turning), by squashing its width.</summary>
public sealed class CoinSpin : Component
{
    public float TurnsPerSecond { get; set; } = 0.6f;
    private float _t;

    protected override void OnTick(float deltaTime)
    {
        _t += deltaTime * TurnsPerSecond;
        var s = MathF.Cos(_t * MathF.PI * 2);
        Transform.LocalScale = new Vector2(MathF.Max(0.08f, MathF.Abs(s)), 1);
    }
}

/// <summary>Bobs an object up and down and pulses its scale (a call-to-action button breathing).</summary>
public sealed class Pulse : Component
{
    public float Amount { get; set; } = 0.05f;
    public float Period { get; set; } = 1.2f;
    private float _t;

    protected override void OnTick(float deltaTime)
    {
        _t += deltaTime;
        var s = 1 + Amount * MathF.Sin(_t * MathF.PI * 2 / Period);
        Transform.LocalScale = new Vector2(s, s);
    }
}
