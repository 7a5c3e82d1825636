/*
 * Checks how events are queued, delivered and given back, some through the EventComponent of a
 * running TestFramework and some on an EventPool built directly with a chosen mode. Fire puts an
 * event in a queue that the next update or frame empties, while FireNow delivers before it
 * returns. Handlers write what they hear into a local list, and comparing the whole list checks
 * order, count and absence in one step. Subscriptions are keyed by the ids that the two nested
 * event classes get from EventIdRegistry.
 */
using Trovala.Framework.Events;
using Trovala.Framework.Tests.Support;

namespace Trovala.Framework.Tests.Core;

public class EventPoolTests
{
    /// <summary>
    /// Clear sets Number back to 0. A test that keeps a reference to an event it fired with a
    /// non-zero Number can therefore tell from a 0 that the event was released.
    /// </summary>
    private class NumberEventArgs : GameEventArgs
    {
        public static readonly int EventId = EventIdRegistry.IdOf<NumberEventArgs>();
        public override int Id => EventId;
        public int Number;
        public override void Clear() => Number = 0;
    }

    // Derives from another event class but has its own id, as a subclass event must.
    private sealed class DerivedNumberEventArgs : NumberEventArgs
    {
        /// <summary>
        /// Hides the base field, so that DerivedNumberEventArgs.EventId names this class's id. The
        /// Id override is needed as well: without it the inherited property would return the base
        /// id, and the event would reach the base subscriptions.
        /// </summary>
        public new static readonly int EventId = EventIdRegistry.IdOf<DerivedNumberEventArgs>();
        public override int Id => EventId;
    }

    [Fact]
    public void Fired_events_wait_for_the_update_and_arrive_oldest_first_with_same_pass_followers()
    {
        using var f = new TestFramework();
        var events = f.Get<EventComponent>();
        var seen = new List<int>();
        events.Subscribe(NumberEventArgs.EventId, (_, e) =>
        {
            var n = ((NumberEventArgs)e).Number;
            seen.Add(n);
            // Fires while the update is still delivering event 1. The new event joins the queue
            // behind 2 and goes out in the same pass, which gives 1, 2, 3 after one frame. The
            // test on n stops the handler from firing again for 2 and 3.
            if (n == 1) events.Fire(this, new NumberEventArgs { Number = 3 });
        });
        events.Fire(this, new NumberEventArgs { Number = 1 });
        events.Fire(this, new NumberEventArgs { Number = 2 });
        Assert.Empty(seen);
        Assert.Equal(2, events.EventCount);
        f.RunFrames(1);
        Assert.Equal([1, 2, 3], seen);
        Assert.Equal(0, events.EventCount);
    }

    [Fact]
    public void FireNow_delivers_before_returning_and_handlers_run_in_subscription_order()
    {
        using var f = new TestFramework();
        var events = f.Get<EventComponent>();
        var seen = new List<string>();
        // Kept in a variable because Check and Subscribe must be given the same delegate for the
        // guard below to recognise it.
        GameEventHandler late = (_, _) => seen.Add("late");
        events.Subscribe(NumberEventArgs.EventId, (_, _) =>
        {
            seen.Add("a");
            // Added during delivery: it hears the next event, not this one.
            if (!events.Check(NumberEventArgs.EventId, late)) events.Subscribe(NumberEventArgs.EventId, late);
        });
        events.Subscribe(NumberEventArgs.EventId, (_, _) => seen.Add("b"));
        events.FireNow(this, new NumberEventArgs());
        Assert.Equal(["a", "b"], seen);
        events.FireNow(this, new NumberEventArgs());
        // On the second event "late" runs last, because it was subscribed after "b". Check now
        // finds it, so it isn't subscribed again, and the count stays at 3: "a", "b" and "late".
        Assert.Equal(["a", "b", "a", "b", "late"], seen);
        Assert.Equal(3, events.Count(NumberEventArgs.EventId));
    }

    [Fact]
    public void Subclass_and_base_events_reach_only_their_own_subscriptions()
    {
        using var f = new TestFramework();
        var events = f.Get<EventComponent>();
        var seen = new List<string>();
        events.Subscribe(NumberEventArgs.EventId, (_, _) => seen.Add("base"));
        events.Subscribe(DerivedNumberEventArgs.EventId, (_, _) => seen.Add("derived"));
        // A derived event is also a NumberEventArgs to the compiler, yet the base handler must not
        // hear it: delivery goes by the Id value, not by the class hierarchy. Firing the derived
        // one first makes the expected list show the firing order too.
        events.Fire(this, new DerivedNumberEventArgs());
        events.Fire(this, new NumberEventArgs());
        f.RunFrames(1);
        Assert.Equal(["derived", "base"], seen);
        Assert.NotEqual(NumberEventArgs.EventId, DerivedNumberEventArgs.EventId);
    }

