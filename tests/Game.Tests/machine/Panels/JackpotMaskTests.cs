/*
 * Drives a headless machine screen through logins and bets and reads the opacity of the overlay
 * that covers the jackpot. Bets go in through PanelsWorld as events, time advances in whole
 * frames, and the overlay's canvas group is sampled just before and just after each expected edge.
 */
using Trovala.Machine.Jackpot;

namespace Trovala.Tests.Machine.Panels;

[Collection(ProcessSingletons.Name)]
public sealed class JackpotMaskTests : IDisposable
{
    private readonly PanelsWorld _w = new();

    public void Dispose() => _w.Dispose();

    private JackpotUnlockMask Mask => _w.Panels.Mask;
    private float Alpha => Mask.m_CanvasGroup!.Alpha;

    [Fact]
    public void Below_the_minimum_the_overlay_blinks_4_s_in_and_4_s_out_with_0_2_s_fades_and_at_it_fades_away()
    {
        _w.Login(5000, 200);
        _w.Frames(5);
        Assert.Equal(0f, Alpha);
        _w.Bet(100);
        _w.Seconds(0.1);
        Assert.InRange(Alpha, 0.05f, 0.95f);
        _w.Seconds(0.15);
        Assert.Equal(1f, Alpha);
        // This is 3.85 s after the bet, just short of the 4 s edge. The next 0.4 s ends at 4.25 s,
        // past the edge and its 0.2 s fade.
        _w.Seconds(3.6);
        Assert.Equal(1f, Alpha);
        _w.Seconds(0.4);
        Assert.Equal(0f, Alpha);
        _w.Seconds(3.6);
        Assert.Equal(0f, Alpha);
        _w.Seconds(0.4);
        Assert.Equal(1f, Alpha);

        _w.Bet(200);
        _w.Seconds(0.1);
        Assert.InRange(Alpha, 0.05f, 0.95f);
        _w.Seconds(0.15);
        Assert.Equal(0f, Alpha);
        _w.Seconds(5);
        Assert.Equal(0f, Alpha);
        Assert.False(Mask.m_LockState);
    }

    [Fact]
    public void A_change_that_keeps_the_decision_restarts_nothing()
    {
        _w.Login(5000, 500);
        _w.Bet(100);
        _w.Seconds(3);
        // 200 is still below the minimum of 500, so the overlay stays locked and its running blink
        // must go on.
        _w.Bet(200);
        _w.Seconds(1.2);
        // Still the first blink: it went out 4 s after the first change, not 4 s after the second.
        Assert.Equal(0f, Alpha);
    }
}
