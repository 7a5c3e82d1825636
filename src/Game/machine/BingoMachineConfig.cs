namespace Trovala.Machine;

/// <summary>A machine's ball timing: the speed of the drawn balls along their paths and the delay between two balls.</summary>
public sealed class BingoMachineConfig
{
    /// <summary>A ball given this speed flies its whole path in 10 / speed seconds.</summary>
    public float ballSpeed = 10f;

    /// <summary>Seconds between the starts of two balls of one draw.</summary>
    public float ballDelay = 0.1f;
}
