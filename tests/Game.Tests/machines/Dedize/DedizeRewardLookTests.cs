using Trovala.Machine;
using Trovala.Machine.Balls;
using Trovala.Machines.Dedize;
using Trovala.Shell.GameEvents;
using Trovala.Tests.Machine.Round;
using Xunit;

namespace Trovala.Tests.Machines.Dedize;

/// <summary>The Dedize scene's reward looks, path groups, free-ball placeholder and pooled reward markers.</summary>
[Collection(ProcessSingletons.Name)]
public sealed class DedizeRewardLookTests : IDisposable
{
    private readonly FamilyWorld _w = new();
    private readonly Trovala.Machines.Dedize.Dedize _machine;
    private readonly DedizeBingoBallsManager _balls;

    public DedizeRewardLookTests()
    {
        BingoMachine.ProtocolFactory = _ => new RecordingProtocol();
        _machine = MachineDedize.Build(_w.World, 1);
        _w.Frames(2);
        Cards.m_CardNumbers = [.. Enumerable.Range(1, 100)];
        Cards.SetNumbers(Cards.m_CardNumbers);
        _balls = (DedizeBingoBallsManager)BingoBallsManager.GetInstance()!;
    }

    public void Dispose()
    {
        BingoMachine.ProtocolFactory = null;
        _w.Dispose();
    }

    private DedizeCardManager Cards => (DedizeCardManager)_machine.CardManagerReference!;

    private List<string> Looks() => [.. _balls.m_BallsCurrentlyOnScene.Select(o => o.Name)];

    private static int[] Spread(int count) => [.. Enumerable.Range(0, count).Select(i => 1 + i * 3)];

    // An award of columns (even of none) gives one ball of the draw the reward look; without the key none wears it.
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void One_ball_of_an_awarding_draw_wears_the_reward_look(bool award)
    {
        var payload = FamilyWorld.SpinPayload(Spread(6));
        if (award) payload["awarded_column_positions"] = new List<int>();
        _w.Raise(new ServerSpinEvent(payload));
        Assert.Equal(award, _balls.rewardBallIndex is >= 0 and < DedizeBingoBallsManager.RewardBallRange);
        // Where the draw puts it is random; here it is the fourth ball.
        if (award) _balls.rewardBallIndex = 3;
        _w.RunSeconds(4);
        var normal = BingoBallsManager.DefaultBallTemplateName;
        string[] expected = award ? [normal, normal, normal, MachineDedize.RewardBallNormalName, normal, normal] : [normal, normal, normal, normal, normal, normal];
        Assert.Equal(expected, Looks());
    }

    // A batch whose reply rewards cells flies its first ball in the extra reward look, and only that one.
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_first_ball_of_a_rewarding_batch_wears_the_extra_reward_look(bool rewarded)
    {
        _w.Raise(new ServerSpinEvent(FamilyWorld.SpinPayload(Spread(30), extraBallPending: true)));
        _w.RunSeconds(15);
        var payload = new Dictionary<string, object> { ["number"] = new List<int> { 91, 92, 93, 94 }, ["isExtraBallPendding"] = true };
        if (rewarded) payload["awarded_extra_balls"] = new List<int>();
        _w.Raise(new ServerEBEvent(payload));
        _w.Frames(1);
        var batch = Looks().Skip(30).ToArray();
        var normal = BingoBallsManager.DefaultBallTemplateName;
        Assert.Equal(rewarded ? [MachineDedize.RewardBallExtraName, normal, normal, normal] : [normal, normal, normal, normal], batch);
        // The draw's balls took the draw's rail, the batch the extra balls' rail.
        Assert.Equal([30, 4], _balls.m_CheckPoints.Select(g => g.BallCount));
    }

