/*
 * Checks the two settings of GsHandlerOrder with an asynchronous handler that a test can hold
 * open. Rig starts a Loopback, sets the zone's order and installs HandleAsync, which tracks how
 * many handlers overlap, overall and per user, and makes requests marked hold wait on Gate. The
 * tests send work requests, read the counters to learn what is running, and compare the replies
 * and Handled with the order of sending.
 */
using System.Collections.Concurrent;
using Trovala.Realtime.Client;
using Trovala.Realtime.Server;

namespace Trovala.Realtime.Tests.Sockets;

/// <summary>Which handlers wait for which: a whole zone's, or only each session's, with handlers that finish later.</summary>
public sealed class HandlerOrderTests
{
    /// <summary>
    /// The zone's asynchronous handler answers "work" once the test lets that request's gate go ("hold" requests
    /// wait for it; others end at once), after noting which requests of which user were running together.
    /// </summary>
    private sealed class Rig : IAsyncDisposable
    {
        private int _running;
        private readonly ConcurrentDictionary<string, int> _runningByUser = new();

        private Rig(Loopback loop) => Loop = loop;

        public Loopback Loop { get; }

        /// <summary>
        /// RunContinuationsAsynchronously keeps SetResult from running the waiting handlers on the
        /// test's own thread.
        /// </summary>
        public TaskCompletionSource Gate { get; } = new(TaskCreationOptions.RunContinuationsAsynchronously);

        /// <summary>
        /// A field and not a property, because it is passed by ref to the interlocked and volatile
        /// calls.
        /// </summary>
        public int MostAtOnce;

        public bool SameUserOverlapped;

        /// <summary>
        /// Filled before the reply is sent, so a client that has its reply can rely on the entry
        /// being here.
        /// </summary>
        public ConcurrentQueue<(string User, int N)> Handled { get; } = new();

        public static async Task<Rig> StartAsync(GsHandlerOrder order)
        {
            var rig = new Rig(await Loopback.StartAsync());
            rig.Loop.Zone.HandlerOrder = order;
            rig.Loop.Zone.AsyncExtensionHandler = rig.HandleAsync;
            return rig;
        }

        private async ValueTask HandleAsync(GsExtensionRequest request)
        {
            var user = request.Session.User!.Name;
            var now = Interlocked.Increment(ref _running);
            InterlockedMax(ref MostAtOnce, now);
            // AddOrUpdate returns the new count, so 2 means that two requests of this user are
            // running together.
            if (_runningByUser.AddOrUpdate(user, 1, (_, n) => n + 1) > 1) SameUserOverlapped = true;
            try
            {
                if (request.Params.GetBool("hold")) await Gate.Task;
                else await Task.Yield();
                Handled.Enqueue((user, request.Params.GetInt("n")));
                request.Reply("done", request.Params);
            }
            finally
            {
                _runningByUser.AddOrUpdate(user, 0, (_, n) => n - 1);
                Interlocked.Decrement(ref _running);
            }
        }

        public Recorded LoggedIn(string user)
        {
            var client = Loop.Connected();
            client.Client.Login(user, "", "Zona7");
            client.WaitFor(GsEventKind.Login);
            return client;
        }

        public ValueTask DisposeAsync()
        {
            // Frees a handler still held when a test fails early, before the server is shut down.
            // TrySetResult accepts a gate that is already open, where SetResult would throw.
            Gate.TrySetResult();
            return Loop.DisposeAsync();
        }

        private static void InterlockedMax(ref int target, int value)
        {
            // The swap succeeds only if target still holds the value just read; otherwise another
            // thread was faster and the loop reads again. With target 1 and value 2 it writes 2;
            // with target 3 it leaves at once.
            for (var seen = Volatile.Read(ref target); value > seen; seen = Volatile.Read(ref target))
                if (Interlocked.CompareExchange(ref target, value, seen) == seen) return;
        }
    }

