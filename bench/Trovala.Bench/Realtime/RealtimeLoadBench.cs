/*
 * Measures a game server running in a separate process over loopback sockets and prints the
 * figures of each phase beside its targets. Run reads the arguments, owns the temporary folder and
 * blocks on RunAsync, which starts the server, signs guests in over HTTP, credits them through its
 * own handle on the same data folder, and then runs the phases one after another. PlayAsync is the
 * shared engine: ConnectAsync prepares a connection with its two frames, and LoopAsync plays them
 * until a deadline. The returned code depends on failed bots and unreconciled ledgers; a missed
 * target is only printed.
 */
using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Http.Headers;
using System.Text;
using System.Text.Json.Nodes;
using Trovala.Backend.Platform;
using Trovala.Bench.Platform;
using Trovala.Realtime;

namespace Trovala.Bench.Realtime;

/// <summary>
/// Load on the game-server stand-in, run as a process of its own, over loopback: N bots, each a guest on its own
/// connection spread over the default protocol's machines, playing spin and round over as fast as they can (a
/// closed loop: the next request after the reply), for a fixed time per N; beside a bare asynchronous echo server
/// driven by the same client with the same frames in the same run. Then one zone with a client that sends and
/// never reads, beside the same zone without it; then idle connections, counted in the stand-in's threads and memory.
/// Every bot's balance is checked against its ledger at the end.
/// Usage: realtime-load [seconds=20] [clients=50,200,500] [idle=1000]
/// </summary>
public sealed class RealtimeLoadBench : IBenchRunner
{
    /// <summary>The default protocol's machines whose round is spin and round over alone (RovazoZuvuz's bonus game must be played out first).</summary>
    private static readonly int[] Machines = [1, 3, 5, 7, 12, 23, 27, 33, 41];

    /// <summary>
    /// Judged at the highest client count, over single requests rather than whole rounds.
    /// </summary>
    private const double TargetP99Ms = 250;
    private const double TargetSilentDelayMs = 100;
    private const int TargetIdleThreads = 20;
    private const double TargetIdleMegabytes = 50;

    public string Name => "realtime-load";

    public string Description => "N bots playing spin and round over on the game-server stand-in vs a bare async echo server";

    /// <summary>
    /// One second per count, 5 and 10 clients, 20 idle connections. The zone phases still use 50
    /// players and a non-reader, so 51 guests are signed in even here.
    /// </summary>
    public string[] SmokeArgs => ["1", "5,10", "20"];

    public int Run(string[] args)
    {
        // Arguments are positional, so a later one needs those before it. The invariant culture
        // makes "0.5" mean half a second under any locale.
        var seconds = args.Length > 0 ? double.Parse(args[0], CultureInfo.InvariantCulture) : 20;
        var counts = args.Length > 1 ? args[1].Split(',').Select(a => int.Parse(a, CultureInfo.InvariantCulture)).ToArray() : [50, 200, 500];
        var idle = args.Length > 2 ? int.Parse(args[2], CultureInfo.InvariantCulture) : 1000;
        var folder = Path.Combine(Path.GetTempPath(), "trovala-bench-" + Guid.NewGuid().ToString("N"));
        try
        {
            // RunAsync disposes the server process before it completes, so the folder is deleted
            // only after that.
            return RunAsync(folder, TimeSpan.FromSeconds(seconds), counts, idle).GetAwaiter().GetResult();
        }
        finally
        {
            // A folder that is still held or was never created raises an IOException, which must
            // not replace the bench's own result.
            try { Directory.Delete(folder, true); } catch (IOException) { }
        }
    }

    /// <summary>
    /// Game is 0 after sign-in; each phase makes a copy with the machine it wants, so the shared
    /// list keeps its values.
    /// </summary>
    private sealed record Bot(int PlayerId, string Token, int Game);

    /// <summary>
    /// Rounds and Elapsed cover the measured part without the warm-up. P50, P99 and Max are
    /// milliseconds per request, and a full round gives two samples.
    /// </summary>
    private sealed record Phase(long Rounds, TimeSpan Elapsed, double P50, double P99, double Max, int Failures)
    {
        /// <summary>
        /// Divides by the time really taken, not the time asked for, because bots finish the round
        /// they are in after the deadline.
        /// </summary>
        public double Rate => Rounds / Elapsed.TotalSeconds;
    }

