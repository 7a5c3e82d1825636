using System.Collections.Concurrent;
using Trovala.GameServer;
using Trovala.Realtime;
using Trovala.Realtime.Server;
using Trovala.Shell;
using Trovala.Shell.GameEvents;

namespace Trovala.Tests.GameServer;

/// <summary>The feature and mini-game commands: their requests on a loopback socket and their replies as bus events.</summary>
[Collection(ProcessSingletons.Name)]
public sealed class FeatureCommandTests
{
    /// <summary>A bare server for machine 7 that logs every request in and answers from a script.</summary>
    internal sealed class ScriptedServer : IAsyncDisposable
    {
        /// <summary>
        /// Owned by this object: DisposeAsync passes straight through to it, so a test only has to
        /// hold the wrapper with await using.
        /// </summary>
        private readonly GsServer _server;

        /// <summary>
        /// Private because the server must first be started asynchronously, which StartAsync does.
        /// The zone and room names end in 7, the game id that FamilyVariantTests gives its probes.
        /// </summary>
        private ScriptedServer(GsServer server, Func<string, GsObject, (string, GsObject)?> script)
        {
            _server = server;
            var zone = server.AddZone("Zona7");
            zone.AddRoom("Sala7");
            zone.ExtensionHandler = request =>
            {
                // Recorded before any answer goes out, so once a client has seen a reply, its
                // request is already in the queue.
                Requests.Enqueue((request.Command, request.Params));
                // The login is answered here and never reaches the script, so LogIn works with any
                // script. For other commands a null result does not match the tuple pattern, and
                // the request stays unanswered.
                if (request.Command == "iniciar") request.Reply("respostainiciar", ProbeWorld.Login());
                else if (script(request.Command, request.Params) is var (command, reply)) request.Reply(command, reply);
            };
        }

        /// <summary>
        /// A concurrent queue, because requests can arrive while a test is enumerating it.
        /// </summary>
        public ConcurrentQueue<(string Command, GsObject Params)> Requests { get; } = new();

        public int Port => _server.Port;

        /// <summary>
        /// Leaves out the two requests that go out when a client connects, so a test sees only the
        /// calls it made. Each read builds a new list, a snapshot that later requests do not
        /// change.
        /// </summary>
        public List<(string Command, GsObject Params)> Plays => Requests.Where(r => r.Command is not ("iniciar" or "common.getTournamentArena")).ToList();

        /// <summary>
        /// Port 0 lets the system pick a free port, which the Port property then reports for LogIn.
        /// </summary>
        public static async Task<ScriptedServer> StartAsync(Func<string, GsObject, (string, GsObject)?> script) =>
            new(await GsServer.StartAsync(new GsServerOptions { Port = 0 }), script);

        public ValueTask DisposeAsync() => _server.DisposeAsync();
    }

    /// <summary>
    /// Returns only once the login event is recorded, so the caller can send commands at once. The
    /// recorder must be the one that hears this probe's events, or the wait cannot succeed.
    /// </summary>
    internal static void LogIn(GameServerConnection probe, BusRecorder bus, ScriptedServer server)
    {
        probe.Connect(new Dictionary<string, object> { ["ip"] = "127.0.0.1", ["port"] = server.Port });
        GameServerRig.Pump(probe, () => bus.Has<ServerLoginEvent>(), "the machine login");
    }

    /// <summary>Adds the feature events to what the recorder keeps.</summary>
    internal static BusRecorder WithFeatureEvents(BusRecorder bus)
    {
        // These have to be registered before a reply is fed. Otherwise the events would be missing
        // from Names and the checks of their order would fail.
        bus.Listen<ServerRovazoZuvuzMiniGameSpinEvent>();
        bus.Listen<RureMiniGameOnServerResponseEvent>();
        bus.Listen<OnServerMagicEvent>();
        bus.Listen<OnMagicBallNumberUpdate>();
        bus.Listen<ServerVadedaviviReceiveBuffEvent>();
        bus.Listen<VadedaviviServerSpinResumeEvent>();
        bus.Listen<VadedaviviBoatStartEvent>();
        bus.Listen<VadedaviviBoatGetTurboEvent>();
        bus.Listen<VadedaviviBoatOverEvent>();
        return bus;
    }

    /// <summary>
    /// Gives the fields as key and plain value pairs in the order of the request's keys, so one
    /// comparison finds missing, surplus and reordered fields.
    /// </summary>
    private static (string, object?)[] Fields(GsObject request) => request.Keys.Select(k => (k, (request.TryGetValue(k, out var v) ? v.Value : null))).ToArray();