    [Theory]
    [InlineData(GsHandlerOrder.Session, true)]
    [InlineData(GsHandlerOrder.Zone, false)]
    public async Task A_handler_that_waits_holds_up_the_zones_other_sessions_only_when_the_zone_runs_one_at_a_time(GsHandlerOrder order, bool othersGoOn)
    {
        await using var rig = await Rig.StartAsync(order);
        using var waiting = rig.LoggedIn("a");
        using var other = rig.LoggedIn("b");

        waiting.Client.SendExtension("work", new GsObject().PutInt("n", 0).PutBool("hold", true));
        waiting.Client.SendExtension("work", new GsObject().PutInt("n", 1));
        // The held request must be running before b sends, or b's request could be handled first
        // under the zone order.
        Loopback.Eventually(() => Volatile.Read(ref rig.MostAtOnce) == 1, "the held request running");
        other.Client.SendExtension("work", new GsObject().PutInt("n", 7));

        if (othersGoOn)
        {
            Assert.Equal(7, other.WaitForReply("done").Params!.GetInt("n"));
        }
        else
        {
            other.Settle(300);
            Assert.DoesNotContain(other.Events, e => e.Event.Kind == GsEventKind.ExtensionResponse);
        }
        // The waiting session's own next request never passes the one it waits behind.
        waiting.Settle(100);
        Assert.DoesNotContain(rig.Handled, h => h.User == "a");

        rig.Gate.SetResult();
        Assert.Equal(0, waiting.WaitForReply("done").Params!.GetInt("n"));
        Assert.Equal(1, waiting.WaitForReply("done").Params!.GetInt("n"));
        if (!othersGoOn) Assert.Equal(7, other.WaitForReply("done").Params!.GetInt("n"));
        // Under Session the held request of a overlaps with b's, giving 2, and a's second request
        // never makes it 3. Under Zone the peak stays at 1.
        Assert.Equal(othersGoOn ? 2 : 1, rig.MostAtOnce);
    }

    [Fact]
    public async Task Each_sessions_requests_run_one_at_a_time_in_order_while_the_sessions_run_side_by_side()
    {
        await using var rig = await Rig.StartAsync(GsHandlerOrder.Session);
        rig.Gate.SetResult();
        var clients = Enumerable.Range(0, 4).Select(i => rig.LoggedIn($"u{i}")).ToList();

        // The gate is already open, so requests with n divisible by 3 pass it without a pause
        // while the others yield and finish later. This mix would let a quick request overtake a
        // slow one if a session's order were not kept.
        foreach (var n in Enumerable.Range(0, 30))
            foreach (var c in clients)
                c.Client.SendExtension("work", new GsObject().PutInt("n", n).PutBool("hold", n % 3 == 0));
        foreach (var c in clients)
        {
            var replies = Enumerable.Range(0, 30).Select(_ => c.WaitForReply("done").Params!.GetInt("n")).ToList();
            Assert.Equal(Enumerable.Range(0, 30), replies);
        }

        Assert.False(rig.SameUserOverlapped);
        foreach (var user in clients.Select((_, i) => $"u{i}"))
            Assert.Equal(Enumerable.Range(0, 30), rig.Handled.Where(h => h.User == user).Select(h => h.N));
        clients.ForEach(c => c.Dispose());
    }

    [Fact]
    public async Task A_sessions_end_is_told_after_the_handler_it_left_running_has_finished()
    {
        await using var rig = await Rig.StartAsync(GsHandlerOrder.Session);
        var session = (GsSession?)null;
        // Stays at -1 until the end is told, then holds the number of requests handled by that
        // time: 1 proves that the handler finished first, 0 would mean it was still running.
        var handledWhenClosed = -1;
        rig.Loop.Server.SessionClosed += (closed, _) =>
        {
            if (ReferenceEquals(closed, session)) Volatile.Write(ref handledWhenClosed, rig.Handled.Count);
        };
        using var leaving = rig.LoggedIn("a");
        session = rig.Loop.SessionOf("a");
        leaving.Client.SendExtension("work", new GsObject().PutInt("n", 0).PutBool("hold", true));
        Loopback.Eventually(() => Volatile.Read(ref rig.MostAtOnce) == 1, "the held request running");

        leaving.Client.KillConnection();
        Loopback.Eventually(() => !session.IsAlive, "the session's end");
        // The session is already dead while its handler is held; the pause gives a premature
        // notice time to show.
        Thread.Sleep(100);
        Assert.Equal(-1, Volatile.Read(ref handledWhenClosed));

        rig.Gate.SetResult();
        Loopback.Eventually(() => Volatile.Read(ref handledWhenClosed) >= 0, "the end told");
        Assert.Equal(1, handledWhenClosed);
    }
}
