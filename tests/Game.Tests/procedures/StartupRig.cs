using Trovala.Audio;
using Trovala.Live.Tournament;
using Trovala.Backend.Platform;
using Trovala.Engine.Core;
using Trovala.Engine.Hosts;
using Trovala.Framework;
using Trovala.Framework.Events;
using Trovala.Framework.Resources;
using Trovala.Live;
using Trovala.Live.Missions;
using Trovala.Platform;
using Trovala.Shell.Forms;
using Trovala.Shell.GameEvents;
using Trovala.Shell.Hub;
using Trovala.Shell.Procedures;
using Trovala.Tests.Platform;
using Trovala.Tests.Shell;

namespace Trovala.Tests.Procedures;

public sealed class StartupRigOptions
{
    public ResourceMode ResourceMode { get; set; } = ResourceMode.Package;
    public bool EditorResourceMode { get; set; }

    /// <summary>The installed application version the game reports (null: the build's own).</summary>
    public string? InstalledVersion { get; set; }

    /// <summary>Changes to a copy of the stand-in's seed folder before it starts.</summary>
    public Action<string>? EditSeed { get; set; }

    public Action<PlatformServerOptions>? Server { get; set; }
    public Action<GameStartupOptions>? Game { get; set; }

    /// <summary>The game's own analytics helper (event log and attribution service) instead of the recording one.</summary>
    public bool GameAnalytics { get; set; }

    /// <summary>Probe templates instead of the lobby's forms (the procedures only open them).</summary>
    public bool StubForms { get; set; }
}

/// <summary>
/// The game's real start-up over a headless host against a platform stand-in on a free loopback port: the
/// framework built by <see cref="GameStartup"/>, the shipped assets, an analytics helper that records and feeds
/// the stand-in's event log. Every process-wide singleton is reset on start and dispose ("Process singletons").
/// </summary>
public sealed class StartupRig : IAsyncDisposable
{
    private readonly TempFolder _folder = new();
    private readonly StartupRigOptions _options;

    private StartupRig(StartupRigOptions options, PlatformServer server, string seedFolder)
    {
        _options = options;
        Server = server;
        SeedFolder = seedFolder;
        DataFolder = Path.Combine(_folder.Path, "game");
    }

    public PlatformServer Server { get; }
    public PlatformFaults Faults => Server.Faults;
    public string SeedFolder { get; }
    public string DataFolder { get; }
    public HeadlessHost Host { get; private set; } = null!;
    public World World => Host.World;

    public ProcedureBase? Current => GameEntry.Procedure?.CurrentProcedure as ProcedureBase;
    public bool Is<T>() where T : ProcedureBase => Current is T;
    public T Procedure<T>() where T : ProcedureBase => GameEntry.Procedure!.GetProcedure<T>() ?? throw new InvalidOperationException(typeof(T).Name);

    public EventLogRecordingHelper Analytics => (EventLogRecordingHelper)GameEntry.Analytics!.Helper!;

    /// <summary>Procedure names in the order they became current.</summary>
    public List<string> Visited { get; } = new();

    public static async Task<StartupRig> StartAsync(StartupRigOptions? options = null, TempFolder? platformData = null)
    {
        options ??= new StartupRigOptions();
        ResetProcessState();
        var seed = new TempFolder();
        CopyFolder(Path.Combine(EnginePaths.FindAssetsFolder(), "backend"), seed.Path);
        options.EditSeed?.Invoke(seed.Path);
        var platformFolder = Path.Combine(seed.Path, "platform-data");
        var serverLog = new List<string>();
        var serverOptions = new PlatformServerOptions
        {
            DataFolder = platformFolder, SeedFolder = seed.Path, Port = 0, Faults = new PlatformFaults(),
            Log = line => { lock (serverLog) serverLog.Add(line); },
        };
        options.Server?.Invoke(serverOptions);
        var server = await PlatformServer.StartAsync(serverOptions);
        var rig = new StartupRig(options, server, seed.Path) { _seed = seed, _serverLog = serverLog };
        ProcedureBase.Entered += rig.OnProcedureEntered;
        rig.StartGame();
        return rig;
    }

    private TempFolder? _seed;
    private List<string> _serverLog = new();

    /// <summary>The stand-in's log lines so far (failed requests show here).</summary>
    public IReadOnlyList<string> ServerLog { get { lock (_serverLog) return _serverLog.ToArray(); } }

    private void StartGame()
    {
        var settings = DeploymentSettings.LoadDefault();
        settings.PlatformBaseUrl = Server.BaseUrl;
        Qarn.Settings = settings;
        Host = new HeadlessHost(new HostOptions { DataFolder = DataFolder, AudioEnabled = false });
        var game = new GameStartupOptions
        {
            ResourceMode = _options.ResourceMode,
            EditorResourceMode = _options.EditorResourceMode,
            AssetsFolder = EnginePaths.FindAssetsFolder(),
        };
        if (!_options.GameAnalytics) game.AnalyticsHelperTypeName = EventLogRecordingHelper.TypeName;
        if (_options.InstalledVersion is { } version)
            game.Configure += s => s.Configure<BaseComponent>(b => b.VersionHelper = new FixedVersion(version));
        _options.Game?.Invoke(game);
        GameStartup.Start(World, game);
        if (_options.StubForms) StubForms();
        Visited.Clear();
    }

