/*
 * Gives the store tests a running lobby whose time they control. StartAsync starts the hub, logs a
 * guest in, keeps the player id and fetches the store's records; StartStore then builds a store
 * and manager over the ledger file, and a second call acts out a restart. Answers come through
 * callbacks, so the rig pumps hub frames until a result is set. Frames and FakeClock are separate:
 * pumping frames runs nothing scheduled on the clock, only Advance does.
 */
using Trovala.Engine.Core;
using Trovala.Framework.Events;
using Trovala.Lobby.Analytics;
using Trovala.Lobby.StandIns;
using Trovala.Lobby.Store;
using Trovala.Platform;
using Trovala.Shell.Forms;
using Trovala.Shell.GameEvents;
using Trovala.Shell.Hub;
using Trovala.Tests.Lobby;

namespace Trovala.Tests.Lobby.Store;

/// <summary>A clock the test moves by hand: scheduled actions run when it passes their time, in time order.</summary>
public sealed class FakeClock
{
    /// <summary>
    /// The order number breaks ties, so two actions due at the same moment run in the order they
    /// were scheduled.
    /// </summary>
    private readonly List<(double Due, long Order, Action Action)> _due = new();
    private long _order;

    public double Now { get; private set; }
    public int Scheduled { get; private set; }
    public List<double> Delays { get; } = new();

    public void Schedule(double seconds, Action action)
    {
        // Counts the calls so far and is not lowered when an action runs; Waiting gives those
        // still to come.
        Scheduled++;
        Delays.Add(seconds);
        _due.Add((Now + seconds, _order++, action));
    }

    /// <summary>Moves the clock on, running every action whose time has come (also those they schedule in reach).</summary>
    public void Advance(double seconds)
    {
        var end = Now + seconds;
        while (true)
        {
            // Searched afresh in each turn, since an action may schedule another. The cast to a
            // nullable tuple makes an empty search give null; without it FirstOrDefault would give
            // a zero tuple that looks like an entry.
            var next = _due.Where(d => d.Due <= end).OrderBy(d => d.Due).ThenBy(d => d.Order).Cast<(double Due, long Order, Action Action)?>().FirstOrDefault();
            if (next is not { } n) break;
            // Taken out before it runs, so an action that itself moves the clock cannot be run a
            // second time.
            _due.Remove(n);
            // Now stands at the action's own time while it runs, and what it schedules counts from
            // there: in Advance(2) from 0, an action due at 1 that schedules 0.5 s more has that
            // one run at 1.5, within the same call.
            Now = n.Due;
            n.Action();
        }
        Now = end;
    }

    public int Waiting => _due.Count;
}

/// <summary>
/// A signed-in guest against the platform stand-in, with the store's records fetched, and a purchase manager over
/// the desktop store (its ledger in a temporary folder) and a fake clock, put in the hub. The purchase events are
/// recorded by name.
/// </summary>
public sealed class StoreRig : IAsyncDisposable
{
    private static readonly int[] Recorded =
    [
        OnInitiatePurchaseEventArgs.EventId, OnProcessPurchaseEventArgs.EventId, OnCallPurchaseVerifyEventArgs.EventId,
        OnCallPurchaseVerifySuccessEventArgs.EventId, OnCallPurchaseVerifyFailedEventArgs.EventId,
        OnPurchaseFailedEventArgs.EventId, OnIAPInitFailedEventArgs.EventId, OnIAPInitUnsuccessfulEventArgs.EventId,
        PurchaseReceiveSuccessEventArgs.EventId,
    ];

    private StoreRig(LobbyHub hub, TempFolder folder)
    {
        Hub = hub;
        Folder = folder;
        // Subscribed at construction, ahead of StartStore, so events raised while a manager
        // initialises are recorded too. Both lists grow together: index i in each is the same
        // event.
        foreach (var id in Recorded) GameEntry.Event!.Subscribe(id, (_, e) => { Events.Add(e.GetType().Name); EventArgs.Add(e); });
    }

