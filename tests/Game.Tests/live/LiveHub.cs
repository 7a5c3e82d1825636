using Trovala.Engine.UI;
using Trovala.Framework.UI;
using Trovala.Live.Bonus;
using Trovala.Platform;
using Trovala.Platform.KeyValue;
using Trovala.Platform.Records;
using Trovala.Shell.Forms;
using Trovala.Shell.GameEvents;
using Trovala.Shell.Hub;
using Trovala.Shell.Procedures;
using Trovala.Tests.Lobby;

namespace Trovala.Tests.Live;

/// <summary>A clock the test moves by hand (shared by the platform stand-in and the bonus widgets).</summary>
public sealed class HandClock(DateTimeOffset start) : TimeProvider
{
    private readonly object _lock = new();
    private DateTimeOffset _now = start;

    public override DateTimeOffset GetUtcNow()
    {
        lock (_lock) return _now;
    }

    public void Advance(TimeSpan by)
    {
        lock (_lock) _now += by;
    }
}

/// <summary>
/// The lobby's forms over the shipped tables and the bonus clock on a hand clock; with a platform stand-in a guest is signed in and the start-up records are fetched and initialised
/// as the start-up does. Analytics calls are recorded. Tests using it belong to the "Process singletons" collection
/// and pin the display culture to pt-BR in their constructor (a culture set inside an async start-up would not
/// reach the test).
/// </summary>
public sealed class LiveHub : IAsyncDisposable
{
    public static readonly DateTimeOffset Start = new(2026, 3, 10, 12, 0, 0, TimeSpan.Zero);

    private LiveHub(LobbyHub hub, HandClock clock)
    {
        Lobby = hub;
        Clock = clock;
        BonusClock.Clock = clock;
        GameEntry.Event!.Subscribe(GenericRewardedSuccessEventArgs.EventId, (_, _) => RewardedEvents++);
        GameEntry.Event.Subscribe(OnGetBonusRewardDataEventArgs.EventId, (_, _) => BonusRebuilds++);
    }

    public LobbyHub Lobby { get; }
    public HandClock Clock { get; }
    public int RewardedEvents { get; private set; }
    public int BonusRebuilds { get; private set; }
    public int PlayerId { get; private set; }
    public UIComponent UI => Lobby.UI;

    /// <summary>Every analytics call of the run, as "name {key=value,...}".</summary>
    public List<string> Analytics => _analytics.Calls;

    private Trovala.Tests.Shell.RecordingAnalyticsHelper _analytics = null!;

    public static async Task<LiveHub> StartAsync(bool platform = true)
    {
        var clock = new HandClock(Start);
        var analytics = new Trovala.Tests.Shell.RecordingAnalyticsHelper();
        var hub = await LobbyHub.StartAsync(platform,
            configure: s => s.Configure<Trovala.Shell.Analytics.AnalyticsComponent>(a => a.m_CustomAnalyticsHelper = analytics), clock: clock);
        return new LiveHub(hub, clock) { _analytics = analytics };
    }

    public void RunFrames(int n) => Lobby.RunFrames(n);

    public void RunUntil(Func<bool> condition, int maxFrames = 600,
        [System.Runtime.CompilerServices.CallerArgumentExpression(nameof(condition))] string? name = null) =>
        Lobby.Host.RunUntil(condition, static v => v, maxFrames, name);

    /// <summary>Signs a new guest in through the client's login and fetches what the start-up fetches.</summary>
    public void SignInAndFetch()
    {
        bool? login = null;
        Qarn.Apis.GetLoginApi(EPlatformLoginApiEnum.GUEST).Login().OnResponse(ok => login = ok);
        RunUntil(() => login.HasValue);
        Assert.True(login, "the guest login failed");
        PlayerId = Lobby.CurrentPlayer()!.Id;
        Fetch();
        ProcedureCheckPlayerResource.InitData();
    }

    /// <summary>Fetches the player, configuration, contents, progressions, pending rewards and bonus state again.</summary>
    public void Fetch()
    {
        var pending = 0;
        void Done(bool ok)
        {
            Assert.True(ok, "a start-up record could not be fetched");
            pending--;
        }
        pending = 6;
        Qarn.Apis.PlayerApi.Get().OnResponse(Done);
        Qarn.Apis.ConfigApi.Get().OnResponse(Done);
        Qarn.Apis.ContentsApi.Get().OnResponse(Done);
        Qarn.Apis.ProgressionsApi.Get().OnResponse(Done);
        Qarn.Apis.GetGenericPendingRewardsApi.GetPendingRewards().OnResponse(Done);
        Qarn.Apis.GetBonusRewardedApi.Get().OnResponse(Done);
        RunUntil(() => pending == 0);
    }

    /// <summary>The platform's own balances of the player, and the sums of the player's ledger rows.</summary>
    public ((long Coins, long Dinero) Player, (long Coins, long Dinero) Ledger) Balances()
    {
        var row = Lobby.Server!.Data.GetPlayer(PlayerId)!;
        return ((row.Coins, row.Dinero), Lobby.Server.Data.LedgerSum(PlayerId));
    }

    public T? Form<T>(EnumUIForm id) where T : UGuiForm => UI.GetUIForm(id) as T;

    public bool IsOpen(EnumUIForm id) => UI.HasUIForm(id);

    public void Click(Trovala.Engine.Core.Component target) => Lobby.Click(target);

    /// <summary>Makes the current player one of that level and experience (no platform needed).</summary>
    public static void SetPlayer(int level, long xp = 0)
    {
        Qarn.Data.MySelf = new PlayerData(Wrap($"{{\"id\": 7, \"level\": {level}, \"xp\": {xp}, \"coins\": 0, \"dinero\": 0}}"));
        GameEntry.User!.InitPlayerData();
    }

    public static QarnDataWrapper? Wrap(string json) => BaseData.Wrap(QarnObject.NewFromJsonData(json));

    public async ValueTask DisposeAsync()
    {
        await Lobby.DisposeAsync();
        BonusClock.Clock = TimeProvider.System;
    }
}