    [Fact]
    public void Every_type_gets_its_own_id_for_the_whole_run()
    {
        // Takes the types of the core library and of the framework, with duplicates removed, so
        // that the number of types is exactly the number of different ids expected.
        var types = typeof(object).Assembly.GetTypes().Concat(typeof(EventPool).Assembly.GetTypes()).Distinct().ToArray();
        var ids = types.Select(EventIdRegistry.IdOf).ToArray();
        Assert.Equal(types.Length, ids.Distinct().Count());
        // Asking a second time must give the id handed out the first time, or a subscription made
        // with a stored id would miss later events of that type.
        Assert.All(types.Take(50), t => Assert.Equal(ids[Array.IndexOf(types, t)], EventIdRegistry.IdOf(t)));
        Assert.Equal(typeof(NumberEventArgs), EventIdRegistry.TypeOf(NumberEventArgs.EventId));
        Assert.Equal(EventIdRegistry.IdOf(typeof(NumberEventArgs)), EventIdRegistry.IdOf<NumberEventArgs>());
    }

    [Fact]
    public void Misuse_is_refused_with_the_fixed_messages()
    {
        var pool = new EventPool(EventPoolMode.AllowNoHandler | EventPoolMode.AllowMultiHandler);
        GameEventHandler handler = (_, _) => { };
        Assert.Equal("Event handler is invalid.", Assert.Throws<FrameworkException>(() => pool.Subscribe(1, null!)).Message);
        // Removing a handler that isn't subscribed throws; it isn't passed over in silence.
        Assert.Equal("Event '1' not exists specified handler.", Assert.Throws<FrameworkException>(() => pool.Unsubscribe(1, handler)).Message);
        pool.Subscribe(1, handler);
        Assert.Equal("Event '1' not allow duplicate handler.", Assert.Throws<FrameworkException>(() => pool.Subscribe(1, handler)).Message);
        pool.Unsubscribe(1, handler);
        Assert.Equal(0, pool.Count(1));
        // With no handler the event is simply dropped.
        pool.Fire(this, new NumberEventArgs());
        pool.Update();

        var strict = new EventPool(EventPoolMode.Default);
        strict.Subscribe(2, handler);
        // This lambda is a different delegate from handler, so the refusal is about a second
        // handler for id 2, not about a duplicate. The pool above allows several handlers and
        // still refuses the same one twice.
        Assert.Equal("Event '2' not allow multi handler.", Assert.Throws<FrameworkException>(() => strict.Subscribe(2, (_, _) => { })).Message);
    }

    [Fact]
    public void Delivered_events_go_back_to_the_reference_pool_cleared()
    {
        using var f = new TestFramework();
        var events = f.Get<EventComponent>();
        var e = new NumberEventArgs { Number = 9 };
        // The release counter is static and shared with the other tests that release this type, so
        // the test compares it with its earlier value instead of expecting a fixed number.
        var before = ReferencePool.GetInfo<NumberEventArgs>().ReleaseReferenceCount;
        events.Subscribe(NumberEventArgs.EventId, (_, _) => { });
        events.FireNow(this, e);
        // The test still holds the object after its release; Number has gone from 9 to 0 because
        // Clear ran.
        Assert.Equal(0, e.Number);
        Assert.True(ReferencePool.GetInfo<NumberEventArgs>().ReleaseReferenceCount > before);
    }

    /// <summary>
    /// Each row gives a label, the pool mode, whether a default handler is set, and the outcome.
    /// The outcome is part of the error message when the event is refused, "default" when the
    /// default handler hears it, or null when it is dropped without error.
    /// </summary>
    public static TheoryData<string, EventPoolMode, bool, string?> NoHandlerCases => new()
    {
        { "required, none", EventPoolMode.Default, false, "not allow no handler" },
        { "required, only the default handler", EventPoolMode.Default, true, "default" },
        { "allowed, none", EventPoolMode.AllowNoHandler, false, null },
        { "allowed, only the default handler", EventPoolMode.AllowNoHandler, true, "default" },
    };

    [Theory]
    [MemberData(nameof(NoHandlerCases))]
    public void An_event_with_no_handler_is_an_error_only_when_handlers_are_required(
        string _, EventPoolMode mode, bool withDefault, string? outcome)
    {
        var pool = new EventPool(mode);
        var seen = new List<string>();
        // A handler that came and went leaves the id without handlers again.
        GameEventHandler gone = (_, _) => seen.Add("gone");
        pool.Subscribe(NumberEventArgs.EventId, gone);
        pool.Unsubscribe(NumberEventArgs.EventId, gone);
        Assert.Equal(0, pool.EventHandlerCount);
        // A default handler counts as a handler here: in Default mode its presence turns the
        // refusal into a normal delivery.
        if (withDefault) pool.SetDefaultHandler((_, _) => seen.Add("default"));
        var e = new NumberEventArgs { Number = 4 };

        if (outcome == "not allow no handler")
        {
            var error = Assert.Throws<FrameworkException>(() => pool.FireNow(this, e));
            // Ids are handed out at run time, so the expected message is built from EventId
            // instead of holding a fixed number.
            Assert.Equal($"Event '{NumberEventArgs.EventId}' not allow no handler.", error.Message);
            Assert.Empty(seen);
        }
        else
        {
            pool.FireNow(this, e);
            // A null outcome means that no handler ran and nothing was thrown, so the list must be
            // empty.
            Assert.Equal(outcome is null ? [] : [outcome], seen);
        }
        // Delivered or refused, the event goes back to the reference pool.
        Assert.Equal(0, e.Number);
    }

