using Trovala.Backend.Platform;
using Trovala.Engine.Core;
using Trovala.Engine.Hosts;
using Trovala.Platform;
using Trovala.Shell.Hub;

namespace Trovala.App;

/// <summary>
/// The game's run: the stand-ins started in this process (their database in the user's data folder) unless the
/// command line or the deployment settings name another platform, and meanwhile the game's framework from the
/// start scene on, until the window closes or the frame count is reached.
/// </summary>
public static class GameRun
{
    /// <summary>Folder of the embedded platform's database inside the user's data folder.</summary>
    public const string PlatformFolderName = "platform";

    public static int Run(AppOptions options, HostOptions hostOptions, Action<Trovala.Engine.Core.World>? afterStart = null)
    {
        var dataFolder = hostOptions.DataFolder ?? EnginePaths.DefaultUserDataFolder();
        hostOptions = hostOptions with { DataFolder = dataFolder };

        DeploymentSettings settings;
        try { settings = LoadSettings(options); }
        catch (Exception e) when (e is DeploymentSettingsException or IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"Trovala could not read its deployment settings: {e.Message}");
            return 1;
        }

        // The stand-ins start while the window opens and the game's first steps run; both take a moment, and
        // spare cores compile the game meanwhile. Only the first platform request waits for their address.
        _ = JitWarmUp.Start(typeof(GameStartup).Assembly, typeof(Trovala.Framework.FrameworkRoot).Assembly,
            typeof(Trovala.Engine.Core.World).Assembly);
        var embedded = StartEmbedded(settings, options, dataFolder);
        if (options.StartupTrace)
            embedded?.ContinueWith(t => { if (t.IsCompletedSuccessfully) StartupTrace.Report(StartupTrace.StandInsLine); },
                CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
        Host? host = null;
        var standInsFailed = false;
        try
        {
            host = Program.TryCreateHost(options, hostOptions);
            if (host is null) return 1;
            if (options.StartupTrace)
            {
                if (!options.Headless) StartupTrace.Report(StartupTrace.WindowLine);
                StartupTrace.Install(host.World, game: true);
            }
            if (options.StoreScript is { } storeScript) host.World.Register(Trovala.Lobby.StandIns.StoreScript.Parse(storeScript));
            if (embedded is null) StartGame(host.World, settings, null);
            else
            {
                var world = host.World;
                StartGame(world, settings, embedded, e =>
                {
                    Console.Error.WriteLine($"Trovala could not start its stand-ins: {e.Message}");
                    standInsFailed = true;
                    world.RequestQuit();
                });
            }
            afterStart?.Invoke(host.World);
            if (options.GameServerHost is not null) Console.WriteLine($"Trovala: game server at {options.GameServerHost}:{options.GameServerPort}");
            var code = host.Run();
            return standInsFailed ? 1 : code;
        }
        finally
        {
            host?.Dispose();
            if (embedded is not null) StopQuietly(embedded);
        }
    }

    private static void StopQuietly(Task<EmbeddedStandIns> embedded)
    {
        EmbeddedStandIns standIns;
        try { standIns = embedded.GetAwaiter().GetResult(); }
        catch (Exception) { return; } // already reported
        standIns.StopAsync().GetAwaiter().GetResult();
    }

    /// <summary>The deployment settings beside the app, with the platform address of the command line if it names one.</summary>
    public static DeploymentSettings LoadSettings(AppOptions options)
    {
        var settings = DeploymentSettings.LoadDefault();
        if (options.PlatformUrl is not null) settings.PlatformBaseUrl = options.PlatformUrl;
        return settings;
    }

    private const string GameServerStandInHost = Trovala.Backend.GameServer.GameServer.Host;

    /// <summary>
    /// Starts the embedded stand-ins when the settings ask for the embedded platform (null otherwise), on the thread
    /// pool, as <see cref="StartEmbeddedPlatform"/> does: the game server first (unless the command line names
    /// another, which the platform then hands out), then the platform naming it.
    /// </summary>
    public static Task<EmbeddedStandIns>? StartEmbedded(DeploymentSettings settings, AppOptions options, string dataFolder,
        Trovala.Backend.GameServer.GameServerFaults? gameServerFaults = null, TimeProvider? clock = null, string? seedFolder = null)
    {
        if (!settings.IsEmbeddedPlatform) return null;
        var folder = Path.Combine(dataFolder, PlatformFolderName);
        return Task.Run(async () =>
        {
            var standIns = await EmbeddedStandIns.StartAsync(folder, options.GameServerHost, options.GameServerPort, gameServerFaults,
                    options.TournamentDemoLead is { } lead ? TimeSpan.FromSeconds(lead) : null, clock, seedFolder)
                .ConfigureAwait(false);
            _ = WarmUpAsync(standIns.Platform.BaseUrl, settings);
            return standIns;
        });
    }

