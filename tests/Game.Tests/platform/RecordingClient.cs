using Trovala.Platform;
using Trovala.Platform.Managers;
using Trovala.Shell;
using Trovala.Shell.GameData;
using Trovala.Shell.Hub;
using DataManager = Trovala.Platform.Managers.DataManager;

namespace Trovala.Tests.Platform;

/// <summary>
/// The platform client pointed at a <see cref="RecordingServer"/>, whose platform lives under "/platform" so that
/// other paths of the same host stand for a CDN. Resets the process-wide state like <see cref="PlatformClient"/>.
/// </summary>
public sealed class RecordingClient : IAsyncDisposable
{
    public const string PlatformPath = "/platform";

    private RecordingClient(RecordingServer server)
    {
        Server = server;
        Settings = DeploymentSettings.LoadDefault();
        Settings.PlatformBaseUrl = server.BaseUrl + PlatformPath;
        Qarn.Settings = Settings;
        Hub = new GameHub();
        Hub.Host.World.CreateObject("Qarn").AddComponent<Qarn>();
        Hub.Host.RunFrame();
    }

    public RecordingServer Server { get; }
    public DeploymentSettings Settings { get; }
    public GameHub Hub { get; }
    public DataManager Data => Qarn.Data;
    public ApiManager Apis => Qarn.Apis;

    public static async Task<RecordingClient> StartAsync()
    {
        PlatformClient.ResetProcessState();
        return new RecordingClient(await RecordingServer.StartAsync());
    }

    /// <summary>Runs frames until the server has seen <paramref name="count"/> requests, then takes them in arrival order.</summary>
    public List<RecordingServer.Seen> Take(int count = 1)
    {
        Hub.Host.RunUntil(() => Server.Requests.Count >= count);
        // The server has seen them; their replies still travel back: wait until no request is in flight, then
        // give the reply events their frames.
        Hub.Host.RunUntil(() => GameEntry.WebRequest!.WorkingAgentCount == 0 && GameEntry.WebRequest.WaitingTaskCount == 0);
        Hub.Host.RunFrames(3);
        var seen = new List<RecordingServer.Seen>();
        while (Server.Requests.TryDequeue(out var s)) seen.Add(s);
        Assert.Equal(count, seen.Count);
        return seen;
    }

    public async ValueTask DisposeAsync()
    {
        Hub.Dispose();
        await Server.DisposeAsync();
        PlatformClient.ResetProcessState();
    }
}
