/*
 * Tests the win label's count-up and the coin balance in the title bar. Totals and balances arrive
 * as events through PanelsWorld, and the tests check the length of the count, values partway
 * through and the text at the end. A spin clears the label and must also stop a running count and
 * its sound.
 */
using Trovala.Machine.Panels;
using Trovala.Shell.GameEvents;
using Trovala.Toolkit.Utilities;

namespace Trovala.Tests.Machine.Panels;

[Collection(ProcessSingletons.Name)]
public sealed class WinAndBalanceTests : IDisposable
{
    private readonly PanelsWorld _w = new();

    public void Dispose() => _w.Dispose();

    private UIGameWinLabel Win => _w.Panels.WinLabel;

    /// <summary>
    /// The rows sit on the edges of the bands: below 2 lasts 1 s, 2 to 9 lasts 2 s, 10 to 49 lasts
    /// 3 s, and 50 lasts 4 s.
    /// </summary>
    [Theory]
    [InlineData(1, 1f)]
    [InlineData(2, 2f)]
    [InlineData(9, 2f)]
    [InlineData(10, 3f)]
    [InlineData(49, 3f)]
    [InlineData(50, 4f)]
    public void A_count_up_lasts_by_the_prize_multiplier_and_ends_on_the_amount(int multiplier, float seconds)
    {
        _w.Raise(new UpdateTotalWin(multiplier, 1000));
        Assert.Equal(seconds, (float)Win.m_LabelTween!.Duration, 3);
        // 0.1 s before the end the amount must still be short of 1000; the 0.2 s that follow carry
        // it past the end.
        _w.Seconds(seconds - 0.1);
        Assert.InRange(Win.m_TotalWinAmount, 1, 999);
        _w.Seconds(0.2);
        Assert.Equal(Utils.FormatBalance(1000), Win.m_Text!.Text);
    }

    [Fact]
    public void The_round_over_after_a_jackpot_win_counts_for_4_s_and_the_next_one_for_1_s()
    {
        // The win event comes first and lengthens only the next round-over's count; the later
        // round goes back to 1 s.
        _w.Raise(new ServerJackpotWinEvent(new Dictionary<string, object> { ["jackpot"] = 80_000.0 }));
        _w.RoundOver(totalWin: 500);
        Assert.Equal(4.0, Win.m_LabelTween!.Duration, 3);
        _w.Seconds(4.1);
        _w.Raise(new ServerSpinEvent(new Dictionary<string, object>()));
        _w.RoundOver(totalWin: 300);
        Assert.Equal(1.0, Win.m_LabelTween!.Duration, 3);
    }

    [Fact]
    public void A_clearing_during_a_count_up_stops_it_where_it_stands_with_an_empty_label_and_no_sound()
    {
        _w.Raise(new UpdateTotalWin(50, 10_000));
        _w.Seconds(1);
        Assert.NotEqual("", Win.m_Text!.Text);
        _w.Raise(new ServerSpinEvent(new Dictionary<string, object>()));
        Assert.Equal("", Win.m_Text.Text);
        Assert.Equal(0, Win.m_TotalWinAmount);
        Assert.False(Win.m_MusicSource!.IsRepeating);
        // The count had 3 of its 4 seconds left, so waiting 4 s shows that it was stopped and not
        // merely hidden.
        _w.Seconds(4);
        Assert.Equal("", Win.m_Text.Text);
        Assert.Equal(0, Win.m_TotalWinAmount);
    }

    [Fact]
    public void A_round_without_a_win_leaves_the_label_empty()
    {
        _w.Raise(new ServerSpinEvent(new Dictionary<string, object>()));
        _w.RoundOver(totalWin: 0);
        // Longer than the 1 s count of an ordinary round-over, so a count to zero would have
        // written its text by now.
        _w.Seconds(1.2);
        Assert.Equal("", Win.m_Text!.Text);
    }

    [Fact]
    public void The_title_bar_shows_a_fall_at_once_and_counts_a_rise_over_2_s()
    {
        var coins = _w.Panels.TitleBar.m_CoinBalance!;
        // The event carries no user data; the balance is read from the player object, which must
        // be changed before the event is raised.
        _w.M.Me.Coins = 1000;
        _w.Raise(new ServerUserUpdateEvent(null, false));
        _w.Seconds(2.1);
        Assert.Equal(1000, coins.CurrentAmount);

        _w.M.Me.Coins = 900;
        _w.Raise(new ServerUserUpdateEvent(null, false));
        Assert.Equal(900, coins.CurrentAmount);

        _w.M.Me.Coins = 1500;
        _w.Raise(new ServerUserUpdateEvent(null, false));
        _w.Seconds(1);
        // Halfway from 900 to 1500 is 1200, with 100 either way for timing. The rise starts from
        // the fallen value, not from the earlier 1000.
        Assert.InRange(coins.CurrentAmount, 1100, 1300);
        _w.Seconds(1.1);
        Assert.Equal(1500, coins.CurrentAmount);
        Assert.Equal(Utils.FormatBalance(1500), coins.m_Label!.Text);
    }
}
