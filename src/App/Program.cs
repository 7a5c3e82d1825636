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
            MaxFrames = options.Frames,
            ScreenshotPath = options.ScreenshotPath,
            FailOnHookException = false,
            WindowWidth = options.WindowWidth,
            WindowHeight = options.WindowHeight,
        };
        Host host;
        try { host = options.Headless ? new HeadlessHost(hostOptions) : new WindowHost(hostOptions); }
        catch (Exception e) when (e is InvalidOperationException or FileNotFoundException or InvalidDataException)
        {
            Console.Error.WriteLine($"Trovala could not start: {e.Message}");
            return 1;
        }
        using (host)
        {
            Demos.DemoCatalog.Install(host.World, options.Demo);
            return host.Run();
        }
    }
}
