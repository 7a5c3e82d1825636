/*
 * Drives a headless host frame by frame and checks what its world does between and inside frames:
 * posted work, scene loading, prefabs, the transform tree and component lookups. Each test makes
 * its own host through NewHost, with its own new data folder, and disposes it at the end. Nothing
 * advances until RunFrame, RunFrames or RunUntil is called, so several tests assert once before a
 * frame and again after it to pin down when an effect lands.
 */
using Trovala.Engine.Core;
using Trovala.Engine.Hosts;

namespace Trovala.Engine.Tests.Core;

public class HostTests
{
    private static HeadlessHost NewHost() =>
        new(new HostOptions { DataFolder = TempFolder.NewPath() });

    /// <summary>
    /// The condition asks for more than 100 frames but the budget is 5, so it has to fail. The last
    /// value is 5 because the frame count starts at 0 and rises by one a frame. The message is
    /// expected to quote the value lambda as it is spelled here, so renaming the variable means
    /// changing the first assertion too.
    /// </summary>
    [Fact]
    public void RunUntil_failure_names_the_condition_and_last_value()
    {
        using var host = NewHost();
        var e = Assert.Throws<RunUntilException>(() =>
            host.RunUntil(() => host.World.Time.FrameCount, f => f > 100, maxFrames: 5));
        Assert.Contains("host.World.Time.FrameCount", e.Message);
        Assert.Contains("last value: 5", e.Message);
        Assert.Contains("5 frames", e.Message);
    }

    [Fact]
    public void Posted_work_runs_on_the_next_frame_and_external_work_is_awaited()
    {
        using var host = NewHost();
        var done = false;
        var doneOnFrame = -1L;
        // Taken before the worker starts, so the host already knows that a result is pending when
        // RunUntil begins.
        var token = host.World.TrackExternalWork();
        // A thread of its own: a busy thread pool must not hold the result back past the frame budget.
        var worker = new Thread(() =>
        {
            Thread.Sleep(120);
            // Posted before the token is released. The other way round there would be a moment
            // with neither external work nor a posted result, and the host would have nothing to
            // wait for.
            host.World.Post(() => { done = true; doneOnFrame = host.World.Time.FrameCount; });
            token.Dispose();
        }) { IsBackground = true };
        var clock = System.Diagnostics.Stopwatch.StartNew();
        worker.Start();
        host.RunUntil(() => done, maxFrames: 600);
        var elapsed = clock.Elapsed;
        Assert.True(done);
        // The host waits in real time for the result instead of running frames meanwhile: a frame that nothing woke
        // waits a slice of about 50 ms, so the frames it took are bounded by the time it took, however busy the
        // machine is (a host that did not wait would run thousands of frames in those 120 ms).
        var bound = elapsed.TotalMilliseconds / 40 + 3;
        // With 120 ms elapsed the bound is 120 / 40 + 3 = 6 frames, while slices of 50 ms need
        // about three. Dividing by 40 and adding 3 leaves room for short slices and for the frames
        // at either end.
        Assert.True(doneOnFrame <= bound, $"the result came on frame {doneOnFrame} after {elapsed.TotalMilliseconds:F0} ms");
        // The result is posted before the token is disposed, so RunUntil can return while the
        // worker still holds it. Joining the thread makes sure the token is gone before
        // HasExternalWork is read.
        Assert.True(worker.Join(TimeSpan.FromSeconds(10)));
        Assert.False(host.World.HasExternalWork);
    }

    [Fact]
    public void Results_posted_together_wake_one_frame_and_leave_no_stale_wake()
    {
        using var host = NewHost();
        using var token = host.World.TrackExternalWork();
        var ran = 0;
        // Five posts are queued before a frame runs, and the single frame below has to run them
        // all.
        for (var i = 0; i < 5; i++) host.World.Post(() => ran++);
        host.RunFrame();
        Assert.Equal(5, ran);
        // Everything posted has run: the next wait has nothing to wake for.
        Assert.False(host.World.WaitForPost(TimeSpan.Zero));
        // Consuming the earlier wake must not deafen the host: a new post has to signal again,
        // even before a frame runs it.
        host.World.Post(() => ran++);
        Assert.True(host.World.WaitForPost(TimeSpan.Zero));
    }

