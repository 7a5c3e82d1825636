/*
 * Turns the command line into options and hands control to one run: a demo or, when none is named,
 * the game. The value Main returns is the exit code: 64 for arguments that don't parse, 0 after
 * the help text, otherwise the result of the chosen run. RunDemo and GameRun both get their host
 * from TryCreateHost and own it from then on, so they dispose it.
 */
using Trovala.Engine.Hosts;

namespace Trovala.App;

public static class Program
{
    public static int Main(string[] args)
    {
        AppOptions options;
        try { options = AppOptions.Parse(args); }
        catch (ArgumentException e)
        {
            Console.Error.WriteLine(e.Message);
            Console.Error.WriteLine(AppOptions.Usage);
            return 64;
        }
        if (options.Help) { Console.WriteLine(AppOptions.Usage); return 0; }

        var hostOptions = new HostOptions
        {
            Title = "Trovala",
            DataFolder = options.DataFolder,
            MaxFrames = options.Frames,
            ScreenshotPath = options.ScreenshotPath,
            FailOnHookException = false,
            WindowWidth = options.WindowWidth,
            WindowHeight = options.WindowHeight,
            SkipUnchangedFrames = options.DrawEveryFrame ? false : null,
            StaticLayers = !options.NoStaticLayers,
            WindowFrameSeconds = options.FixedStep ? 1.0 / 60 : null,
        };
        // The demos with a Run of their own must be tested before the general case, which sends
        // any other name to the catalog.
        if (options.Demo == Demos.MachineDemo.Name) return Demos.MachineDemo.Run(options, hostOptions);
        if (Demos.LiveDemo.Names.Contains(options.Demo)) return Demos.LiveDemo.Run(options, hostOptions);
        if (options.Demo == Demos.StoreDemo.Name) return Demos.StoreDemo.Run(options, hostOptions);
        if (options.Demo is not null) return RunDemo(options, hostOptions);
        return GameRun.Run(options, hostOptions);
    }

    private static int RunDemo(AppOptions options, HostOptions hostOptions)
    {
        var host = TryCreateHost(options, hostOptions);
        // TryCreateHost has already printed the reason, so only the exit code is left to give.
        if (host is null) return 1;
        using (host)
        {
            // With game false the trace reports just the first frame, as the other lines depend on
            // the game's procedures and forms.
            if (options.StartupTrace) StartupTrace.Install(host.World, game: false);
            Demos.DemoCatalog.Install(host.World, options.Demo!, options.Family);
            return host.Run();
        }
    }

    /// <summary>The window or the headless host; null, with the reason printed, when it cannot be made.</summary>
    internal static Host? TryCreateHost(AppOptions options, HostOptions hostOptions)
    {
        // Only these three exception types become a message and null; others pass to the caller.
        try { return options.Headless ? new HeadlessHost(hostOptions) : new WindowHost(hostOptions); }
        catch (Exception e) when (e is InvalidOperationException or FileNotFoundException or InvalidDataException)
        {
            Console.Error.WriteLine($"Trovala could not start: {e.Message}");
            return null;
        }
    }
}
