using Trovala.Engine.Core;
using Trovala.Framework;
using Trovala.Framework.Config;
using Trovala.Framework.DataNodes;
using Trovala.Framework.DataTables;
using Trovala.Framework.Debugger;
using Trovala.Framework.Downloads;
using Trovala.Framework.Entities;
using Trovala.Framework.Events;
using Trovala.Framework.FileSystems;
using Trovala.Framework.Localization;
using Trovala.Framework.Network;
using Trovala.Framework.ObjectPools;
using Trovala.Framework.Procedures;
using Trovala.Framework.Resources;
using Trovala.Framework.Scenes;
using Trovala.Framework.Settings;
using Trovala.Framework.Sounds;
using Trovala.Framework.StateMachines;
using Trovala.Framework.UI;
using Trovala.Framework.WebRequests;
using Trovala.Live;
using Trovala.Live.Tournament;
using Trovala.Live.Missions;
using Trovala.Live.Bonus;
using Trovala.Live.Rewards;
using Trovala.Live.Unlock;
using Trovala.Live.Triggers;
using Trovala.Lobby;
using Trovala.Lobby.Store;
using Trovala.Platform;
using Trovala.Shell.Analytics;
using Trovala.Shell.GameData;
using Trovala.Shell.GameEvents;
using Trovala.Shell.Items;

namespace Trovala.Shell.Hub;

public sealed partial class GameEntry : IApplicationListener
{
    /// <summary>The thirteen managers' property names, in the order the hub builds them.</summary>
    public static readonly IReadOnlyList<string> ManagerOrder =
    [
        nameof(Facebook), nameof(Google), nameof(CloudServices), nameof(IAP), nameof(GenericReward), nameof(User),
        nameof(DailyMission), nameof(FunctionsLock), nameof(RewardBonus), nameof(TournamentManager), nameof(Trigger),
        nameof(ServerData), nameof(Ad),
    ];

    /// <summary>
    /// Raised with a manager's property name right after the manager is stored and, where it has one at start-up,
    /// initialised (diagnostics and tests watch the order of construction through it).
    /// </summary>
    public static event Action<string>? ManagerInitialised;

    /// <summary>The framework the hub was last filled from.</summary>
    public static FrameworkRoot? CurrentFramework { get; private set; }

    private static GameEntry? s_Owner;

    protected override void OnFirstFrame() => Fill(FrameworkRoot.Of(World));

    // An entry object that outlives the framework (one placed outside the start scene) refills the hub when a
    // restart has built the framework anew; the usual one goes down with the start scene and its successor fills it.
    protected override void OnTick(float deltaTime)
    {
        if (!ReferenceEquals(s_Owner, this) || CurrentFramework is null) return;
        if (CurrentFramework.IsShutdown && FrameworkRoot.TryOf(World) is { } rebuilt) Fill(rebuilt);
    }

    protected override void OnTeardown()
    {
        if (!ReferenceEquals(s_Owner, this)) return;
        ReleaseManagers();
        s_Owner = null;
    }

    /// <summary>Pause and resume reach analytics as "app_left" and "app_back"; nothing else happens here.</summary>
    public void OnApplicationPause(bool paused)
    {
        if (!ReferenceEquals(s_Owner, this)) return;
        var analytics = Analytics;
        if (analytics is null || !analytics.IsAlive) return;
        analytics.Event(paused ? AENConst.app_left : AENConst.app_back);
    }

    private void Fill(FrameworkRoot root)
    {
        if (s_Owner is not null && !ReferenceEquals(s_Owner, this) && s_Owner.IsAlive)
            EngineLog.Warning("A second entry object refills the hub.");
        ReleaseManagers();
        s_Owner = this;
        CurrentWorld = World;
        CurrentFramework = root;
        InitBuiltinComponents(root);
        InitTrovalaComponents(root);
    }

