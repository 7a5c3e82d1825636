/*
 * Checks procedures as the states of one state machine that the framework updates each frame.
 * First stores data and moves to Second in its update; Second waits for a GoEventArgs, which sets
 * a flag, and goes back to First in its own next update. Both write to the shared Journal, so the
 * tests can compare the exact order of enter, update, leave and event calls. The remaining tests
 * cover a refused change of state and the typed data kept by the machine.
 */
using Trovala.Framework.Events;
using Trovala.Framework.Procedures;
using Trovala.Framework.StateMachines;
using Trovala.Framework.Tests.Support;

namespace Trovala.Framework.Tests.Core;

public class ProcedureTests
{
    private sealed class GoEventArgs : GameEventArgs
    {
        public static readonly int EventId = EventIdRegistry.IdOf<GoEventArgs>();
        public override int Id => EventId;
        public override void Clear() { }
    }

    /// <summary>
    /// Static because the framework creates the procedures, which have no link to the test object.
    /// xUnit runs the tests of one class one after another, so clearing the list at the start of a
    /// test is enough.
    /// </summary>
    private static readonly List<string> Journal = new();

    private sealed class First : ProcedureBase
    {
        protected override void OnInit(IFsm<IProcedureManager> owner) => Journal.Add("init First");
        /// <summary>
        /// The machine has already made First current when it enters it, hence the expected "enter
        /// First First".
        /// </summary>
        protected override void OnEnter(IFsm<IProcedureManager> owner) => Journal.Add($"enter First {owner.Owner.CurrentProcedure?.GetType().Name}");
        protected override void OnUpdate(IFsm<IProcedureManager> owner, float e, float r)
        {
            Journal.Add("update First");
            // The data belongs to the machine and not to the state, so Second can read it after
            // First has left. Second removes "isQuickExit" on entering, while "machine_id" stays
            // and still reads 42 later.
            owner.SetData<VarInt32>("machine_id", 42);
            owner.SetData<VarBoolean>("isQuickExit", true);
            ChangeState<Second>(owner);
        }
        protected override void OnLeave(IFsm<IProcedureManager> owner, bool isShutdown) => Journal.Add("leave First");
    }

    private sealed class Second : ProcedureBase
    {
        private bool _go;
        private EventComponent _events = null!;

        protected override void OnEnter(IFsm<IProcedureManager> owner)
        {
            // The conversion to int throws if the value is missing, so Second relies on First
            // having stored it.
            int id = owner.GetData<VarInt32>("machine_id");
            Journal.Add($"enter Second {id} {owner.HasData("isQuickExit")}");
            owner.RemoveData("isQuickExit");
            // The flag is still true after a stay that ended through the event. Without this
            // reset, entering the same object again would make it leave in its first update.
            _go = false;
            // A procedure gets nothing but its state machine, so it reaches the event component
            // through the owner's world and that world's framework root.
            _events = FrameworkRoot.Of(((ProcedureComponent)owner.Owner).World).Get<EventComponent>()!;
            _events.Subscribe(GoEventArgs.EventId, OnGo);
        }

        private void OnGo(object sender, GameEventArgs e)
        {
            // Handlers only set flags and data; the change happens in the update.
            _go = true;
            Journal.Add("go");
        }

        protected override void OnUpdate(IFsm<IProcedureManager> owner, float e, float r)
        {
            Journal.Add("update Second");
            if (_go) ChangeState<First>(owner);
        }

        protected override void OnLeave(IFsm<IProcedureManager> owner, bool isShutdown)
        {
            // Undoes the Subscribe in OnEnter; both method references give equal delegates, so the
            // pool finds the handler. Without it Second would hear events after leaving, and
            // entering it again would be refused as a duplicate subscription.
            _events.Unsubscribe(GoEventArgs.EventId, OnGo);
            Journal.Add($"leave Second {owner.HasData("isQuickExit")}");
        }
    }

    private static TestFramework Start() =>
        new(s => s.Configure<ProcedureComponent>(p => p.AddProcedure<Second>().SetEntrance<First>()));

