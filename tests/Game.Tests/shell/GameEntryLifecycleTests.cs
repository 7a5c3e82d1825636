/*
 * Checks how the static GameEntry properties are filled at start-up and replaced by a restart, and
 * what its managers and analytics do along the way. Properties are read by name through
 * reflection, so the component list below and GameEntry.ManagerOrder can drive the same checks.
 * The state is static: tests that use GameHub dispose it, while those that set up a ShellFramework
 * by hand call Reset at the start and at the end.
 */
using System.Reflection;
using Trovala.Engine.Core;
using Trovala.Framework;
using Trovala.Live;
using Trovala.Live.Missions;
using Trovala.Live.Triggers;
using Trovala.Shell.Analytics;
using Trovala.Shell.GameData;
using Trovala.Shell.GameEvents;
using Trovala.Shell.Hub;
using Trovala.Shell.Items;
using Trovala.Toolkit.Pools;
using Trovala.Toolkit.Utilities;

namespace Trovala.Tests.Shell;

[Collection(ProcessSingletons.Name)]
public sealed class GameEntryLifecycleTests
{
    /// <summary>
    /// These must match public static property names on GameEntry. A name with no such property
    /// makes the lookup below fail with a null reference.
    /// </summary>
    private static readonly string[] Components =
    [
        "Base", "Config", "DataNode", "DataTable", "Debugger", "Download", "Entity", "Event", "FileSystem", "Fsm",
        "Localization", "Network", "ObjectPool", "Procedure", "Resource", "Scene", "Setting", "Sound", "UI", "WebRequest",
        "BuiltinData", "Analytics", "Item", "Data",
    ];

    private static object? Property(string name) =>
        typeof(GameEntry).GetProperty(name, BindingFlags.Public | BindingFlags.Static)!.GetValue(null);

    /// <summary>
    /// Holds references to the current instances, so a snapshot taken before a restart can be
    /// compared by identity with one taken after. A name present in both lists would make
    /// ToDictionary throw.
    /// </summary>
    private static Dictionary<string, object?> Snapshot() =>
        Components.Concat(GameEntry.ManagerOrder).ToDictionary(n => n, Property);

    [Fact]
    public void Each_manager_is_built_in_order_seeing_every_earlier_property_set_and_every_later_one_empty()
    {
        var seen = new List<string>();
        // Mismatches are collected rather than asserted inside the callback, so one run reports
        // them all and start-up is not interrupted.
        var problems = new List<string>();
        void Check(string manager)
        {
            seen.Add(manager);
            var index = GameEntry.ManagerOrder.ToList().IndexOf(manager);
            foreach (var c in Components)
                if (Property(c) is null) problems.Add($"{manager}: component {c} empty");
            for (var i = 0; i < GameEntry.ManagerOrder.Count; i++)
            {
                var set = Property(GameEntry.ManagerOrder[i]) is not null;
                // A manager counts as set up to and including the one just announced. At index 2,
                // entries 0 to 2 must be set and entry 3 onwards must still be null.
                if (set != (i <= index)) problems.Add($"{manager}: {GameEntry.ManagerOrder[i]} {(set ? "set" : "empty")}");
            }
        }
        // Subscribed before the hub exists, because the managers are built inside its constructor.
        // The event is static, so the finally block must detach the handler or it would run in
        // later tests.
        GameEntry.ManagerInitialised += Check;
        try
        {
            using var hub = new GameHub();
            Assert.Equal(GameEntry.ManagerOrder, seen);
            Assert.Empty(problems);
            Assert.All(Snapshot(), p => Assert.NotNull(p.Value));
        }
        finally
        {
            GameEntry.ManagerInitialised -= Check;
        }
    }