    [Fact]
    public void Clear_and_Shutdown_drop_the_queued_events_undelivered()
    {
        // AllowNoHandler matters at the end of the test: after Shutdown there are no handlers
        // left, and without this flag FireNow would throw instead of dropping the event.
        var pool = new EventPool(EventPoolMode.AllowNoHandler | EventPoolMode.AllowMultiHandler);
        var seen = new List<int>();
        pool.Subscribe(NumberEventArgs.EventId, (_, e) => seen.Add(((NumberEventArgs)e).Number));
        // Records -1 for an event without a handler of its own. The later list of just 3 thus also
        // shows that the default handler stays quiet when a subscribed handler takes the event.
        pool.SetDefaultHandler((_, _) => seen.Add(-1));

        pool.Fire(this, new NumberEventArgs { Number = 1 });
        pool.Fire(this, new NumberEventArgs { Number = 2 });
        pool.Clear();
        Assert.Equal(0, pool.EventCount);
        pool.Update();
        Assert.Empty(seen);
        // Clear keeps the handlers.
        pool.Fire(this, new NumberEventArgs { Number = 3 });
        pool.Update();
        Assert.Equal([3], seen);

        pool.Fire(this, new NumberEventArgs { Number = 4 });
        // This id has no subscription, so if the event outlived Shutdown it could show up only
        // through the default handler, as -1. Event 4 checks the subscribed handler in the same
        // way.
        pool.Fire(this, new DerivedNumberEventArgs { Number = 5 });
        pool.Shutdown();
        Assert.Equal((0, 0), (pool.EventCount, pool.EventHandlerCount));
        pool.Update();
        // Shutdown drops the handlers and the default handler too.
        pool.FireNow(this, new NumberEventArgs { Number = 6 });
        // Nothing is subscribed to the derived id, so this call checks the default handler, while
        // the call before it checks the subscribed one.
        pool.FireNow(this, new DerivedNumberEventArgs { Number = 7 });
        Assert.Equal([3], seen);
    }

    [Fact]
    public void FireNow_from_inside_a_handler_delivers_at_once_and_the_outer_delivery_carries_on()
    {
        var pool = new EventPool(EventPoolMode.AllowMultiHandler);
        var seen = new List<string>();
        pool.Subscribe(NumberEventArgs.EventId, (_, _) =>
        {
            seen.Add("outer 1");
            // Starts a second delivery while the first is between its handlers. Both inner
            // handlers finish before this call returns, and the outer delivery must then go on
            // with "outer 2". If the two shared their place in the handler list, outer handlers
            // would be skipped or repeated.
            pool.FireNow(this, new DerivedNumberEventArgs());
            seen.Add("outer 1 after");
        });
        pool.Subscribe(NumberEventArgs.EventId, (_, _) => seen.Add("outer 2"));
        pool.Subscribe(NumberEventArgs.EventId, (_, _) => seen.Add("outer 3"));
        pool.Subscribe(DerivedNumberEventArgs.EventId, (_, _) => seen.Add("inner 1"));
        pool.Subscribe(DerivedNumberEventArgs.EventId, (_, _) => seen.Add("inner 2"));

        pool.FireNow(this, new NumberEventArgs());
        Assert.Equal(["outer 1", "inner 1", "inner 2", "outer 1 after", "outer 2", "outer 3"], seen);
        seen.Clear();
        // Runs the whole nested delivery again. Six more entries show that the first run left
        // nothing behind that adds or loses a handler.
        pool.FireNow(this, new NumberEventArgs());
        Assert.Equal(6, seen.Count);
    }

    [Fact]
    public void An_event_with_many_handlers_reaches_each_once_in_order()
    {
        var pool = new EventPool(EventPoolMode.AllowMultiHandler);
        var seen = new List<int>();
        for (var i = 0; i < 20; i++)
        {
            // A for loop has one variable i for all its turns, so lambdas that captured it would
            // each add 20 after the loop. The copy gives each handler its own number.
            var n = i;
            pool.Subscribe(NumberEventArgs.EventId, (_, _) => seen.Add(n));
        }
        pool.FireNow(this, new NumberEventArgs());
        pool.FireNow(this, new NumberEventArgs());
        // Two deliveries give 0 to 19 twice, 40 entries in all. A skipped, repeated or reordered
        // handler would break the sequence.
        Assert.Equal(Enumerable.Range(0, 20).Concat(Enumerable.Range(0, 20)), seen);
    }
}
