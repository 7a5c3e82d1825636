using Trovala.Realtime;
using Trovala.Realtime.Client;
using Trovala.Shell.GameEvents;

namespace Trovala.GameServer;

/// <summary>
/// The older protocol (the RariDede3 machine), made with the machine's ball count and game id. Its "login" and
/// play commands arrive with that machine; until then replies only go through the common reply frame.
/// </summary>
public partial class BingoProtocolV1 : BingoProtocolBase
{
    public const string LoginCommand = "login";

    protected readonly int m_BallAmount;
    protected readonly int m_GameID;

    public BingoProtocolV1(int ballAmount, int gameID)
    {
        m_BallAmount = ballAmount;
        m_GameID = gameID;
    }

    public int BallAmount => m_BallAmount;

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
