/*
 * Tests the demo tournament: reading its command-line option and building a pool and slot that
 * yield a single round. TryRead works on the argument at index i and moves i to the last argument
 * it used, so a caller's loop can go on from there. OneRound's output is then run through
 * TournamentSchedule to confirm the round appears once and ends on time.
 */
using Trovala.Rules.Tournament;

namespace Trovala.Rules.Tests;

public sealed class TournamentDemoTests
{
    /// <summary>
    /// A following argument that starts with a dash is not taken as the lead, so "-5" leaves the
    /// default of 10 and the index at 0.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--tournament-demo" }, 10, 0)]
    [InlineData(new[] { "--tournament-demo", "30" }, 30, 1)]
    [InlineData(new[] { "--tournament-demo", "0" }, 0, 1)]
    [InlineData(new[] { "--tournament-demo", "--quiet" }, 10, 0)]
    [InlineData(new[] { "--tournament-demo", "-5" }, 10, 0)]
    public void The_option_takes_an_optional_lead_and_leaves_the_next_option_alone(string[] args, int lead, int lastRead)
    {
        var i = 0;
        Assert.True(TournamentDemo.TryRead(args, ref i, out var read));
        Assert.Equal((lead, lastRead), (read, i));
    }

    /// <summary>
    /// A day has 86400 seconds, so 86401 is the first whole number refused.
    /// </summary>
    [Theory]
    [InlineData("ten")]
    [InlineData("86401")]
    [InlineData("1.5")]
    public void A_lead_that_is_no_whole_number_of_seconds_up_to_a_day_is_refused(string lead)
    {
        var i = 0;
        var error = Assert.Throws<ArgumentException>(() => TournamentDemo.TryRead(["--tournament-demo", lead], ref i, out _));
        Assert.Contains(lead, error.Message);
    }

    [Fact]
    public void Another_option_is_not_read()
    {
        var i = 1;
        Assert.False(TournamentDemo.TryRead(["--tournament-demo", "--quiet"], ref i, out _));
        Assert.Equal(1, i);
    }

    [Theory]
    [InlineData("2026-05-05T12:00:00.7000000Z")]
    [InlineData("2026-05-09T23:59:30.0000000Z")]   // runs past midnight, into Sunday
    public void The_demo_is_exactly_one_round_at_its_start_cut_to_the_second_and_found_while_it_runs(string at)
    {
        // AdjustToUniversal keeps the parsed time in UTC; by default a text ending in Z is
        // converted to local time.
        var start = DateTime.Parse(at, System.Globalization.CultureInfo.InvariantCulture, System.Globalization.DateTimeStyles.AdjustToUniversal);
        // The template is not applied and its end date is DateTime.MinValue, so OneRound must
        // supply its own dates and flags for a round to appear.
        var template = new TournamentPool(901, 901, [1, 3, 5], 2, 100, DateTime.MinValue, DateTime.MinValue, 60, 100_000, 4, 0, "icon", "Demo", false);
        var (pool, slot) = TournamentDemo.OneRound(template, start);
        var whole = start.AddTicks(-(start.Ticks % TimeSpan.TicksPerSecond));

        // Slots recur weekly, so a window of 38 days would expose a repeat.
        var year = TournamentSchedule.RoundsBetween([pool], [slot], start.AddDays(-8), start.AddDays(30));
        Assert.Equal([whole], year.Select(r => r.StartUtc));
        var running = TournamentSchedule.RunningOrUpcoming([pool], [slot], whole.AddSeconds(50), TimeSpan.Zero);
        Assert.True(Assert.Single(running).IsRunningAt(whole.AddSeconds(50)));
        // The end is exclusive: 60 seconds after the start the round is over, and a seven-day lead
        // finds no repeat.
        Assert.Empty(TournamentSchedule.RunningOrUpcoming([pool], [slot], whole.AddSeconds(60), TimeSpan.FromDays(7)));
    }
}
