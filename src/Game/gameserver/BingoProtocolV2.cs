using Trovala.Realtime;
using Trovala.Realtime.Client;
using Trovala.Shell.GameEvents;

namespace Trovala.GameServer;

/// <summary>
/// The default protocol of the bingo machines: logs in to the machine with "iniciar" once the room is joined.
/// Its play commands and their replies arrive with the machine issues; until then every reply only goes through
/// the shared dispatch and the common reply frame.
/// </summary>
public class BingoProtocolV2 : BingoProtocolBase
{
    public const string LoginCommand = "iniciar";

    /// <summary>The server's id of the player's current set of cards; 0 before the machine login.</summary>
    public int cardID;

    protected override void onJoinRoom(GsEvent e)
    {
        SendExtension(LoginCommand, ExtensionLoginRequest());
        Events.instance.Raise(new ServerRoomJoinEvent(new Dictionary<string, object>()));
    }

    protected override void onExtnResponse(GsEvent e) => HandleReply(e, OnOwnReply);

    /// <summary>The protocol's own replies (after the shared ones, before the watch is cleared).</summary>
    protected virtual void OnOwnReply(string command, GsObject reply) { }
}
