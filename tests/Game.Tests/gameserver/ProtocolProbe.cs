using Trovala.Engine.Platform;
using Trovala.GameServer;
using Trovala.Platform;
using Trovala.Platform.Records;
using Trovala.Realtime;
using Trovala.Realtime.Client;
using Trovala.Shell;
using Trovala.Shell.GameEvents;
using Trovala.Shell.Hub;

namespace Trovala.Tests.GameServer;

/// <summary>A default-protocol object that takes recorded replies as the library would deliver them.</summary>
public sealed class ProtocolProbe : BingoProtocolV2
{
    public void Feed(string command, GsObject reply) =>
        onExtnResponse(new GsEvent(GsEventKind.ExtensionResponse) { Command = command, Params = reply });
}

/// <summary>
/// A headless hub with a player (id 42, 1000 coins, 5 dinero), the preference store bound, a bus recorder and a
/// probe of machine <paramref name="gameId"/>; process-wide state is reset on dispose ("Process singletons").
/// </summary>
public sealed class ProbeWorld : IDisposable
{
    public const int PlayerId = 42;

    public ProbeWorld(int gameId = 7)
    {
        GameServerRig.ResetProcessState();
        Storage.ResetInstance();
        Hub = new GameHub();
        Storage.Bind(Hub.Host.World.Prefs);
        Qarn.Data.LoginData = new LoginData("probe-token");
        GameEntry.User!.InitPlayerData();
        Me.Id = PlayerId;
        Me.SetCoins(1000);
        Me.SetDinero(5);
        Bus = new BusRecorder();
        Probe = new ProtocolProbe();
        Probe.Init(new Dictionary<string, object> { [GameServerConnection.GameIdKey] = gameId, [GameServerConnection.UserIdKey] = PlayerId });
    }

    public GameHub Hub { get; }
    public BusRecorder Bus { get; }
    public ProtocolProbe Probe { get; }
    public User Me => GameEntry.User!.MySelf!;

    public void Dispose()
    {
        Probe.Disconnect();
        Hub.Dispose();
        Storage.ResetInstance();
        GameServerRig.ResetProcessState();
    }

    /// <summary>A login reply with the fields every login carries: bets (100, 200, 500) at rates (1, 2, 5), jackpot 1000.</summary>
    public static GsObject Login() => new GsObject()
        .PutDouble("creditos", 5000.9)
        .PutLong("hard_currency", 12)
        .PutByteArray("numeros", Enumerable.Range(1, 100).Select(n => (byte)n).ToArray())
        .PutInt("qtd", 4)
        .PutInt("cartela", 77)
        .PutDouble("acumulado", 1000)
        .PutObjectArray("betConfig",
        [
            new GsObject().PutInt("bet", 100).PutDouble("jackpotRate", 1),
            new GsObject().PutInt("bet", 200).PutDouble("jackpotRate", 2),
            new GsObject().PutInt("bet", 500).PutDouble("jackpotRate", 5),
        ]);

    /// <summary>A spin reply: 30 balls, no extra ball on offer.</summary>
    public static GsObject Spin(double win = 0) => new GsObject()
        .PutDouble("creditos", 900)
        .PutLong("hard_currency", 5)
        .PutDouble("ganho", win)
        .PutByteArray("bolas", Enumerable.Range(1, 30).Select(n => (byte)n).ToArray())
        .PutByte("extra", 0)
        .PutBool("tembolaextra", false)
        .PutBool("isMegaBall", false);
}
