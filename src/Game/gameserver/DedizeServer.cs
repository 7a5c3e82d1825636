using Trovala.Shell;
using System.Globalization;
using Trovala.Realtime;
using Trovala.Shell.GameEvents;
using Trovala.Shell.Hub;

namespace Trovala.GameServer;

/// <summary>
/// The Dedize machine's protocol: the default protocol, except that a spin reply names the columns the server
/// awarded and carries its extra balls as a list, so one reply can bring several balls together with the spin.
/// </summary>
public class DedizeServer : BingoProtocolV2
{
    protected override void onSpinResponse(GsObject reply)
    {
        ApplyBalances(reply, SpinReply);
        m_CurrentTotalWin = ReplyValues.Double(reply, "ganho");
        var payload = new Dictionary<string, object> { ["win"] = m_CurrentTotalWin };
        AddFeatureKeys(payload, reply);
        OnSpinResponseExpand(payload, reply);

        var isExtraBallPending = ReplyValues.Bool(reply, "tembolaextra");
        var isMegaBallPending = ReplyValues.Bool(reply, "isMegaBall");
        var price = ReplyValues.Double(reply, "double_ebPrice");
        if (reply.ContainsKey("bolas"))
        {
            var numbers = ReplyValues.IntArray(reply, "bolas") ?? [];
            payload["superLine"] = GameRoomID == SuperLineRoom ? SuperLines.Read(reply, numbers) : new Dictionary<byte, byte>();
            payload["numbers"] = numbers;
            payload["EBAmount"] = (byte)ReplyValues.Long(reply, "extra");
            payload["isExtraBallPendding"] = isExtraBallPending;
            payload["isMegaBallPending"] = isMegaBallPending;
            payload["EBPrice"] = isExtraBallPending ? price : 0d;
            payload["free"] = -1;
            if (ReplyValues.IntArray(reply, "awarded_column_positions") is { } columns) payload["awarded_column_positions"] = columns.ToList();
            Events.instance.Raise(new ServerSpinEvent(payload));
        }
        // Taken with or without the spin's balls: both events then share the one table, the extra-ball values
        // replacing the spin's offer keys.
        if (reply.ContainsKey("extra_balls"))
        {
            payload["number"] = (ReplyValues.IntArray(reply, "extra_balls") ?? []).ToList();
            if (reply.ContainsKey("bonusBall")) payload["ball_collected"] = ReplyValues.Int(reply, "bonusBall");
            payload["isExtraBallPendding"] = isExtraBallPending;
            payload["isMegaBallPending"] = isMegaBallPending;
            payload["EBPrice"] = isExtraBallPending || isMegaBallPending ? price : 0d;
            payload["isLast"] = false;
            if (ReplyValues.IntArray(reply, "awarded_extra_balls") is { } awarded) payload["awarded_extra_balls"] = awarded.ToList();
            Events.instance.Raise(new ServerEBEvent(payload));
        }

        if (reply.ContainsKey("xp")) GameEntry.User?.SetXp(ReplyValues.Long(reply, "xp"));
        dispatchUserEvent();
        GameEntry.Analytics?.Event(AENConst.machine_spin_back, MachineConst.game_id, GameId.ToString(CultureInfo.InvariantCulture));
    }
}
