namespace Trovala.Machine;

/// <summary>
/// The game-server operations the machine calls on its protocol object. The machine owns one and is the only
/// one that pumps it; a recording double stands in for it in the machine's own tests.
/// </summary>
public interface IMachineProtocol
{
    void Init(Dictionary<string, object> table);

    void Connect(Dictionary<string, object> table);

    /// <summary>Delivers the queued network events and runs the reply watch.</summary>
    void OnFixedTick();

    void Disconnect();

    /// <summary>Sends the spin; false when nothing went out (a spin is still in flight, or no connection).</summary>
    bool CallSpin(int bet, int openCards);

    void callGetEB();

    void CallRoundOver(int expectedPrize);

    void callCollectCredits();

    void callChangeNumbers();

    void CallChangeBet(int bet);

    void CallRecordLowBalance(int bet, string action);

    void callBonusGameSpin(int bet);

    void callUpdateCPBBuff(string action, int bet);

    /// <summary>The bets the machine login offered the player ("betConfig"); none before the login or without one.</summary>
    IReadOnlyList<Trovala.GameServer.BetVO>? OfferedBets => null;
}
