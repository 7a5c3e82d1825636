using System.Security.Cryptography.X509Certificates;
using Trovala.Backend.Platform;

namespace Trovala.Backend.GameServer;

/// <summary>How to run the game-server stand-in. Everything left null comes from the platform's seed folder.</summary>
public sealed class GameServerOptions
{
    /// <summary>Default port of the stand-in run alone, the one the seeded settings record hands out.</summary>
    public const int DefaultPort = 9933;

    /// <summary>
    /// The platform's state: the players' login tokens and the seeded machines. Required; the stand-in runs on the
    /// same database as the platform (<see cref="PlatformData.Open"/> on its data folder, or <see cref="PlatformServer.Data"/>).
    /// </summary>
    public PlatformData? Platform { get; set; }

    /// <summary>Loopback port to listen on; 0 takes any free port (see <see cref="GameServer.Port"/>).</summary>
    public int Port { get; set; }

    /// <summary>Expected "token" of the extension login. Null: "game_server_join_token" of "server.json".</summary>
    public string? JoinToken { get; set; }

    /// <summary>Expected "version" of the extension login. Null: "game_server_version" of "server.json".</summary>
    public int? Version { get; set; }

    /// <summary>Certificate the stand-in serves TLS with (tests); null serves plain TCP, which only loopback clients use.</summary>
    public X509Certificate2? Certificate { get; set; }

    /// <summary>How long a dropped session is kept for its client to resume (none by default).</summary>
    public TimeSpan ReconnectionWindow { get; set; }

    /// <summary>Faults for tests. Null: none can be set.</summary>
    public GameServerFaults? Faults { get; set; }

    /// <summary>Seeds of the rounds' draws, one call per round (tests, the bot). Null: the secure generator.</summary>
    public Func<int>? RoundSeeds { get; set; }

    /// <summary>Seeds of the dealt card sets, one call per set (tests). Null: the secure generator.</summary>
    public Func<int>? CardSeeds { get; set; }

    /// <summary>The machine catalogue file. Null: "machines.json" of the platform's seed folder.</summary>
    public string? CataloguePath { get; set; }

    /// <summary>
    /// Runs the demo tournament ("demo" of "tournaments.json") once, starting this long after the start, in
    /// whole seconds ("--tournament-demo [LEAD]"). Null: no demo.
    /// </summary>
    public TimeSpan? TournamentDemoLead { get; set; }

    /// <summary>Receives the server's log lines: commands and sizes, never a token or an object's contents. Null: silent.</summary>
    public Action<string>? Log { get; set; }
}
