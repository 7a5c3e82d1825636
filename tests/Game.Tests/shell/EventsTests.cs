/*
 * Exercises the process-wide event bus: registration, call order, changes made while a raise is
 * running, and the dropping of listeners whose scene object was destroyed. Handlers write to a
 * log, and the tests compare that log right after Raise, which calls them synchronously without a
 * frame. The bus is a static instance, so the constructor and Dispose both reset it, and the
 * collection attribute keeps the class from running in parallel with others in the same
 * collection.
 */
using Trovala.Engine.Core;
using Trovala.Shell.GameEvents;

namespace Trovala.Tests.Shell;

/// <summary>
/// A listener whose delegate target is a scene component, which lets the bus notice that its object
/// was destroyed. It keeps its own call list, so a test can tell which of several components ran.
/// </summary>
public sealed class ListenerComponent : Component
{
    public List<string> Calls { get; } = new();
    public string Name { get; set; } = "";

    public void OnSpin(ServerSpinEvent e) => Calls.Add(Name);
}

/// <summary>A plain (non-scene) owner, like a manager or a procedure.</summary>
public sealed class PlainOwner(List<string> log, string name)
{
    public void OnSpin(ServerSpinEvent e) => log.Add(name);
    public void OnLogin(ServerLoginEvent e) => log.Add(name + ":login");
}

[Collection(ProcessSingletons.Name)]
public sealed class EventsTests : IDisposable
{
    private readonly TempFolder _folder = new();
    private readonly World _world;
    private readonly List<string> _log = new();

    public EventsTests()
    {
        // Clears listeners that an earlier test may have left on the shared bus.
        Events.ResetInstance();
        _world = new World(_folder.Path);
    }

    public void Dispose()
    {
        Events.ResetInstance();
        _folder.Dispose();
    }

    /// <summary>
    /// Read afresh on each use, because a stored reference would go on pointing at the old bus
    /// after a reset.
    /// </summary>
    private static Events Bus => Events.instance;

    private ListenerComponent NewComponent(string name)
    {
        var o = _world.CreateObject(name);
        var c = o.AddComponent<ListenerComponent>();
        c.Name = name;
        return c;
    }

    /// <summary>
    /// The lambda captures the name, so its target is a closure and not the test or a component;
    /// callers therefore pass an owner. Two calls with the same name give unequal delegates, so a
    /// listener cannot be removed by calling this again.
    /// </summary>
    private Events.EventDelegate<ServerSpinEvent> Logger(string name) => _ => _log.Add(name);

    [Fact]
    public void Raise_without_listeners_does_nothing()
    {
        Bus.Raise(new ServerDelayEvent(new Dictionary<string, object>()));
        Assert.False(Bus.HasChain(typeof(ServerDelayEvent)));
    }

    [Fact]
    public void Lookup_is_by_the_exact_run_time_class()
    {
        Bus.AddListener<GameEvent>(this, _ => _log.Add("base"));
        Bus.AddListener(this, Logger("spin"));
        // The variable is typed as the base class on purpose: the bus must go by the object's
        // class, so only "spin" runs here and "base" runs only for the plain GameEvent.
        GameEvent held = new ServerSpinEvent();
        Bus.Raise(held);
        Bus.Raise(new GameEvent());
        Assert.Equal(["spin", "base"], _log);
    }

    [Fact]
    public void Listeners_run_in_registration_order_and_a_double_registration_runs_twice()
    {
        var a = new PlainOwner(_log, "a");
        var b = new PlainOwner(_log, "b");
        Bus.AddListener<ServerSpinEvent>(a.OnSpin);
        Bus.AddListener<ServerSpinEvent>(b.OnSpin);
        Bus.AddListener<ServerSpinEvent>(a.OnSpin);
        Bus.Raise(new ServerSpinEvent());
        Assert.Equal(["a", "b", "a"], _log);

        // One removal takes the newest equal entry away and leaves the first registration of a in place.
        _log.Clear();
        // Naming the method again makes a new delegate, so removal has to match by target and
        // method, not by reference.
        Bus.RemoveListener<ServerSpinEvent>(a.OnSpin);
        Bus.Raise(new ServerSpinEvent());
        Assert.Equal(["a", "b"], _log);

        Bus.RemoveListener<ServerSpinEvent>(a.OnSpin);
        Bus.RemoveListener<ServerSpinEvent>(b.OnSpin);
        // The second removal of b finds nothing, and the login event never had a chain; both must
        // pass quietly. Once the last entry is gone the chain itself goes too.
        Bus.RemoveListener<ServerSpinEvent>(b.OnSpin);
        Bus.RemoveListener<ServerLoginEvent>(b.OnLogin);
        Assert.False(Bus.HasChain(typeof(ServerSpinEvent)));
    }

