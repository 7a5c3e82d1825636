namespace Trovala.Framework.Network;

/// <summary>Present for the framework's set of components; the game's connections live in its own real-time client.</summary>
public sealed class NetworkComponent : FrameworkComponent
{
    public int NetworkChannelCount => 0;
}
