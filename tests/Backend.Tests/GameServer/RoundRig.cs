using Trovala.Backend.GameServer;
using Trovala.Backend.GameServer.Rounds;
using Trovala.Backend.Platform;
using Trovala.Backend.Tests.Platform;
using Trovala.Realtime;
using Trovala.Realtime.Client;
using Trovala.Rules;
using StandIn = Trovala.Backend.GameServer.GameServer;

namespace Trovala.Backend.Tests.GameServer;

/// <summary>A platform and a game server on one database, with fixed seeds, and a player at a machine.</summary>
internal sealed class RoundRig : IAsyncDisposable
{
    /// <summary>The machine played unless a test names another.</summary>
    public const int DefaultGame = 7;

    public int GameId { get; private init; } = DefaultGame;
    public const int CardSeed = 11;

    /// <summary>The first bet step of the machine.</summary>
    public const int Bet = 200;
    public readonly Queue<int> RoundSeeds = new();

    public required PlatformFixture Platform { get; init; }
    public required StandIn Server { get; init; }
    public PlatformData Data => Platform.Server.Data;
    public MachineTable Table => Server.Rounds.Table(GameId)!;
    public MachineRules Rules => Table.Rules;

    /// <summary>A level at which every machine's every bet step is allowed.</summary>
    public const int AllBetsLevel = 40;

    /// <summary>The level the rig's players reach before their machine login (a new guest is level 1).</summary>
    public int PlayerLevel { get; private init; } = 1;

    public static async Task<RoundRig> StartAsync(string? cataloguePath = null, int gameId = DefaultGame, int playerLevel = 1)
    {
        var platform = await PlatformFixture.StartAsync();
        RoundRig? rig = null;
        var server = await StandIn.StartAsync(new GameServerOptions
        {
            Platform = platform.Server.Data,
            Port = 0,
            CataloguePath = cataloguePath,
            RoundSeeds = () => rig!.RoundSeeds.Count > 0 ? rig.RoundSeeds.Dequeue() : 1,
            CardSeeds = () => CardSeed,
        });
        rig = new RoundRig { Platform = platform, Server = server, GameId = gameId, PlayerLevel = playerLevel };
        return rig;
    }

    /// <summary>The cards every player is dealt here (the card seed is fixed).</summary>
    public int[] Cards => Rules.DealCards(new Random(CardSeed));

    /// <summary>The first round seed from <paramref name="from"/> whose draw meets <paramref name="wanted"/> on four cards at <paramref name="bet"/>.</summary>
    public int FindSeed(Func<RoundScore, int[], bool> wanted, int bet = Bet, int from = 1, int[]? cards = null)
    {
        for (int seed = from; seed < from + 100_000; seed++)
        {
            var all = Rules.DrawBalls(new Random(seed));
            var score = new RoundScore(Rules, cards ?? Cards, Rules.Cards, bet);
            score.MarkAll(all.AsSpan(0, Rules.BallsPerDraw));
            if (wanted(score, all)) return seed;
        }
        throw new InvalidOperationException("no seed found");
    }

    /// <summary>A guest signed in and logged in to the machine's zone, room and extension.</summary>
    public Task<Player> JoinAsync(string device) => JoinAsync(device, "iniciar", StandIn.V2LoginReply);

    /// <summary>The same through the older protocol's login.</summary>
    public Task<Player> JoinOlderAsync(string device) => JoinAsync(device, "login", StandIn.V1LoginReply);

    private async Task<Player> JoinAsync(string device, string command, string reply)
    {
        var (token, id) = await Platform.LoginGuestAsync(device);
        // The level's bet cap decides which steps the login offers and which bets a spin may stake.
        if (PlayerLevel > 1 && Data.GetPlayer(id)!.Level < PlayerLevel) Data.AddXp(id, Data.Seed.FindLevel(PlayerLevel)!.Xp - Data.GetPlayer(id)!.Xp);
        var client = new RoundClient(Server.Port);
        client.Gs.Login(id.ToString(System.Globalization.CultureInfo.InvariantCulture), "", "Zona" + GameId);
        Assert.Equal(GsEventKind.Login, client.Next().Kind);
        client.Gs.JoinRoom("Sala" + GameId);
        Assert.Equal(GsEventKind.RoomJoin, client.Next().Kind);
        var login = client.Request(command, new GsObject()
            .PutText("tipo", "jogar")
            .PutText("token", Server.Settings.JoinToken)
            .PutInt("version", Server.Settings.Version)
            .PutText("device_id", device)
            .PutText("user_token", token));
        Assert.Equal(reply, login.Command);
        return new Player(this, client, id, token, login.Params!);
    }