    [Fact]
    public void Scenes_load_additively_by_asset_name_and_unload()
    {
        using var host = NewHost();
        Recorder? part = null;
        // The builder runs when the scene is loaded, not here. It hands the component out through
        // the captured variable, so its log can still be read after the scene has gone.
        host.World.Assets.RegisterScene("Assets/Test/Level.unity", s =>
        {
            var root = s.CreateObject("thing");
            part = host.World.CreateObject("part", root).AddComponent<Recorder>();
        });
        var op = host.World.LoadSceneAsync("Assets/Test/Level.unity");
        // Loading takes effect in the next frame, so the operation must still be pending at this
        // point.
        Assert.False(op.IsDone);
        host.RunFrame();
        Assert.True(op.IsDone);
        Assert.Null(op.Error);
        var scene = op.Scene!;
        Assert.Equal("Level", scene.Name);
        var thing = scene.RootObjects.Single();
        Assert.Same(scene, host.World.GetScene("Assets/Test/Level.unity"));

        // Unloading kills the objects within the call, as the next assertion shows without a frame
        // in between. The scene list is checked after one more frame.
        host.World.UnloadScene(scene);
        Assert.False(thing.IsAlive);
        host.RunFrame();
        Assert.DoesNotContain(scene, host.World.Scenes);
        // The unloaded scene's objects are torn down like destroyed ones and stop running.
        Assert.Equal(["deactivated", "teardown"], part!.Log.TakeLast(2));
        // Remembers the log length after teardown; a tick in the three frames that follow would
        // make it grow.
        var hooks = part.Log.Count;
        host.RunFrames(3);
        Assert.Equal(hooks, part.Log.Count);

        // A path that was never registered does not throw here. The operation completes in the
        // next frame like a good one and carries the reason in Error.
        var missing = host.World.LoadSceneAsync("Assets/Test/Nope.unity");
        host.RunFrame();
        Assert.True(missing.IsDone);
        Assert.Equal("Scene asset 'Assets/Test/Nope.unity' is not registered.", missing.Error);
    }

    [Fact]
    public void Prefab_is_built_completely_before_its_components_wake()
    {
        using var host = NewHost();
        var seen = "";
        host.World.Assets.RegisterPrefab("Assets/Test/Thing.prefab", root =>
        {
            // The tag is set after the component is added, yet the object must come back with both
            // in place. No frame runs in this test, so the two hooks in the log were called inside
            // Instantiate, and no tick follows them.
            root.AddComponent<Recorder>(r => r.OnTickAction = null);
            root.Tag = "built";
        });
        var parent = host.World.CreateObject("parent");
        var made = host.World.Instantiate("Assets/Test/Thing.prefab", parent);
        seen = made.Tag;
        Assert.Equal("built", seen);
        Assert.Equal("Thing", made.Name);
        Assert.Same(parent, made.Parent);
        Assert.True(made.ActiveInHierarchy);
        Assert.Equal(new[] { "created", "activated" }, made.GetComponent<Recorder>()!.Log);
    }

    [Fact]
    public void Transform_tree_composes_and_sibling_order_is_kept()
    {
        using var host = NewHost();
        var root = host.World.CreateObject("root");
        root.Transform.LocalPosition = new(100, 50);
        root.Transform.LocalScale = new(2, 2);
        var a = host.World.CreateObject("a", root);
        var b = host.World.CreateObject("b", root);
        a.Transform.LocalPosition = new(10, 0);
        // The parent's scale applies to the child's offset before the parent's position is added:
        // 100 + 10 * 2 = 120 across and 50 + 0 * 2 = 50 down.
        Assert.Equal(new System.Numerics.Vector2(120, 50), a.Transform.Position);

        b.Transform.SetAsFirstSibling();
        Assert.Equal(new[] { "b", "a" }, root.Transform.Children.Select(c => c.Owner.Name));
        Assert.Same(a, root.Find("a"));

        // Without a parent, local and world values are the same, so keeping the world transform
        // moves the parent's share into the child: position 120 and scale 1 * 2 = 2.
        a.SetParent(null, keepWorldTransform: true);
        Assert.Equal(120, a.Transform.LocalPosition.X, 3);
        Assert.Equal(2, a.Transform.LocalScale.X, 3);
    }

    [Fact]
    public void Finding_components_down_the_tree_allocates_nothing_once_warm()
    {
        using var host = NewHost();
        var root = host.World.CreateObject("root");
        var branch = host.World.CreateObject("branch", root);
        host.World.CreateObject("twig", branch);
        var leaf = host.World.CreateObject("leaf", branch).AddComponent<Recorder>();
        // Room for four entries up front, so adding the one match never has to grow the list
        // during the measured calls.
        var found = new List<Recorder>(4);

        var hits = 0;
        // Counts correct answers instead of asserting, which keeps assertion code out of the
        // measured loop. One call adds three hits when all three lookups find the leaf.
        void Look()
        {
            if (ReferenceEquals(root.GetComponentInChildren<Recorder>(), leaf)) hits++;
            if (ReferenceEquals(host.World.FindObjectOfType<Recorder>(), leaf)) hits++;
            found.Clear();
            host.World.FindObjectsOfType(found);
            if (found.Count == 1 && ReferenceEquals(found[0], leaf)) hits++;
        }

        // The warm-up call: whatever the lookups set up on first use is paid for before the
        // allocation counter is read.
        Look();
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 100; i++) Look();
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        // One warm-up call and 100 measured ones, three hits each, make 303. This proves the
        // lookups really found the leaf while they allocated nothing.
        Assert.Equal(3 * 101, hits);
        Assert.Equal(0, allocated);
    }
}