    [Fact]
    public void The_managers_initialised_at_start_up_have_subscribed_before_the_first_procedure_runs()
    {
        using var hub = new GameHub();
        var events = GameEntry.Event!;
        Assert.All(TriggerManager.TriggerEventIds, id => Assert.True(events.Count(id) > 0));
        Assert.True(events.Count(OnGetContentDataEventArgs.EventId) > 0);
        // These two managers exist after start-up but are not initialised yet, unlike the ones
        // whose subscriptions are checked above.
        Assert.False(GameEntry.DailyMission!.IsInitialized);
        Assert.False(GameEntry.TournamentManager!.IsInitialized);
    }

    [Fact]
    public void Each_pause_sends_one_app_left_and_each_resume_one_app_back()
    {
        var helper = new RecordingAnalyticsHelper();
        using var hub = new GameHub(s => s.Configure<AnalyticsComponent>(a => a.m_CustomAnalyticsHelper = helper));
        // Drops whatever start-up recorded, so only the calls caused by pausing are compared.
        helper.Calls.Clear();
        hub.Host.SimulatePause(true);
        // Already paused, so this must send nothing: three pause calls give only two app_left
        // entries.
        hub.Host.SimulatePause(true);
        hub.Host.SimulatePause(false);
        hub.Host.SimulatePause(true);
        hub.Host.SimulatePause(false);
        Assert.Equal(["app_left", "app_back", "app_left", "app_back"], helper.Calls);
    }

    [Fact]
    public void Without_an_analytics_component_pause_and_resume_send_nothing_and_fail_nothing()
    {
        GameEntry.Reset();
        using var f = new ShellFramework();
        // The entry is placed by hand in a framework to which this test adds no analytics
        // component, so the property stays null and the pause hooks have to cope with that.
        f.Host.World.CreateObject("GameEntry").AddComponent<GameEntry>();
        f.RunFrames(1);
        Assert.Null(GameEntry.Analytics);
        f.Host.SimulatePause(true);
        f.Host.SimulatePause(false);
        Assert.Empty(f.Host.World.HookFailures);
        GameEntry.Reset();
    }

    public static readonly string StartScene = AssetUtility.GetSceneAsset("Menu");

    /// <summary>
    /// Runs with the entry object created by the start scene and with it created directly in the
    /// world, since a restart must rebuild the entry in both cases.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_restart_replaces_every_property_and_the_old_managers_leave_the_bus(bool entryInStartScene)
    {
        GameEntry.Reset();
        Events.ResetInstance();
        using var f = new ShellFramework(s =>
        {
            s.AddComponent<BuiltinDataComponent>();
            s.AddComponent<AnalyticsComponent>();
            s.AddComponent<ItemComponent>();
            s.AddComponent<DataComponent>();
            if (!entryInStartScene) return;
            s.StartSceneAssetName = StartScene;
            s.Configure<BaseComponent>(b => b.Framework.World.Assets.RegisterScene(StartScene,
                scene => scene.CreateObject("GameEntry").AddComponent<GameEntry>()));
        });
        if (!entryInStartScene) f.Host.World.CreateObject("GameEntry").AddComponent<GameEntry>();
        f.RunFrames(1);
        var before = Snapshot();
        Assert.All(before, p => Assert.NotNull(p.Value));
        // Initialising by hand gives the old manager a listener on the bus, which the restart then
        // has to remove.
        GameEntry.TournamentManager!.Initialize();
        Assert.Equal(1, Events.instance.ListenerCount<ServerTournamentPreEvent>());

        GameEntry.Base!.Restart();
        f.RunFrames(2);

        var after = Snapshot();
        Assert.All(after, p => Assert.NotNull(p.Value));
        Assert.All(before, p => Assert.False(ReferenceEquals(p.Value, after[p.Key]), $"{p.Key} was not replaced"));
        // Zero shows both that the old manager has unsubscribed and that its replacement has not
        // been initialised.
        Assert.Equal(0, Events.instance.ListenerCount<ServerTournamentPreEvent>());
        Assert.Equal(2, FrameworkRoot.Of(f.Host.World).Generation);
        Assert.Same(FrameworkRoot.Of(f.Host.World), GameEntry.CurrentFramework);
        GameEntry.Reset();
        Events.ResetInstance();
    }
}