    private static async Task<int> RunAsync(string folder, TimeSpan duration, int[] counts, int idle)
    {
        var dataFolder = Path.Combine(folder, "platform");
        using var process = StandInProcess.Start(dataFolder);
        var seed = SeedLocator.Find();
        var settings = Trovala.Backend.Platform.Seed.ServerSettings.Load(seed, new PlatformServerOptions());
        var server = JsonNode.Parse(File.ReadAllText(Path.Combine(seed, "server.json")))!;
        var joinToken = server["game_server_join_token"]!.GetValue<string>();
        var version = server["game_server_version"]!.GetValue<int>();
        var gameServer = IPEndPoint.Parse(process.GameServer);

        // The zone phases need indexes 0 to 49 for the players and 50 for the non-reader, hence at
        // least 51 guests however small the counts are.
        var bots = await SignInAsync(process.BaseUrl, settings.ProjectId, settings.WebKey, Math.Max(counts.Max(), 51));
        var data = PlatformData.Open(new PlatformServerOptions { DataFolder = dataFolder });
        foreach (var bot in bots) data.AddBalances(bot.PlayerId, 100_000_000, 0);

        Console.WriteLine($"realtime-load: spin and round over, {duration.TotalSeconds:0.#} s per client count, stand-in in process {process.Id}, " +
                          $"{Environment.ProcessorCount} cores, machines {string.Join(",", Machines)}");
        Console.WriteLine($"{"clients",7} {"rounds",8} {"rounds/s",9} {"p50 ms",7} {"p99 ms",7} {"max ms",8} | {"echo r/s",9} {"p50 ms",7} {"p99 ms",7} | {"share",5}");
        var failures = 0;
        var rates = new Dictionary<int, (Phase StandIn, Phase Echo)>();
        using var echo = new BareEchoServer();
        foreach (var n in counts)
        {
            // Machines are dealt in turn: with nine of them, bot 9 gets machine 1 again, and 50
            // bots put six on each of the first five machines and five on each of the others.
            // Larger counts reuse the players of smaller ones.
            var chosen = bots.Take(n).Select((b, i) => b with { Game = Machines[i % Machines.Length] }).ToList();
            // The two runs follow each other and never overlap, so neither server competes with
            // the other's load for the cores.
            var standIn = await PlayAsync(gameServer, chosen, joinToken, version, duration, echo: false);
            var echoed = await PlayAsync(echo.EndPoint, chosen, joinToken, version, duration, echo: true);
            failures += standIn.Failures + echoed.Failures;
            // A count given twice keeps its last result here, while the failures of both runs are
            // still added up.
            rates[n] = (standIn, echoed);
            Console.WriteLine($"{n,7} {standIn.Rounds,8} {standIn.Rate,9:0} {standIn.P50,7:0.00} {standIn.P99,7:0.00} {standIn.Max,8:0.00} | " +
                              $"{echoed.Rate,9:0} {echoed.P50,7:0.00} {echoed.P99,7:0.00} | {standIn.Rate / echoed.Rate,5:0.00}" +
                              (standIn.Failures > 0 ? $"  ({standIn.Failures} bots failed)" : ""));
        }

        // One zone, its players beside a client that sends and never reads.
        var zoneBots = bots.Take(50).Select(b => b with { Game = 3 }).ToList();
        // Capped at ten seconds for each of the two zone runs; a shorter duration is used as it
        // is.
        var zoneTime = TimeSpan.FromSeconds(Math.Min(duration.TotalSeconds, 10));
        var quiet = await PlayAsync(gameServer, zoneBots, joinToken, version, zoneTime, echo: false);
        // Index 50 lies just past the 50 zone players, so the non-reader is never one of the bots
        // being timed.
        var silent = bots[50] with { Game = 3 };
        using var stop = new CancellationTokenSource();
        // Not awaited here, so that it sends while the zone plays. Its loop ends on cancellation
        // or a broken connection, so the token must be cancelled before the task is awaited.
        var jammer = JamAsync(gameServer, silent, joinToken, version, stop.Token);
        var jammed = await PlayAsync(gameServer, zoneBots, joinToken, version, zoneTime, echo: false);
        stop.Cancel();
        var silentFate = await jammer;
        failures += quiet.Failures + jammed.Failures;
        Console.WriteLine($"one zone, 50 players:           p99 {quiet.P99,7:0.00} ms, max {quiet.Max,7:0.00} ms, {quiet.Rate:0} rounds/s");
        Console.WriteLine($"the same beside a non-reader:   p99 {jammed.P99,7:0.00} ms, max {jammed.Max,7:0.00} ms, {jammed.Rate:0} rounds/s; the non-reader {silentFate}");

        // Read after the load phases, so threads and memory they left behind count as the baseline
        // and not as the cost of idle connections.
        var (threadsBefore, rssBefore) = ProcessFigures(process.Id);
        var open = new List<LoadConnection>();
        for (var i = 0; i < idle; i++)
        {
            var connection = await LoadConnection.OpenAsync(gameServer);
            // Waiting for the reply shows that the server itself has taken up the connection; a
            // bare connect could still be sitting in the kernel's accept queue.
            await connection.WriteAsync(GsCodec.EncodeFrame(new GsObject().PutByte("k", 1).PutShort("v", 1)));
            await connection.ReadKindAsync(11);
            open.Add(connection);
        }
        // Gives the server two seconds to settle. The second reading must come before the
        // connections are disposed, or it would not show their cost.
        await Task.Delay(2000);
        var (threadsAfter, rssAfter) = ProcessFigures(process.Id);
        foreach (var connection in open) connection.Dispose();
        // Can be negative when the server has retired threads since the first reading; the print
        // format shows the sign.
        var idleThreads = threadsAfter - threadsBefore;
        var idleMegabytes = (rssAfter - rssBefore) / 1024.0 / 1024.0;
        Console.WriteLine($"{idle} idle connections:          {idleThreads:+0;-0;0} threads ({threadsBefore} -> {threadsAfter}), {idleMegabytes:+0.0;-0.0;0.0} MB resident");

        // Both amounts must equal the ledger's sums; one differing amount is enough to count the
        // player. The non-reader is among those checked.
        var unreconciled = bots.Count(b => data.GetPlayer(b.PlayerId) is { } p && data.LedgerSum(b.PlayerId) != (p.Coins, p.Dinero));
        Console.WriteLine(unreconciled == 0 ? $"ledger: all {bots.Count} players reconciled" : $"ledger: {unreconciled} players NOT reconciled");
        data.Release();

        // Taken by size, not by the order on the command line. With a single count both are the
        // same and the 0.9 comparison holds by itself.
        var low = rates.Keys.Min();
        var high = rates.Keys.Max();
        var (top, topEcho) = rates[high];
        // For example, 9000 rounds/s at the lowest count and 24000 from the echo at the highest
        // require at least 8100 and 8000 there, so 8100 decides, together with the p99 limit.
        Console.WriteLine($"targets at {high} clients: rounds/s at least 0.9x the rate at {low} ({top.Rate / rates[low].StandIn.Rate:0.00}x) and a third of the echo's " +
                          $"({top.Rate / topEcho.Rate:0.00}), p99 under {TargetP99Ms} ms ({top.P99:0}): " +
                          (top.Rate >= 0.9 * rates[low].StandIn.Rate && top.Rate >= topEcho.Rate / 3 && top.P99 < TargetP99Ms ? "met" : "NOT met"));
        // What the non-reader adds is the difference to the same zone without it: the rest is the machine's own load.
        var added = Math.Max(jammed.P99 - quiet.P99, jammed.Max - quiet.Max);
        // The worse of the two differences is judged: p99 up by 3 ms and max up by 120 ms gives
        // 120, which misses the target. Exactly 100 still meets it, and so does a negative
        // difference.
        Console.WriteLine($"target: a non-reader delays nobody by more than {TargetSilentDelayMs} ms (p99 {jammed.P99 - quiet.P99:+0;-0;0} ms, max {jammed.Max - quiet.Max:+0;-0;0} ms): " +
                          (added <= TargetSilentDelayMs ? "met" : "NOT met"));
        Console.WriteLine($"target: {idle} idle connections add fewer than {TargetIdleThreads} threads and under {TargetIdleMegabytes} MB: " +
                          (idleThreads < TargetIdleThreads && idleMegabytes < TargetIdleMegabytes ? "met" : "NOT met"));
        return failures == 0 && unreconciled == 0 ? 0 : 1;
    }