    /// <summary>
    /// Starts the platform stand-in alone when the settings ask for the embedded one (null otherwise), on the thread
    /// pool: opening its database and building its server take as long as opening the window, so the two overlap.
    /// Once it listens, one settings request is made on the side, so the first request of the start-up does not
    /// pay for the server's and the HTTP stack's first use.
    /// </summary>
    public static Task<PlatformServer>? StartEmbeddedPlatform(DeploymentSettings settings, string dataFolder)
    {
        if (!settings.IsEmbeddedPlatform) return null;
        var options = new PlatformServerOptions { DataFolder = Path.Combine(dataFolder, PlatformFolderName), Port = 0 };
        return Task.Run(async () =>
        {
            var server = await PlatformServer.StartAsync(options).ConfigureAwait(false);
            _ = WarmUpAsync(server.BaseUrl, settings);
            return server;
        });
    }

    private static async Task WarmUpAsync(string baseUrl, DeploymentSettings settings)
    {
        try
        {
            using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(5) };
            using var request = new HttpRequestMessage(HttpMethod.Get, baseUrl + "/setting/get");
            request.Headers.TryAddWithoutValidation(QarnWebRequestAgentHelper.ProjectIdHeader, settings.ProjectId);
            request.Headers.TryAddWithoutValidation(QarnWebRequestAgentHelper.WebKeyHeader, settings.ProjectWebKey);
            using var _ = await http.SendAsync(request).ConfigureAwait(false);
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException or InvalidOperationException)
        {
            // Only a head start: the start-up's own request reports any real trouble.
        }
    }

    /// <summary>Points the platform client at the platform (the embedded one when given) and starts the game in the world.</summary>
    public static void StartGame(World world, DeploymentSettings settings, PlatformServer? embedded)
    {
        if (embedded is not null) settings.PlatformBaseUrl = embedded.BaseUrl;
        Console.WriteLine(embedded is not null
            ? $"Trovala: embedded platform at {settings.PlatformBaseUrl}"
            : $"Trovala: platform at {settings.PlatformBaseUrl}");
        Qarn.Settings = settings;
        GameStartup.Start(world, CreateStartupOptions());
    }

    /// <summary>
    /// Starts the game in the world while the embedded stand-ins are still starting: the platform client waits for
    /// their address, which is set on the main thread once they listen (the first platform request waits for it,
    /// everything before it goes ahead). When they fail to start, <paramref name="failed"/> runs on the main thread
    /// with the reason.
    /// </summary>
    public static void StartGame(World world, DeploymentSettings settings, Task<EmbeddedStandIns> standIns, Action<Exception> failed)
    {
        ArgumentNullException.ThrowIfNull(standIns);
        ArgumentNullException.ThrowIfNull(failed);
        settings.MarkBaseUrlPending();
        Qarn.Settings = settings;
        // A headless host waits for the stand-ins in real time rather than spinning frames.
        var work = world.TrackExternalWork();
        standIns.ContinueWith(started => world.Post(() =>
        {
            work.Dispose();
            if (!started.IsCompletedSuccessfully)
            {
                failed(started.Exception?.InnerException ?? (Exception?)started.Exception ?? new OperationCanceledException());
                return;
            }
            UseEmbedded(settings, started.Result.Platform);
            if (started.Result.GameServer is { } gameServer)
                Console.WriteLine($"Trovala: embedded game server at {GameServerStandInHost}:{gameServer.Port}");
        }), TaskScheduler.Default);
        GameStartup.Start(world, CreateStartupOptions());
    }

    private static void UseEmbedded(DeploymentSettings settings, PlatformServer embedded)
    {
        settings.PlatformBaseUrl = embedded.BaseUrl;
        Console.WriteLine($"Trovala: embedded platform at {settings.PlatformBaseUrl}");
    }

    /// <summary>The desktop build: package resources, the game's own start-up screens.</summary>
    public static GameStartupOptions CreateStartupOptions() => new();
}
