/*
 * Checks the play requests on the wire: which are sent, with which fields and types, and how
 * refusals change the round state. ScriptedServer logs the machine in by itself, records each
 * extension request and lets a test's script answer the others. Every test creates a ProbeWorld,
 * starts the server, calls LogIn, and only then makes play calls. Replies arrive only while Pump
 * runs the fixed step, so each wait pumps until the bus or the server's queue shows the expected
 * entry.
 */
using System.Collections.Concurrent;
using Trovala.GameServer;
using Trovala.Realtime;
using Trovala.Realtime.Server;
using Trovala.Shell;
using Trovala.Shell.GameEvents;

namespace Trovala.Tests.GameServer;

/// <summary>The default protocol's requests as a server on a loopback socket receives them, answered from a script.</summary>
[Collection(ProcessSingletons.Name)]
public sealed class PlayRequestTests
{
    /// <summary>A bare server for machine 7 that records every extension request and answers from a script.</summary>
    private sealed class ScriptedServer : IAsyncDisposable
    {
        private readonly GsServer _server;

        private ScriptedServer(GsServer server, Func<string, GsObject, (string, GsObject)?> script)
        {
            _server = server;
            var zone = server.AddZone("Zona7");
            zone.AddRoom("Sala7");
            zone.ExtensionHandler = request =>
            {
                // Recorded before any answer goes out, so a request is already in the queue by the
                // time the client sees its reply.
                Requests.Enqueue((request.Command, request.Params));
                // The login is answered here, so scripts deal only with the rest. A script that
                // returns null sends no reply, because the pattern does not match a null tuple.
                if (request.Command == "iniciar") request.Reply("respostainiciar", ProbeWorld.Login());
                else if (script(request.Command, request.Params) is var (command, reply)) request.Reply(command, reply);
            };
        }

        /// <summary>
        /// A concurrent queue, because the test reads it while the server may still be adding
        /// requests.
        /// </summary>
        public ConcurrentQueue<(string Command, GsObject Params)> Requests { get; } = new();

        public int Port => _server.Port;

        /// <summary>
        /// Leaves out the two handshake commands. The arena request does reach the script, and both
        /// scripts here leave it unanswered; the login completes all the same.
        /// </summary>
        public IEnumerable<(string Command, GsObject Params)> Plays => Requests.Where(r => r.Command is not ("iniciar" or "common.getTournamentArena"));

        /// <summary>
        /// Port 0 lets the system choose a free port, which Port then reports to LogIn.
        /// </summary>
        public static async Task<ScriptedServer> StartAsync(Func<string, GsObject, (string, GsObject)?> script) =>
            new(await GsServer.StartAsync(new GsServerOptions { Port = 0 }), script);

        public ValueTask DisposeAsync() => _server.DisposeAsync();
    }

    private static void LogIn(ProbeWorld w, ScriptedServer server)
    {
        w.Probe.Connect(new Dictionary<string, object> { ["ip"] = "127.0.0.1", ["port"] = server.Port });
        GameServerRig.Pump(w.Probe, () => w.Bus.Has<ServerLoginEvent>(), "the machine login");
    }

    /// <summary>
    /// Pairs each key with its wire type in the order received, so a comparison catches a reordered
    /// field or an int sent as a byte. TypeOf cannot be null for a key taken from the same object.
    /// </summary>
    private static (string, GsType)[] Fields(GsObject request) => request.Keys.Select(k => (k, request.TypeOf(k)!.Value)).ToArray();

