/*
 * Checks how AnalyticsComponent gets its helper and passes calls to it: the default one, a given
 * instance, one created from a registered type name, and the fallback when the name can't be
 * resolved. Those tests build a ShellFramework with a configured component, make calls, and read
 * the helper's type, its recorded calls or the captured engine log. A bare AnalyticsManager is
 * used to show what happens with no helper set.
 */
using Trovala.Engine.Core;
using Trovala.Framework;
using Trovala.Shell;
using Trovala.Shell.Analytics;

namespace Trovala.Tests.Shell;

/// <summary>Records every call; pairs array arguments the way the event-log helpers do.</summary>
public sealed class RecordingAnalyticsHelper : AnalyticsHelperBase
{
    /// <summary>
    /// One entry per call in the order they came, starting with "init". Tests compare the whole
    /// list, so an unexpected extra call fails them.
    /// </summary>
    public readonly List<string> Calls = new();

    public override void Initialize() => Calls.Add("init");
    public override void Event(string eventName) => Calls.Add(eventName);

    /// <summary>
    /// Pairs the array into a map and goes on through the map overload, so "game_id", 105 is
    /// recorded as {game_id=105}. When pairing fails, it records "dropped", which shows that the
    /// call reached the helper but carried nothing further.
    /// </summary>
    public override void Event(string eventName, object[] args)
    {
        if (!TryPairArguments(args, out var map))
        {
            Calls.Add(eventName + " dropped");
            return;
        }
        Event(eventName, map);
    }

    public override void Event(string eventName, IDictionary<string, object> args) =>
        Calls.Add(eventName + " {" + string.Join(",", args.Select(p => $"{p.Key}={p.Value}")) + "}");

    /// <summary>
    /// Records the first argument only, so a purchase needs at least one.
    /// </summary>
    public override void InAppPurchase(string eventName, object[] args) => Calls.Add(eventName + " purchase " + args[0]);
}

/// <summary>
/// Helper types are registered statically, so these tests share a collection with the others that
/// touch process-wide state and do not run beside them.
/// </summary>
[Collection(ProcessSingletons.Name)]
public sealed class AnalyticsTests
{
    [Fact]
    public void With_the_default_helper_every_call_succeeds_and_does_nothing()
    {
        using var f = new ShellFramework(s => s.AddComponent<AnalyticsComponent>());
        var analytics = f.Get<AnalyticsComponent>();
        Assert.IsType<DefaultAnalyticsHelper>(analytics.Helper);
        // These calls have no result to check; the test passes if none of them throws.
        analytics.Event(AENConst.launch);
        analytics.Event(AENConst.machine_enter, MachineConst.game_id, 105);
        analytics.Event(AENConst.enter_lobby, new Dictionary<string, object> { ["a"] = 1 });
        analytics.InAppPurchase(AENConst.purchase_complete, "product");
        // The default helper is itself a component, living on an object of its own directly
        // beneath the analytics component's object.
        var holder = ((Component)analytics.Helper!).Owner;
        Assert.Equal(AnalyticsComponent.HelperObjectName, holder.Name);
        Assert.Same(analytics.Owner, holder.Parent);
    }

    [Fact]
    public void A_custom_helper_gets_every_form_and_a_map_reaches_its_map_operation()
    {
        var helper = new RecordingAnalyticsHelper();
        // An instance set here is used as it is, without a type name, so the test can read its
        // Calls afterwards.
        using var f = new ShellFramework(s => s.AddComponent<AnalyticsComponent>(a => a.m_CustomAnalyticsHelper = helper));
        var analytics = f.Get<AnalyticsComponent>();
        analytics.Event("launch");
        analytics.Event("machine_load_start", "game_id", 105);
        analytics.Event("popup_open", new Dictionary<string, object> { ["popup_name"] = "bank" });
        analytics.InAppPurchase("purchase_complete", "coins_1");
        Assert.Equal(["init", "launch", "machine_load_start {game_id=105}", "popup_open {popup_name=bank}",
            "purchase_complete purchase coins_1"], helper.Calls);
    }

    [Fact]
    public void An_odd_argument_list_is_warned_about_and_not_sent()
    {
        var helper = new RecordingAnalyticsHelper();
        using var f = new ShellFramework(s => s.AddComponent<AnalyticsComponent>(a => a.m_CustomAnalyticsHelper = helper));
        using var log = EngineLog.Capture();
        f.Get<AnalyticsComponent>().Event("machine_enter", "game_id", 105, "orphan");
        // "init" is already in the list, so the last entry is the one this call made. Three
        // arguments can't form pairs, and the whole event is dropped rather than sent with only
        // game_id.
        Assert.Equal("machine_enter dropped", helper.Calls[^1]);
        Assert.Equal([AnalyticsHelperBase.OddArgumentsWarning], log.At(LogLevel.Warning));
    }

    [Fact]
    public void A_helper_that_cannot_be_made_falls_back_to_the_default_with_one_warning()
    {
        // Opened before the framework is built, so that a warning given during its set-up is
        // caught.
        using var log = EngineLog.Capture();
        using var f = new ShellFramework(s => s.AddComponent<AnalyticsComponent>(a => a.m_AnalyticsHelperTypeName = "Trovala.Lobby.Missing"));
        var analytics = f.Get<AnalyticsComponent>();
        Assert.IsType<DefaultAnalyticsHelper>(analytics.Helper);
        analytics.Event(AENConst.launch);
        // The event and the frame run before the log is read, so a warning repeated per call or
        // per frame would break the one-entry comparison below.
        f.RunFrames(1);
        Assert.Equal(["Can not create analytics helper 'Trovala.Lobby.Missing'; analytics events are dropped."],
            log.At(LogLevel.Warning));
    }

    [Fact]
    public void A_manager_without_a_helper_refuses_every_call()
    {
        var manager = new AnalyticsManager();
        Assert.Equal("Analytics helper is invalid.", Assert.Throws<FrameworkException>(() => manager.Event("x")).Message);
        // The array form is refused as well, and null can't be set as a helper, so a manager can't
        // be put back into the helperless state that way.
        Assert.Throws<FrameworkException>(() => manager.Event("x", new object[] { "a", 1 }));
        Assert.Throws<FrameworkException>(() => manager.SetAnalyticsHelper(null!));
    }

    [Fact]
    public void Helpers_registered_by_name_are_created_from_the_configuration()
    {
        // Has to come before the framework is built, since the component looks the configured name
        // up among the registered types. The key is the type's full name.
        AnalyticsComponent.RegisterHelperType<RecordingAnalyticsHelper>();
        using var f = new ShellFramework(s => s.AddComponent<AnalyticsComponent>(a =>
            a.m_AnalyticsHelperTypeName = typeof(RecordingAnalyticsHelper).FullName!));
        var helper = Assert.IsType<RecordingAnalyticsHelper>(f.Get<AnalyticsComponent>().Helper);
        Assert.Equal(["init"], helper.Calls);
    }
}
