/*
 * Fixes the order and timing in which a world calls the hooks of its components. A recording
 * component writes each hook it receives into a list, and the tests compare that list after
 * activating, reparenting, disabling or destroying objects. Activation hooks run inside the call
 * that causes them, while first-frame, tick and teardown hooks wait for a host frame. Tests
 * therefore clear the list between steps and run frames explicitly.
 */
using Trovala.Engine.Core;
using Trovala.Engine.Hosts;

namespace Trovala.Engine.Tests.Core;

/// <summary>
/// Several recorders can share one list, which makes the order between components visible. The tag
/// then tells their entries apart.
/// </summary>
public sealed class Recorder : Component
{
    public List<string> Log { get; set; } = new();
    public string Tag { get; set; } = "";
    /// <summary>
    /// Lets a test act from inside a tick, for example to destroy an object, add a component or
    /// throw.
    /// </summary>
    public Action<Recorder>? OnTickAction { get; set; }

    private void Add(string hook) => Log.Add(Tag.Length == 0 ? hook : $"{Tag}.{hook}");
    protected override void OnCreated() => Add("created");
    protected override void OnActivated() => Add("activated");
    protected override void OnFirstFrame() => Add("first");
    /// <summary>
    /// The entry is written before the action runs, so the tick is logged even when the action
    /// throws, and ahead of hooks the action triggers.
    /// </summary>
    protected override void OnTick(float dt) { Add("tick"); OnTickAction?.Invoke(this); }
    protected override void OnFixedTick(float dt) => Add("fixed");
    protected override void OnDeactivated() => Add("deactivated");
    protected override void OnTeardown() => Add("teardown");
}

public class HookOrderTests
{
    private static HeadlessHost NewHost() =>
        new(new HostOptions { DataFolder = TempFolder.NewPath() });

    [Fact]
    public void Full_life_runs_hooks_in_order()
    {
        using var host = NewHost();
        var log = new List<string>();
        var o = host.World.CreateObject("a");
        // The callback runs before the created hook. Assigning the list after AddComponent
        // returned would send the first two entries to the default list.
        o.AddComponent<Recorder>(r => r.Log = log);
        Assert.Equal(new[] { "created", "activated" }, log);

        host.RunFrame(); // 1/60 s: no fixed step is due yet
        Assert.Equal(new[] { "created", "activated", "first", "tick" }, log);

        log.Clear();
        host.RunFrame(); // accumulated 2/60 s > 0.02: one fixed step before the tick
        Assert.Equal(new[] { "fixed", "tick" }, log);

        log.Clear();
        o.SetActive(false);
        o.SetActive(true);
        host.RunFrame();
        // Only the first two entries are checked by position, because a fixed step may also fall
        // into this frame.
        Assert.Equal("deactivated", log[0]);
        Assert.Equal("activated", log[1]);
        Assert.DoesNotContain("first", log);
        Assert.DoesNotContain("created", log);

        log.Clear();
        o.Destroy();
        // The object counts as dead at once, but its hooks wait for the next frame, where it gets
        // no further tick.
        Assert.False(o.IsAlive);
        Assert.Empty(log);
        host.RunFrame();
        Assert.Equal(new[] { "deactivated", "teardown" }, log);
    }

    [Fact]
    public void Component_on_inactive_object_waits_until_first_activation()
    {
        using var host = NewHost();
        var log = new List<string>();
        var parent = host.World.CreateObject("parent", active: false);
        var child = host.World.CreateObject("child", parent);
        child.AddComponent<Recorder>(r => r.Log = log);
        // The child is active itself, but its inactive parent holds back every hook, including
        // created, however many frames pass.
        host.RunFrames(3);
        Assert.Empty(log);
        Assert.False(child.ActiveInHierarchy);

        parent.SetActive(true);
        Assert.Equal(new[] { "created", "activated" }, log);
        host.RunFrame();
        Assert.Contains("first", log);
    }

    [Fact]
    public void Destroyed_never_created_component_gets_no_teardown()
    {
        using var host = NewHost();
        var log = new List<string>();
        var o = host.World.CreateObject("o", active: false);
        o.AddComponent<Recorder>(r => r.Log = log);
        // The component was never activated, so it was never created, and there is nothing to
        // deactivate or tear down.
        o.Destroy();
        host.RunFrame();
        Assert.Empty(log);
    }