    [Fact]
    public async Task Each_request_carries_its_fields_in_order_with_their_types_and_a_second_spin_in_a_round_sends_nothing()
    {
        using var w = new ProbeWorld();
        // A spin and an extra ball share the command "solicitajogada"; only a spin has "aposta".
        // The extra ball, the credit collection and the number change get no reply in this script.
        await using var server = await ScriptedServer.StartAsync((command, request) => command switch
        {
            "solicitajogada" when request.ContainsKey("aposta") => ("jogada", ProbeWorld.Spin()),
            "executado" => ("jogadafinalizada", new GsObject().PutDouble("ganho", 0)),
            _ => null,
        });
        LogIn(w, server);
        Storage.GetInstance().CurrentBetIndex = 2;

        w.Probe.CallSpin(200, 3);
        Storage.GetInstance().CurrentBetIndex = 1;   // read at send time: the dropped spin would carry 1
        w.Probe.CallSpin(500, 4);
        GameServerRig.Pump(w.Probe, () => w.Bus.Has<ServerSpinEvent>(), "the spin reply");
        // The spin reply has arrived but the round is still open, so this spin is dropped as well.
        w.Probe.CallSpin(500, 4);
        w.Probe.callGetEB();
        w.Probe.callCollectCredits();
        w.Probe.callChangeNumbers();
        w.Probe.CallRoundOver(1234);
        GameServerRig.Pump(w.Probe, () => w.Bus.Has<ServerRoundOverResponseEvent>(), "the round-over reply");
        w.Probe.CallTutorialSpin(100, 1);
        // The script does not answer a tutorial spin, so the wait looks at the server's queue and
        // not at the bus.
        GameServerRig.Pump(w.Probe, () => server.Requests.Any(r => r.Command == "tutorialSpin"), "the tutorial spin");

        var plays = server.Plays.ToList();
        // Of the three CallSpin calls only the first is here; the second "solicitajogada" is the
        // extra ball.
        Assert.Equal(["solicitajogada", "solicitajogada", "creditar", "solicitanumeros", "executado", "tutorialSpin"], plays.Select(p => p.Command));
        Assert.Equal([("aposta", GsType.Int), ("qtd", GsType.Byte), ("cartela", GsType.Int), ("bet_index", GsType.Int), ("user_token", GsType.Text)], Fields(plays[0].Params));
        // 77 is the card id taken from the login reply, and bet index 2 is the value stored when
        // the first spin was sent.
        Assert.Equal((200, (byte)3, 77, 2, "probe-token"),
            (plays[0].Params.GetInt("aposta"), plays[0].Params.GetByte("qtd"), plays[0].Params.GetInt("cartela"), plays[0].Params.GetInt("bet_index"), plays[0].Params.GetText("user_token")));
        Assert.Equal([("user_token", GsType.Text)], Fields(plays[1].Params));
        Assert.Equal([("user_token", GsType.Text)], Fields(plays[2].Params));
        Assert.Empty(plays[3].Params.Keys);
        Assert.Equal([("stauto", GsType.Bool), ("finalizar", GsType.Bool), ("user_token", GsType.Text)], Fields(plays[4].Params));
        Assert.Equal((false, true), (plays[4].Params.GetBool("stauto"), plays[4].Params.GetBool("finalizar")));
        // A tutorial spin has the fields of a normal spin except "user_token".
        Assert.Equal([("aposta", GsType.Int), ("qtd", GsType.Byte), ("cartela", GsType.Int), ("bet_index", GsType.Int)], Fields(plays[5].Params));
        // The stored index was changed to 1 after the first spin, and this request picks up the
        // new value.
        Assert.Equal(1, plays[5].Params.GetInt("bet_index"));
        // The round trip depends on real time, so only a wide range is checked; its upper bound
        // equals Pump's default timeout.
        var rtt = (long)w.Bus.Single<ServerRoundOverResponseEvent>().param!["RTT"];
        Assert.InRange(rtt, 0L, 20_000L);
    }

    [Fact]
    public async Task A_refused_spin_frees_the_next_spin_but_a_refused_extra_ball_keeps_the_round()
    {
        using var w = new ProbeWorld();
        var spins = 0;
        // The counter goes up only for requests with "aposta", so extra balls do not disturb it.
        // The first spin makes it 1 and is refused; the second makes it 2, fails the first arm and
        // falls through to the normal spin reply.
        await using var server = await ScriptedServer.StartAsync((command, request) => command switch
        {
            "solicitajogada" when request.ContainsKey("aposta") && Interlocked.Increment(ref spins) == 1 =>
                ("erro", new GsObject().PutText("mensagem", "not enough coins")),
            "solicitajogada" when request.ContainsKey("aposta") => ("jogada", ProbeWorld.Spin()),
            "solicitajogada" => ("erro", new GsObject().PutText("mensagem", "no extra ball on offer")),
            "solicitanumeros" => ("erro", new GsObject().PutText("mensagem", "no")),
            _ => null,
        });
        LogIn(w, server);

        w.Probe.CallSpin(100, 4);
        GameServerRig.Pump(w.Probe, () => w.Bus.Has<ServerInternalError>(), "the refusal");
        var refused = w.Bus.Single<ServerInternalError>().param!;
        // The whole dictionary is compared: the server's "mensagem" becomes "message", and the
        // client adds the mark for the refused request.
        Assert.Equal(new Dictionary<string, object> { ["message"] = "not enough coins", ["spinRefused"] = true }, refused);
        Assert.False(w.Probe.SpinStarted);

        w.Probe.CallSpin(100, 4);
        GameServerRig.Pump(w.Probe, () => w.Bus.Has<ServerSpinEvent>(), "the second spin's reply");
        w.Probe.callGetEB();
        // The bus is not cleared between steps, so the count includes the spin's refusal.
        GameServerRig.Pump(w.Probe, () => w.Bus.Count<ServerInternalError>() == 2, "the extra ball's refusal");

        Assert.Equal(new Dictionary<string, object> { ["message"] = "no extra ball on offer", ["extraBallRefused"] = true },
            w.Bus.Events.OfType<ServerInternalError>().Last().param);
        // The second spin's round stays open after the extra ball is refused, unlike after a
        // refused spin.
        Assert.True(w.Probe.SpinStarted);
        Assert.Equal(2, server.Plays.Count(p => p.Params.ContainsKey("aposta")));

        // Only the request still unanswered is marked: a later "erro" is the server's alone.
        w.Probe.CallRecordLowBalance(100, "spin");
        GameServerRig.Pump(w.Probe, () => server.Requests.Any(r => r.Command == "out_of_coins"), "the low-balance record");
        w.Probe.callChangeNumbers();
        GameServerRig.Pump(w.Probe, () => w.Bus.Count<ServerInternalError>() == 3, "the third refusal");
        // The number change was refused while a round was open, yet neither the spin mark nor the
        // extra-ball mark is added.
        Assert.Equal(new Dictionary<string, object> { ["message"] = "no" }, w.Bus.Events.OfType<ServerInternalError>().Last().param);
    }
}
