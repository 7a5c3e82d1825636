/*
 * Drives a mission from progress to payout: AddProgress raises the day's count up to the goal,
 * List shows it, and Reward pays once the goal is met. Each test starts on a fresh StorageFixture
 * with new players and one fixed time, so no change of day interferes. Refused calls are checked
 * by their message and then by the state they leave behind, as a refusal must not move the count,
 * the balances or the claim.
 */
using Trovala.Backend.Platform.Storage;

namespace Trovala.Backend.Tests.Platform.Storage;

/// <summary>
/// Daily mission progress and claims, straight on the storage. The seed's mission 1 has the goal 20 and pays
/// 20000 coins; mission 2 has the goal 50000 and pays 50000 coins and 1 dinero.
/// </summary>
public sealed class MissionStorageTests
{
    private static readonly DateTimeOffset Now = StorageFixture.Start;

    /// <summary>
    /// Each row lists steps added one after another and the count they must end at: 19 then 5 gives
    /// 20, not 24. In the row with long.MaxValue, 3 plus that step does not fit in a long, so a
    /// plain sum would wrap to a negative count instead of stopping at the goal.
    /// </summary>
    [Theory]
    [InlineData(new long[] { 5 }, 5)]
    [InlineData(new long[] { 5, 14 }, 19)]
    [InlineData(new long[] { 19, 1 }, 20)]
    [InlineData(new long[] { 19, 5 }, 20)]
    [InlineData(new long[] { 20, 1 }, 20)]
    [InlineData(new long[] { 25 }, 20)]
    [InlineData(new long[] { 3, long.MaxValue }, 20)]
    // No progress is not an error: the count stays where it was.
    [InlineData(new long[] { 0 }, 0)]
    [InlineData(new long[] { 7, 0 }, 7)]
    public void Progress_adds_up_and_stops_at_the_goal_without_jumping_to_it(long[] steps, long expected)
    {
        using var s = new StorageFixture();
        var id = s.NewPlayer();
        (long Current, long Target) last = default;
        foreach (var step in steps)
            last = s.Write(sql => Missions.AddProgress(sql, s.Seed, id, 1, step, Now));

        Assert.Equal((expected, 20L), last);
        var listed = s.Read(sql => Missions.List(sql, s.Seed, id, Now))["missions"]!["missions"]!.AsArray()
            .First(m => m!["id"]!.GetValue<int>() == 1)!;
        Assert.Equal(expected, listed["current"]!.GetValue<long>());
        // Nothing is claimed in this test, so pending depends only on whether the goal is reached.
        Assert.Equal(expected == 20, listed["pending"]!.GetValue<bool>());
    }

    [Fact]
    public void Negative_progress_is_refused_and_changes_nothing()
    {
        using var s = new StorageFixture();
        var id = s.NewPlayer();
        s.Write(sql => Missions.AddProgress(sql, s.Seed, id, 1, 4, Now));

        Assert.Equal("Progress never goes down.", s.Refused(sql => Missions.AddProgress(sql, s.Seed, id, 1, -1, Now)));
        // A step of zero reads the stored count back without changing it: still the 4 from before
        // the refused step.
        Assert.Equal((4L, 20L), s.Write(sql => Missions.AddProgress(sql, s.Seed, id, 1, 0, Now)));
    }

    [Fact]
    public void Claiming_an_unfinished_mission_is_refused_and_credits_nothing()
    {
        using var s = new StorageFixture();
        var id = s.NewPlayer();
        var before = s.Balances(id);

        // Never started, then one short of the goal.
        Assert.Equal("The mission is not finished.", s.Refused(sql => Missions.Reward(sql, s.Seed, id, 2, Now)));
        // Leaves the count at 49,999 of 50,000, so that a single further step decides between
        // refusal and payment.
        s.Write(sql => Missions.AddProgress(sql, s.Seed, id, 2, 49_999, Now));
        Assert.Equal("The mission is not finished.", s.Refused(sql => Missions.Reward(sql, s.Seed, id, 2, Now)));

        Assert.Equal(before, s.Balances(id));
        // The refusal did not use the claim up: finishing the mission still pays.
        s.Write(sql => Missions.AddProgress(sql, s.Seed, id, 2, 1, Now));
        Assert.Equal((50_000L, 1L), s.Write(sql => Missions.Reward(sql, s.Seed, id, 2, Now)));
    }

    [Fact]
    public void Claiming_a_finished_mission_credits_its_reward_to_the_balances_exactly_once()
    {
        using var s = new StorageFixture();
        var id = s.NewPlayer();
        // This player makes no progress and is here to show that the claim credits the claimant
        // alone.
        var other = s.NewPlayer("device-B");
        s.Write(sql => Missions.AddProgress(sql, s.Seed, id, 2, 50_000, Now));
        var (coins, dinero) = s.Balances(id);
        var otherBefore = s.Balances(other);

        Assert.Equal((50_000L, 1L), s.Write(sql => Missions.Reward(sql, s.Seed, id, 2, Now)));
        Assert.Equal((coins + 50_000, dinero + 1), s.Balances(id));

        // The message differs from the one for an unfinished mission, which shows that the claim
        // itself was recorded and not just the progress reset.
        Assert.Equal("The mission reward was already claimed.", s.Refused(sql => Missions.Reward(sql, s.Seed, id, 2, Now)));
        Assert.Equal((coins + 50_000, dinero + 1), s.Balances(id));
        Assert.Equal(otherBefore, s.Balances(other));
    }
}
