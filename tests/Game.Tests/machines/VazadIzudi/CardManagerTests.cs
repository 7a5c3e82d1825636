/*
 * Checks the card manager's rules for sounds and for the kept ball sequence. MissOneSeries.Next is
 * tested as a pure function whose kept value is fed back in on each step, while the manager tests
 * run real spins in a VazadIzudiWorld.
 */
using Trovala.Machines.VazadIzudi;
using Trovala.Shell.GameEvents;
using Xunit;

namespace Trovala.Tests.Machines.VazadIzudiFamily;

public class MissOneSeriesTests
{
    /// <summary>
    /// With a cap of 3, the sums 1, 2, 2, 4, 5, 0 play 1, 2, nothing, 3, 3, nothing: 4 and 5 are
    /// both rises but are held at step 3, and a repeat or a fall stays silent.
    /// </summary>
    [Fact]
    public void A_rising_sum_plays_its_steps_a_repeat_plays_none_and_above_the_cap_the_top_step_repeats()
    {
        var kept = 0;
        var played = new List<int?>();
        foreach (var sum in new[] { 1, 2, 2, 4, 5, 0 })
        {
            (var play, kept) = MissOneSeries.Next(sum, kept, cap: 3);
            played.Add(play);
        }
        Assert.Equal([1, 2, null, 3, 3, null], played);
    }
}

[Collection(ProcessSingletons.Name)]
public class BigBonusCardManagerTests
{
    [Fact]
    public void Stop_marks_nothing_ahead_of_the_landed_balls()
    {
        using var w = new VazadIzudiWorld();
        w.Record<GPBallMoveEvent>();
        w.Spin([1, 2, 3, 4, 5, 6]);
        w.Host.RunUntil(() => w.Recorded<GPBallMoveEvent>().Any(), 600);
        w.Raise(new UIStopClicked(new Dictionary<string, object>()));
        // The stop comes after the first ball has moved, so the count is below six and must equal
        // the marked cells at that moment.
        var marked = w.Recorded<GPBallMoveEvent>().Count();
        Assert.Equal(marked, Enumerable.Range(1, 6).Count(n => w.Cell(n).isMarked));
        Assert.True(marked < 6);
    }

    [Fact]
    public void The_magic_reply_replaces_the_kept_sequence_only_in_a_magic_round()
    {
        using var w = new VazadIzudiWorld();
        var cards = (BigBonusCardManager)w.Cards;
        // This spin has no magic index, so the update's list is ignored and 99 stays in place.
        w.Spin([1, 2, 99]);
        w.Raise(new OnMagicBallNumberUpdate(new Dictionary<string, object> { ["NewBallNumber"] = 7, ["numbers"] = new[] { 1, 2, 7 } }));
        Assert.Equal([1, 2, 99], cards.m_BallNumbers!);
        w.Spin([1, 2, 99], magicAt: 2);
        w.Raise(new OnMagicBallNumberUpdate(new Dictionary<string, object> { ["NewBallNumber"] = 7, ["numbers"] = new[] { 1, 2, 7 } }));
        Assert.Equal([1, 2, 7], cards.m_BallNumbers!);
    }
}
