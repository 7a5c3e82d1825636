/*
 * Checks the life of a framework root: how its components are created and found, in what order
 * they and the modules update, how a handler's failure reaches the engine, and how a restart
 * replaces one root with the next. The helper classes write their calls into shared lists, so a
 * single list shows the order between different objects. Some of these logs are static and outlive
 * a test, so the tests that use them set or clear them first.
 */
using Trovala.Engine.Core;
using Trovala.Framework.Events;
using Trovala.Framework.Procedures;
using Trovala.Framework.Settings;
using Trovala.Framework.StateMachines;
using Trovala.Framework.Tests.Support;
using Trovala.Framework.UI;

namespace Trovala.Framework.Tests.Core;

public class FrameworkRootTests
{
    private sealed class Recorder
    {
        public readonly List<string> Calls = new();
    }

    /// <summary>
    /// The framework makes the module from its type alone, so the log is handed over through a
    /// static field. While Log is null, the null checks make the module record nothing.
    /// </summary>
    private sealed class RecordingModule : FrameworkModule
    {
        public static Recorder? Log;
        public override int Priority => 20;
        protected override void Update(float e, float r) => Log?.Calls.Add($"module {e:0.000} {r:0.000}");
        protected override void Shutdown() => Log?.Calls.Add("module shutdown");
    }

    private sealed class AppComponent : FrameworkComponent
    {
        /// <summary>
        /// Each component starts with its own recorder, and a setup callback may replace it with a
        /// shared one. The callback runs before OnCreated, so the "created" entry already lands in
        /// the shared log and shows the configured Setting.
        /// </summary>
        public Recorder Log = new();
        public int Setting;
        public override int Priority => 25;
        protected override void OnCreated() { base.OnCreated(); Log.Calls.Add($"created {Setting}"); }
        protected override void OnFrameworkUpdate(float e, float r) => Log.Calls.Add("app");
        protected override void OnFrameworkShutdown() => Log.Calls.Add("app shutdown");
        protected override void OnTeardown() { base.OnTeardown(); Log.Calls.Add("teardown"); }
    }

    [Fact]
    public void The_twenty_components_and_the_application_ones_are_found_by_type_in_creation_order()
    {
        using var f = new TestFramework(s => s.AddComponent<AppComponent>(c => c.Setting = 7));
        var types = f.Root.Components.Select(c => c.GetType()).ToList();
        Assert.Equal(FrameworkSetup.BuiltinComponentTypes.Append(typeof(AppComponent)), types);
        foreach (var type in FrameworkSetup.BuiltinComponentTypes)
            Assert.IsType(type, f.Root.Get(type));
        var app = f.Get<AppComponent>();
        Assert.Equal("created 7", app.Log.Calls[0]);
        Assert.Same(f.Root, app.Framework);
        Assert.Equal(FrameworkRoot.ObjectName, f.Root.Owner.Name);
        Assert.Equal("Procedure", f.Get<ProcedureComponent>().Owner.Name);
        Assert.Same(f.World.PersistentScene, f.Root.Owner.Scene);
    }

    [Fact]
    public void A_second_component_of_one_type_is_refused()
    {
        using var f = new TestFramework();
        var e = Assert.Throws<FrameworkException>(() => f.Root.AddFrameworkComponent<UIComponent>());
        Assert.Equal($"Framework component type '{typeof(UIComponent).FullName}' is already exist.", e.Message);
        // The setup refuses the duplicate by itself, before any root is built from it.
        Assert.Throws<FrameworkException>(() => new FrameworkSetup().AddComponent<AppComponent>().AddComponent<AppComponent>());
    }

    [Fact]
    public void Modules_and_components_update_by_priority_with_game_and_real_seconds()
    {
        var log = new Recorder();
        RecordingModule.Log = log;
        using var f = new TestFramework(s => s.AddComponent<AppComponent>(c => c.Log = log));
        // The setup doesn't mention this module; asking for it by type brings it in. FindModule
        // must then return the same instance.
        f.Root.GetModule<RecordingModule>();
        Assert.Same(f.Root.GetModule<RecordingModule>(), f.Root.FindModule<RecordingModule>());
        f.World.Time.TimeScale = 0.5f;
        // Removes the "created" entry, so that the log holds just the calls of the next frame.
        log.Calls.Clear();
        f.RunFrames(1);
        // App (25) runs before the module (20); the game clock runs at half the real one.
        Assert.Equal(["app", "module 0.008 0.017"], log.Calls);
        // The static field outlives the test. It is emptied before f is disposed, so the module's
        // shutdown isn't recorded either.
        RecordingModule.Log = null;
    }

