using Trovala.Realtime;
using Trovala.Realtime.Client;

namespace Trovala.GameServer;

/// <summary>
/// The older protocol (the RariDede3 machine), made with the machine's ball count and game id. Its "login" and
/// play commands arrive with that machine; until then replies only go through the common reply frame.
/// </summary>
public class BingoProtocolV1 : BingoProtocolBase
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

    protected override void onExtnResponse(GsEvent e) => HandleReply(e, OnOwnReply);

    protected virtual void OnOwnReply(string command, GsObject reply) { }
}
