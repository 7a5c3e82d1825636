namespace Trovala.Framework;

/// <summary>
/// The first framework component: global switches (editor resource mode, game speed, pause) and the helpers
/// the whole framework shares (log, JSON, version). Restart and shutdown are reached through it too.
/// </summary>
public sealed class BaseComponent : FrameworkComponent
{
    private float _gameSpeedBeforePause = 1f;

    /// <summary>True: resources are read straight from the assets tree with no version lists or updates.</summary>
    public bool EditorResourceMode { get; set; }

    /// <summary>Replaces the log helper when the framework is built; null keeps the current one.</summary>
    public ILogHelper? LogHelper { get; set; }

    /// <summary>Replaces the JSON helper when the framework is built; null keeps the current one.</summary>
    public IJsonHelper? JsonHelper { get; set; }

    /// <summary>Replaces the version helper when the framework is built; null keeps the current one.</summary>
    public IVersionHelper? VersionHelper { get; set; }

    public override int Priority => 1000;

    protected override void OnCreated()
    {
        base.OnCreated();
        if (LogHelper is not null) Log.SetLogHelper(LogHelper);
        if (JsonHelper is not null) Json.SetJsonHelper(JsonHelper);
        if (VersionHelper is not null) AppVersion.SetVersionHelper(VersionHelper);
    }

    /// <summary>Scale of game time (the engine's time scale).</summary>
    public float GameSpeed
    {
        get => Time.TimeScale;
        set => Time.TimeScale = Math.Max(0f, value);
    }

    public bool IsGamePaused => Time.TimeScale <= 0f;

    public void PauseGame()
    {
        if (IsGamePaused) return;
        _gameSpeedBeforePause = GameSpeed;
        GameSpeed = 0f;
    }

    public void ResumeGame()
    {
        if (!IsGamePaused) return;
        GameSpeed = _gameSpeedBeforePause;
    }

    public void ResetNormalGameSpeed() => GameSpeed = 1f;

    /// <summary>Restarts the framework (see <see cref="FrameworkRoot.Restart"/>).</summary>
    public void Restart() => Framework.Restart();

    /// <summary>Shuts the framework down and asks the host to quit.</summary>
    public void Quit()
    {
        Framework.Shutdown();
        World.RequestQuit();
    }
}
