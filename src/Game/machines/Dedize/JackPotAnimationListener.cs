using Trovala.Engine.Core;
using Trovala.Shell.GameEvents;

namespace Trovala.Machines.Dedize;

/// <summary>The jackpot animation's events, passed on to the panel through the bus.</summary>
public sealed class JackPotAnimationListener : Component
{
    public void PlayCoinParticleSystem() => Events.instance.Raise(new PlayCoinParticleSystemEvent());

    public void StopCoinParticleSystem() => Events.instance.Raise(new StopCoinParticleSystemEvent());

    public void PlayJackPotValueAnimation() => Events.instance.Raise(new PlayJackPotValueAnimationEvent());
}
