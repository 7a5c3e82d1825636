/*
 * Keeps one static slot for each framework component, application component and manager, so
 * callers need no reference to the entry object. The slots are null until the entry object's first
 * frame, when Fill takes the components from the framework root and then builds the managers in a
 * fixed order. A framework restart leads to another fill that overwrites the slots, and Reset
 * empties them. Outside code can write only CurrentBet and, through UseIAP, the purchase manager.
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
using Trovala.Shell.Items;

namespace Trovala.Shell.Hub;

/// <summary>
/// The start scene's entry object: the static hub through which every part of the game reaches the framework's
/// components and the application's managers.
/// </summary>
public sealed partial class GameEntry : Component
{
    // ---- framework components ------------------------------------------------------------------------------
    public static BaseComponent? Base { get; private set; }
    /// <summary>
    /// Like its neighbours, fetched anew on each fill. Read it through the hub when needed, because
    /// a reference kept across a restart still points to the component of the framework that was
    /// shut down.
    /// </summary>
    public static ConfigComponent? Config { get; private set; }
    public static DataNodeComponent? DataNode { get; private set; }
    public static DataTableComponent? DataTable { get; private set; }
    public static DebuggerComponent? Debugger { get; private set; }
    public static DownloadComponent? Download { get; private set; }
    public static EntityComponent? Entity { get; private set; }
    /// <summary>
    /// ReleaseManagers removes the managers' registrations from Events.instance, not through this
    /// component.
    /// </summary>
    public static EventComponent? Event { get; private set; }
    public static FileSystemComponent? FileSystem { get; private set; }
    public static FsmComponent? Fsm { get; private set; }
    public static LocalizationComponent? Localization { get; private set; }
    public static NetworkComponent? Network { get; private set; }
    public static ObjectPoolComponent? ObjectPool { get; private set; }
    public static ProcedureComponent? Procedure { get; private set; }
    public static ResourceComponent? Resource { get; private set; }
    public static SceneComponent? Scene { get; private set; }
    public static SettingComponent? Setting { get; private set; }
    public static SoundComponent? Sound { get; private set; }
    public static UIComponent? UI { get; private set; }
    public static WebRequestComponent? WebRequest { get; private set; }

    // ---- application components ----------------------------------------------------------------------------
    public static BuiltinDataComponent? BuiltinData { get; private set; }
    /// <summary>
    /// Filled with the other application components before the first manager is constructed, so
    /// managers can already use it while starting up.
    /// </summary>
    public static AnalyticsComponent? Analytics { get; private set; }
    public static ItemComponent? Item { get; private set; }
    public static DataComponent? Data { get; private set; }

    // ---- managers -----------------------------------------------------------------------------------------
    public static FacebookManager? Facebook { get; private set; }
    /// <summary>
    /// The result of InitializeSync is discarded, so a filled slot does not tell whether the
    /// initialisation succeeded. The same holds for CloudServices.
    /// </summary>
    public static GoogleManager? Google { get; private set; }
    public static CloudServicesManager? CloudServices { get; private set; }
    /// <summary>
    /// Each fill stores a new PurchaseManager.CreateDefault() here, so a manager set through UseIAP
    /// before a fill is replaced and has to be set again.
    /// </summary>
    public static PurchaseManager? IAP { get; private set; }

    /// <summary>Puts another purchase manager in the hub (a test's, on its own store and clock).</summary>
    public static void UseIAP(PurchaseManager iap) => IAP = iap ?? throw new ArgumentNullException(nameof(iap));
    /// <summary>
    /// From here to TournamentManager the hub only constructs the managers and calls no Initialize.
    /// The slot is assigned after the constructor returns, so a constructor cannot find its own new
    /// instance through the hub.
    /// </summary>
    public static GenericRewardManager? GenericReward { get; private set; }
    public static UserManager? User { get; private set; }
    public static DailyMissionManager? DailyMission { get; private set; }
    public static FunctionsLockManager? FunctionsLock { get; private set; }
    public static RewardBonusManager? RewardBonus { get; private set; }
    public static TournamentManager? TournamentManager { get; private set; }
    /// <summary>
    /// Eleventh of the thirteen managers: its Initialize can reach the ten before it, while on a
    /// first fill ServerData and Ad are still null.
    /// </summary>
    public static TriggerManager? Trigger { get; private set; }
    public static ServerDataManager? ServerData { get; private set; }
    /// <summary>
    /// Built last, so once ManagerInitialised reports this name, the manager slots have all been
    /// refilled.
    /// </summary>
    public static AdManager? Ad { get; private set; }

    /// <summary>The current bet per card of the running machine; only the machine core writes it.</summary>
    public static int CurrentBet { get; set; }

    /// <summary>The world the hub was filled from (the start scene's world).</summary>
    public static World? CurrentWorld { get; private set; }
}
