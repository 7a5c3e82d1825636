using System.Numerics;
using System.Runtime.CompilerServices;
using Trovala.Engine.Core;
using Trovala.Engine.Input;
using Trovala.Engine.Rendering;

namespace Trovala.Engine.Hosts;

/// <summary>
/// A host without a window: null renderer, silent audio, a deterministic clock (each frame advances
/// <see cref="HostOptions.HeadlessFrameSeconds"/>), and input fed by the caller. While the world waits on
/// outside work (web requests, sockets) a frame waits for it in real time, so tests stay deterministic in
/// game time but never outrun the network.
/// </summary>
public sealed class HeadlessHost : Host
{
    private static readonly TimeSpan ExternalWaitSlice = TimeSpan.FromMilliseconds(50);

    private readonly FramePresenter? _presenter;
    private long _steps;

    public HeadlessHost(HostOptions? options = null) : base(options ?? new HostOptions())
    {
        if (Options.SkipUnchangedFrames == true) _presenter = new FramePresenter();
        InstallServices();
    }

    /// <summary>With <see cref="HostOptions.SkipUnchangedFrames"/>: frames drawn, and frames not drawn again because nothing changed.</summary>
    public long PresentedFrames => _presenter?.Presented ?? _steps;
    public long SkippedFrames => _presenter?.Skipped ?? 0;

    public override bool IsHeadless => true;

    protected override IRenderer CreateRenderer() => new NullRenderer(() => WindowWidth, () => WindowHeight);

    /// <summary>The size the canvas believes the window has; change it to test letterboxing.</summary>
    public int WindowWidth { get; set; } = 1280;
    public int WindowHeight { get; set; } = 720;

    public void RunFrame()
    {
        if (!World.TakeFrameRequest() && World.HasExternalWork) World.WaitForPost(ExternalWaitSlice);
        var failures = World.HookFailures.Count;
        World.Step(Options.HeadlessFrameSeconds);
        var now = ++_steps * Options.HeadlessFrameSeconds;
        if (Renderer is null) { }
        else if (_presenter is null) World.Render(Renderer);
        else if (_presenter.Record(World, Renderer, now, force: _steps == 1)) _presenter.Present(Renderer, now);
        if (Options.FailOnHookException && World.HookFailures.Count > failures)
        {
            var first = World.HookFailures[failures];
            World.ClearHookFailures();
            throw first;
        }
    }

    public void RunFrames(int frames)
    {
        for (var i = 0; i < frames; i++) RunFrame();
    }

    /// <summary>
    /// Paces the frames to the target frame rate unless a frame limit is set, in which case it runs them as
    /// fast as it can.
    /// </summary>
    public override int Run()
    {
        if (!string.IsNullOrEmpty(Options.ScreenshotPath))
        {
            EngineLog.Error("A screenshot needs a window: run without --headless to write one.");
            return 2;
        }
        var frameTicks = TimeSpan.FromSeconds(1.0 / Math.Max(1, Options.TargetFps));
        var clock = System.Diagnostics.Stopwatch.StartNew();
        long frames = 0;
        while (!World.QuitRequested && (Options.MaxFrames <= 0 || frames < Options.MaxFrames))
        {
            RunFrame();
            frames++;
            if (Options.MaxFrames <= 0)
            {
                var due = frameTicks * frames - clock.Elapsed;
                if (due > TimeSpan.Zero) Thread.Sleep(due);
            }
        }
        return 0;
    }

    /// <summary>Runs frames until <paramref name="condition"/> holds; fails after <paramref name="maxFrames"/>.</summary>
    public void RunUntil(Func<bool> condition, int maxFrames = 600,
        [CallerArgumentExpression(nameof(condition))] string? name = null)
    {
        RunUntil(condition, static v => v, maxFrames, name);
    }

    /// <summary>
    /// Runs frames until <paramref name="done"/> accepts the value <paramref name="probe"/> reads; fails with the
    /// probe's name and the last value it read. Returns that value.
    /// </summary>
    public T RunUntil<T>(Func<T> probe, Func<T, bool> done, int maxFrames = 600,
        [CallerArgumentExpression(nameof(probe))] string? name = null)
    {
        var value = probe();
        if (done(value)) return value;
        for (var i = 0; i < maxFrames; i++)
        {
            RunFrame();
            value = probe();
            if (done(value)) return value;
        }
        throw new RunUntilException(name ?? "condition", maxFrames, value);
    }

    // ---- scripted input, in window pixels (equal to design units at the default size) ----------------------

    public void PointerDown(float x, float y) => World.Input.QueuePointer(new PointerEvent(PointerKind.Down, new Vector2(x, y)));
    public void PointerUp(float x, float y) => World.Input.QueuePointer(new PointerEvent(PointerKind.Up, new Vector2(x, y)));
    public void PointerMove(float x, float y) => World.Input.QueuePointer(new PointerEvent(PointerKind.Move, new Vector2(x, y)));
    public void Scroll(float x, float y, float delta) =>
        World.Input.QueuePointer(new PointerEvent(PointerKind.Scroll, new Vector2(x, y), 0, delta));

    /// <summary>Queues a press and release at one point; both arrive in the next frame.</summary>
    public void Click(float x, float y)
    {
        PointerMove(x, y);
        PointerDown(x, y);
        PointerUp(x, y);
    }

    public void PressKey(Key key) => World.Input.QueueKeyPress(key);
    public void PressBack() => PressKey(Key.Escape);
    public void TypeText(string text) { foreach (var c in text) World.Input.QueueChar(c); }

    public void SimulatePause(bool paused) => World.SetPaused(paused);
    public void SimulateFocus(bool focused) => World.SetFocused(focused);
}

public sealed class RunUntilException(string name, int frames, object? last)
    : Exception($"RunUntil gave up after {frames} frames: '{name}' never held (last value: {Describe(last)}).")
{
    public string ConditionName { get; } = name;
    public object? LastValue { get; } = last;

    private static string Describe(object? v) => v switch
    {
        null => "null",
        string s => $"\"{s}\"",
        bool b => b ? "true" : "false",
        _ => v.ToString() ?? "?",
    };
}