    /// <summary>Probe templates under the asset names of the forms the procedures open.</summary>
    public void StubForms()
    {
        foreach (var name in new[]
                 {
                     "BackgroundForm", "SignInForm", "LoadingAppForm", "LobbyBackgroundForm", "UserBarLobbyForm", "MachineForm",
                     "LoadingMachineForm", "UserBarMachineForm",
                 })
            World.Assets.RegisterPrefab(Trovala.Toolkit.Utilities.AssetUtility.GetUIFormAsset(name), FormTestTemplates.Probe());
    }

    /// <summary>Stops this run of the game and starts a new one over the same data folder (a second start).</summary>
    public void RestartGame()
    {
        Host.Dispose();
        ResetProcessState();
        StartGame();
    }

    public void RunFrames(int n)
    {
        for (var i = 0; i < n; i++) Frame();
    }

    public void RunUntil(Func<bool> condition, int maxFrames = 900,
        [System.Runtime.CompilerServices.CallerArgumentExpression(nameof(condition))] string? name = null)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            if (condition()) return;
            Frame();
        }
        if (condition()) return;
        throw new Xunit.Sdk.XunitException($"'{name}' did not hold within {maxFrames} frames; at {Current?.GetType().Name ?? "no procedure"} after {string.Join(" > ", Visited)}. Platform: {string.Join(" | ", ServerLog)}");
    }

    public void RunUntilProcedure<T>(int maxFrames = 900) where T : ProcedureBase => RunUntil(() => Is<T>(), maxFrames, typeof(T).Name);

    private void Frame() => Host.RunFrame();

    private void OnProcedureEntered(ProcedureBase procedure) => Visited.Add(procedure.GetType().Name);

    /// <summary>What the sign-in form does for a guest: the platform login, then its success or failure event.</summary>
    public void SignInAsGuest()
    {
        bool? done = null;
        Qarn.Apis.GetLoginApi(EPlatformLoginApiEnum.GUEST).Login().OnResponse(ok => done = ok);
        RunUntil(() => done.HasValue);
        if (done == true) Fire(new LoginSuccessEventArgs());
        else Fire(new LoginFailureEventArgs());
    }

    public void Fire(GameEventArgs e) => GameEntry.Event!.Fire(this, e);

    /// <summary>What a lobby machine button does.</summary>
    public void SelectMachine(int machineId) => Fire(new OnSelectionMachineEventArgs(machineId));

    /// <summary>What the loading form's back button and the machine's return button do.</summary>
    public void LeaveMachine() => Fire(new OnLeaveMachineEventArgs());

    /// <summary>The names in the stand-in's event log, oldest first.</summary>
    public List<string> EventLogNames() => Server.Data.RecentEvents(500).Select(e => e.Name).Reverse().ToList();

    /// <summary>Runs the start-up from launch to the lobby as a guest.</summary>
    public void ReachLobbyAsGuest()
    {
        RunUntilProcedure<ProcedureLogin>();
        RunUntil(() => GameEntry.UI!.HasUIForm(EnumUIForm.SignInForm));
        SignInAsGuest();
        RunUntilProcedure<ProcedureLobby>();
    }

    public static void ResetProcessState()
    {
        GameEntry.Reset();
        Events.ResetInstance();
        PlatformClient.ResetProcessState();
        SoundExtension.Reset();
        Audio.AudioWorld.ResetSingletons();
        AppVersion.SetVersionHelper(null);
        Json.SetJsonHelper(null);
        Log.ResetLogHelper();
        ProcedureLogin.Clock = TimeProvider.System;
        TournamentManager.ConnectionFactory = null;
        FixtureMachine.Instances = 0;
        Trovala.Toolkit.LocalTexts.Localization.ResetInstance();
        Trovala.Toolkit.Sprites.SpriteManager.ResetInstance();
        Trovala.Toolkit.Effects.EffectManager.ResetInstance();
        Trovala.Toolkit.Popups.PopupManager.ResetInstance();
    }

    public async ValueTask DisposeAsync()
    {
        ProcedureBase.Entered -= OnProcedureEntered;
        Host.Dispose();
        ResetProcessState();
        await Server.StopAsync();
        _folder.Dispose();
        _seed?.Dispose();
    }

    private static void CopyFolder(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var file in Directory.EnumerateFiles(from)) File.Copy(file, Path.Combine(to, Path.GetFileName(file)), true);
    }

    private sealed class FixedVersion(string version) : IVersionHelper
    {
        public string GameVersion => version;
        public int InternalGameVersion => 1;
    }
}
