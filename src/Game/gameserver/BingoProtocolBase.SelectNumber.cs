/*
 * Turns the reply to a ball-number choice into updated player state and at most one event, a
 * resumed spin or a single extra ball. A reply with neither "bolas" nor "extra" raises neither,
 * yet its coins, win and xp are still taken in.
 */
using Trovala.Realtime;
using Trovala.Shell.GameEvents;
using Trovala.Shell.Hub;

namespace Trovala.GameServer;

// The ball-number choice's reply, read the same way by the default protocol and the older one.
public abstract partial class BingoProtocolBase
{
    public const string SelectNumberCommand = "select_num_handler";

    protected virtual void onSelectNumberHnadler(GsObject reply)
    {
        ApplyCoins(reply, SelectNumberCommand);
        m_CurrentTotalWin = ReplyValues.Double(reply, "ganho");
        var payload = new Dictionary<string, object> { ["win"] = m_CurrentTotalWin };
        var pending = ReplyValues.Bool(reply, "tembolaextra");
        var price = pending ? ReplyValues.Double(reply, "double_ebPrice") : 0d;
        // Tested before "extra" because that key can be in both kinds of reply: beside "bolas" it
        // fills EBAmount, alone it is the number of the ball.
        if (reply.ContainsKey("bolas"))
        {
            payload["numbers"] = ReplyValues.IntArray(reply, "bolas") ?? [];
            payload["EBAmount"] = (byte)ReplyValues.Long(reply, "extra");
            payload["isExtraBallPendding"] = pending;
            payload["EBPrice"] = price;
            payload["free"] = -1;
            Events.instance.Raise(new VadedaviviServerSpinResumeEvent(payload));
        }
        else if (reply.ContainsKey("extra"))
        {
            payload["number"] = ReplyValues.Int(reply, "extra");
            payload["isExtraBallPendding"] = pending;
            payload["isLast"] = false;
            payload["EBPrice"] = price;
            Events.instance.Raise(new ServerEBEvent(payload));
        }
        if (reply.ContainsKey("xp")) GameEntry.User?.SetXp(ReplyValues.Long(reply, "xp"));
        // Comes last so that the xp set above is already in place when it runs.
        dispatchUserEvent();
    }
}
