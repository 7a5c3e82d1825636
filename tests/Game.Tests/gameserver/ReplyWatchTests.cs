/*
 * Pins down when a watched request that gets no answer raises ServerDelayEvent, and what clears or
 * restarts the countdown. Each test logs in against a rig; two of them hold the slow command so
 * that no reply can come, and step OnFixedTick by hand to make time exact. Pumping is kept apart
 * from stepping: it lets held replies or pushes arrive, and these disarm the watch.
 */
using Trovala.GameServer;
using Trovala.Realtime;
using Trovala.Shell.GameEvents;

namespace Trovala.Tests.GameServer;

/// <summary>The reply watch, stepped one fixed step at a time against held replies on the stand-in.</summary>
[Collection(ProcessSingletons.Name)]
public sealed class ReplyWatchTests
{
    private const string Slow = "slow_command";

    /// <summary>
    /// Ticks the connection directly with no real waiting, so the count alone decides how far the
    /// timeout has run.
    /// </summary>
    private static void Steps(GameServerConnection connection, int count)
    {
        for (var i = 0; i < count; i++) connection.OnFixedTick();
    }

    [Fact]
    public async Task The_delay_comes_once_in_the_251st_step_and_a_second_request_restarts_the_count_without_a_second_delay()
    {
        await using var rig = await GameServerRig.StartAsync();
        var (connection, _, _) = await rig.LoggedInAsync();
        rig.Faults.Hold(Slow);
        rig.Bus.Clear();

        connection.SendExtension(Slow, new GsObject());
        Assert.True(connection.IsWatchArmed);
        Assert.Equal(5f, connection.CurrentTimeout);
        // The timeout starts at 5, so 250 steps come to about 0.02 each. A little is still left
        // after them, and the next step is the one that takes it to the delay.
        Steps(connection, 250);
        Assert.False(rig.Bus.Has<ServerDelayEvent>());
        Assert.True(connection.CurrentTimeout > 0f);
        Steps(connection, 1);
        Assert.Equal(1, rig.Bus.Count<ServerDelayEvent>());
        Steps(connection, 100);
        Assert.Equal(1, rig.Bus.Count<ServerDelayEvent>());
        Assert.True(connection.CurrentTimeout < 0f);

        // Expired, then another watched request: a fresh countdown, still no second delay until a reply.
        connection.SendExtension(Slow, new GsObject());
        // The new request sets the timeout back to 5 but leaves IsDelayed on. That flag is why 400
        // more steps, well past 251, raise nothing.
        Assert.Equal(5f, connection.CurrentTimeout);
        Assert.True(connection.IsDelayed);
        Steps(connection, 400);
        Assert.Equal(1, rig.Bus.Count<ServerDelayEvent>());

        rig.Faults.Release();
        // A reply disarms the watch and clears IsDelayed, which allows a later request to raise a
        // delay again.
        GameServerRig.Pump(connection, () => !connection.IsWatchArmed, "the replies");
        Assert.False(connection.IsDelayed);

        rig.Faults.Hold(Slow);
        connection.SendExtension(Slow, new GsObject());
        Steps(connection, 100);
        connection.SendExtension(Slow, new GsObject());
        // By now 350 steps have passed since the first send but only 250 since the second, so the
        // count staying at 1 proves the restart.
        Steps(connection, 250);
        Assert.Equal(1, rig.Bus.Count<ServerDelayEvent>());
        Steps(connection, 1);
        Assert.Equal(2, rig.Bus.Count<ServerDelayEvent>());
    }

    [Fact]
    public async Task A_push_clears_the_watch_of_an_unanswered_request()
    {
        await using var rig = await GameServerRig.StartAsync();
        var (connection, _, _) = await rig.LoggedInAsync();
        rig.Faults.Hold(Slow);
        rig.Bus.Clear();
        connection.SendExtension(Slow, new GsObject());

        // The push is unrelated to the held command, yet it disarms the watch: any sign of life
        // from the server is enough here.
        rig.Faults.Push("atualizaacumulado", new GsObject().PutDouble("acumulado", 1000));
        GameServerRig.Pump(connection, () => !connection.IsWatchArmed, "the push");

        Assert.Equal(1, rig.Bus.Count<ServerResponseEvent>());
        // 300 steps would pass the 251st if the watch were still running.
        Steps(connection, 300);
        Assert.False(rig.Bus.Has<ServerDelayEvent>());
    }

    [Fact]
    public async Task Unwatched_sends_leave_the_watch_alone()
    {
        await using var rig = await GameServerRig.StartAsync();
        var (connection, _, _) = await rig.LoggedInAsync();

        connection.SendMessage();
        connection.CallRecordLowBalance(100, "spin");

        // Checked before pumping, since an incoming message could clear a watch that had wrongly
        // been armed.
        Assert.False(connection.IsWatchArmed);
        GameServerRig.Pump(connection, () => rig.Faults.Requests.Count(r => r.Name == "out_of_coins") == 1, "the low-balance record");
        Assert.Equal(["bet", "action"], rig.Faults.Requests.Single(r => r.Name == "out_of_coins").Keys);
    }
}
