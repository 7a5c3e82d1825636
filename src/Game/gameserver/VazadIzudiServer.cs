using Trovala.Platform;
using Trovala.Realtime;

namespace Trovala.GameServer;

/// <summary>
/// The VazadIzudi machine's protocol: the default protocol plus the free spin, with the number of free spins
/// left passed on in the spin and round-over payloads (the machine keeps its free-spin mode while it is above 0).
/// </summary>
public class VazadIzudiServer : BingoProtocolV2
{
    public const string FreeSpinCommand = "free_spin";
    public const string FreeSpinsLeftKey = "left_free_spin_amount";

    /// <summary>
    /// A free spin takes the four cards whatever is open and no card id. Dropped while a round is on; a refusal
    /// frees spinning as a refused spin does.
    /// </summary>
    public override void CallFreeSpin(int currentBet)
    {
        if (m_SpinStarted) return;
        MarkPlayRequestOut();
        var request = NewRequest()
            .PutByte("qtd", 4)
            .PutInt("aposta", currentBet)
            .PutInt("bet_index", StoredBetIndex())
            .PutText("user_token", Qarn.Data.LoginData.GetToken());
        SendExtension(FreeSpinCommand, request);
    }

    protected override void OnSpinResponseExpand(Dictionary<string, object> payload, GsObject reply)
    {
        if (reply.ContainsKey(FreeSpinsLeftKey)) payload[FreeSpinsLeftKey] = ReplyValues.Int(reply, FreeSpinsLeftKey);
    }

    protected override Dictionary<string, object> RoundOverPayload(GsObject reply)
    {
        var payload = base.RoundOverPayload(reply);
        if (reply.ContainsKey(FreeSpinsLeftKey)) payload[FreeSpinsLeftKey] = ReplyValues.Int(reply, FreeSpinsLeftKey);
        return payload;
    }
}
