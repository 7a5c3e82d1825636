namespace Trovala.GameServer;

/// <summary>One step of a machine's bet list: the bet per card and the factor its jackpot is shown at.</summary>
public sealed class BetVO
{
    public BetVO(int value, double jackpotRate)
    {
        Value = value;
        JackpotRate = jackpotRate;
    }

    /// <summary>Bet per card.</summary>
    public int Value { get; }

    /// <summary>Factor applied to the server's jackpot to give the jackpot shown at this bet.</summary>
    public double JackpotRate { get; }
}
