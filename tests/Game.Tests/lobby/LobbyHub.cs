using Trovala.Backend.Platform;
using Trovala.Engine.Core;
using Trovala.Engine.Hosts;
using Trovala.Engine.UI;
using Trovala.Framework;
using Trovala.Framework.Events;
using Trovala.Framework.UI;
using Trovala.Lobby.Analytics;
using Trovala.Lobby.StandIns;
using Trovala.Platform;
using Trovala.Shell.Forms;
using Trovala.Shell.GameEvents;
using Trovala.Shell.Hub;
using Trovala.Tests.Platform;
using Trovala.Tests.Shell;
using Trovala.Toolkit.LocalTexts;

namespace Trovala.Tests.Lobby;

/// <summary>
/// The game's forms over the shipped data tables (every UI and item group added, as the preload step leaves
/// them), a <see cref="Qarn"/> object and, when asked, a platform stand-in on a free loopback port that the
/// deployment settings point at. Framework events the lobby fires are recorded by name. Process-wide state is
/// reset around it, so tests using it belong to the "Process singletons" collection.
/// </summary>
public sealed class LobbyHub : IAsyncDisposable
{
    private static readonly int[] RecordedEvents =
    [
        LoginSuccessEventArgs.EventId, LoginFailureEventArgs.EventId, LinkSuccessEventArgs.EventId, LinkFailureEventArgs.EventId,
        OnSelectionMachineEventArgs.EventId, OnLeaveMachineEventArgs.EventId,
    ];

    private readonly TempFolder? _platformData;

    private LobbyHub(PlatformServer? server, TempFolder? platformData, PlatformFaults faults, Action<FrameworkSetup>? configure)
    {
        Server = server;
        Faults = faults;
        _platformData = platformData;
        Settings = DeploymentSettings.LoadDefault();
        if (server is not null) Settings.PlatformBaseUrl = server.BaseUrl;
        Qarn.Settings = Settings;
        Forms = new FormsHub(configure);
        World.CreateObject("Qarn").AddComponent<Qarn>();
        foreach (var id in RecordedEvents) GameEntry.Event!.Subscribe(id, Record);
        Host.RunFrame();
    }

    public PlatformServer? Server { get; }

    /// <summary>The key the platform stand-in made in its data folder (what its provider stand-ins sign with).</summary>
    public byte[] SignInKey => Trovala.Backend.Platform.Signing.SignInKeyFile.LoadOrCreate(_platformData!.Path);
    public PlatformFaults Faults { get; }
    public DeploymentSettings Settings { get; }
    public FormsHub Forms { get; }
    public HeadlessHost Host => Forms.Host;
    public World World => Forms.World;
    public UIComponent UI => GameEntry.UI!;

    /// <summary>Every recorded framework event, by class name, in firing order.</summary>
    public List<string> Fired { get; } = new();

    /// <summary>The recorded events of one kind, in firing order.</summary>
    public List<GameEventArgs> FiredArgs { get; } = new();

    public static async Task<LobbyHub> StartAsync(bool platform = true, Action<FrameworkSetup>? configure = null, TimeProvider? clock = null)
    {
        ResetProcessState();
        var faults = new PlatformFaults();
        if (!platform) return new LobbyHub(null, null, faults, configure);
        var folder = new TempFolder();
        var server = await PlatformServer.StartAsync(new PlatformServerOptions { DataFolder = folder.Path, Port = 0, Faults = faults, Clock = clock });
        return new LobbyHub(server, folder, faults, configure);
    }

    public void RunFrames(int n) => Host.RunFrames(n);

    public void RunUntil(Func<bool> condition, int maxFrames = 600,
        [System.Runtime.CompilerServices.CallerArgumentExpression(nameof(condition))] string? name = null) =>
        Host.RunUntil(condition, static v => v, maxFrames, name);

    /// <summary>Fetches the platform's settings record (the sign-in switches).</summary>
    public void FetchSettings()
    {
        bool? done = null;
        Qarn.Apis.GetSettingsApi.Get().OnResponse(ok => done = ok);
        RunUntil(() => done.HasValue);
        Assert.True(done, "the settings fetch failed");
    }

    /// <summary>Opens a form by id and runs until it is open and faded in.</summary>
    public TForm Open<TForm>(EnumUIForm id, object? userData = null) where TForm : UGuiForm
    {
        Assert.NotNull(UI.OpenUIForm(id, userData));
        RunUntil(() => UI.GetUIForm(id) is { CanvasGroup.Alpha: >= 1f });
        return Assert.IsType<TForm>(UI.GetUIForm(id));
    }

    /// <summary>A press and release at the middle of the object's box, through the real input path.</summary>
    public void Click(Component target)
    {
        var rect = target.Owner.GetComponent<RectTransform>() ?? throw new InvalidOperationException($"{target.Owner.Name} has no box.");
        var at = rect.WorldRect.Center;
        Host.Click(at.X, at.Y);
        RunFrames(1);
    }

    /// <summary>The player the stand-in knows by the client's current login token.</summary>
    public Trovala.Backend.Platform.Storage.PlayerRow? CurrentPlayer() =>
        Server!.Data.FindPlayerByToken(Qarn.Data.LoginData.GetToken());

    private void Record(object sender, GameEventArgs e)
    {
        Fired.Add(e.GetType().Name);
        FiredArgs.Add(e);
    }

    public static void ResetProcessState()
    {
        PlatformClient.ResetProcessState();
        AttributionSdkComponent.ResetInstance();
        Localization.ResetInstance();
        TextLookup.Source = null;
    }

    public async ValueTask DisposeAsync()
    {
        Forms.Dispose();
        if (Server is not null) await Server.StopAsync();
        _platformData?.Dispose();
        ResetProcessState();
    }
}
