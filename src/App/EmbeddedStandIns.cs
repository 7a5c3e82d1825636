using Trovala.Backend.GameServer;
using Trovala.Backend.Platform;
using GameServerStandIn = Trovala.Backend.GameServer.GameServer;

namespace Trovala.App;

/// <summary>
/// The stand-ins the app runs in its own process: the platform, and the game server it names in its settings
/// record (unless the command line names another game server). Both work on the one database in the user's data
/// folder, so the game server checks the very tokens the platform hands out.
/// </summary>
public sealed class EmbeddedStandIns : IAsyncDisposable
{
    private readonly PlatformData? _gameServerData;
    private bool _stopped;

    private EmbeddedStandIns(PlatformServer platform, GameServerStandIn? gameServer, PlatformData? gameServerData)
    {
        Platform = platform;
        GameServer = gameServer;
        _gameServerData = gameServerData;
    }

    public PlatformServer Platform { get; }

    /// <summary>The embedded game server; null when the command line named another one.</summary>
    public GameServerStandIn? GameServer { get; }

    /// <summary>
    /// Starts the game server on a free loopback port (unless <paramref name="gameServerHost"/> names one), then the
    /// platform handing out that address. <paramref name="clock"/> is the time both go by (tests move it by hand).
    /// </summary>
    /// <param name="seedFolder">The seed both stand-ins read (tests that change it); none: the shipped one.</param>
    public static async Task<EmbeddedStandIns> StartAsync(string platformFolder, string? gameServerHost = null,
        int gameServerPort = 0, GameServerFaults? gameServerFaults = null, TimeSpan? tournamentDemoLead = null, TimeProvider? clock = null,
        string? seedFolder = null)
    {
        var platformOptions = new PlatformServerOptions { DataFolder = platformFolder, Port = 0, Clock = clock, SeedFolder = seedFolder };
        GameServerStandIn? gameServer = null;
        PlatformData? data = null;
        if (gameServerHost is null)
        {
            data = PlatformData.Open(platformOptions);
            try
            {
                gameServer = await GameServerStandIn.StartAsync(new GameServerOptions
                    {
                        Platform = data, Port = 0, Faults = gameServerFaults, TournamentDemoLead = tournamentDemoLead,
                    })
                    .ConfigureAwait(false);
            }
            catch
            {
                data.Release();
                throw;
            }
            gameServerHost = GameServerStandIn.Host;
            gameServerPort = gameServer.Port;
            platformOptions.ExtraTournament = gameServer.DemoSettings;
        }
        platformOptions.GameServerHost = gameServerHost;
        platformOptions.GameServerPort = gameServerPort;
        try
        {
            var platform = await PlatformServer.StartAsync(platformOptions).ConfigureAwait(false);
            return new EmbeddedStandIns(platform, gameServer, data);
        }
        catch
        {
            if (gameServer is not null) await gameServer.StopAsync().ConfigureAwait(false);
            data?.Release();
            throw;
        }
    }

    public async Task StopAsync()
    {
        if (_stopped) return;
        _stopped = true;
        await Platform.StopAsync().ConfigureAwait(false);
        if (GameServer is not null) await GameServer.StopAsync().ConfigureAwait(false);
        _gameServerData?.Release();
    }

    public async ValueTask DisposeAsync() => await StopAsync().ConfigureAwait(false);
}