    /// <summary>Each bot connects and logs in (not timed), then plays as fast as it can: a warm-up second, then <paramref name="duration"/> measured.</summary>
    private static async Task<Phase> PlayAsync(IPEndPoint endPoint, List<Bot> bots, string joinToken, int version, TimeSpan duration, bool echo)
    {
        // Every bot is logged in before the first loop starts, so no login runs beside a timed
        // request.
        var connections = await Task.WhenAll(bots.Select(b => ConnectAsync(endPoint, b, joinToken, version, echo)));
        try
        {
            // Without a list no latencies are kept, and the counted rounds are dropped.
            // Stopwatch.Frequency is the number of ticks in one second.
            await Task.WhenAll(connections.Select(c => LoopAsync(c, Stopwatch.GetTimestamp() + Stopwatch.Frequency, null)));
            // One deadline is shared by all loops, in Stopwatch ticks, which is the unit LoopAsync
            // compares against.
            var stopAt = Stopwatch.GetTimestamp() + (long)(duration.TotalSeconds * Stopwatch.Frequency);
            var clock = Stopwatch.StartNew();
            var results = await Task.WhenAll(connections.Select(c => LoopAsync(c, stopAt, new List<double>(8192))));
            var elapsed = clock.Elapsed;
            // Sorted ascending because At picks by rank. Samples a bot gathered before it failed
            // are included.
            var all = results.Where(r => r.Latencies is not null).SelectMany(r => r.Latencies!).Order().ToArray();
            // With 200 samples, 0.99 gives index 198, the second largest. The cap keeps a quantile
            // of 1 inside the array, and no samples give 0.
            double At(double q) => all.Length == 0 ? 0 : all[Math.Min(all.Length - 1, (int)(q * all.Length))];
            return new Phase(results.Sum(r => r.Rounds), elapsed, At(0.50), At(0.99), all.Length == 0 ? 0 : all[^1], results.Count(r => r.Failed));
        }
        finally
        {
            foreach (var c in connections) c.Connection.Dispose();
        }
    }

