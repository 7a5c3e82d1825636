using System.Diagnostics;
using System.Globalization;
using Microsoft.Data.Sqlite;
using Trovala.Tools.BingoBot;

namespace Trovala.Bench.Rounds;

/// <summary>
/// Rounds per second of the bot against the in-process stand-ins (spin and round over through the client's
/// protocol classes on real sockets, every round's two transactions with their ledger rows in SQLite), beside the
/// same number of bare SQLite write transactions (one row each, WAL, synchronous NORMAL, as the platform's file)
/// in the same run. Run it on one core: <c>taskset -c 0 dotnet run -c Release --project bench/Trovala.Bench -- bot-rounds</c>.
/// Usage: bot-rounds [rounds=2000] [extra-balls=0] [game=7] [warm-up rounds=3000] (game 19 plays the older protocol)
/// </summary>
public sealed class BotRoundsBench : IBenchRunner
{
    private const double TargetRoundsPerSecond = 1000;

    /// <summary>
    /// Rounds played before the measured run (the fourth argument takes another count). The runtime first runs a
    /// method unoptimised and compiles it again only once it has been called for a while: fifty rounds left most of a
    /// round's code unoptimised through the measured run, which then measured the compiler's warm-up instead of the
    /// server's steady pace.
    /// </summary>
    private const int WarmUpRounds = 3000;

    public string Name => "bot-rounds";

    public string Description => "bot rounds per second on real sockets and SQLite vs bare SQLite write transactions";

    public string[] SmokeArgs => ["50", "0", "7", "50"];

    public int Run(string[] args)
    {
        var rounds = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 2000;
        var extra = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 0;
        var game = args.Length > 2 ? int.Parse(args[2], CultureInfo.InvariantCulture) : new BotOptions().Game;
        var warmUp = args.Length > 3 ? int.Parse(args[3], CultureInfo.InvariantCulture) : WarmUpRounds;
        // A warm-up run first, so the measured one does not pay for start-up and JIT.
        BotRunner.RunAsync(new BotOptions { Game = game, Rounds = warmUp, ExtraBalls = extra, Step = TimeSpan.Zero, Quiet = true, RoundSeed = 1, StartCoins = warmUp * 20_000L }, TextWriter.Null)
            .GetAwaiter().GetResult();
        var cpuBefore = Process.GetCurrentProcess().TotalProcessorTime;
        var result = BotRunner.RunAsync(new BotOptions { Game = game, Rounds = rounds, ExtraBalls = extra, Step = TimeSpan.Zero, Quiet = true, RoundSeed = 1, StartCoins = rounds * 20_000L }, Console.Out)
            .GetAwaiter().GetResult();
        var botCpu = Process.GetCurrentProcess().TotalProcessorTime - cpuBefore;
        var botRate = result.Rounds / result.Elapsed.TotalSeconds;
        var direct = DirectRounds(rounds, out var directCpu);
        var bare = BareTransactions(rounds);
        var bareRate = rounds / bare.TotalSeconds;
        // CPU time per round beside the wall time: on a machine busy with other work it is the steadier figure.
        Console.WriteLine($"bot rounds:            {result.Rounds} in {result.Elapsed.TotalSeconds:F3} s = {botRate:F0} rounds/s, CPU {botCpu.TotalMilliseconds / Math.Max(1, result.Rounds):F3} ms a round (game {game}, extra balls bought per round: at most {extra})");
        Console.WriteLine($"server alone:          {rounds} in {direct.TotalSeconds:F3} s = {rounds / direct.TotalSeconds:F0} rounds/s, CPU {directCpu.TotalMilliseconds / rounds:F3} ms a round (spin and round over called without sockets or client)");
        Console.WriteLine($"bare SQLite writes:    {rounds} in {bare.TotalSeconds:F3} s = {bareRate:F0} transactions/s");
        Console.WriteLine($"ratio (bare / bot):    {bareRate / botRate:F2}");
        if (result.Return is { } returned) Console.WriteLine($"game {game}: {returned}");
        Console.WriteLine($"target >= {TargetRoundsPerSecond:F0} rounds/s: {(botRate >= TargetRoundsPerSecond ? "met" : "MISSED")}");
        return result.Reconciled ? 0 : 1;
    }

