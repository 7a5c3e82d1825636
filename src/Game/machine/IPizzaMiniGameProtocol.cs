namespace Trovala.Machine;

/// <summary>The Rure mini-game's command ("lemon_game_handler"), sent by the machine through its protocol object.</summary>
public interface IPizzaMiniGameProtocol
{
    void CallPizzaMiniGame(string action, int? toolType, int? boxIndex, int? currentBet);
}
