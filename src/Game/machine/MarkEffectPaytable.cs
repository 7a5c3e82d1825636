using Trovala.Engine.Core;
using Trovala.Engine.Tweening;

namespace Trovala.Machine;

/// <summary>
/// The effect on a marked cell that can beat: a big win pulses the cells of its pattern for as long as its win
/// sound plays. The pulse grows the effect a little and back, again and again, and leaves it at its own size.
/// </summary>
public class MarkEffectPaytable : Component
{
    public const float PulseScale = 1.18f;
    public const float BeatSeconds = 0.25f;

    private Tween? _beat;
    private Tween? _end;

    /// <summary>True while the effect pulses.</summary>
    public bool IsPulsing => _beat is { IsActive: true };

    /// <summary>Pulses for <paramref name="seconds"/>; a pulse already running starts over.</summary>
    public void Pulse(float seconds)
    {
        Stop();
        if (seconds <= 0) return;
        _beat = Transform.ScaleTo(PulseScale, BeatSeconds).SetLoops(-1, LoopType.Yoyo).SetTarget(this);
        _end = World.Tweens.DelayedCall(seconds, Stop).SetTarget(this);
    }

    /// <summary>Ends the pulse at the effect's own size.</summary>
    public void Stop()
    {
        _end?.Kill();
        _end = null;
        if (_beat is null) return;
        _beat.Kill();
        _beat = null;
        Transform.LocalScale = System.Numerics.Vector2.One;
    }

    protected override void OnDeactivated() => Stop();

    protected override void OnTeardown() => Stop();
}