    [Fact]
    public void Procedures_start_at_the_first_update_hand_data_on_and_change_only_from_their_update()
    {
        Journal.Clear();
        using var f = Start();
        var procedures = f.Get<ProcedureComponent>();
        Assert.Null(procedures.CurrentProcedure);
        f.RunFrames(1);
        // All of this happens in one frame. Second is entered in the frame in which First leaves,
        // but gets its first update in the next one.
        Assert.Equal(["init First", "enter First First", "update First", "leave First", "enter Second 42 True"], Journal);
        Assert.IsType<Second>(procedures.CurrentProcedure);
        Assert.False(procedures.ProcedureFsm!.HasData("isQuickExit"));

        Journal.Clear();
        f.RunFrames(2);
        Assert.Equal(["update Second", "update Second"], Journal);

        // An event fired now is delivered before the procedures update, so the flag is seen in the same frame.
        Journal.Clear();
        f.Get<EventComponent>().Fire(this, new GoEventArgs());
        f.RunFrames(1);
        // "leave Second False" shows that the flag removed on entry is gone. "init First" isn't
        // repeated, since a state is initialised once and not on each entry.
        Assert.Equal(["go", "update Second", "leave Second False", "enter First First"], Journal);
        Assert.Equal(42, (int)procedures.ProcedureFsm.GetData<VarInt32>("machine_id"));
    }

    private sealed class Eager : ProcedureBase
    {
        public static Exception? Seen;
        protected override void OnEnter(IFsm<IProcedureManager> owner)
        {
            // Catching the exception here keeps it from leaving OnEnter and failing the frame, so
            // the test can look at the message afterwards.
            try { ChangeState<Other>(owner); }
            catch (FrameworkException e) { Seen = e; }
        }
    }

    private sealed class Other : ProcedureBase { }

    [Fact]
    public void Changing_state_outside_the_update_is_refused()
    {
        Eager.Seen = null;
        // Other is registered, so the refusal can't come from an unknown target state.
        using var f = new TestFramework(s => s.Configure<ProcedureComponent>(p => p.AddProcedure<Other>().SetEntrance<Eager>()));
        f.RunFrames(1);
        Assert.Equal("A state machine changes state only from its current state's update.", Eager.Seen?.Message);
        Assert.IsType<Eager>(f.Get<ProcedureComponent>().CurrentProcedure);
    }

    [Fact]
    public void A_procedure_that_left_no_longer_hears_an_event_fired_for_it()
    {
        Journal.Clear();
        using var f = Start();
        f.RunFrames(1);
        var events = f.Get<EventComponent>();
        // Second is current and subscribed at this point. Both events go out before its update,
        // and the second one just sets a flag that is already true.
        events.Fire(this, new GoEventArgs());
        events.Fire(this, new GoEventArgs());
        f.RunFrames(1);
        // Both events are delivered before the update; Second unsubscribed only when it left.
        Assert.Equal(2, Journal.Count(j => j == "go"));
        Journal.Clear();
        // First is current now, so nobody is subscribed when the event goes out. First then moves
        // back to Second in the same frame, but that subscription comes too late for this event.
        events.Fire(this, new GoEventArgs());
        f.RunFrames(1);
        Assert.DoesNotContain("go", Journal);
    }

    [Fact]
    public void Owner_data_is_typed_and_missing_values_read_as_absent()
    {
        var fsm = Fsm<object>.Create("t", new object(), [new NoopState()]);
        fsm.SetData<VarString>("name", "x");
        // Larger than the highest 32-bit integer, 2,147,483,647, so a store that narrowed the
        // value would return a different number.
        fsm.SetData<VarInt64>("total", 5_000_000_000L);
        Assert.Equal("x", (string?)fsm.GetData<VarString>("name"));
        Assert.Equal(5_000_000_000L, (long)fsm.GetData<VarInt64>("total"));
        Assert.Null(fsm.GetData<VarInt32>("absent"));
        Assert.True(fsm.RemoveData("name"));
        Assert.False(fsm.RemoveData("name"));
        // Reading the absent value gives null without an error; it is the conversion to int that
        // throws. The assignment is there to force that conversion.
        var e = Assert.Throws<FrameworkException>(() => { int _ = fsm.GetData<VarInt32>("absent"); });
        Assert.Equal("The variable is empty.", e.Message);
        Assert.Throws<FrameworkException>(() => fsm.SetData<VarInt32>("", 1));
    }

    private sealed class NoopState : FsmState<object> { }
}