    private static TimeSpan DirectRounds(int count, out TimeSpan cpu)
    {
        var folder = Path.Combine(Path.GetTempPath(), "trovala-bench-" + Guid.NewGuid().ToString("N"));
        try
        {
            var data = Trovala.Backend.Platform.PlatformData.Open(new Trovala.Backend.Platform.PlatformServerOptions { DataFolder = folder });
            var seed = 0;
            var server = Trovala.Backend.GameServer.GameServer.StartAsync(new Trovala.Backend.GameServer.GameServerOptions
                { Platform = data, Port = 0, RoundSeeds = () => ++seed, CardSeeds = () => 1 }).GetAwaiter().GetResult();
            var player = data.Write(sql => Trovala.Backend.Platform.Storage.Players.Create(sql,
                Trovala.Backend.Platform.Seed.ServerSettings.Load(data.Seed.Folder, new Trovala.Backend.Platform.PlatformServerOptions(), folder),
                DateTimeOffset.UtcNow, "bench", "", "", "", ""));
            data.AddBalances(player, count * 20_000L, 0);
            var login = new Trovala.Realtime.GsObject();
            server.Rounds.AddLogin(player, 7, login);
            var spin = new Trovala.Realtime.GsObject().PutInt("aposta", server.Rounds.Table(7)!.Bets[0]).PutByte("qtd", 4)
                .PutInt("cartela", login.GetInt("cartela")).PutInt("bet_index", 0);
            var table = server.Rounds.Table(7)!;
            var cards = table.Rules.DealCards(new Random(1));
            var rulesWatch = Stopwatch.StartNew();
            for (int i = 0; i < count; i++)
            {
                // What a round asks of the rules: the draw scored at the spin and again at the settlement.
                for (int twice = 0; twice < 2; twice++)
                {
                    var all = table.Rules.DrawBalls(new Random(i));
                    var score = new Trovala.Rules.RoundScore(table.Rules, cards, 4, 200);
                    score.MarkAll(all.AsSpan(0, 30));
                    _ = score.Win + (score.ExtraBallChance ? score.ExpectedNextBallWin() : 0);
                }
            }
            Console.WriteLine($"rules alone:           {count} in {rulesWatch.Elapsed.TotalSeconds:F3} s = {count / rulesWatch.Elapsed.TotalSeconds:F0} rounds/s (two scorings of the draw per round)");
            var cpuBefore = Process.GetCurrentProcess().TotalProcessorTime;
            var watch = Stopwatch.StartNew();
            for (int i = 0; i < count; i++)
            {
                server.Rounds.Spin(player, 7, spin);
                server.Rounds.RoundOver(player, 7, "executado");
            }
            var elapsed = watch.Elapsed;
            cpu = Process.GetCurrentProcess().TotalProcessorTime - cpuBefore;
            server.StopAsync().GetAwaiter().GetResult();
            data.Release();
            return elapsed;
        }
        finally
        {
            try { Directory.Delete(folder, true); } catch (IOException) { }
        }
    }

    private static TimeSpan BareTransactions(int count)
    {
        var folder = Path.Combine(Path.GetTempPath(), "trovala-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            using var connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = Path.Combine(folder, "bare.db") }.ToString());
            connection.Open();
            using (var setup = connection.CreateCommand())
            {
                setup.CommandText = "PRAGMA journal_mode = WAL; PRAGMA synchronous = NORMAL; CREATE TABLE rows (id INTEGER PRIMARY KEY, v INTEGER NOT NULL);";
                setup.ExecuteNonQuery();
            }
            var watch = Stopwatch.StartNew();
            for (int i = 0; i < count; i++)
            {
                using var transaction = connection.BeginTransaction(deferred: false);
                using var insert = connection.CreateCommand();
                insert.Transaction = transaction;
                insert.CommandText = "INSERT INTO rows (v) VALUES ($v);";
                insert.Parameters.AddWithValue("$v", i);
                insert.ExecuteNonQuery();
                transaction.Commit();
            }
            return watch.Elapsed;
        }
        finally
        {
            SqliteConnection.ClearAllPools();
            try { Directory.Delete(folder, true); } catch (IOException) { }
        }
    }
}
