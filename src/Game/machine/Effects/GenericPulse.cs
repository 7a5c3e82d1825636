using Trovala.Engine.Core;
using Trovala.Engine.Tweening;
using Trovala.Engine.UI;

namespace Trovala.Machine.Effects;

/// <summary>
/// Pulses its object's scale between two values (0.25 s a step, y x y x, then 0.3 s still; 1.3 s a cycle),
/// raising the scale it moves towards on every update.
/// </summary>
public class GenericPulse : Component, IGenericEffect
{
    public const float k_DefaultPlayTime = 2.0f;
    public static readonly (float, float) k_DefaultPulseRange = (1.0f, 1.1f);

    public UiEvent<float> m_TurnsBigger = new();
    public UiEvent<float> m_TurnsSmaller = new();
    public Sequence? m_PulseSequence;

    public void Pulse((float, float) i_PulseBetween, float i_Time)
    {
        var (x, y) = i_PulseBetween;
        var t = World.Tweens;
        m_PulseSequence = t.Sequence()
            .Append(Transform.ScaleTo(y, 0.25f).OnUpdate(() => m_TurnsSmaller.Invoke(y)))
            .Append(Transform.ScaleTo(x, 0.25f).OnUpdate(() => m_TurnsBigger.Invoke(x)))
            .Append(Transform.ScaleTo(y, 0.25f).OnUpdate(() => m_TurnsSmaller.Invoke(y)))
            .Append(Transform.ScaleTo(x, 0.25f).OnUpdate(() => m_TurnsBigger.Invoke(x)))
            .AppendInterval(0.3)
            .SetLoops((int)i_Time)
            .SetTarget(this);
    }

    public void Play() => Pulse(k_DefaultPulseRange, k_DefaultPlayTime);

    public void Stop()
    {
        if (m_PulseSequence is { IsActive: true } s) s.Kill();
    }

    public bool IsPlaying() => m_PulseSequence is { } s && s.IsPlaying;
}
