using Trovala.Machines.Rure;
using Xunit;

namespace Trovala.Tests.Machines.Rure;

[Collection(ProcessSingletons.Name)]
public class VazEzevSlotTests
{
    // The scene's reel holds bonuses 0, 1, 2, 3 from the top; the window is the second cell. With one roll time the
    // countdown ends after 5 steps with bonus 0 in the window; each further step brings the cell above it.
    [Theory]
    [InlineData(0, 5)]
    [InlineData(3, 6)]
    [InlineData(2, 7)]
    [InlineData(1, 8)]
    [InlineData(7, 9)] // no cell: one more full turn, then it stops
    public void The_reel_steps_until_its_bonus_is_in_the_window_and_notifies_two_seconds_after_the_stop(int bonus, int steps)
    {
        using var w = new RureWorld();
        var slot = w.Machine.m_VazEzevSlot!;
        slot.m_RollTimes = 1;
        var notified = new List<double>();
        slot.OnNotify = () => notified.Add(w.Now);
        slot.StartMove((RewardType)bonus);
        while (!slot.Stopped) w.Frames(1);
        var stoppedAt = w.Now;
        Assert.Equal(steps, slot.Steps);
        if (bonus <= 3) Assert.Equal((RewardType)bonus, slot.WindowReward);
        Assert.False(slot.m_GridItems[1].IsMisty);
        Assert.All(slot.m_GridItems.Where((_, i) => i != 1), g => Assert.True(g.IsMisty));
        w.RunSeconds(1.95);
        Assert.Empty(notified);
        w.RunSeconds(0.1);
        var at = Assert.Single(notified);
        Assert.InRange(at - stoppedAt, 2.0 - 1e-6, 2.0 + 1.0 / 30);
    }

    [Fact]
    public void A_bonus_without_a_cell_goes_on_as_no_reward()
    {
        using var w = new RureWorld();
        w.Login();
        w.Record<Trovala.Shell.GameEvents.GPLastBallArrivedEvent>();
        w.Machine.m_VazEzevSlot!.m_RollTimes = 1;
        w.Spin(won: true, bonus: 9);
        w.LastBall();
        w.RunSeconds(2 + 1.0 + 2.1);
        Assert.Equal(1, w.Count<Trovala.Shell.GameEvents.GPLastBallArrivedEvent>());
        Assert.Null(w.Machine.currentMiniGame);
    }
}
