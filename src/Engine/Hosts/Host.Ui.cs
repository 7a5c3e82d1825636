using Trovala.Engine.Core;
using Trovala.Engine.Rendering;
using Trovala.Engine.Sprites;
using Trovala.Engine.Text;
using Trovala.Engine.UI;

namespace Trovala.Engine.Hosts;

public abstract partial class Host
{
    /// <summary>The renderer this host draws through; the headless host's counts draws and shows nothing.</summary>
    protected virtual IRenderer CreateRenderer() =>
        this is HeadlessHost h
            ? new NullRenderer(() => h.WindowWidth, () => h.WindowHeight)
            : new NullRenderer(() => Options.WindowWidth, () => Options.WindowHeight);

    partial void InstallRendering()
    {
        Renderer = CreateRenderer();
        World.Register(Renderer);
        var sprites = new SpriteLibrary();
        sprites.Register(DefaultSprites.AtlasName, () => DefaultSprites.Atlas);
        World.Register(sprites);
        World.Register(FontLibrary.LoadDefault());
    }

    partial void InstallUi()
    {
        var ui = World.AddSystem(new UiSystem(World) { Renderer = Renderer });
        _ = ui;
        _ = new AlertService(World);
    }

    /// <summary>
    /// Runs until the world asks to quit or <see cref="HostOptions.MaxFrames"/> frames have run, and returns
    /// the process exit code. The headless host paces itself to the target frame rate unless a frame limit
    /// is set, in which case it runs the frames as fast as it can.
    /// </summary>
    public virtual int Run()
    {
        if (this is not HeadlessHost headless) throw new NotSupportedException($"{GetType().Name} does not implement Run.");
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
            headless.RunFrame();
            frames++;
            if (Options.MaxFrames <= 0)
            {
                var due = frameTicks * frames - clock.Elapsed;
                if (due > TimeSpan.Zero) Thread.Sleep(due);
            }
        }
        return 0;
    }
}
