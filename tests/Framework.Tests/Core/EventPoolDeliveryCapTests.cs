/*
 * Checks that one update of the event pool ends even when a handler keeps firing its own event, by
 * delivering at most MaxDeliveriesPerPass events and leaving the rest queued.
 */
using Trovala.Engine.Core;
using Trovala.Framework.Events;
using Trovala.Framework.Tests.Support;

namespace Trovala.Framework.Tests.Core;

/// <summary>The per-update delivery cap. It logs a warning, so it runs with the tests that swap the log helper.</summary>
[Collection(SingletonCollection.Name)]
public class EventPoolDeliveryCapTests
{
    private sealed class PingEventArgs : GameEventArgs
    {
        public static readonly int EventId = EventIdRegistry.IdOf<PingEventArgs>();
        public override int Id => EventId;
        public override void Clear() { }
    }

    [Fact]
    public void A_handler_that_fires_its_own_event_gets_a_bounded_number_of_deliveries_per_update()
    {
        var pool = new EventPool(EventPoolMode.AllowNoHandler | EventPoolMode.AllowMultiHandler);
        var calls = 0;
        // Each delivery queues one more event, so the queue never runs empty and only the cap lets
        // Update return.
        pool.Subscribe(PingEventArgs.EventId, (_, _) =>
        {
            calls++;
            pool.Fire(this, new PingEventArgs());
        });
        pool.Fire(this, new PingEventArgs());

        using (var capture = EngineLog.Capture())
        {
            pool.Update();
            Assert.Equal(EventPool.MaxDeliveriesPerPass, calls);
            // The last permitted delivery also fired an event, and that one is still waiting.
            Assert.Equal(1, pool.EventCount);
            Assert.Equal([$"Event pool delivered {EventPool.MaxDeliveriesPerPass} events in one pass; 1 wait for the next update."],
                capture.At(LogLevel.Warning));
        }
        // The event left over is the next update's first.
        pool.Update();
        // The second update starts a fresh count and hits the cap again, which doubles the total.
        Assert.Equal(2 * EventPool.MaxDeliveriesPerPass, calls);
    }
}
