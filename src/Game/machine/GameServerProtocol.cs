using Trovala.GameServer;

namespace Trovala.Machine;

/// <summary>
/// The machine's view of a game-server protocol object. A spin counts as sent only when the protocol took
/// it: the protocol keeps one spin in flight and drops a second without a word. The families' own requests go
/// to the protocol as they are; one that does not speak them ignores them or says so.
/// </summary>
public sealed class GameServerProtocol : IMachineProtocol, IPizzaMiniGameProtocol, IVazadIzudiCalls
{
    public GameServerProtocol(BingoProtocolBase inner) => Inner = inner;

    public BingoProtocolBase Inner { get; }

    public IReadOnlyList<BetVO>? OfferedBets => Inner.BetVOs;

    public void Init(Dictionary<string, object> table) => Inner.Init(table);

    public void Connect(Dictionary<string, object> table) => Inner.Connect(table);

    public void OnFixedTick() => Inner.OnFixedTick();

    public void Disconnect() => Inner.Disconnect();

    public bool CallSpin(int bet, int openCards)
    {
        if (Inner.SpinStarted || Inner.Connection is not { IsConnected: true }) return false;
        Inner.CallSpin(bet, openCards);
        return Inner.SpinStarted;
    }

    public void callGetEB() => Inner.callGetEB();

    public void CallRoundOver(int expectedPrize) => Inner.CallRoundOver(expectedPrize);

    public void callCollectCredits() => Inner.callCollectCredits();

    public void callChangeNumbers() => Inner.callChangeNumbers();

    public void CallChangeBet(int bet) => Inner.CallChangeBet(bet);

    public void CallRecordLowBalance(int bet, string action) => Inner.CallRecordLowBalance(bet, action);

    public void callBonusGameSpin(int bet) => Inner.callBonusGameSpin(bet);

    public void callUpdateCPBBuff(string action, int bet) => Inner.callUpdateCPBBuff(action, bet);

    public void CallPizzaMiniGame(string action, int? toolType, int? boxIndex, int? currentBet) => Inner.CallPizzaMiniGame(action, toolType, boxIndex, currentBet);

    public void CallFreeSpin(int currentBet) => Inner.CallFreeSpin(currentBet);

    public void CallSelectMagicBallNumber(int number) => Inner.CallSelectMagicBallNumber(number);
}