    public LobbyHub Hub { get; }
    public TempFolder Folder { get; }
    public FakeClock Clock { get; } = new();
    public StoreScript Script { get; } = new();
    public List<string> Events { get; } = new();
    public List<GameEventArgs> EventArgs { get; } = new();
    public string LedgerPath => Path.Combine(Folder.Path, "store", "ledger.json");
    public PurchaseManager Manager { get; private set; } = null!;
    public LocalStoreService Store { get; private set; } = null!;
    public int PlayerId { get; private set; }
    public World World => Hub.World;

    public static async Task<StoreRig> StartAsync()
    {
        var hub = await LobbyHub.StartAsync(configure: s => s.UseAnalyticsHelper<EventLogAttributionHelper>());
        var rig = new StoreRig(hub, new TempFolder());
        rig.World.Register(rig.Script);
        bool? login = null;
        Qarn.Apis.GetLoginApi(EPlatformLoginApiEnum.GUEST).Login().OnResponse(ok => login = ok);
        hub.RunUntil(() => login.HasValue);
        Assert.True(login);
        rig.PlayerId = hub.CurrentPlayer()!.Id;
        rig.Fetch(Qarn.Apis.StoreDataApi.Get());
        rig.Fetch(Qarn.Apis.ConfigApi.Get());
        rig.Fetch(Qarn.Apis.GetOrderListApi.GetOrderList());
        rig.Fetch(Qarn.Apis.GetPurchasePendingApi.Get());
        bool? player = null;
        GameEntry.User!.CallGetPlayerData(ok => player = ok);
        hub.RunUntil(() => player.HasValue);
        return rig;
    }

    public void Fetch(BaseApi api)
    {
        bool? done = null;
        api.OnResponse(ok => done = ok);
        Hub.RunUntil(() => done.HasValue);
        Assert.True(done, "a fetch failed: " + api.LastFailure);
    }

    /// <summary>A new manager and store over the same ledger (as a new start of the app), initialised.</summary>
    public PurchaseManager StartStore(int verifyOrderRetryMax = PurchaseManager.DefaultVerifyOrderRetryMax, Action? exit = null)
    {
        Store = new LocalStoreService(StoreCatalogue.LoadDefault(), () => World, () => new StoreLedger(LedgerPath), exit: exit);
        Manager = new PurchaseManager(Store, verifyOrderRetryMax, Clock.Schedule);
        GameEntry.UseIAP(Manager);
        Manager.Initialize();
        Settle();
        return Manager;
    }

    public StoreLedger Ledger() => new(LedgerPath);

    public void Settle(int frames = 30) => Hub.RunFrames(frames);

    public void RunUntil(Func<bool> condition, int maxFrames = 600,
        [System.Runtime.CompilerServices.CallerArgumentExpression(nameof(condition))] string? name = null) =>
        Hub.RunUntil(condition, maxFrames, name);

    public (long Coins, long Dinero) Balances()
    {
        var p = Hub.Server!.Data.GetPlayer(PlayerId)!;
        return (p.Coins, p.Dinero);
    }

    public bool IsOpen(EnumUIForm id) => Hub.UI.GetUIForm(id) is { } f && f.Available;

    /// <summary>
    /// IsType wants the exact type: a missing form or a subclass of T fails the test.
    /// </summary>
    public T Form<T>(EnumUIForm id) where T : UGuiForm => Assert.IsType<T>(Hub.UI.GetUIForm(id));

    /// <summary>
    /// The result is unboxed as long, so the query must give one whole number, as COUNT(*) does.
    /// </summary>
    public long Rows(string sql) => Hub.Server!.Data.Read(s => (long)s.Scalar(sql)!);

    public async ValueTask DisposeAsync()
    {
        // The hub goes first, since the store's ledger lies in the folder that is deleted next.
        await Hub.DisposeAsync();
        Folder.Dispose();
    }
}