    private sealed class TrackedProcedure : ProcedureBase
    {
        /// <summary>
        /// Static, so one list collects the calls of the procedure made before the restart and of
        /// the one made after it.
        /// </summary>
        public static readonly List<string> Calls = new();
        protected override void OnEnter(IFsm<IProcedureManager> owner) => Calls.Add("enter");
        protected override void OnLeave(IFsm<IProcedureManager> owner, bool isShutdown) => Calls.Add($"leave {isShutdown}");
        protected override void OnDestroy(IFsm<IProcedureManager> owner) => Calls.Add("destroy");
    }

    [Fact]
    public void Restart_shuts_everything_down_in_reverse_and_builds_it_again_with_the_start_scene()
    {
        TrackedProcedure.Calls.Clear();
        var sceneBuilds = 0;
        var log = new Recorder();
        using var f = new TestFramework(s =>
        {
            // The start scene is registered in beforeStart, so the world knows it by the time the
            // framework starts. The registration outlives the restart, which is why sceneBuilds
            // reaches 2.
            s.StartSceneAssetName = "Assets/Test/Start.unity";
            s.Configure<ProcedureComponent>(p => p.SetEntrance<TrackedProcedure>());
            s.AddComponent<AppComponent>(c => c.Log = log);
        }, beforeStart: h => h.World.Assets.RegisterScene("Assets/Test/Start.unity", scene =>
        {
            sceneBuilds++;
            scene.CreateObject("entry");
        }));
        f.RunFrames(2);
        var oldRoot = f.Root;
        var oldUi = f.Get<UIComponent>();
        var oldEntry = f.World.GetScene("Assets/Test/Start.unity")!.RootObjects.Single();
        // Set but not saved, so the value can reach the new store only if shutting down saves it.
        f.Get<SettingComponent>().SetString("UserToken", "abc");
        log.Calls.Clear();

        // Restart just marks the root. The shutdown and the rebuild happen in the next frame, so
        // the caller can still use the old root until then.
        oldRoot.Restart();
        Assert.True(oldRoot.IsRestartPending);
        // The old component gets one more update in this frame and then shuts down. The new one is
        // created before the old one's teardown, which is why "created 0" comes ahead of
        // "teardown" in the log.
        f.RunFrames(1);

        Assert.True(oldRoot.IsShutdown);
        Assert.False(oldRoot.Owner.IsAlive);
        Assert.False(oldEntry.IsAlive);
        Assert.NotSame(oldRoot, f.Root);
        Assert.Equal(2, f.Root.Generation);
        Assert.NotSame(oldUi, f.Get<UIComponent>());
        Assert.Equal(2, sceneBuilds);
        // Looks at the first three calls and leaves open whether the new procedure has already
        // been entered. The check two frames later compares the whole list.
        Assert.Equal(["enter", "leave True", "destroy"], TrackedProcedure.Calls.Take(3));
        // The old application component shut down, was torn down, and a new one was created.
        Assert.Equal(["app", "app shutdown", "created 0", "teardown"], log.Calls);
        // Unsaved settings were saved on the way down, so the new store reads them back.
        Assert.Equal("abc", f.Get<SettingComponent>().GetString("UserToken"));

        f.RunFrames(2);
        Assert.Equal(["enter", "leave True", "destroy", "enter"], TrackedProcedure.Calls);
        // Finding exactly one scene shows that the old copy was unloaded and not left beside the
        // new one.
        Assert.Single(f.World.Scenes, s => s.AssetName == "Assets/Test/Start.unity");
    }

    private sealed class FaultyArgs : GameEventArgs
    {
        public static readonly int EventId = EventIdRegistry.IdOf<FaultyArgs>();
        public override int Id => EventId;
        public override void Clear() { }
    }

    [Fact]
    public void A_failing_handler_does_not_stop_the_update_and_its_fault_reaches_the_engine()
    {
        using var f = new TestFramework();
        var events = f.Get<EventComponent>();
        var reached = new List<string>();
        // Subscribed ahead of the recording handler, so the throw comes first and the second
        // handler is reached only if delivery goes on after it.
        events.Subscribe(FaultyArgs.EventId, (_, _) => throw new InvalidOperationException("boom"));
        events.Subscribe(FaultyArgs.EventId, (_, _) => reached.Add("second handler"));
        events.Fire(this, new FaultyArgs());
        events.Fire(this, new FaultyArgs());
        // The fault arrives wrapped twice: HookException holds a FrameworkUpdateException, which
        // holds the handler's own exception. Two events each failed once, so the count is 2
        // although they surface as one throw at the end of the frame.
        var e = Assert.Throws<HookException>(() => f.RunFrames(1));
        var inner = Assert.IsType<FrameworkUpdateException>(e.InnerException);
        Assert.Equal("boom", inner.InnerException!.Message);
        Assert.Equal(2, inner.FailureCount);
        Assert.Equal(["second handler", "second handler"], reached);
        // This frame must not throw: the failures were reported once, and the failed events don't
        // come back.
        f.RunFrames(1);
    }
}
