/*
 * Fills and empties the static hub through which the rest of the game reaches framework components
 * and managers. On the first frame the framework root is looked up from the world, the built-in
 * components are fetched from it, and only then are the application's components fetched and the
 * managers built. Reset clears the same properties, so anything added to either Init method needs
 * a matching line there.
 */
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
using Trovala.Lobby;
using Trovala.Platform;

namespace Trovala.Shell;

public sealed partial class GameEntry
{
    protected override void OnFirstFrame()
    {
        // Set before anything else, so that code running inside the manager constructors can
        // already read the current world.
        CurrentWorld = World;
        var root = FrameworkRoot.Of(World);
        // Must come before the next call: the managers are built there, and a constructor that
        // uses a framework component, such as Event, would otherwise find its property empty.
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
        // EventSubscriber depends on this property: while it is null, Subscribe throws, whereas
        // its unsubscribe methods drop their own pairs and skip the event pool.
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

        // The order matters, because a constructor can only rely on what is assigned above it.
        // While UserManager is being constructed, the five managers from Facebook to GenericReward
        // are in place, but DailyMission and those after it have not been assigned by this run.
        Facebook = new FacebookManager();
        Google = new GoogleManager();
        CloudServices = new CloudServicesManager();
        IAP = new PurchaseManager();
        GenericReward = new GenericRewardManager();
        User = new UserManager();
        DailyMission = new DailyMissionManager();
        FunctionsLock = new FunctionsLockManager();
        RewardBonus = new RewardBonusManager();
        TournamentManager = new TournamentManager();
        Trigger = new TriggerManager();
        ServerData = new ServerDataManager();
        Ad = new AdManager();
    }

    /// <summary>Empties every property (tests, and the framework restart before the hub is filled again).</summary>
    public static void Reset()
    {
        // Only the references are dropped; no shutdown method is called on the components or
        // managers here. The properties are static, so one left out would carry its old object
        // over into the next start.
        Base = null; Config = null; DataNode = null; DataTable = null; Debugger = null; Download = null;
        Entity = null; Event = null; FileSystem = null; Fsm = null; Localization = null; Network = null;
        ObjectPool = null; Procedure = null; Resource = null; Scene = null; Setting = null; Sound = null;
        UI = null; WebRequest = null;
        BuiltinData = null; Analytics = null; Item = null; Data = null;
        Facebook = null; Google = null; CloudServices = null; IAP = null; GenericReward = null; User = null;
        DailyMission = null; FunctionsLock = null; RewardBonus = null; TournamentManager = null; Trigger = null;
        ServerData = null; Ad = null;
        // The bet is plain static state and not a component, so it would also survive a restart if
        // it were not set back to zero.
        CurrentBet = 0;
        CurrentWorld = null;
    }
}
