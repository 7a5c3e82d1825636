namespace Trovala.GameServer;

/// <summary>A machine's ball timing: how fast the drawn balls travel and how long the machine waits between two.</summary>
public sealed class BingoMachineConfig
{
    /// <summary>Speed of the drawn balls along their path.</summary>
    public float ballSpeed = 10f;

    /// <summary>Seconds between two balls.</summary>
    public float ballDelay = 0.1f;
}
