namespace Trovala.GameServer;

/// <summary>
/// The play operations every game-server protocol offers a machine. Replies come back later as bus events.
/// The machine holds its protocol object as <see cref="BingoProtocolBase"/>; nothing holds one through this type.
/// </summary>
public interface IBingoServer
{
    void CallSpin(int bet, int qtd);
    void callGetEB();
    void callEBWithSavings();
    void callStopEB();
    void CallRoundOver(int expectedPrize);
    void callCollectCredits();
    void callChangeNumbers();
    void callSimulate(List<int> selectedIndex, bool isEBRound);
    void callResetSimulate();
    void KillConnection();
    void callBonusGameSpin(int bet);
    void CallSpinWithLuckyCard(int bet, int qtd, int cardID);
    void callUpdateCPBBuff(string action, int bet);
    void callSelectNumber(int number);
    void CallBoatGame(string action, int boatIndex);
    void CallPizzaMiniGame(string action, int? toolType, int? boxIndex, int? currentBet);
}
