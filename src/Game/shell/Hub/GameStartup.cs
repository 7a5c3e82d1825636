using Trovala.Audio;
using Trovala.Engine.Core;
using Trovala.Engine.Platform;
using Trovala.Framework;
using Trovala.Framework.Procedures;
using Trovala.Framework.Resources;
using Trovala.Framework.Sounds;
using Trovala.Framework.WebRequests;
using Trovala.GameServer.Tournament;
using Trovala.Lobby.Analytics;
using Trovala.Platform;
using Trovala.Shell.Analytics;
using Trovala.Shell.Forms;
using Trovala.Shell.GameData;
using Trovala.Shell.Items;
using Trovala.Shell.Procedures;
using Trovala.Toolkit;
using Trovala.Toolkit.Utilities;
using Trovala.Audio.Library;

namespace Trovala.Shell.Hub;

/// <summary>
/// Builds the game: the framework with every component configured, the procedures with the launch step as the
/// entrance, the forms on the canvas, the sound groups, the toolkit's scene singletons, and the start scene, whose
/// objects (the hub, the platform client, the sound manager) are made again whenever the framework restarts.
/// </summary>
public static class GameStartup
{
    /// <summary>The start scene (the "Scene" table's first row).</summary>
    public const string StartSceneAssetName = "Assets/GameMain/Scenes/Menu.scene";

    public const string GameEntryObjectName = "GameEntry";
    public const string QarnObjectName = "Qarn";
    public const string SoundManagerObjectName = "Sound Manager";

    /// <summary>Every procedure of the game, in the order they are registered.</summary>
    public static IReadOnlyList<Type> ProcedureTypes { get; } =
    [
        typeof(ProcedureLaunch), typeof(ProcedureSplash), typeof(ProcedureGetSSettings), typeof(ProcedureCheckForceUpdateVersion),
        typeof(ProcedureInitResources), typeof(ProcedureCheckVersion), typeof(ProcedureUpdateVersion),
        typeof(ProcedureVerifyResources), typeof(ProcedureCheckResources), typeof(ProcedureUpdateResources),
        typeof(ProcedurePreload), typeof(ProcedureLogin), typeof(ProcedureGetData), typeof(ProcedureCheckPlayerResource),
        typeof(ProcedureEnterLobby), typeof(ProcedureLobby), typeof(ProcedureLobbyBack), typeof(ProcedureMachineLoad),
        typeof(ProcedureMachineEnter), typeof(ProcedureMachineLeave), typeof(ProcedureUpdatePlayerResource),
    ];

    /// <summary>The framework setup of the game in <paramref name="world"/> (nothing is built yet).</summary>
    public static FrameworkSetup CreateSetup(World world, GameStartupOptions? options = null)
    {
        var o = options ?? new GameStartupOptions();
        ArenaConnection.Install();
        var setup = new FrameworkSetup { StartSceneAssetName = StartSceneAssetName };
        setup.Configure<BaseComponent>(b =>
        {
            b.EditorResourceMode = o.EditorResourceMode;
            b.LogHelper = new LogHelper();
            b.JsonHelper = new TreeJsonHelper();
            b.VersionHelper = new VersionHelper(world.Device);
        });
        setup.Configure<ResourceComponent>(r =>
        {
            r.ResourceMode = o.ResourceMode;
            if (o.AssetsFolder is not null) r.ReadOnlyPathSetting = o.AssetsFolder;
            if (o.ReadWriteFolder is not null) r.ReadWritePathSetting = o.ReadWriteFolder;
        });
        setup.Configure<WebRequestComponent>(w => w.AgentCount = Math.Max(1, o.WebRequestAgentCount));
        setup.Configure<SoundComponent>(GameSoundGroups.AddTo);
        setup.Configure<ProcedureComponent>(p =>
        {
            foreach (var type in ProcedureTypes) p.AddProcedure(type);
            p.SetEntrance<ProcedureLaunch>();
        });
        setup.ConfigureForms();
        setup.AddComponent<BuiltinDataComponent>(b =>
        {
            b.m_GameStatusForm = o.GameStatusFormTemplate;
            b.m_ForceUpdateFormTemplate = o.ForceUpdateFormTemplate;
            b.m_UpdateResourceFormTemplate = o.UpdateResourceFormTemplate;
        });
        AnalyticsSetup.RegisterHelperTypes();
        setup.AddComponent<AnalyticsComponent>(a =>
        {
            a.m_AnalyticsHelperTypeName = o.AnalyticsHelperTypeName;
            a.m_CustomAnalyticsHelper = o.CustomAnalyticsHelper;
        });
        setup.AddComponent<ItemComponent>();
        setup.AddComponent<DataComponent>();
        o.Configure?.Invoke(setup);
        return setup;
    }

    /// <summary>Registers the game's scenes and templates in the world and starts the framework.</summary>
    public static FrameworkRoot Start(World world, GameStartupOptions? options = null)
    {
        // A family the catalogue does not know as the game does would open with another machine's rules or protocol.
        Machines.FamilyDescriptors.Verify(Rules.MachineCatalogue.LoadDefault());
        RegisterAssets(world.Assets);
        return FrameworkRoot.Start(world, CreateSetup(world, options));
    }

    /// <summary>The start scene, the start-up templates of the shell and every machine family's scene.</summary>
    public static void RegisterAssets(AssetCatalog assets)
    {
        assets.RegisterScene(StartSceneAssetName, BuildStartScene);
        Forms.UpdateResourceFormTemplate.Register(assets);
        Machines.FamilyDescriptors.Register(assets);
    }

    // The toolkit's singletons (texts, sprite sets, effect and popup layers) go to the persistent scene and
    // outlive a restart; the hub, the platform client and the sound manager are the start scene's and are rebuilt.
    private static void BuildStartScene(Scene scene)
    {
        var world = scene.World;
        ToolkitScene.Install(world);
        world.CreateObject(GameEntryObjectName, null, scene).AddComponent<GameEntry>();
        world.CreateObject(QarnObjectName, null, scene).AddComponent<Qarn>();
        world.CreateObject(SoundManagerObjectName, null, scene).AddComponent<SoundManager>();
    }
}
