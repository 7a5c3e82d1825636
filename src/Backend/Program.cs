using Trovala.Backend.Platform;

namespace Trovala.Backend;

/// <summary>Runs the platform stand-in alone: <c>dotnet run --project src/Backend -- --port 5080 --data DIR</c>.</summary>
public static class Program
{
    private const string Usage =
        "Usage: Trovala.Backend [--port N] [--data DIR] [--seed DIR] [--game-server HOST:PORT] [--cdn-root URL] [--quiet]";

    public static async Task<int> Main(string[] args)
    {
        try
        {
            return await Run(args);
        }
        catch (ArgumentException)
        {
            Console.Error.WriteLine(Usage);
            return 2;
        }
        catch (Platform.Seed.PlatformSeedException e)
        {
            Console.Error.WriteLine(e.Message);
            return 1;
        }
        catch (IOException e)
        {
            // Most often the port is taken, or the data folder cannot be written.
            Console.Error.WriteLine("The platform stand-in could not start: " + e.Message);
            return 1;
        }
    }

    private static async Task<int> Run(string[] args)
    {
        var options = new PlatformServerOptions { Port = 5080 };
        var quiet = false;
        for (var i = 0; i < args.Length; i++)
        {
            string Next() => i + 1 < args.Length ? args[++i] : throw new ArgumentException(Usage);
            switch (args[i])
            {
                case "--port" when int.TryParse(Next(), out var port) && port is >= 0 and <= 65535:
                    options.Port = port;
                    break;
                case "--data":
                    options.DataFolder = Path.GetFullPath(Next());
                    break;
                case "--seed":
                    options.SeedFolder = Path.GetFullPath(Next());
                    break;
                case "--game-server":
                    var (host, gamePort) = SplitHostPort(Next());
                    options.GameServerHost = host;
                    options.GameServerPort = gamePort;
                    break;
                case "--cdn-root":
                    options.CdnRoot = Next();
                    break;
                case "--quiet":
                    quiet = true;
                    break;
                case "--help" or "-h":
                    Console.WriteLine(Usage);
                    return 0;
                default:
                    Console.Error.WriteLine(Usage);
                    return 2;
            }
        }
        if (!quiet)
            options.Log = line => Console.WriteLine(line);

        await using var server = await PlatformServer.StartAsync(options);
        Console.WriteLine(server.BaseUrl);
        using var stop = new CancellationTokenSource();
        Console.CancelKeyPress += (_, e) =>
        {
            e.Cancel = true;
            stop.Cancel();
        };
        // SIGTERM stops as Ctrl+C does, so the database is closed cleanly.
        using var term = System.Runtime.InteropServices.PosixSignalRegistration.Create(
            System.Runtime.InteropServices.PosixSignal.SIGTERM, context =>
            {
                context.Cancel = true;
                stop.Cancel();
            });
        try
        {
            await Task.Delay(Timeout.Infinite, stop.Token);
        }
        catch (OperationCanceledException)
        {
        }
        return 0;
    }

    private static (string Host, int Port) SplitHostPort(string text)
    {
        var colon = text.LastIndexOf(':');
        if (colon <= 0 || !int.TryParse(text[(colon + 1)..], out var port) || port is < 1 or > 65535)
            throw new ArgumentException(Usage);
        return (text[..colon], port);
    }
}
