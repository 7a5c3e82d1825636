using Trovala.Realtime;
using Trovala.Shell.GameEvents;

namespace Trovala.GameServer;

/// <summary>
/// The Dedize machine's protocol: the default protocol, except that a spin reply names the columns the server
/// awarded and carries its extra balls as a list, so one reply can bring several balls together with the spin.
/// </summary>
public class DedizeServer : BingoProtocolV2
{
    protected override void RaiseSpinReplyEvents(Dictionary<string, object> payload, GsObject reply)
    {
        if (reply.ContainsKey("bolas"))
        {
            AddSpinKeys(payload, reply);
            if (ReplyValues.IntArray(reply, "awarded_column_positions") is { } columns) payload["awarded_column_positions"] = columns.ToList();
            Events.instance.Raise(new ServerSpinEvent(payload));
        }
        // Taken with or without the spin's balls: both events then share the one table, the extra-ball values
        // replacing the spin's offer keys.
        if (reply.ContainsKey("extra_balls"))
        {
            payload["number"] = (ReplyValues.IntArray(reply, "extra_balls") ?? []).ToList();
            if (reply.ContainsKey("bonusBall")) payload["ball_collected"] = ReplyValues.Int(reply, "bonusBall");
            AddExtraBallOffer(payload, reply);
            payload["isLast"] = false;
            if (ReplyValues.IntArray(reply, "awarded_extra_balls") is { } awarded) payload["awarded_extra_balls"] = awarded.ToList();
            Events.instance.Raise(new ServerEBEvent(payload));
        }
    }
}