    /// <summary>
    /// Both frames are encoded once and resent each round, which keeps encoding out of the timings.
    /// Whoever called ConnectAsync must dispose the connection.
    /// </summary>
    private sealed record Player(LoadConnection Connection, byte[] Spin, byte[] RoundOver, bool Echo);

    private static async Task<Player> ConnectAsync(IPEndPoint endPoint, Bot bot, string joinToken, int version, bool echo)
    {
        var connection = await LoadConnection.OpenAsync(endPoint);
        var bet = 100;
        var cardSet = 0;
        // The echo server has no login, so its spin frame carries the defaults 100 and 0 in the
        // same fields. Against the game server, the bet and card set come from the login reply.
        if (!echo)
        {
            var login = await LoginAsync(connection, bot, joinToken, version);
            bet = login.GetObjectArray("betConfig")![0].GetInt("bet");
            cardSet = login.GetInt("cartela");
        }
        var spin = Extension("solicitajogada", new GsObject().PutInt("aposta", bet).PutByte("qtd", 4).PutInt("cartela", cardSet)
            .PutInt("bet_index", 0).PutText("user_token", bot.Token));
        var over = Extension("executado", new GsObject().PutBool("stauto", false).PutBool("finalizar", true).PutText("user_token", bot.Token));
        return new Player(connection, spin, over, echo);
    }

    /// <summary>
    /// The steps must run in this order, each waiting for its reply kind: 1 is answered by 11, 3 by
    /// 14 and 4 by 16, and only then is "iniciar" sent. Game 3 logs in to "Zona3" and joins
    /// "Sala3".
    /// </summary>
    private static async Task<GsObject> LoginAsync(LoadConnection connection, Bot bot, string joinToken, int version)
    {
        await connection.WriteAsync(GsCodec.EncodeFrame(new GsObject().PutByte("k", 1).PutShort("v", 1)));
        await connection.ReadKindAsync(11);
        var game = bot.Game.ToString(CultureInfo.InvariantCulture);
        await connection.WriteAsync(GsCodec.EncodeFrame(new GsObject().PutByte("k", 3)
            .PutText("un", bot.PlayerId.ToString(CultureInfo.InvariantCulture)).PutText("pw", "").PutText("zn", "Zona" + game)));
        await connection.ReadKindAsync(14);
        await connection.WriteAsync(GsCodec.EncodeFrame(new GsObject().PutByte("k", 4).PutText("rn", "Sala" + game)));
        await connection.ReadKindAsync(16);
        await connection.WriteAsync(Extension("iniciar", new GsObject().PutText("tipo", "jogar").PutText("token", joinToken)
            .PutInt("version", version).PutText("device_id", "load-" + bot.PlayerId).PutText("user_token", bot.Token)));
        return await connection.ReadReplyAsync("respostainiciar");
    }

