using System.Diagnostics;
using Trovala.Engine.Core;
using Trovala.Engine.Rendering;

namespace Trovala.Engine.Hosts;

/// <summary>
/// A host with a native window: resizable, capped at the target frame rate, the design space letterboxed
/// into it. Mouse and keys feed the world's input queue; focus and minimising become the application's
/// focus and pause notifications. With a screenshot path, the last frame is written as a PNG.
/// </summary>
public sealed class WindowHost : Host
{
    private readonly RaylibWindow _window;
    private readonly Stopwatch _clock = new();
    private readonly FramePresenter _presenter = new();
    private readonly bool _skipUnchanged;
    private int _targetFps;
    private double _nextTick;
    private double _lastFrame;
    private long _frames;
    private bool _wasFocused = true;
    private bool _wasMinimized;

    public WindowHost(HostOptions? options = null) : base(options ?? new HostOptions())
    {
        _skipUnchanged = Options.SkipUnchangedFrames ?? true;
        _targetFps = Options.TargetFps;
        // Opening the window mostly waits on the display: the fonts are read and the default atlas is painted
        // meanwhile on the thread pool (the atlas is made once, by whichever thread asks first).
        FontsLoading = Task.Run(() => Trovala.Engine.Text.FontLibrary.LoadDefault());
        _ = Task.Run(() => Trovala.Engine.Sprites.DefaultSprites.Atlas);
        // Skipping frames means the host keeps the pace itself: the native library only paces frames it draws.
        _window = RaylibWindow.Open(Options.Title, Options.WindowWidth, Options.WindowHeight, _skipUnchanged ? 0 : _targetFps);
        InstallServices();
    }

    public override bool IsHeadless => false;

    /// <summary>Colour of the letterbox bars and of anything no canvas covers.</summary>
    public Color ClearColor { get; set; } = Color.Black;

    /// <summary>Time from process start to the end of the first drawn frame, once there was one.</summary>
    public TimeSpan? FirstFrameAfterStart { get; private set; }

    public long FrameCount => _frames;

    /// <summary>Frames drawn to the screen, and frames whose draws were the same as the screen's and were not drawn again.</summary>
    public long PresentedFrames => _presenter.Presented;
    public long SkippedFrames => _presenter.Skipped;

    /// <summary>
    /// The draws of the frame last put on the screen (benchmarks replay them elsewhere). Its images and layouts
    /// belong to the scene and change with it: read them before the next frame.
    /// </summary>
    public DrawRecording LastPresentedFrame => _presenter.Shown;

    protected override IRenderer CreateRenderer() => _window.Renderer;

    /// <summary>Changes the frame cap (0 = uncapped; benchmarks use it).</summary>
    public void SetTargetFps(int fps)
    {
        _targetFps = fps;
        if (!_skipUnchanged) _window.SetTargetFps(fps);
    }

    /// <summary>Runs one frame: input, update, draw. Returns false once the window was asked to close.</summary>
    public bool RunFrame(string? screenshotPath = null)
    {
        if (_window.ShouldClose) return false;
        if (!_clock.IsRunning) _clock.Start();
        _window.PollInput(World.Input);
        TrackWindowState();
        var now = _clock.Elapsed.TotalSeconds;
        var dt = Options.WindowFrameSeconds ?? (_frames == 0 ? 1.0 / Math.Max(1, Options.TargetFps) : now - _lastFrame);
        _lastFrame = now;
        World.Step(dt);
        if (!_skipUnchanged)
        {
            _window.BeginFrame(ClearColor);
            World.Render(Renderer!);
            if (screenshotPath is not null) LastScreenshotOk = _window.Capture(screenshotPath);
            _window.EndFrame();
        }
        else if (_presenter.Record(World, Renderer!, now, force: _frames == 0 || screenshotPath is not null))
        {
            _window.BeginFrame(ClearColor);
            _presenter.Present(Renderer!, now);
            if (screenshotPath is not null) LastScreenshotOk = _window.Capture(screenshotPath);
            _window.EndFrame();
            WaitForNextTick();
        }
        else
        {
            // Nothing on the screen would change: leave the last frame up, sleep to the next tick, and take the input
            // that came meanwhile as drawing the frame would have.
            WaitForNextTick();
            _window.PollEvents();
        }
        _frames++;
        if (_frames == 1)
        {
            FirstFrameAfterStart = DateTime.Now - Process.GetCurrentProcess().StartTime;
            EngineLog.Info($"First frame drawn {FirstFrameAfterStart.Value.TotalMilliseconds:F0} ms after start.");
        }
        return true;
    }

    private void WaitForNextTick()
    {
        if (_targetFps <= 0) return;
        var period = 1.0 / _targetFps;
        var now = _clock.Elapsed.TotalSeconds;
        // Keep to the schedule, but never try to catch up on ticks a slow frame missed.
        _nextTick = Math.Max(_nextTick + period, now);
        var wait = _nextTick - now;
        if (wait > 0.0005) Thread.Sleep(TimeSpan.FromSeconds(wait));
    }

    /// <summary>Whether the last screenshot was written.</summary>
    public bool LastScreenshotOk { get; private set; }

    public override int Run()
    {
        var max = Options.MaxFrames;
        var shot = Options.ScreenshotPath;
        // A screenshot without a frame limit is taken of the first frame; with one, of the last.
        if (!string.IsNullOrEmpty(shot) && max <= 0) max = 1;
        while (!World.QuitRequested)
        {
            var last = max > 0 && _frames + 1 >= max;
            if (!RunFrame(last && !string.IsNullOrEmpty(shot) ? shot : null)) break;
            if (last) break;
        }
        if (!string.IsNullOrEmpty(shot))
        {
            if (!LastScreenshotOk)
            {
                EngineLog.Error($"The screenshot could not be written to '{shot}'.");
                return 3;
            }
            EngineLog.Info($"Screenshot written to '{shot}'.");
        }
        return 0;
    }

    private void TrackWindowState()
    {
        var focused = _window.IsFocused;
        if (focused != _wasFocused)
        {
            _wasFocused = focused;
            World.SetFocused(focused);
        }
        var minimized = _window.IsMinimized;
        if (minimized != _wasMinimized)
        {
            _wasMinimized = minimized;
            World.SetPaused(minimized);
        }
    }

    protected override void DisposeHost() => _window.Dispose();
}
