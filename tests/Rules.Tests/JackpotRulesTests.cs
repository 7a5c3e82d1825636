namespace Trovala.Rules.Tests;

public sealed class JackpotRulesTests
{
    // One answer for the panels, the masks and the server: a bet equal to the minimum can win.
    [Theory]
    [InlineData(100, 200, false)]
    [InlineData(199.99, 200, false)]
    [InlineData(200, 200, true)]
    [InlineData(500, 200, true)]
    [InlineData(1, 0, true)]
    [InlineData(1, -5, true)]
    public void A_bet_per_card_can_win_the_jackpot_from_its_minimum_on(double bet, double minimum, bool wins) =>
        Assert.Equal(wins, JackpotRules.CanWinAt(bet, minimum));

    [Theory]
    [InlineData(new int[0], 0)]
    [InlineData(new[] { 100 }, 100)]
    [InlineData(new[] { 100, 200 }, 200)]
    [InlineData(new[] { 50, 100, 200, 500 }, 100)]
    public void The_smallest_winning_bet_of_a_machine_is_its_second_step(int[] steps, int minimum) =>
        Assert.Equal(minimum, JackpotRules.MinBetOf(steps));
}
