namespace Trovala.Machines.Rure;

/// <summary>The mini-game's command, for a protocol double that stands in for the game server's.</summary>
public interface IPizzaMiniGameProtocol
{
    void CallPizzaMiniGame(string action, int? toolType, int? boxIndex, int? currentBet);
}
