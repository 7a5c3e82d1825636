using Trovala.Backend.Platform;
using Trovala.Engine.Core;
using Trovala.Framework.WebRequests;
using Trovala.Platform;
using Trovala.Platform.KeyValue;
using Trovala.Platform.Managers;
using Trovala.Shell;
using Trovala.Shell.GameData;
using Trovala.Shell.Hub;
using DataManager = Trovala.Platform.Managers.DataManager;

namespace Trovala.Tests.Platform;

/// <summary>
/// The platform client against a real platform stand-in on a free loopback port: a headless framework with a
/// filled hub, a <see cref="Qarn"/> object and deployment settings pointing at the stand-in. Everything process-wide
/// (hub, bus, record holders, device binding, settings) is reset on start and dispose, so tests using it belong
/// to the "Process singletons" collection.
/// </summary>
public sealed class PlatformClient : IAsyncDisposable
{
    private readonly TempFolder _platformData;
    private readonly Action<PlatformServerOptions>? _configure;

    private PlatformClient(TempFolder platformData, PlatformServer server, PlatformFaults faults, Action<PlatformServerOptions>? configure)
    {
        _platformData = platformData;
        _configure = configure;
        Server = server;
        Faults = faults;
        Settings = DeploymentSettings.LoadDefault();
        Settings.PlatformBaseUrl = server.BaseUrl;
        Qarn.Settings = Settings;
        Hub = new GameHub();
        QarnObject = World.CreateObject("Qarn").AddComponent<Qarn>();
        Hub.Host.RunFrame();
    }

    public PlatformServer Server { get; private set; }
    public PlatformFaults Faults { get; }
    public DeploymentSettings Settings { get; }
    public GameHub Hub { get; }
    public Qarn QarnObject { get; }
    public World World => Hub.Host.World;
    public DataManager Data => Qarn.Data;
    public ApiManager Apis => Qarn.Apis;
    public WebRequestComponent WebRequest => GameEntry.WebRequest!;

    public static async Task<PlatformClient> StartAsync(Action<PlatformServerOptions>? configure = null)
    {
        ResetProcessState();
        var faults = new PlatformFaults();
        var folder = new TempFolder();
        var server = await PlatformServer.StartAsync(Options(folder.Path, faults, configure));
        return new PlatformClient(folder, server, faults, configure);
    }

    /// <summary>Stops the stand-in and starts it again on the same database (a new port: the base URL follows).</summary>
    public async Task RestartServerAsync()
    {
        await Server.StopAsync();
        Server = await PlatformServer.StartAsync(Options(_platformData.Path, Faults, _configure));
        Settings.PlatformBaseUrl = Server.BaseUrl;
        ApiManager.Clear();
    }

    public void RunUntil(Func<bool> condition, int maxFrames = 600,
        [System.Runtime.CompilerServices.CallerArgumentExpression(nameof(condition))] string? name = null) =>
        Hub.Host.RunUntil(condition, static v => v, maxFrames, name);

    public void RunFrames(int n) => Hub.Host.RunFrames(n);

    /// <summary>Guest sign-in through the client; returns the login record's token.</summary>
    public string LoginGuest()
    {
        var answer = Await(() => Apis.GetLoginApi(EPlatformLoginApiEnum.GUEST).Login());
        Assert.True(answer.Completion, "guest login failed");
        return Data.LoginData.GetToken();
    }

    /// <summary>Sends one request, sets both callbacks on it and runs frames until both have run.</summary>
    public Answer Await(Func<BaseApi> send)
    {
        bool? completion = null;
        (bool Flag, IQarnObject? Reply)? data = null;
        var completions = 0;
        var datas = 0;
        send().OnResponse(ok => { completion = ok; completions++; })
              .OnResponse((ok, reply) => { data = (ok, reply); datas++; });
        RunUntil(() => completion.HasValue && data.HasValue);
        RunFrames(2);
        Assert.Equal(1, completions);
        Assert.Equal(1, datas);
        return new Answer(completion!.Value, data!.Value.Flag, data.Value.Reply);
    }

    public static void ResetProcessState()
    {
        ApiManager.Clear();
        DataManager.Clear();
        Qarn.ResetInstance();
        Qarn.ResetSettings();
        DeviceExtension.Bind(null);
    }

    private static PlatformServerOptions Options(string folder, PlatformFaults faults, Action<PlatformServerOptions>? configure)
    {
        var options = new PlatformServerOptions { DataFolder = folder, Port = 0, Faults = faults };
        configure?.Invoke(options);
        return options;
    }

    public async ValueTask DisposeAsync()
    {
        Hub.Dispose();
        await Server.StopAsync();
        _platformData.Dispose();
        ResetProcessState();
    }
}

/// <summary>What one request told its two callbacks.</summary>
public sealed record Answer(bool Completion, bool DataFlag, IQarnObject? Reply);
