/*
 * Takes the server's place in the machine tests by writing each request down as text, in the order
 * the machine makes them. Tests match that text through Count, and steer the machine through
 * SpinGoesOut, the one answer that goes back.
 */
using Trovala.Machine;

namespace Trovala.Tests.Machine.Round;

/// <summary>A protocol object that records what the machine asks of it and sends nothing.</summary>
public sealed class RecordingProtocol : IMachineProtocol
{
    public readonly List<string> Calls = new();

    /// <summary>What the next spin answers: false stands for a spin still in flight.</summary>
    public bool SpinGoesOut = true;

    /// <summary>
    /// Kept out of Calls, where the steady ticks would bury the requests and upset checks on their
    /// order.
    /// </summary>
    public int Pumps;
    public Dictionary<string, object>? InitTable;

    /// <summary>
    /// Accepts a bare name or a full call: "CallSpin" counts CallSpin(10,4) and CallSpin(20,4)
    /// alike, "CallSpin(10,4)" just the first. The added bracket keeps a name from matching a
    /// longer one that starts the same way.
    /// </summary>
    public int Count(string call) => Calls.Count(c => c == call || c.StartsWith(call + "(", StringComparison.Ordinal));

    public void Init(Dictionary<string, object> table) { InitTable = table; Calls.Add("Init"); }
    public void Connect(Dictionary<string, object> table) => Calls.Add("Connect");
    public void OnFixedTick() => Pumps++;
    public void Disconnect() => Calls.Add("Disconnect");

    public bool CallSpin(int bet, int openCards)
    {
        // Logged before the answer, so a spin that is held back counts as well. Arguments are
        // joined without a space, and the tests' strings rely on that.
        Calls.Add($"CallSpin({bet},{openCards})");
        return SpinGoesOut;
    }

    public void callGetEB() => Calls.Add("callGetEB");
    public void CallRoundOver(int expectedPrize) => Calls.Add($"CallRoundOver({expectedPrize})");
    public void callCollectCredits() => Calls.Add("callCollectCredits");
    public void callChangeNumbers() => Calls.Add("callChangeNumbers");
    public void CallChangeBet(int bet) => Calls.Add($"CallChangeBet({bet})");
    public void CallRecordLowBalance(int bet, string action) => Calls.Add($"CallRecordLowBalance({bet},{action})");
    public void callBonusGameSpin(int bet) => Calls.Add($"callBonusGameSpin({bet})");
    public void callUpdateCPBBuff(string action, int bet) => Calls.Add($"callUpdateCPBBuff({action},{bet})");
}