    // Each ball takes the first group not yet full; with all full, the first group again, its count rising on.
    [Theory]
    [InlineData(new[] { 2, 3 }, 7, new[] { 4, 3 })]
    [InlineData(new[] { 2, 3 }, 4, new[] { 2, 2 })]
    [InlineData(new[] { 1 }, 3, new[] { 3 })]
    public void The_groups_give_paths_in_order_and_the_first_again_once_all_are_full(int[] max, int balls, int[] counts)
    {
        var groups = max.Select(m => new CheckPointsGroup { MaxBallCount = m }).ToArray();
        for (var i = 0; i < balls; i++) CheckPointsGroupExtension.GetPath(groups);
        Assert.Equal(counts, groups.Select(g => g.BallCount));
        CheckPointsGroupExtension.Reset(groups);
        Assert.All(groups, g => Assert.Equal(0, g.BallCount));
    }

    // The free extra ball's placeholder shows while that ball is still to come and goes as its batch flies.
    [Fact]
    public void A_free_extra_ball_s_placeholder_is_placed_with_the_first_batch_and_removed_with_its_own()
    {
        _w.Raise(new ServerSpinEvent(FamilyWorld.SpinPayload(Spread(30), extraBallPending: true)));
        _w.RunSeconds(15);
        _w.Raise(new ServerEBEvent(new Dictionary<string, object> { ["number"] = new List<int> { 91 }, ["FreeBallIndex"] = 2, ["isExtraBallPendding"] = true }));
        _w.Frames(1);
        Assert.True(_balls.m_FreeBallPlaceHolder is { IsAlive: true });
        _w.RunSeconds(2);
        _w.Raise(new ServerEBEvent(new Dictionary<string, object> { ["number"] = new List<int> { 92 }, ["isExtraBallPendding"] = false }));
        _w.Frames(1);
        Assert.Null(_balls.m_FreeBallPlaceHolder);
        Assert.True(_balls.m_BallsCurrentlyOnScene[^1].GetComponent<BingoBall>()!.isFree);
    }

    // The markers come from their pool, placed in "Play"; they drop to "Effect" and go back to the pool 1.5 s later.
    [Fact]
    public void Reward_markers_come_from_their_pool_in_play_land_in_effect_and_go_back_to_it()
    {
        var pool = Cards.m_Pool!;
        var idle = pool.m_PooledObjects[0].Count;
        _w.Raise(new ServerSpinEvent(FamilyWorld.SpinPayload([])));
        _w.Raise(new ServerEBEvent(new Dictionary<string, object> { ["number"] = new List<int>(), ["awarded_extra_balls"] = new List<int> { 0, 26, 52 } }));
        var markers = Cards.m_ExtraBallRewardEffects.ToList();
        Assert.Equal(3, markers.Count);
        Assert.Equal(idle - 3, pool.m_PooledObjects[0].Count);
        _w.Frames(1);
        Assert.All(markers, m => Assert.Equal(ExtraBallRewardEffect.PlayState, m.m_Animator!.CurrentStateName));
        Assert.All(markers, m => Assert.Same(Cards.Owner, m.Owner.Parent));

        for (var i = 0; i < 60; i++) _w.Raise(new GPBallArrivedEvent(new Dictionary<string, object>()));
        _w.Raise(new DedizeLastBallArrive(new Dictionary<string, object> { ["bingoBall"] = "last" }));
        _w.RunSeconds(ExtraBallRewardEffect.DropSeconds + 0.1);
        Assert.All(markers, m => Assert.Equal(ExtraBallRewardEffect.EffectState, m.m_Animator!.CurrentStateName));
        _w.RunSeconds(0.5);
        Assert.All(markers, m => Assert.False(m.Placed));
        Assert.Equal(idle, pool.m_PooledObjects[0].Count);

        // Markers still waiting at round over go back to the pool too; the next round takes them again.
        _w.Raise(new ServerEBEvent(new Dictionary<string, object> { ["number"] = new List<int>(), ["awarded_extra_balls"] = new List<int> { 1, 2 } }));
        Assert.Equal(idle - 2, pool.m_PooledObjects[0].Count);
        _w.Raise(new ServerRoundOverResponseEvent(new Dictionary<string, object>()));
        Assert.Equal(idle, pool.m_PooledObjects[0].Count);
        Assert.Empty(Cards.m_ExtraBallRewardEffects);
    }
}
