using Trovala.GameServer;
using Trovala.Machine;
using Trovala.Shell.GameEvents;

namespace Trovala.Machines.RariDede3;

/// <summary>
/// The RariDede3 machine: the core machine on the older protocol, whose extra balls never start the peek. A
/// refused extra ball (its reply marks "QB" or "SI") puts the bar back in its extra-ball state, so the player
/// can buy again or collect.
/// </summary>
public class RariDede3 : BingoMachine
{
    public override void AddEvents()
    {
        base.AddEvents();
        Listen<ServerEBErrorEvent>(onServerEBErrorEvent);
    }

    /// <summary>The core's price and flag bookkeeping, then straight to the ball-move logic: never the peek.</summary>
    public override void onServerEBEvent(ServerEBEvent e)
    {
        var peek = m_PeekLogic;
        m_PeekLogic = null;
        try
        {
            base.onServerEBEvent(e);
        }
        finally
        {
            m_PeekLogic = peek;
        }
    }

    /// <summary>The server refused the extra ball: nothing was bought, the offer stands.</summary>
    public void onServerEBErrorEvent(ServerEBErrorEvent e)
    {
        if (Round != MachineRoundState.BuyingExtraBall) return;
        Round = MachineRoundState.ExtraBallOffer;
        if (ismbRound) Events.instance.Raise(new GPMegaBallExpected(new Dictionary<string, object>()));
        else Events.instance.Raise(new GPExtraBallExpected(new Dictionary<string, object>()));
    }
}
