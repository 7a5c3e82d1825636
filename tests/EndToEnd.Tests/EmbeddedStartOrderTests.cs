using Trovala.App;
using Trovala.Engine.Core;
using Trovala.Engine.Hosts;
using Trovala.Shell.Forms;
using Trovala.Platform;
using Trovala.Shell.Hub;
using Trovala.Shell.Procedures;

namespace Trovala.EndToEnd.Tests;

/// <summary>
/// The game starts while the embedded stand-ins are still starting: the steps before the first platform request
/// run, that request waits for the stand-ins' address, and a failed start is reported on the main thread.
/// </summary>
[Collection(LobbyDemoRuns.Name)]
public class EmbeddedStartOrderTests : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "trovala-e2e", Guid.NewGuid().ToString("N"));
    private readonly TaskCompletionSource<EmbeddedStandIns> _standIns = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private readonly DeploymentSettings _settings = GameRun.LoadSettings(AppOptions.Parse([]));
    private readonly HeadlessHost _host;
    private readonly EngineLog.LogCapture _log = EngineLog.Capture();
    private EmbeddedStandIns? _started;
    private Exception? _failure;
    private int _failureThread;

    public EmbeddedStartOrderTests()
    {
        GameProcess.Reset();
        Assert.True(_settings.IsEmbeddedPlatform);
        _host = new HeadlessHost(new HostOptions { DataFolder = _root, FailOnHookException = false });
        GameRun.StartGame(_host.World, _settings, _standIns.Task, e =>
        {
            _failure = e;
            _failureThread = Environment.CurrentManagedThreadId;
        });
    }

    [Fact]
    public async Task The_start_up_reaches_the_settings_step_before_the_stand_ins_listen_and_goes_on_once_they_do()
    {
        _host.RunUntil(() => GameEntry.Procedure?.CurrentProcedure is ProcedureGetSSettings);
        // Held there without a request (none could be addressed yet) and without the network dialog.
        RunFramesPromptly(30);
        Assert.IsType<ProcedureGetSSettings>(GameEntry.Procedure!.CurrentProcedure);
        Assert.True(_settings.IsBaseUrlPending);
        Assert.Null(_host.World.FindObjectOfType<DialogMessageForm>());
        Assert.Empty(_log.At(LogLevel.Error));

        _started = await EmbeddedStandIns.StartAsync(Path.Combine(_root, GameRun.PlatformFolderName));
        _standIns.SetResult(_started);
        _host.RunUntil(() => GameEntry.Procedure?.CurrentProcedure is ProcedureLogin, 900);
        Assert.Equal(_started.Platform.BaseUrl, _settings.PlatformBaseUrl);
        Assert.False(_settings.IsBaseUrlPending);
        Assert.Null(_failure);
        Assert.Empty(_log.At(LogLevel.Error));
    }

    [Fact]
    public void Stand_ins_that_fail_to_start_are_reported_on_the_main_thread_and_no_request_is_made()
    {
        _host.RunUntil(() => GameEntry.Procedure?.CurrentProcedure is ProcedureGetSSettings);
        var mainThread = Environment.CurrentManagedThreadId;
        _standIns.SetException(new IOException("the database folder is read-only"));
        _host.RunUntil(() => _failure is not null, 300);
        Assert.Equal("the database folder is read-only", _failure!.Message);
        Assert.Equal(mainThread, _failureThread);
        RunFramesPromptly(10);
        Assert.IsType<ProcedureGetSSettings>(GameEntry.Procedure!.CurrentProcedure);
        Assert.True(_settings.IsEmbeddedPlatform);
        Assert.Empty(_log.At(LogLevel.Error));
    }

    // While the stand-ins start, a headless frame waits a slice of real time for them; these frames need not.
    private void RunFramesPromptly(int frames)
    {
        for (var i = 0; i < frames; i++)
        {
            _host.World.RequestFrame();
            _host.RunFrame();
        }
    }

    public void Dispose()
    {
        _host.Dispose();
        _log.Dispose();
        _started?.StopAsync().GetAwaiter().GetResult();
        GameProcess.Reset();
        try { Directory.Delete(_root, true); } catch (IOException) { }
    }
}
