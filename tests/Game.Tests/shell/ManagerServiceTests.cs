/*
 * Checks how the service managers start and how the live managers follow their events, with small
 * recording fakes in place of the outside SDKs. ManagerStartUpTests passes a fake to a manager's
 * constructor, starts it, then completes or fails the SDK by hand and reads the result on the next
 * line. LiveManagerTests works on managers reached through GameEntry while a GameHub exists, and
 * on a tournament manager it creates itself. Several tests call Initialize twice to show that a
 * repeated start adds no second subscription.
 */
using Trovala.Live.Tournament;
using Trovala.Engine.Core;
using Trovala.Live;
using Trovala.Live.Missions;
using Trovala.Lobby;
using Trovala.Lobby.Store;
using Trovala.Shell.GameEvents;
using Trovala.Shell.Hub;

namespace Trovala.Tests.Shell;

public sealed class ManagerStartUpTests
{
    // The game runs without a synchronization context: an SDK that completes on the main thread continues the
    // start-up right there. The test runner installs one of its own, which would post the continuation elsewhere.
    private sealed class NoSyncContext : IDisposable
    {
        /// <summary>
        /// The field initializer runs before the constructor body, so the runner's context is saved
        /// before it is replaced with null. Use it with "using", or the thread keeps running
        /// without its context.
        /// </summary>
        private readonly SynchronizationContext? _previous = SynchronizationContext.Current;
        public NoSyncContext() => SynchronizationContext.SetSynchronizationContext(null);
        public void Dispose() => SynchronizationContext.SetSynchronizationContext(_previous);
    }

    private sealed class FakeFacebook(bool initialized) : IFacebookSdk
    {
        public int Inits;
        public Action? Complete;
        public bool IsInitialized => initialized;
        /// <summary>
        /// Only stores the callback; the start stays unfinished until the test invokes Complete.
        /// </summary>
        public void Init(Action onInitComplete, Action<bool> onHideApplication) { Inits++; Complete = onInitComplete; }
    }

    private sealed class FakeCloud : ICloudServicesSdk
    {
        /// <summary>
        /// Created with default options, so SetResult and SetException run a waiting continuation
        /// before they return when no synchronization context is in place. The assertions directly
        /// after those calls rely on this.
        /// </summary>
        public readonly TaskCompletionSource Started = new();
        public readonly List<string?> Environments = new();
        public Task InitializeAsync(string? environmentName) { Environments.Add(environmentName); return Started.Task; }
    }

    private sealed class FakePlayGames : IPlayGamesSignIn
    {
        public readonly List<string> Calls = new();
        public void Configure(bool requestIdToken, IReadOnlyList<string> scopes) => Calls.Add($"configure {requestIdToken} {string.Join(",", scopes)}");
        public void Activate() => Calls.Add("activate");
    }

    private sealed class FakeStore : IStoreService
    {
        public readonly List<string[]> Registered = new();
        /// <summary>
        /// Records the ids and never answers the listener, so a store started with this fake stays
        /// pending.
        /// </summary>
        public void Initialize(IReadOnlyList<StoreProductDefinition> products, IStoreListener listener) =>
            Registered.Add(products.Select(p => p.Id).ToArray());
    }

    /// <summary>
    /// The first row is a fresh SDK: one Init call, complete only after the callback. The second is
    /// an SDK already running: no Init call, complete at once.
    /// </summary>
    [Theory]
    [InlineData(false, 1, false)]
    [InlineData(true, 0, true)]
    public void Facebook_starts_its_sdk_unless_the_sdk_is_already_started(bool alreadyStarted, int inits, bool completeAtOnce)
    {
        var sdk = new FakeFacebook(alreadyStarted);
        var facebook = new FacebookManager(sdk);
        facebook.Initialize();
        Assert.Equal(inits, sdk.Inits);
        Assert.Equal(completeAtOnce, facebook.IsInitComplete);
        // Complete is null in the second row because Init was never called, hence the conditional
        // call.
        sdk.Complete?.Invoke();
        Assert.True(facebook.IsInitComplete);
        Assert.Equal(["public_profile"], facebook.ReadPermissions);
    }

    [Fact]
    public void Google_returns_at_its_first_wait_and_configures_play_games_once_cloud_services_have_started()
    {
        using var _ = new NoSyncContext();
        var cloud = new FakeCloud();
        var playGames = new FakePlayGames();
        var google = new GoogleManager(cloud, playGames);
        // Not awaited on purpose: the lines below look at the state while cloud services are still
        // starting.
        var work = google.InitializeSync();
        Assert.False(work.IsCompleted);
        Assert.Empty(playGames.Calls);
        // One start was requested, with no environment name; the cloud services manager in the
        // next test asks for "production" instead.
        Assert.Equal([null], cloud.Environments);
        cloud.Started.SetResult();
        Assert.True(work.IsCompletedSuccessfully);
        Assert.Equal(["configure True profile,email", "activate"], playGames.Calls);
        Assert.True(google.IsActivated);
    }