    [Fact]
    public async Task Each_feature_request_carries_only_the_fields_its_arguments_give()
    {
        using var w = new ProbeWorld();
        // Only the spin gets a reply. The other commands go unanswered, which does not stop the
        // client from sending the next one.
        await using var server = await ScriptedServer.StartAsync((command, _) => command == "solicitajogada" ? ("jogada", ProbeWorld.Spin()) : null);
        LogIn(w.Probe, w.Bus, server);
        Storage.GetInstance().CurrentBetIndex = 2;

        w.Probe.callBonusGameSpin(300);
        w.Probe.CallPizzaMiniGame("join", null, null, 200);
        w.Probe.CallPizzaMiniGame("open_box", 1, 5, null);
        w.Probe.CallPizzaMiniGame("over", null, null, null);
        w.Probe.callUpdateCPBBuff("roll", 100);
        w.Probe.callSelectNumber(17);
        w.Probe.CallBoatGame("select_turbo", 2);
        w.Probe.CallBoatGame("start", 2);
        w.Probe.CallBonusOver();
        w.Probe.CallSpinWithLuckyCard(100, 4, 250);
        GameServerRig.Pump(w.Probe, () => w.Bus.Has<ServerSpinEvent>(), "the lucky-card spin's reply");
        w.Probe.CallSpinWithLuckyCard(100, 4, 251);   // the round is on: nothing goes out
        w.Probe.CallSelectMagicBallNumber(33);        // sent although the round is on
        // Requests arrive in the order they were sent, so once magic_ball is in the queue, a spin
        // with card 251 would be there too. Its absence from the plays shows that it was held
        // back.
        GameServerRig.Pump(w.Probe, () => server.Requests.Any(r => r.Command == "magic_ball"), "the magic-ball choice");

        var plays = server.Plays;
        Assert.Equal(["bonusGame", "lemon_game_handler", "lemon_game_handler", "lemon_game_handler", "buffHandler", "select_num_handler",
            "goKartHandler", "goKartHandler", "bonus_over", "solicitajogada", "magic_ball"], plays.Select(p => p.Command));
        Assert.Equal([("bet", (object?)300)], Fields(plays[0].Params));
        Assert.Equal([("action", (object?)"join"), ("currentBet", 200)], Fields(plays[1].Params));
        // A null argument leaves its field out: here the 1 and the 5 are sent and the bet is not,
        // while "join" above sends the bet alone.
        Assert.Equal([("action", (object?)"open_box"), ("clubs_type", 1), ("box_index", 5)], Fields(plays[2].Params));
        Assert.Equal([("action", (object?)"over")], Fields(plays[3].Params));
        Assert.Equal([("action", (object?)"roll"), ("currentBet", 100)], Fields(plays[4].Params));
        Assert.Equal([("selectedBallNum", (object?)17)], Fields(plays[5].Params));
        Assert.Equal([("action", (object?)"select_turbo"), ("rewardType", 2)], Fields(plays[6].Params));
        // The reward type 2 was passed here as well, but only select_turbo sends it.
        Assert.Equal([("action", (object?)"start")], Fields(plays[7].Params));
        Assert.Empty(plays[8].Params.Keys);
        // The card number 250 goes out twice, as cardID and as cartela. The bet of 100 becomes
        // aposta, and bet_index is the 2 put into Storage above.
        Assert.Equal([("cardID", (object?)250), ("aposta", 100), ("qtd", (byte)4), ("cartela", 250), ("bet_index", 2), ("user_token", "probe-token")],
            Fields(plays[9].Params));
        Assert.Equal([("select_ball_num", (object?)33)], Fields(plays[10].Params));
        Assert.True(w.Probe.SpinStarted);
    }

    [Fact]
    public void The_debug_simulation_request_carries_the_password_of_the_debug_settings()
    {
        using var w = new ProbeWorld();
        // The password is static and outlives the test, so the finally block resets it even when
        // the assertion fails. Later tests would otherwise inherit it.
        BingoProtocolV2.SimulatePassword = "q";
        try
        {
            Assert.Equal([("jogada", (object?)"1"), ("jogador", "UserID"), ("senha", "q")], Fields(w.Probe.SimulateRequest()));
        }
        finally
        {
            BingoProtocolV2.SimulatePassword = "";
        }
    }

    [Theory]
    [InlineData("magic_ball")]
    [InlineData("lucky")]
    public async Task A_refused_magic_ball_or_lucky_spin_frees_spinning_as_a_refused_spin_does(string which)
    {
        using var w = new ProbeWorld();
        // The lucky-card spin travels as solicitajogada, so this one script refuses the request of
        // either branch.
        await using var server = await ScriptedServer.StartAsync((command, _) => command is "magic_ball" or "solicitajogada"
            ? ("erro", new GsObject().PutText("mensagem", "refused"))
            : null);
        LogIn(w.Probe, w.Bus, server);

        if (which == "magic_ball") w.Probe.CallSelectMagicBallNumber(9);
        else w.Probe.CallSpinWithLuckyCard(100, 4, 3);
        GameServerRig.Pump(w.Probe, () => w.Bus.Has<ServerInternalError>(), "the refusal");

        Assert.True((bool)w.Bus.Single<ServerInternalError>().param!["spinRefused"]);
        Assert.False(w.Probe.SpinStarted);
    }

