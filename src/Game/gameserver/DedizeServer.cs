using Trovala.Realtime;
using Trovala.Realtime.Client;
using Trovala.Shell.GameEvents;

namespace Trovala.GameServer;

/// <summary>
/// The Dedize machine's protocol: a protocol of its own that speaks the default protocol's commands, starting
/// with the same "iniciar" login once the room is joined.
/// </summary>
public class DedizeServer : BingoProtocolBase
{
    public const string LoginCommand = "iniciar";

    /// <summary>The server's id of the player's current set of cards; 0 before the machine login.</summary>
    public int cardID;

    protected override void onJoinRoom(GsEvent e)
    {
        SendExtension(LoginCommand, ExtensionLoginRequest());
        Events.instance.Raise(new ServerRoomJoinEvent(new Dictionary<string, object>()));
    }

    /// <summary>
    /// Until this protocol's own login payload is built, its machine login gives the bet list and the common
    /// payload, which is what tells the machine that it is logged in.
    /// </summary>
    protected override void OnMachineLogin(GsObject reply)
    {
        base.OnMachineLogin(reply);
        Events.instance.Raise(new ServerLoginEvent(ParseMachineLogin(reply)));
    }

    protected override void onExtnResponse(GsEvent e) => HandleReply(e, OnOwnReply);

    protected virtual void OnOwnReply(string command, GsObject reply) { }
}
