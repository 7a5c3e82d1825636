using System.Numerics;
using Trovala.Engine.Core;

namespace Trovala.Live.Bonus;

/// <summary>
/// A hint that moves back and forth without end: from its start value by <see cref="Offset"/> over
/// <see cref="Duration"/> seconds with in-out quadratic easing, then back. Stopping puts the start value back.
/// </summary>
public sealed class Yoyo : Component
{
    public Vector2 Offset;
    public float Duration = 0.5f;
    public Action<Vector2>? Apply;
    public Vector2 Start;

    private float m_Time;
    private bool m_Playing;

    public bool Playing => m_Playing;

    public void Play(Vector2 start)
    {
        if (m_Playing) return;
        Start = start;
        m_Time = 0;
        m_Playing = true;
    }

    public void Stop()
    {
        if (!m_Playing) return;
        m_Playing = false;
        Apply?.Invoke(Start);
    }

    /// <summary>The eased share of the offset at a time: 0 at the start, 1 after one duration, 0 again after two.</summary>
    public static float ShareAt(float time, float duration)
    {
        var phase = time / duration % 2f;
        var t = phase <= 1f ? phase : 2f - phase;
        return t < 0.5f ? 2f * t * t : 1f - MathF.Pow(-2f * t + 2f, 2f) / 2f;
    }

    protected override void OnTick(float deltaTime)
    {
        if (!m_Playing) return;
        m_Time += deltaTime;
        Apply?.Invoke(Start + Offset * ShareAt(m_Time, Duration));
    }
}