    [Fact]
    public void Destroy_during_a_tick_stops_later_hooks_that_frame()
    {
        using var host = NewHost();
        var log = new List<string>();
        var victim = host.World.CreateObject("victim");
        var killer = host.World.CreateObject("killer");
        // The killer ticks first (registered first), destroys the victim, which then gets no tick.
        killer.AddComponent<Recorder>(r => { r.Log = log; r.Tag = "k"; r.OnTickAction = _ => victim.Destroy(); });
        victim.AddComponent<Recorder>(r => { r.Log = log; r.Tag = "v"; });
        // Drops the created and activated entries that adding the components wrote, so that only
        // the frame itself is compared.
        log.Clear();
        host.RunFrame();
        // First-frame hooks run for both components before any tick, so the victim still gets its
        // own. Its teardown comes at the end of this same frame, not the next.
        Assert.Equal(new[] { "k.first", "v.first", "k.tick", "v.deactivated", "v.teardown" }, log);
        Assert.Null(victim.Scene!.RootObjects.FirstOrDefault(r => r == victim));
    }

    [Fact]
    public void Component_added_during_tick_starts_next_frame()
    {
        using var host = NewHost();
        var log = new List<string>();
        var o = host.World.CreateObject("o");
        var added = false;
        o.AddComponent<Recorder>(r =>
        {
            r.Tag = "a";
            r.Log = log;
            r.OnTickAction = self =>
            {
                // Without this guard each tick would add another component, and the second frame
                // would log more than one newcomer.
                if (added) return;
                added = true;
                self.Owner.AddComponent<Recorder>(n => { n.Tag = "b"; n.Log = log; });
            };
        });
        host.RunFrame();
        Assert.Equal(new[] { "a.created", "a.activated", "a.first", "a.tick", "b.created", "b.activated" }, log);
        log.Clear();
        host.RunFrame();
        // A fixed step is due in the second frame, at 2/60 s against 0.02, and is filtered out as
        // irrelevant here. The newcomer's first-frame hook runs before the ticks of older
        // components.
        Assert.Equal(new[] { "b.first", "a.tick", "b.tick" }, log.Where(l => !l.EndsWith("fixed")));
    }

    [Fact]
    public void Disabling_a_component_only_deactivates_that_component()
    {
        using var host = NewHost();
        var log = new List<string>();
        var o = host.World.CreateObject("o");
        var r = o.AddComponent<Recorder>(x => x.Log = log);
        host.RunFrame();
        log.Clear();
        r.Enabled = false;
        host.RunFrame();
        // The exact list proves that a disabled component gets neither tick nor fixed step in the
        // frame that follows.
        Assert.Equal(new[] { "deactivated" }, log);
        r.Enabled = true;
        // Enabling again takes effect at once, with no frame in between.
        Assert.Equal("activated", log[^1]);
    }

    [Fact]
    public void Reparenting_under_inactive_parent_deactivates()
    {
        using var host = NewHost();
        var log = new List<string>();
        var hidden = host.World.CreateObject("hidden", active: false);
        var o = host.World.CreateObject("o");
        o.AddComponent<Recorder>(x => x.Log = log);
        // Activity is inherited, so moving under an inactive parent fires the hook at once, though
        // the object's own active state is unchanged. Going back to the root undoes it the same
        // way.
        o.SetParent(hidden);
        Assert.False(o.ActiveInHierarchy);
        Assert.Equal("deactivated", log[^1]);
        o.SetParent(null);
        Assert.True(o.ActiveInHierarchy);
        Assert.Equal("activated", log[^1]);
    }

    [Fact]
    public void Hook_exception_fails_the_headless_frame_but_the_world_goes_on()
    {
        using var host = NewHost();
        var o = host.World.CreateObject("o");
        var ticks = 0;
        // The counter rises before the throw, so the failed tick counts too. A final value of 2
        // shows that the component is still ticked in the frame after its failure.
        o.AddComponent<Recorder>(r => r.OnTickAction = _ => { ticks++; if (ticks == 1) throw new InvalidOperationException("boom"); });
        // The headless host passes the failure on to the caller of RunFrame, wrapped in a
        // HookException that keeps the original message.
        var e = Assert.Throws<HookException>(() => host.RunFrame());
        Assert.Contains("boom", e.Message);
        host.RunFrame();
        Assert.Equal(2, ticks);
    }
}
