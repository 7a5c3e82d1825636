using Trovala.Engine.Core;
using Trovala.Machine;
using Trovala.Machines.Kit;
using Trovala.Shell.GameEvents;

namespace Trovala.Machines.RariDede3;

/// <summary>
/// The RariDede3 card manager: every ball also re-lays the won cells' effect, a stop marks the draw only up to a
/// magic ball (the whole draw when there is none), the round's last ball replays the cards' near-win labels and
/// round over stops them. It drives the cards' round-over and replay steps, which the core card manager leaves alone.
/// </summary>
public class RariDede3CardManager : CardManager
{
    public const string NoDrawMessage = MagicBallStop.NoDrawMessage;

    /// <summary>Where the magic ball is in the draw; -1 when the round has none.</summary>
    public int m_MagicBallIndex = -1;

    protected override void OnCreated()
    {
        var bus = Events.instance;
        bus.AddListener<OnMagicBallNumberUpdate>(OnMagicBallNumberUpdate);
        bus.AddListener<ServerRoundOverResponseEvent>(onServerRoundOverResponseEvent);
        bus.AddListener<GPLastBallArrivedEvent>(onBallArrived);
        base.OnCreated();
    }

    protected override void OnTeardown()
    {
        var bus = Events.instance;
        bus.RemoveListener<OnMagicBallNumberUpdate>(OnMagicBallNumberUpdate);
        bus.RemoveListener<ServerRoundOverResponseEvent>(onServerRoundOverResponseEvent);
        bus.RemoveListener<GPLastBallArrivedEvent>(onBallArrived);
        base.OnTeardown();
    }

    public override void onSpin(ServerSpinEvent e)
    {
        m_StopCalled = false;
        foreach (var card in m_CardList)
        {
            card.OnSpin();
            card.ResetCard();
        }
        if (missingEffect is not null) missingEffect.ACPitch = 1;
        m_MagicBallIndex = MagicBallStop.IndexOf(e.param);
        m_BallNumbers = e.param is not null && e.param.TryGetValue("numbers", out var n) ? n as int[] : null;
    }

    public override void applyPatternMarking(int number, bool isFree, bool isExtra)
    {
        if (m_StopCalled && !isExtra) return;
        foreach (var card in m_CardList) Mark(card, number, isFree);
        MarkPaytables();
    }

    private static void Mark(BasicBingoCard card, int number, bool isFree)
    {
        card.markNumber(number, isFree);
        card.markWinNumber();
        card.markPattern();
        card.markMissing();
    }

    /// <summary>The player stopped the draw: the cards show the draw up to a magic ball at once.</summary>
    public override void onUIStopClicked(UIStopClicked e) => MagicBallStop.Stop(this, m_MagicBallIndex, ReplayAnimation);

    /// <summary>The magic ball's number is known: after a stop, the rest of the draw is marked now.</summary>
    public void OnMagicBallNumberUpdate(OnMagicBallNumberUpdate e) => MagicBallStop.Update(this, m_MagicBallIndex, e.param, ReplayAnimation);

    public void onBallArrived(GPLastBallArrivedEvent e)
    {
        if (e.param is not null && e.param.TryGetValue("bingoBall", out var b) && b is Machine.Balls.BingoBall { isLastBall: true }) ReplayAnimation();
    }

    public void onServerRoundOverResponseEvent(ServerRoundOverResponseEvent e)
    {
        foreach (var card in m_CardList) card.RoundOver();
    }

    public void ReplayAnimation()
    {
        foreach (var card in m_CardList) card.ReplayAnimation();
    }
}