    private static byte[] Extension(string command, GsObject parameters) =>
        GsCodec.EncodeFrame(new GsObject().PutByte("k", 5).PutText("c", command).PutObject("p", parameters));

    /// <summary>
    /// The deadline is checked between rounds, so a round once begun is played out. A connection
    /// error is returned as a flag instead of thrown, so one broken bot does not make Task.WhenAll
    /// throw away the others' results.
    /// </summary>
    private static async Task<(long Rounds, List<double>? Latencies, bool Failed)> LoopAsync(Player player, long stopAt, List<double>? latencies)
    {
        long rounds = 0;
        try
        {
            while (Stopwatch.GetTimestamp() < stopAt)
            {
                foreach (var (frame, reply) in new[] { (player.Spin, "jogada"), (player.RoundOver, "jogadafinalizada") })
                {
                    // Started before the write, so a sample covers sending, the server's work and
                    // reading the reply.
                    var start = Stopwatch.GetTimestamp();
                    await player.Connection.WriteAsync(frame);
                    // The echo returns the bot's own frame, which holds no named reply to wait
                    // for, so it is read without decoding.
                    if (player.Echo) await player.Connection.ReadAsync(decode: false);
                    else await player.Connection.ReadReplyAsync(reply);
                    latencies?.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
                }
                // Reached only after both replies; a bot that fails between them leaves a latency
                // sample but no round.
                rounds++;
            }
            return (rounds, latencies, false);
        }
        catch (Exception e) when (e is IOException or InvalidOperationException or System.Net.Sockets.SocketException)
        {
            Console.WriteLine($"  a bot failed: {e.Message}");
            return (rounds, latencies, true);
        }
    }

    /// <summary>Logs in, then sends rounds as fast as the socket takes them and reads nothing; says how it ended.</summary>
    private static async Task<string> JamAsync(IPEndPoint endPoint, Bot bot, string joinToken, int version, CancellationToken stop)
    {
        // The login still reads its replies; reading stops only after it.
        var player = await ConnectAsync(endPoint, bot, joinToken, version, echo: false);
        using var connection = player.Connection;
        var sent = 0;
        try
        {
            while (!stop.IsCancellationRequested)
            {
                // Once the unread replies fill the buffers, a write may never complete. WaitAsync
                // gives up the wait on cancellation, and disposing the connection then ends the
                // pending write.
                await connection.WriteAsync(player.Spin).WaitAsync(stop);
                await connection.WriteAsync(player.RoundOver).WaitAsync(stop);
                // Added after both writes, so a spin whose round over was held back is not
                // counted.
                sent += 2;
            }
            return $"sent {sent} requests and was still connected";
        }
        catch (OperationCanceledException)
        {
            return $"sent {sent} requests; its own sends were held back by then";
        }
        catch (Exception e) when (e is IOException or System.Net.Sockets.SocketException)
        {
            return $"sent {sent} requests and was closed by the server";
        }
    }

    /// <summary>
    /// Guests sign in one at a time, each with its own device id, and the list keeps that order,
    /// which the phases rely on when they pick bots by index.
    /// </summary>
    private static async Task<List<Bot>> SignInAsync(string baseUrl, string projectId, string webKey, int count)
    {
        using var http = new HttpClient { BaseAddress = new Uri(baseUrl) };
        var bots = new List<Bot>();
        for (var i = 0; i < count; i++)
        {
            using var request = new HttpRequestMessage(HttpMethod.Post, "/login/guest");
            request.Headers.Add("X-project-id", projectId);
            request.Headers.Add("X-project-web-key", webKey);
            request.Content = new StringContent(new JsonObject { ["device_id"] = "realtime-load-" + i }.ToJsonString(), Encoding.UTF8, "application/json");
            request.Headers.Accept.Add(new MediaTypeWithQualityHeaderValue("application/json"));
            using var response = await http.SendAsync(request);
            var data = JsonNode.Parse(await response.Content.ReadAsStringAsync())!["data"]!;
            bots.Add(new Bot(data["player_id"]!.GetValue<int>(), data["token"]!.GetValue<string>(), 0));
        }
        return bots;
    }

    /// <summary>The threads and resident bytes of a process, from the kernel's own accounts.</summary>
    private static (int Threads, long Resident) ProcessFigures(int pid)
    {
        // A new Process object for each call, so the second reading cannot return figures cached
        // by the first.
        using var process = Process.GetProcessById(pid);
        process.Refresh();
        return (process.Threads.Count, process.WorkingSet64);
    }
}