    [Fact]
    public void Listeners_of_destroyed_scene_objects_are_dropped_and_live_ones_stay()
    {
        var gone1 = NewComponent("gone1");
        var live = NewComponent("live");
        var gone2 = NewComponent("gone2");
        // The live listener sits between two that will be destroyed, so a sweep that loses its
        // place after a removal would skip or drop the wrong one. The count goes from 3 to 1 in a
        // single raise.
        foreach (var c in new[] { gone1, live, gone2 }) Bus.AddListener<ServerSpinEvent>(c.OnSpin);
        gone1.Owner.Destroy();
        gone2.Owner.Destroy();

        Bus.Raise(new ServerSpinEvent());
        Assert.Empty(gone1.Calls);
        Assert.Empty(gone2.Calls);
        Assert.Single(live.Calls);
        Assert.Equal(1, Bus.ListenerCount<ServerSpinEvent>());

        live.Owner.Destroy();
        Bus.Raise(new ServerSpinEvent());
        Assert.False(Bus.HasChain(typeof(ServerSpinEvent)));
    }

    [Fact]
    public void An_explicit_scene_owner_lets_a_lambda_be_swept_with_its_object()
    {
        var c = NewComponent("owner");
        // The component is named as owner because the lambda's own target is a closure with no
        // link to the scene object.
        Bus.AddListener(c, Logger("lambda"));
        c.Owner.Destroy();
        Bus.Raise(new ServerSpinEvent());
        Assert.Empty(_log);
        Assert.False(Bus.HasChain(typeof(ServerSpinEvent)));
    }

    [Fact]
    public void A_throwing_listener_ends_the_raise_and_the_next_raise_calls_everyone_again()
    {
        var fail = true;
        Bus.AddListener(this, Logger("first"));
        Bus.AddListener<ServerSpinEvent>(this, _ =>
        {
            _log.Add("thrower");
            // The exception leaves Raise unchanged and "after" is not reached. The bus must keep
            // no half-finished state, since the second raise has to call all three listeners.
            if (fail) throw new InvalidOperationException("listener failed");
        });
        Bus.AddListener(this, Logger("after"));

        var e = Assert.Throws<InvalidOperationException>(() => Bus.Raise(new ServerSpinEvent()));
        Assert.Equal("listener failed", e.Message);
        Assert.Equal(["first", "thrower"], _log);

        fail = false;
        _log.Clear();
        Bus.Raise(new ServerSpinEvent());
        Assert.Equal(["first", "thrower", "after"], _log);
    }

    [Fact]
    public void A_listener_added_during_a_raise_is_first_called_by_the_next_raise()
    {
        var added = false;
        Bus.AddListener<ServerSpinEvent>(this, _ =>
        {
            _log.Add("adder");
            // Keeps the second raise from registering another "late" listener.
            if (added) return;
            added = true;
            Bus.AddListener(this, Logger("late"));
        });
        // The walk covers the listeners present when the raise began, so "late" is registered but
        // not yet called.
        Bus.Raise(new ServerSpinEvent());
        Assert.Equal(["adder"], _log);
        Bus.Raise(new ServerSpinEvent());
        Assert.Equal(["adder", "adder", "late"], _log);
    }

    [Fact]
    public void A_listener_removed_during_a_raise_still_runs_in_that_raise_only()
    {
        var victim = new PlainOwner(_log, "victim");
        Bus.AddListener<ServerSpinEvent>(this, _ =>
        {
            _log.Add("remover");
            // The removal happens while the walk is under way, so the victim still runs once. In
            // the second raise the same call finds nothing to remove and must not fail.
            Bus.RemoveListener<ServerSpinEvent>(victim.OnSpin);
        });
        Bus.AddListener<ServerSpinEvent>(victim.OnSpin);
        Bus.Raise(new ServerSpinEvent());
        Bus.Raise(new ServerSpinEvent());
        Assert.Equal(["remover", "victim", "remover"], _log);
    }

