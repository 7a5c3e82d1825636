using Trovala.Engine.Core;

namespace Trovala.Toolkit.Effects;

/// <summary>Turns the waiting wheel a twelfth of a turn at a time, on real time so it spins while the game is paused.</summary>
public sealed class WaitSpinner : Component
{
    public float StepSeconds = 1f / 12f;
    private double m_Next;

    protected override void OnActivated() => m_Next = Time.UnscaledTime + StepSeconds;

    protected override void OnTick(float deltaTime)
    {
        if (Time.UnscaledTime < m_Next) return;
        m_Next += StepSeconds;
        Transform.LocalRotation = (Transform.LocalRotation + 30f) % 360f;
    }
}
