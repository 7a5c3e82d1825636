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
        // A batch of several balls flies whole: its balls arrive in order, and the last of them decides.
        if (i_Event.param is null || manager.ExtraBallNumbers(i_Event.param) is not { Count: > 0 } numbers) return;
        if (numbers.Count > 1 || manager.m_NumberOfExtraBalls != manager.m_CurrentEBBallAmount + 1)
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
        display.setNumber(numbers[0], true, false);
        var payload = display.Payload;
        var bus = Events.instance;
        bus.Raise(new GPBallMoveEvent(payload));
        bus.Raise(new GPBallArrivedEvent(payload));
        bus.Raise(new GPLastBallArrivedEvent(payload));
    }

    public void showMissedEB(byte[] numbers) => BingoBallsManager.GetInstance()?.showMissedEB(numbers, true);
}