    [Fact]
    public void A_raise_from_inside_a_listener_completes_before_the_outer_walk_goes_on()
    {
        var depth = 0;
        Bus.AddListener<ServerSpinEvent>(this, _ =>
        {
            _log.Add($"a{depth}");
            // The comparison uses the value before the increment. The outer call logs a0 and
            // raises again with depth 1; the inner call logs a1 and stops nesting, then the inner
            // b runs before the outer b.
            if (depth++ == 0) Bus.Raise(new ServerSpinEvent());
        });
        Bus.AddListener<ServerSpinEvent>(this, _ => _log.Add("b"));
        Bus.Raise(new ServerSpinEvent());
        Assert.Equal(["a0", "a1", "b", "b"], _log);
    }

    /// <summary>
    /// Starts with two entries, the adder and the destroyed component. The adder makes it three and
    /// the sweep takes one away, leaving 2. A sweep that wrote back the list as it stood at the
    /// start of the raise would lose "added" and leave 1.
    /// </summary>
    [Fact]
    public void The_sweep_keeps_changes_made_by_earlier_listeners_of_the_same_raise()
    {
        var gone = NewComponent("gone");
        Bus.AddListener<ServerSpinEvent>(this, _ => Bus.AddListener(this, Logger("added")));
        Bus.AddListener<ServerSpinEvent>(gone.OnSpin);
        gone.Owner.Destroy();
        Bus.Raise(new ServerSpinEvent());
        Assert.Equal(2, Bus.ListenerCount<ServerSpinEvent>());
    }

    [Fact]
    public void RemoveAllListeners_drops_every_registration_of_a_plain_owner()
    {
        var manager = new PlainOwner(_log, "old");
        var other = new PlainOwner(_log, "other");
        Bus.AddListener<ServerSpinEvent>(manager.OnSpin);
        Bus.AddListener<ServerSpinEvent>(manager.OnSpin);
        Bus.AddListener<ServerLoginEvent>(manager.OnLogin);
        Bus.AddListener<ServerSpinEvent>(other.OnSpin);

        // The result counts registrations across event classes, not distinct handlers: two for
        // spin and one for login.
        Assert.Equal(3, Bus.RemoveAllListeners(manager));
        Bus.Raise(new ServerSpinEvent());
        Bus.Raise(new ServerLoginEvent(null));
        Assert.Equal(["other"], _log);
        Assert.False(Bus.HasChain(typeof(ServerLoginEvent)));
    }

    [Fact]
    public void Events_share_the_raisers_map_and_argument_free_events_carry_none()
    {
        var map = new Dictionary<string, object> { ["numeros"] = new[] { 1, 2 } };
        ServerEBEvent? seen = null;
        PlayBingoAnimationEvent? bare = null;
        Bus.AddListener<ServerEBEvent>(this, e => seen = e);
        Bus.AddListener<PlayBingoAnimationEvent>(this, e => bare = e);
        Bus.Raise(new ServerEBEvent(map));
        Bus.Raise(new PlayBingoAnimationEvent());
        // The event holds the raiser's own dictionary, so a listener that changes it changes it
        // for the raiser and for later listeners as well.
        Assert.Same(map, seen!.param);
        Assert.Null(bare!.param);
    }

    [Fact]
    public void A_listener_for_an_event_nobody_raises_is_kept_and_never_called()
    {
        Bus.AddListener<UIPeekClicked>(this, _ => _log.Add("peek"));
        // A different event class from the one listened for, so the registration must survive a
        // raise that does not concern it.
        Bus.Raise(new UIPeekMode(null));
        Assert.Empty(_log);
        Assert.Equal(1, Bus.ListenerCount<UIPeekClicked>());
    }

    [Fact]
    public void A_reset_gives_a_fresh_bus()
    {
        var first = Events.instance;
        // Registered on the first bus only; the count of 0 below shows that nothing is carried
        // over to the new instance.
        first.AddListener(this, Logger("x"));
        Events.ResetInstance();
        Assert.NotSame(first, Events.instance);
        Assert.Equal(0, Events.instance.ListenerCount<ServerSpinEvent>());
    }
}
