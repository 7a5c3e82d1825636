using Trovala.Engine.Core;
using Trovala.Machine.Effects;

namespace Trovala.Machine.Panels;

/// <summary>Starts the effect's pulse at its first frame (the kit's screen effects of every machine).</summary>
public sealed class PulseOnStart : Component
{
    public float Cycles = 2;

    protected override void OnFirstFrame() => GetComponent<GenericPulse>()?.Pulse((1.0f, 1.15f), Cycles);
}