    /// <summary>
    /// Each row is a command, its reply and the events expected before the closing
    /// ServerResponseEvent, which the test appends itself. The reply's fields decide the events,
    /// not the command alone. For goKartHandler, select_gokart_state gives the start event even
    /// with isGetTurbo also true, isGetTurbo alone gives the turbo event, and buffReward gives a
    /// user update and then the over event. An empty list means that only the general response is
    /// raised.
    /// </summary>
    public static TheoryData<string, GsObject, string[]> Replies => new()
    {
        { "bonusGame", new GsObject().PutBool("over", true).PutDouble("prize", 40), [nameof(ServerRovazoZuvuzMiniGameSpinEvent)] },
        { "lemon_game_handler", new GsObject().PutInt("lemon_games_max_cards", 3), [nameof(RureMiniGameOnServerResponseEvent)] },
        { "magic_ball", new GsObject().PutBool("tembolaextra", false).PutInt("select_ball_num", 5), [nameof(OnServerMagicEvent), nameof(OnMagicBallNumberUpdate)] },
        { "magic_ball", new GsObject().PutByteArray("bolas", [1, 2]), [] },
        { "buffHandler", new GsObject().PutLong("hard_currency", 9), [nameof(ServerVadedaviviReceiveBuffEvent), nameof(ServerUserUpdateEvent)] },
        { "select_num_handler", new GsObject().PutByteArray("bolas", [3]), [nameof(VadedaviviServerSpinResumeEvent), nameof(ServerUserUpdateEvent)] },
        { "select_num_handler", new GsObject().PutByte("extra", 61), [nameof(ServerEBEvent), nameof(ServerUserUpdateEvent)] },
        { "goKartHandler", new GsObject().PutBool("select_gokart_state", true).PutBool("isGetTurbo", true), [nameof(VadedaviviBoatStartEvent)] },
        { "goKartHandler", new GsObject().PutBool("isGetTurbo", true), [nameof(VadedaviviBoatGetTurboEvent)] },
        { "goKartHandler", new GsObject().PutLong("buffReward", 70), [nameof(ServerUserUpdateEvent), nameof(VadedaviviBoatOverEvent)] },
        { "bonus_over", new GsObject(), [] },
        { "erro", new GsObject().PutText("mensagem", "no"), [nameof(ServerInternalError)] },
    };

    [Theory]
    [MemberData(nameof(Replies))]
    public void Each_feature_reply_raises_its_events_in_order(string command, GsObject reply, string[] events)
    {
        using var w = new ProbeWorld();
        WithFeatureEvents(w.Bus);
        w.Probe.Feed(command, reply);
        Assert.Equal([.. events, nameof(ServerResponseEvent)], w.Bus.Names);
    }

