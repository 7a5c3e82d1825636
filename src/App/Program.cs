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
        };
        if (options.Demo is not null) return RunDemo(options, hostOptions);
        return GameRun.Run(options, hostOptions);
    }

    private static int RunDemo(AppOptions options, HostOptions hostOptions)
    {
        Host host;
        try { host = CreateHost(options, hostOptions); }
        catch (Exception e) when (e is InvalidOperationException or FileNotFoundException or InvalidDataException)
        {
            Console.Error.WriteLine($"Trovala could not start: {e.Message}");
            return 1;
        }
        using (host)
        {
            if (options.StartupTrace) StartupTrace.Install(host.World, game: false);
            Demos.DemoCatalog.Install(host.World, options.Demo!);
            return host.Run();
        }
    }

    internal static Host CreateHost(AppOptions options, HostOptions hostOptions) =>
        options.Headless ? new HeadlessHost(hostOptions) : new WindowHost(hostOptions);
}