    [Fact]
    public void A_failed_start_ends_quietly_for_cloud_services_and_with_a_log_line_for_google()
    {
        using var _ = new NoSyncContext();
        var cloud = new FakeCloud();
        // Two fakes, because the managers must fail separately and their environment names are
        // checked separately.
        var defaultCloud = new FakeCloud();
        var services = new CloudServicesManager(cloud);
        var google = new GoogleManager(defaultCloud, new FakePlayGames());
        using var log = EngineLog.Capture();
        var a = services.Initialize();
        var b = google.InitializeSync();
        cloud.Started.SetException(new InvalidOperationException("offline"));
        defaultCloud.Started.SetException(new InvalidOperationException("offline"));
        // Both tasks end successfully although the SDK tasks failed, so a caller learns of the
        // failure only from the flags and the log.
        Assert.True(a.IsCompletedSuccessfully && b.IsCompletedSuccessfully);
        Assert.False(services.IsInitialized);
        Assert.False(google.IsActivated);
        Assert.Equal(["production"], cloud.Environments);
        Assert.Equal([null], defaultCloud.Environments);
        // The capture covers both failures, so this single line also proves that the cloud
        // services manager logged no error.
        Assert.Equal(["Google sign-in did not start: InvalidOperationException: offline"], log.At(LogLevel.Error));
    }

    [Fact]
    public void The_purchase_manager_registers_each_store_product_once_and_marks_the_store_pending()
    {
        var store = new FakeStore();
        var iap = new PurchaseManager(store);
        Assert.Equal(20, iap.VerifyOrderRetryMax);
        Assert.False(iap.IsInitPending);
        // The blank id and the second "coins_1" are dropped, leaving two products in first-seen
        // order and one registration call.
        iap.Initialize(["coins_1", "", "coins_2", "coins_1"]);
        Assert.True(iap.IsInitPending);
        Assert.Equal([["coins_1", "coins_2"]], store.Registered);
    }

    /// <summary>
    /// The parameterless constructors give managers with no SDK behind them; the start-ups must
    /// return at once and not throw.
    /// </summary>
    [Fact]
    public void Without_sdks_the_start_ups_do_nothing_and_fail_nothing()
    {
        new FacebookManager().Initialize();
        Assert.True(new GoogleManager().InitializeSync().IsCompletedSuccessfully);
        Assert.True(new CloudServicesManager().Initialize().IsCompletedSuccessfully);
        new PurchaseManager().Initialize();
    }
}

/// <summary>
/// Shares its collection with other classes that use process-wide state; here that is GameEntry,
/// the Events bus and the static connection factory.
/// </summary>
[Collection(ProcessSingletons.Name)]
public sealed class LiveManagerTests : IDisposable
{
    private sealed class FakeConnection : ITournamentConnection
    {
        public int Pumps;
        public int Requests;
        public void ProcessEvents() => Pumps++;
        public void SendMessage() => Requests++;
    }

    private readonly GameHub _hub = new();

    public void Dispose()
    {
        // The factory is static and would otherwise hand this test's fake to a tournament manager
        // created later.
        TournamentManager.ConnectionFactory = null;
        _hub.Dispose();
    }

    [Fact]
    public void The_tournament_manager_makes_its_connection_pumps_it_every_tick_and_follows_the_bus_once()
    {
        var connection = new FakeConnection();
        Action<object?>? reply = null;
        TournamentManager.ConnectionFactory = r => { reply = r; return connection; };
        var tournaments = new TournamentManager();
        // A tick before Initialize must be harmless and must not create the connection.
        tournaments.OnUpdate(0.016f, 0.016f);
        Assert.Null(tournaments.Server);
        tournaments.Initialize();
        tournaments.Initialize();
        Assert.Same(connection, tournaments.Server);
        Assert.NotNull(reply);
        Assert.Equal(1, Events.instance.ListenerCount<ServerTournamentPreEvent>());
        Assert.Equal(1, Events.instance.ListenerCount<ServerTournamentEndEvent>());
        // Five ticks after the start give exactly five pumps, so neither the early tick nor the
        // second Initialize added one.
        for (var i = 0; i < 5; i++) tournaments.OnUpdate(0.016f, 0.016f);
        Assert.Equal(5, connection.Pumps);
        tournaments.SetMachineID(105);
        Assert.Equal(105, tournaments.MachineId);
        // Counts this manager's subscriptions, the two checked above among the four, and takes
        // them off the shared bus.
        Assert.Equal(4, Events.instance.RemoveAllListeners(tournaments));
    }

    [Fact]
    public void Managers_that_follow_framework_events_subscribe_once_and_hear_them()
    {
        var functionsLock = GameEntry.FunctionsLock!;
        functionsLock.Initialize();
        // With a double subscription the single level-up below would be heard twice.
        functionsLock.Initialize();
        GameEntry.Event!.Fire(this, new OnLevelUpEventArgs());
        GameEntry.Event.Fire(this, new OnEnterLobbyEventArgs());
        GameEntry.Event.Fire(this, new OnGetContentDataEventArgs());
        // The counts are read only after a frame has run, which gives the framework the chance to
        // deliver the fired events.
        _hub.Host.RunFrames(1);
        Assert.Equal(1, functionsLock.LevelUpsHeard);
        Assert.Equal(1, GameEntry.Trigger!.HeardCount(OnEnterLobbyEventArgs.EventId));
        Assert.Equal(1, GameEntry.Ad!.ContentRepliesHeard);
        Assert.Empty(GameEntry.Ad.TriggerHistory);
    }

    [Fact]
    public void Pending_rewards_are_asked_through_the_platform_request_and_only_a_success_is_walked()
    {
        var rewards = GameEntry.GenericReward!;
        // No request is set yet, so this call must pass quietly and not count as completed.
        rewards.GetPendingRewards();
        // One answer per remaining call: the first succeeds, the second fails, so
        // CompletedRequests ends at 1. A further request would throw on the empty queue.
        var outcomes = new Queue<bool>([true, false]);
        rewards.PendingRewardsRequest = done => done(outcomes.Dequeue());
        rewards.GetPendingRewards();
        rewards.GetPendingRewards();
        Assert.Equal(1, rewards.CompletedRequests);
    }
}
