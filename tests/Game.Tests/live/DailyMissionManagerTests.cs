/*
 * Drives the daily-mission manager with hand-written progress and watches three outcomes: the
 * update event, the stored mission list and the request for a fresh fetch. The constructor puts a
 * platform record in place, initializes the manager from it and swaps the fetch for a counter, so
 * no platform is needed. A test then calls SetMissionProgress, runs one frame to let the event
 * pool deliver, and compares what the fields gathered.
 */
using Trovala.Engine.Core;
using Trovala.Live;
using Trovala.Live.Missions;
using Trovala.Platform;
using Trovala.Platform.DailyMission;
using Trovala.Platform.KeyValue;
using Trovala.Platform.Records;
using Trovala.Shell.Hub;

namespace Trovala.Tests.Live;

/// <summary>The game server's mission progress as the daily-mission manager takes it.</summary>
[Collection(ProcessSingletons.Name)]
public sealed class DailyMissionManagerTests : IDisposable
{
    private readonly GameHub _hub = new();
    /// <summary>
    /// Field initializers run in textual order, so the hub above is built before the manager is
    /// read from GameEntry; keep the two in this order.
    /// </summary>
    private readonly DailyMissionManager _manager = GameEntry.DailyMission!;
    private readonly List<(int, long, long)> _fired = [];
    private int _fetches;

    public DailyMissionManagerTests()
    {
        Qarn.Data.DailyMissionData = new DailyMissionData(BaseData.Wrap(QarnObject.NewFromJsonData(
            """{"missions": {"missions": [{"id": 1, "current": 4, "progress": 20}, {"id": "x", "current": 1, "progress": 2}, {"id": 2, "current": 0, "progress": 50000}]}}""")));
        _manager.Initialize();
        _manager.RequestMissions = () => _fetches++;
        GameEntry.Event!.Subscribe(OnMissionUpdateEventArgs.EventId, (_, e) =>
        {
            var m = (OnMissionUpdateEventArgs)e;
            _fired.Add((m.MissionId, m.Current, m.Target));
        });
    }

    public void Dispose()
    {
        _hub.Dispose();
        Qarn.Data.DailyMissionData = null;
    }

    [Theory]
    [InlineData(1, 4, 20, false, false, 4)]     // unchanged: nothing
    [InlineData(1, 9, 20, true, false, 9)]      // progress: told, then stored
    [InlineData(1, 20, 20, true, true, 4)]      // target reached: told, then fetched again (the record brings the new state)
    [InlineData(1, 4, 25, true, false, 4)]      // a new target alone is a change
    public void Progress_is_told_on_the_event_pool_then_stored_or_fetched_again(int id, long current, long target, bool told, bool fetched, long stored)
    {
        // True means the mission was found, not that something changed: the unchanged 4 of 20
        // returns it too.
        Assert.True(_manager.SetMissionProgress(id, current, target));
        _hub.Host.RunFrames(1);

        Assert.Equal(told ? [(id, current, target)] : [], _fired);
        Assert.Equal(fetched ? 1 : 0, _fetches);
        Assert.Equal(stored, _manager.Missions[0].Current);
    }

    [Fact]
    public void The_missions_come_from_the_platform_record_without_a_malformed_one_and_an_unknown_mission_is_logged_and_left_alone()
    {
        // Three entries went in and two come out: the one whose id is "x" is dropped, and its
        // neighbours keep their order.
        Assert.Equal([(1, 4L, 20L), (2, 0L, 50000L)], _manager.Missions.Select(m => (m.Id, m.Current, m.Target)));
        using var log = EngineLog.Capture();

        Assert.False(_manager.SetMissionProgress(7, 1, 2));
        _hub.Host.RunFrames(1);

        Assert.Empty(_fired);
        Assert.Equal(0, _fetches);
        Assert.Contains(log.At(LogLevel.Warning), l => l.Contains("unknown mission 7"));
    }
}
