/*
 * Checks the shell's event classes and how the event pool delivers them. Pool fetches the event
 * component from the test's own ShellFramework, which Dispose takes down. Tests subscribe handlers
 * by EventId, fire events and then call RunFrames, because delivery happens during a frame and not
 * inside Fire. Handlers append to the shared _log, so its content shows both which handlers were
 * reached and in what order.
 */
using Trovala.Framework.Events;
using Trovala.Shell;
using Trovala.Shell.GameEvents;

namespace Trovala.Tests.Shell;

public sealed class ShellEventArgsTests : IDisposable
{
    private readonly ShellFramework _f = new();
    private readonly List<string> _log = new();
    private EventComponent Pool => _f.Get<EventComponent>();

    public void Dispose() => _f.Dispose();

    private GameEventHandler Logger(string name) => (_, e) => _log.Add($"{name}:{e.GetType().Name}");

    [Fact]
    public void Every_class_has_its_own_id_and_the_id_operation_answers_the_class_not_its_base()
    {
        // The or joins the two namespace strings into one pattern, so the subclass condition
        // applies to both namespaces.
        var types = typeof(OnLevelUpEventArgs).Assembly.GetTypes()
            .Where(t => t.IsSubclassOf(typeof(GameEventArgs)) && t.Namespace is "Trovala.Shell.GameEvents" or "Trovala.Shell.Items").ToList();
        // GetField without binding flags returns a public static field only from the type that
        // declares it. An event class that merely inherits EventId yields null here and fails the
        // test.
        var ids = types.Select(t => (int)t.GetField("EventId")!.GetValue(null)!).ToList();
        Assert.Equal(ids.Count, ids.Distinct().Count());
        Assert.NotEqual(OnIAPInitFailedEventArgs.EventId, OnIAPInitUnsuccessfulEventArgs.EventId);
        Assert.Equal(OnIAPInitUnsuccessfulEventArgs.EventId, ((GameEventArgs)new OnIAPInitUnsuccessfulEventArgs()).Id);
        Assert.Equal(OnIAPInitFailedEventArgs.EventId, new OnIAPInitFailedEventArgs().Id);
    }

    [Fact]
    public void Failed_and_unsuccessful_store_initialisation_reach_only_their_own_subscriptions()
    {
        Pool.Subscribe(OnIAPInitFailedEventArgs.EventId, Logger("failed"));
        Pool.Subscribe(OnIAPInitUnsuccessfulEventArgs.EventId, Logger("unsuccessful"));
        Pool.Fire(this, new OnIAPInitUnsuccessfulEventArgs { m_Reason = EnumIAPStatus.AppNotKnown, m_Message = "m" });
        Pool.Fire(this, new OnIAPInitFailedEventArgs());
        _f.RunFrames(1);
        Assert.Equal(["unsuccessful:OnIAPInitUnsuccessfulEventArgs", "failed:OnIAPInitFailedEventArgs"], _log);
    }

    [Fact]
    public void Events_are_queued_delivered_oldest_first_and_a_handlers_fire_joins_the_same_pass()
    {
        // This handler fires while the pool is delivering. Its event goes behind those already
        // queued, so one frame yields enter, back, select 105.
        Pool.Subscribe(OnEnterLobbyEventArgs.EventId, (_, _) =>
        {
            _log.Add("enter");
            Pool.Fire(this, new OnSelectionMachineEventArgs(105));
        });
        Pool.Subscribe(OnSelectionMachineEventArgs.EventId, (_, e) => _log.Add("select " + ((OnSelectionMachineEventArgs)e).m_MachineId));
        Pool.Subscribe(OnBackLobbyEventArgs.EventId, Logger("back"));

        Pool.Fire(this, new OnEnterLobbyEventArgs());
        Pool.Fire(this, new OnBackLobbyEventArgs());
        // Nothing subscribes to this event, so it passes through the same frame with no log entry
        // and no exception.
        Pool.Fire(this, new PurchaseReceiveSuccessEventArgs());
        Assert.Empty(_log);
        _f.RunFrames(1);
        Assert.Equal(["enter", "back:OnBackLobbyEventArgs", "select 105"], _log);
    }

    [Fact]
    public void Loading_progress_from_the_procedures_carries_the_counts_and_no_new_amount()
    {
        LoadingFinishTasksEventArgs? seen = null;
        Pool.Subscribe(LoadingFinishTasksEventArgs.EventId, (_, e) =>
        {
            var x = (LoadingFinishTasksEventArgs)e;
            // The values are copied during delivery, so the assertions after the frame do not
            // depend on what becomes of the fired instance.
            seen = new LoadingFinishTasksEventArgs(x.AllFinishTaskAmount, x.AllTaskAmount) { NewFinishTaskAmount = x.NewFinishTaskAmount };
        });
        Pool.Fire(this, new LoadingFinishTasksEventArgs(3, 10));
        _f.RunFrames(1);
        // The two-argument constructor leaves the new amount at 0, while the parameterless one
        // sets it to 1.
        Assert.Equal((0, 3, 10), (seen!.NewFinishTaskAmount, seen.AllFinishTaskAmount, seen.AllTaskAmount));
        Assert.Equal(1, new LoadingFinishTasksEventArgs().NewFinishTaskAmount);
        Assert.Equal(1, new LoadingAddTasksEventArgs().Amount);
        Assert.Equal(2, new LoadingAddTasksEventArgs(2).Amount);
    }

    [Fact]
    public void Recycling_keeps_the_fields()
    {
        var e = new OnPurchaseFailedEventArgs { productId = "p", m_Reason = EnumPurchaseFailedReason.UserCancelled, m_Message = "no" };
        e.Clear();
        Assert.Equal(("p", EnumPurchaseFailedReason.UserCancelled, "no"), (e.productId, e.m_Reason, e.m_Message));
    }
}
