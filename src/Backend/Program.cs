/*
 * Command-line entry point that runs the platform server and, unless another game server's address
 * is given, a game server beside it. Main calls Run and turns known exceptions into a message and
 * an exit code. Run reads the options, starts the game server first, copies its address into the
 * platform's options, starts the platform and waits for a stop signal. Shutdown goes in the
 * reverse order, with the shared data released last.
 */
using Trovala.Backend.GameServer;
using Trovala.Backend.Platform;

namespace Trovala.Backend;

/// <summary>
/// Runs the stand-ins without the game: <c>dotnet run --project src/Backend -- --port 5080 --data DIR</c> serves the
/// platform on 5080 and the game server on 9933 (the address the seeded settings record hands out), both on one
/// database. With <c>--game-server HOST:PORT</c> no game server is run and the platform hands out that address.
/// </summary>
public static class Program
{
    private const string Usage =
        "Usage: Trovala.Backend [--port N] [--game-port N] [--data DIR] [--seed DIR] [--game-server HOST:PORT] [--cdn-root URL] [--quiet]\n" +
        "                       [--tournament-demo [LEAD]]";

    /// <summary>
    /// Exit codes: 0 after a normal stop or --help, 1 when a server could not start, 2 for a wrong
    /// command line. Other exceptions are not caught here.
    /// </summary>
    public static async Task<int> Main(string[] args)
    {
        try
        {
            // The await keeps Run's exceptions inside this try; returning the bare task would
            // carry them past the catches.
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
        catch (System.Net.Sockets.SocketException e)
        {
            // SocketException does not derive from IOException, so it needs a catch of its own.
            Console.Error.WriteLine("The game-server stand-in could not start: " + e.Message);
            return 1;
        }
    }

    private static async Task<int> Run(string[] args)
    {
        var options = new PlatformServerOptions { Port = 5080 };
        var gamePortOption = GameServerOptions.DefaultPort;
        var quiet = false;
        TimeSpan? demoLead = null;
        for (var i = 0; i < args.Length; i++)
        {
            // Takes an option's value and moves i onto it, so the loop does not read the value as
            // an option. With "--data" as the last argument there is no value, and the exception
            // makes Main print the usage and return 2.
            string Next() => i + 1 < args.Length ? args[++i] : throw new ArgumentException(Usage);
            // Tried before the switch, with i passed by reference because the option's lead value
            // is optional.
            if (Rules.Tournament.TournamentDemo.TryRead(args, ref i, out var lead))
            {
                demoLead = TimeSpan.FromSeconds(lead);
                continue;
            }
            switch (args[i])
            {
                // A failed guard falls to default: "--port abc" prints the usage and returns 2.
                // Port 0 is accepted.
                case "--port" when int.TryParse(Next(), out var port) && port is >= 0 and <= 65535:
                    options.Port = port;
                    break;
                case "--game-port" when int.TryParse(Next(), out var gp) && gp is >= 0 and <= 65535:
                    gamePortOption = gp;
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

        // The game server starts first, on the platform's database, so the platform can hand out its address.
        PlatformData? gameData = null;
        GameServer.GameServer? gameServer = null;
        // With --game-server given this is skipped, and --game-port and the demo lead have no
        // effect.
        if (options.GameServerHost is null)
        {
            gameData = PlatformData.Open(options);
            gameServer = await GameServer.GameServer.StartAsync(new GameServerOptions
            {
                Platform = gameData,
                Port = gamePortOption,
                Log = options.Log,
                TournamentDemoLead = demoLead,
            });
            // Must be set before PlatformServer.StartAsync gets the options. The port is the one
            // the server reports, as the one asked for may be 0.
            options.GameServerHost = GameServer.GameServer.Host;
            options.GameServerPort = gameServer.Port;
            options.ExtraTournament = gameServer.DemoSettings;
        }
        try
        {
            // Disposed on leaving the try block, so the platform has stopped before the finally
            // block stops the game server and releases the data.
            await using var server = await PlatformServer.StartAsync(options);
            Console.WriteLine(server.BaseUrl);
            if (gameServer is not null) Console.WriteLine($"{GameServer.GameServer.Host}:{gameServer.Port}");
            await WaitForStop();
        }
        finally
        {
            if (gameServer is not null) await gameServer.StopAsync();
            gameData?.Release();
        }
        return 0;
    }

    private static async Task WaitForStop()
    {
        using var stop = new CancellationTokenSource();
        Console.CancelKeyPress += (_, e) =>
        {
            // Without this the runtime would end the process at once and the shutdown in Run would
            // not happen.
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
            // The delay has no end of its own, so cancellation is the normal way out and the
            // exception is swallowed.
            await Task.Delay(Timeout.Infinite, stop.Token);
        }
        catch (OperationCanceledException)
        {
        }
    }

    /// <summary>
    /// Splits at the last colon, so "[::1]:9933" gives host "[::1]" and port 9933. A missing colon
    /// (-1) or an empty host (0) is refused, and so is port 0, because clients must be able to
    /// connect to this address.
    /// </summary>
    private static (string Host, int Port) SplitHostPort(string text)
    {
        var colon = text.LastIndexOf(':');
        if (colon <= 0 || !int.TryParse(text[(colon + 1)..], out var port) || port is < 1 or > 65535)
            throw new ArgumentException(Usage);
        return (text[..colon], port);
    }
}