    public async ValueTask DisposeAsync()
    {
        await Server.StopAsync();
        await Platform.DisposeAsync();
    }
}

internal sealed record Player(RoundRig Rig, RoundClient Client, int Id, string Token, GsObject Login) : IDisposable
{
    public int CardSet => Login.GetInt("cartela");

    public GsObject SpinRequest(int bet = RoundRig.Bet, byte qtd = 4, int? cardSet = null, int betIndex = 0) => new GsObject()
        .PutInt("aposta", bet).PutByte("qtd", qtd).PutInt("cartela", cardSet ?? CardSet).PutInt("bet_index", betIndex)
        .PutText("user_token", Token);

    public GsEvent Spin(int bet = RoundRig.Bet, byte qtd = 4, int? cardSet = null, int betIndex = 0) =>
        Client.Request("solicitajogada", SpinRequest(bet, qtd, cardSet, betIndex));

    public GsEvent BuyBall() => Client.Request("solicitajogada", new GsObject().PutText("user_token", Token));

    public GsEvent RoundOver() => Client.Request("executado", new GsObject()
        .PutBool("stauto", false).PutBool("finalizar", true).PutText("user_token", Token));

    public (long Coins, long Dinero) Balances()
    {
        var p = Rig.Data.GetPlayer(Id)!;
        return (p.Coins, p.Dinero);
    }

    /// <summary>The player's balances, which must be the sums of the ledger's rows.</summary>
    public (long Coins, long Dinero) Reconciled()
    {
        var balances = Balances();
        Assert.Equal(balances, Rig.Data.LedgerSum(Id));
        return balances;
    }

    public void Dispose() => Client.Dispose();
}

/// <summary>A bare library client; every notification is kept, replies and pushes apart.</summary>
internal sealed class RoundClient : IDisposable
{
    private readonly List<GsEvent> _seen = [];
    private int _read;

    public RoundClient(int port)
    {
        Gs = new GsClient();
        foreach (var kind in Enum.GetValues<GsEventKind>()) Gs.AddEventListener(kind, _seen.Add);
        Gs.Connect("127.0.0.1", port);
        Assert.True(Next().Success);
    }

    public GsClient Gs { get; }

    /// <summary>Pushes seen while waiting for replies, in arrival order.</summary>
    public List<GsEvent> Pushes { get; } = [];

    public GsEvent Next()
    {
        var until = Environment.TickCount64 + 20_000;
        while (_seen.Count <= _read)
        {
            Assert.True(Environment.TickCount64 < until, "no notification came");
            Gs.ProcessEvents();
            Thread.Sleep(1);
        }
        return _seen[_read++];
    }

    /// <summary>Sends a request and gives its reply; the room's and the tournament's pushes before it are kept in <see cref="Pushes"/>.</summary>
    public GsEvent Request(string command, GsObject parameters)
    {
        Gs.SendExtension(command, parameters);
        while (true)
        {
            var e = Next();
            Assert.Equal(GsEventKind.ExtensionResponse, e.Kind);
            if (e.Command is V2Rounds.JackpotUpdatePush or V2Rounds.JackpotWinPush || e.Command?.StartsWith("trm.", StringComparison.Ordinal) == true)
            {
                Pushes.Add(e);
                continue;
            }
            return e;
        }
    }

    /// <summary>Waits for the pushes that follow the last reply.</summary>
    public void DrainPushes(int count)
    {
        while (Pushes.Count < count)
        {
            var e = Next();
            Assert.Equal(GsEventKind.ExtensionResponse, e.Kind);
            Pushes.Add(e);
        }
    }

    public void Dispose() => Gs.Dispose();
}
