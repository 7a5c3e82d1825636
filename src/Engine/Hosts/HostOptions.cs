namespace Trovala.Engine.Hosts;

public sealed record HostOptions
{
    public string Title { get; init; } = "Trovala";

    /// <summary>Folder of the user's data; null for the default per-user folder.</summary>
    public string? DataFolder { get; init; }

    /// <summary>Initial window size in pixels (the headless host pretends to have a window of this size).</summary>
    public int WindowWidth { get; init; } = 1280;
    public int WindowHeight { get; init; } = 720;

    public int TargetFps { get; init; } = 60;

    /// <summary>Seconds of clock per headless frame.</summary>
    public double HeadlessFrameSeconds { get; init; } = 1.0 / 60.0;

    /// <summary>
    /// Seconds of clock per window frame, whatever time the frame took, so a run of N frames shows the same moment
    /// on a busy machine as on an idle one (screenshot checks). Null: the window's clock is the real time between frames.
    /// </summary>
    public double? WindowFrameSeconds { get; init; }

    /// <summary>False keeps every sound silent even when a device exists.</summary>
    public bool AudioEnabled { get; init; } = true;

    /// <summary>
    /// In the headless host, a hook that throws fails the frame run (tests see faults). Off, failures are only
    /// logged and kept in <see cref="Core.World.HookFailures"/>, as in the window host.
    /// </summary>
    public bool FailOnHookException { get; init; } = true;

    /// <summary>Stop after this many frames (0 = run until closed).</summary>
    public int MaxFrames { get; init; }

    /// <summary>Write a PNG of the last frame here before exiting (window host only).</summary>
    public string? ScreenshotPath { get; init; }

    /// <summary>
    /// Whether a frame whose draws are the same as the frame on the screen is not drawn again: the world still
    /// steps at the frame rate (input, replies, timers, tweens and routines run as ever), only the drawing is
    /// skipped and the host sleeps to the next frame. Unset: on for the window, off for the headless host.
    /// </summary>
    public bool? SkipUnchangedFrames { get; init; }

    /// <summary>Whether static layers are drawn from their cached textures (off: every frame from their own draws).</summary>
    public bool StaticLayers { get; init; } = true;
}
