using System.Numerics;
using Trovala.Engine.Rendering;
using Trovala.Engine.Sprites;
using Trovala.Engine.UI;

namespace Trovala.Engine.Particles;

/// <summary>
/// Emits sprite particles on the canvas: a steady <see cref="Rate"/> and one-off <see cref="Burst"/>s, each
/// particle living <see cref="Lifetime"/> seconds, launched at a random speed in a cone, pulled by gravity,
/// and fading and growing from its start colour and size to its end ones. Particles live in a fixed pool;
/// in world space they stay where they were born when the emitter moves.
/// </summary>
public sealed class ParticleEmitter : Graphic
{
    private Particle[] _particles = new Particle[64];
    private int _count;
    private float _emitDebt;
    private uint _seed = 0x9E3779B9u;

    public ParticleEmitter() => RaycastTarget = false;

    public Sprite? Sprite { get; set; }

    /// <summary>Particles per second while <see cref="Emitting"/>.</summary>
    public float Rate { get; set; } = 10f;
    public bool Emitting { get; set; } = true;
    public int MaxParticles { get; set; } = 256;
    public float LifetimeMin { get; set; } = 1f;
    public float LifetimeMax { get; set; } = 1f;
    public float SpeedMin { get; set; } = 100f;
    public float SpeedMax { get; set; } = 200f;

    /// <summary>Launch direction in degrees, clockwise from pointing right (-90 is straight up).</summary>
    public float Direction { get; set; } = -90f;

    /// <summary>Full cone angle in degrees around <see cref="Direction"/>.</summary>
    public float Spread { get; set; } = 30f;

    /// <summary>Acceleration in design units per second squared (positive y pulls down).</summary>
    public Vector2 Gravity { get; set; } = new(0, 300);

    /// <summary>Random offset from the emitter's position, per axis, for the birth point.</summary>
    public Vector2 EmitArea { get; set; }
    public Color StartColor { get; set; } = Color.White;
    public Color EndColor { get; set; } = Color.White.WithAlpha(0);
    public float StartSize { get; set; } = 24f;
    public float EndSize { get; set; } = 8f;

    /// <summary>Spin in degrees per second, random within plus and minus this.</summary>
    public float SpinMax { get; set; }
    public bool WorldSpace { get; set; } = true;

    /// <summary>Use unscaled time, so effects keep moving while the game's clock is paused.</summary>
    public bool Unscaled { get; set; }

    public int ParticleCount => _count;

    /// <summary>Where a live particle is: design units in world space, else the emitter's local units.</summary>
    public Vector2 GetParticlePosition(int index) =>
        (uint)index < (uint)_count ? _particles[index].Position : throw new ArgumentOutOfRangeException(nameof(index), "No live particle has that index.");

    /// <summary>Seeds the random source, so tests see the same particles every run.</summary>
    public void Seed(uint seed) => _seed = seed == 0 ? 1u : seed;

    public void Burst(int count)
    {
        for (var i = 0; i < count; i++) Spawn();
    }

    public void Clear() => _count = 0;

    protected override void OnTick(float deltaTime)
    {
        var dt = Unscaled ? Time.UnscaledDeltaTime : deltaTime;
        if (dt <= 0) return;
        if (Emitting && Rate > 0)
        {
            _emitDebt += Rate * dt;
            while (_emitDebt >= 1f) { _emitDebt -= 1f; Spawn(); }
        }
        var g = Gravity * dt;
        for (var i = 0; i < _count; i++)
        {
            ref var p = ref _particles[i];
            p.Age += dt;
            if (p.Age >= p.Life)
            {
                _particles[i] = _particles[--_count];
                i--;
                continue;
            }
            p.Velocity += g;
            p.Position += p.Velocity * dt;
            p.Rotation += p.Spin * dt;
        }
    }

    private void Spawn()
    {
        if (_count >= MaxParticles) return;
        if (_count == _particles.Length) Array.Resize(ref _particles, Math.Min(MaxParticles, _particles.Length * 2));
        var angle = (Direction + (Next() - 0.5f) * Spread) * MathF.PI / 180f;
        var speed = SpeedMin + (SpeedMax - SpeedMin) * Next();
        var local = new Vector2((Next() - 0.5f) * EmitArea.X, (Next() - 0.5f) * EmitArea.Y);
        var velocity = new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * speed;
        if (WorldSpace)
        {
            local = Transform.TransformPoint(local);
            velocity = Vector2.TransformNormal(velocity, Transform.WorldMatrix);
        }
        _particles[_count++] = new Particle
        {
            Position = local,
            Velocity = velocity,
            Life = MathF.Max(0.01f, LifetimeMin + (LifetimeMax - LifetimeMin) * Next()),
            Spin = (Next() * 2 - 1) * SpinMax,
            Rotation = Next() * 360f * (SpinMax > 0 ? 1 : 0),
        };
    }

    // xorshift: cheap, allocation-free, and reproducible per seed.
    private float Next()
    {
        var x = _seed;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        _seed = x;
        return (x & 0xFFFFFF) / (float)0x1000000;
    }

    internal override bool HitTest(Vector2 designPoint) => false;

    internal override void Draw(IRenderer renderer, in Matrix3x2 toWindow, float groupAlpha)
    {
        if (_count == 0) return;
        var image = Sprite?.Image;
        if (image is null) return;
        var source = Sprite!.Rect;
        Matrix3x2 baseMatrix;
        if (WorldSpace)
        {
            // toWindow is this object's world matrix times the view; particles already hold design positions.
            Matrix3x2.Invert(Transform.WorldMatrix, out var inv);
            baseMatrix = inv * toWindow;
        }
        else baseMatrix = toWindow;
        var tint = DrawColor(groupAlpha);
        for (var i = 0; i < _count; i++)
        {
            ref readonly var p = ref _particles[i];
            var t = p.Age / p.Life;
            var size = StartSize + (EndSize - StartSize) * t;
            var c = Color.Lerp(StartColor, EndColor, t).Multiply(tint);
            if (c.A == 0 || size <= 0) continue;
            var m = Matrix3x2.CreateRotation(p.Rotation * MathF.PI / 180f) * Matrix3x2.CreateTranslation(p.Position) * baseMatrix;
            renderer.DrawImage(image, source, new RectF(-size * 0.5f, -size * 0.5f, size, size), m, c);
        }
    }

    private struct Particle
    {
        public Vector2 Position;
        public Vector2 Velocity;
        public float Age;
        public float Life;
        public float Rotation;
        public float Spin;
    }
}
