using Trovala.Engine.Core;
using Trovala.Machine.Balls;
using Trovala.Shell.GameEvents;

namespace Trovala.Machine.BallMove;

/// <summary>
/// The last extra ball a round allows does not fly: it appears on the drawn-ball display with the three ball
/// events, so the cards mark it and the machine decides at once. The others fly.
/// </summary>
public sealed class LastBallUnseenLogic : IBallMoveLogic
{
    public void MoveBall(GameEvent i_Event)
    {
        var manager = BingoBallsManager.GetInstance();
        if (manager is null) return;
        if (manager.m_NumberOfExtraBalls != manager.m_CurrentEBBallAmount + 1)
        {
            manager.onServerEBEvent(this, i_Event.param);
            return;
        }
        var display = manager.FindDisplay();
        if (display is null)
        {
            EngineLog.Error("The last extra ball has no drawn-ball display to appear on.");
            return;
        }
        if (i_Event.param is null || !i_Event.param.TryGetValue("number", out var n) || n is not int number) return;
        display.setNumber(number, true, false);
        var payload = display.Payload;
        var bus = Events.instance;
        bus.Raise(new GPBallMoveEvent(payload));
        bus.Raise(new GPBallArrivedEvent(payload));
        bus.Raise(new GPLastBallArrivedEvent(payload));
    }

    public void showMissedEB(byte[] numbers) => BingoBallsManager.GetInstance()?.showMissedEB(numbers, true);
}