    /// <summary>Fetches the framework's twenty components; a kind the framework lacks leaves its property empty.</summary>
    public static void InitBuiltinComponents(FrameworkRoot root)
    {
        Base = root.Get<BaseComponent>();
        Config = root.Get<ConfigComponent>();
        DataNode = root.Get<DataNodeComponent>();
        DataTable = root.Get<DataTableComponent>();
        Debugger = root.Get<DebuggerComponent>();
        Download = root.Get<DownloadComponent>();
        Entity = root.Get<EntityComponent>();
        Event = root.Get<EventComponent>();
        FileSystem = root.Get<FileSystemComponent>();
        Fsm = root.Get<FsmComponent>();
        Localization = root.Get<LocalizationComponent>();
        Network = root.Get<NetworkComponent>();
        ObjectPool = root.Get<ObjectPoolComponent>();
        Procedure = root.Get<ProcedureComponent>();
        Resource = root.Get<ResourceComponent>();
        Scene = root.Get<SceneComponent>();
        Setting = root.Get<SettingComponent>();
        Sound = root.Get<SoundComponent>();
        UI = root.Get<UIComponent>();
        WebRequest = root.Get<WebRequestComponent>();
    }

    /// <summary>
    /// Fetches the application's four components, then builds the managers in their fixed order, each stored
    /// before its initialisation runs so that it may already reach earlier managers through the hub.
    /// </summary>
    public static void InitTrovalaComponents(FrameworkRoot root)
    {
        BuiltinData = root.Get<BuiltinDataComponent>();
        Analytics = root.Get<AnalyticsComponent>();
        Item = root.Get<ItemComponent>();
        Data = root.Get<DataComponent>();

        Facebook = new FacebookManager();
        Facebook.Initialize();
        Ready(nameof(Facebook));
        Google = new GoogleManager();
        _ = Google.InitializeSync();
        Ready(nameof(Google));
        CloudServices = new CloudServicesManager();
        _ = CloudServices.Initialize();
        Ready(nameof(CloudServices));
        IAP = PurchaseManager.CreateDefault();
        Ready(nameof(IAP));
        GenericReward = new GenericRewardManager();
        Ready(nameof(GenericReward));
        User = new UserManager();
        Ready(nameof(User));
        DailyMission = new DailyMissionManager();
        Ready(nameof(DailyMission));
        FunctionsLock = new FunctionsLockManager();
        Ready(nameof(FunctionsLock));
        RewardBonus = new RewardBonusManager();
        Ready(nameof(RewardBonus));
        TournamentManager = new TournamentManager();
        Ready(nameof(TournamentManager));
        Trigger = new TriggerManager();
        Trigger.Initialize();
        Ready(nameof(Trigger));
        ServerData = new ServerDataManager();
        ServerData.Initialize();
        Ready(nameof(ServerData));
        Ad = new AdManager();
        Ad.Initialize();
        Ready(nameof(Ad));
    }

    private static void Ready(string manager) => ManagerInitialised?.Invoke(manager);

    /// <summary>The managers the hub holds now, in construction order (empty slots skipped).</summary>
    public static IEnumerable<object> Managers()
    {
        object?[] all = [Facebook, Google, CloudServices, IAP, GenericReward, User, DailyMission, FunctionsLock, RewardBonus,
            TournamentManager, Trigger, ServerData, Ad];
        foreach (var m in all)
            if (m is not null) yield return m;
    }

    /// <summary>
    /// Removes every bus registration of the current managers: plain objects are never swept by a raise, so a
    /// manager replaced by a restart would otherwise still be called.
    /// </summary>
    public static void ReleaseManagers()
    {
        foreach (var manager in Managers()) Events.instance.RemoveAllListeners(manager);
    }

    /// <summary>Empties every property (tests, and the framework restart before the hub is filled again).</summary>
    public static void Reset()
    {
        ReleaseManagers();
        Base = null; Config = null; DataNode = null; DataTable = null; Debugger = null; Download = null;
        Entity = null; Event = null; FileSystem = null; Fsm = null; Localization = null; Network = null;
        ObjectPool = null; Procedure = null; Resource = null; Scene = null; Setting = null; Sound = null;
        UI = null; WebRequest = null;
        BuiltinData = null; Analytics = null; Item = null; Data = null;
        Facebook = null; Google = null; CloudServices = null; IAP = null; GenericReward = null; User = null;
        DailyMission = null; FunctionsLock = null; RewardBonus = null; TournamentManager = null; Trigger = null;
        ServerData = null; Ad = null;
        CurrentBet = 0;
        CurrentWorld = null;
        CurrentFramework = null;
        s_Owner = null;
    }
}