    [Fact]
    public void Feature_replies_fill_their_payloads_and_balances()
    {
        using var w = new ProbeWorld();
        WithFeatureEvents(w.Bus);
        w.Probe.Feed("bonusGame", new GsObject().PutBool("over", true).PutDouble("prize", 40).PutTextArray("iconIdx", ["1", "2", "3", "4"]));
        var slot = w.Bus.Single<ServerRovazoZuvuzMiniGameSpinEvent>().param!;
        Assert.Equal(["over", "prize", "prizeIconIdx", "iconIdx"], slot.Keys);
        // The reply held no prizeIconIdx, yet the key is present with null, so a listener can
        // index it without a missing-key exception.
        Assert.Equal((true, 40d, (object?)null), ((bool)slot["over"], (double)slot["prize"], (object?)slot["prizeIconIdx"]));

        w.Probe.Feed("buffHandler", new GsObject().PutLong("hard_currency", 9).PutIntArray("mark_num_per_card_buff", [2]).PutLong("mission_id", 4));
        var buff = w.Bus.Single<ServerVadedaviviReceiveBuffEvent>().param!;
        // The full set of nine keys comes out although the reply gave hardly any of the values.
        // The mission id it did contain is not passed on.
        Assert.Equal(["buffValue", "buffDices", "buffPos", "state", "double", "roll_again_price", "double_buff_rounds_price", "buffMaxValue", "markNumbers"], buff.Keys);
        Assert.Equal(9L, w.Me.Dinero);
        // This must be checked before the next balance replies are fed: they raise user updates of
        // their own, and Single would then find more than one.
        Assert.False(w.Bus.Single<ServerUserUpdateEvent>().usefake);

        w.Probe.Feed("magic_ball", new GsObject().PutByteArray("bolas", [7, 8]).PutBool("tembolaextra", false).PutBool("isMegaBall", true)
            .PutDouble("double_ebPrice", 12).PutDouble("ganho", 30).PutDoubleArray("bonus", [1.5]).PutInt("select_ball_num", 44));
        var magic = w.Bus.Single<OnServerMagicEvent>().param!;
        // The win of 30 comes from ganho and the price of 12 from double_ebPrice.
        Assert.Equal((30d, false, false, true, 12d), ((double)magic["win"], (bool)magic["isExtraBallPendding"], (bool)magic["isLast"], (bool)magic["isMegaBallPending"], (double)magic["EBPrice"]));
        var update = w.Bus.Single<OnMagicBallNumberUpdate>().param!;
        Assert.Equal(["numbers", "bonus", "NewBallNumber"], update.Keys);
        Assert.Equal(44, update["NewBallNumber"]);

        w.Probe.Feed("select_num_handler", new GsObject().PutDouble("creditos", 777.9).PutLong("hard_currency", 1).PutByte("extra", 61)
            .PutBool("tembolaextra", true).PutDouble("double_ebPrice", 3).PutDouble("xp", 55));
        var eb = w.Bus.Single<ServerEBEvent>().param!;
        Assert.Equal(["win", "number", "isExtraBallPendding", "isLast", "EBPrice"], eb.Keys);
        Assert.Equal((61, 3d), ((int)eb["number"], (double)eb["EBPrice"]));
        // The credits of 777.9 are cut to 777, not rounded up. The reply's hard_currency of 1 is
        // ignored for this command, so Dinero keeps the 9 from the buff reply, while the xp of 55
        // is taken over.
        Assert.Equal((777L, 9L, 55L), (w.Me.Coins, w.Me.Dinero, w.Me.Xp));

        w.Probe.Feed("goKartHandler", new GsObject().PutLong("buffReward", 70).PutInt("buff_pos", 2).PutInt("buffValue", 6));
        // The reward is added to the balance where creditos replaced it: 777 + 70 = 847. The sum
        // therefore depends on the select_num_handler reply fed before.
        Assert.Equal(847L, w.Me.Coins);
        // The reward shows only in the balance; the event's table holds just the position and the
        // value.
        Assert.Equal(new Dictionary<string, object> { ["buff_pos"] = 2, ["buffValue"] = 6 }, w.Bus.Single<VadedaviviBoatOverEvent>().param);

        w.Probe.Feed("lemon_game_handler", new GsObject().PutIntArray("lemon_games_reward", [5, 10]).PutLong("lemon_games_buffs_reward", 90));
        // Here only fields present in the reply get a key, unlike the bonus game and buff payloads
        // above, which keep fixed keys. A listener has to test for a key before reading it.
        Assert.Equal(["rewards", "bonusWon"], w.Bus.Single<RureMiniGameOnServerResponseEvent>().param!.Keys);
    }

    [Fact]
    public async Task The_stand_in_refuses_the_commands_no_machine_sends_and_always_the_simulation()
    {
        await using var rig = await GameServerRig.StartAsync();
        var (connection, player, _) = await rig.LoggedInAsync();
        BingoProtocolV2.SimulatePassword = "q";
        try
        {
            // The request must be built while the password is set, hence inside the try block. It
            // goes out through SendExtension directly.
            connection.SendExtension(BingoProtocolV2.SimulateCommand, connection.SimulateRequest());
        }
        finally
        {
            BingoProtocolV2.SimulatePassword = "";
        }
        connection.callUpdateCPBBuff("roll", 100);
        connection.callSelectNumber(3);
        connection.CallBoatGame("start", 0);
        connection.CallBonusOver();
        // The chosen card is the player's own current set: still refused, and no round opens.
        connection.CallSpinWithLuckyCard(connection.BetVOs![0].Value, 4, connection.cardID);
        // The six are the simulation, the buff, the number choice, the boat game, the bonus over
        // and the lucky-card spin. Waiting for them all makes sure the lucky-card spin has been
        // answered before the server's rounds are checked.
        GameServerRig.Pump(connection, () => rig.Bus.Count<ServerInternalError>() == 6, "six refusals");
        Assert.All(rig.Bus.Events.OfType<ServerInternalError>(), e => Assert.False(string.IsNullOrEmpty((string)e.param!["message"])));
        Assert.Empty(rig.Server.Rounds.RoundsOf(player));
    }
}
