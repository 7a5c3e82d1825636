/*
 * Measures how many profile updates per second a platform server in another process answers, and
 * sets that beside plain SQLite commits made from this process. For each client count RunAsync
 * calls Load, which warms up, runs the workers in Clients and reduces their latencies to
 * percentiles. BareTransactions then repeats the same number of writes on a new database file,
 * after the load has ended so that the two do not compete. The server's process id is kept in a
 * static field, which has to be set before Load reads the thread count.
 */
using System.Diagnostics;
using System.Net.Http.Headers;
using System.Text;
using System.Text.Json.Nodes;
using Microsoft.Data.Sqlite;
using Trovala.Backend.Platform;

namespace Trovala.Bench.Platform;

/// <summary>
/// Write load on the platform stand-in, run as a process of its own, over loopback: POST /player/update from 1, 16 and 64 concurrent clients
/// (each its own signed-in guest on its own connection, one request after another) for a fixed time each,
/// beside the same number of bare SQLite write transactions from one thread on a file of the same kind in the
/// same run. Prints requests/s, p50, p99 and max per client count, and the ratio of the stand-in's writes/s
/// to the bare transactions'.
/// Usage: platform-writes [seconds=10] [clients=1,16,64]
/// </summary>
public sealed class PlatformWritesBench : IBenchRunner
{
    /// <summary>
    /// These limits are applied only to the row with TargetClients clients; the other rows are just
    /// printed.
    /// </summary>
    private const double TargetP99Ms = 50;
    private const double TargetWritesPerSecond = 2500;
    private const int TargetClients = 64;

    public string Name => "platform-writes";

    public string Description => "POST /player/update from 1/16/64 clients vs bare SQLite write transactions";

    public string[] SmokeArgs => ["0.5", "1,16,64"];

    public int Run(string[] args)
    {
        var seconds = args.Length > 0 ? double.Parse(args[0], System.Globalization.CultureInfo.InvariantCulture) : 10;
        // The list needs at least one count, as its largest sizes the connection pool and the set
        // of guests.
        var counts = args.Length > 1 ? args[1].Split(',').Select(int.Parse).ToArray() : [1, 16, 64];
        var folder = Path.Combine(Path.GetTempPath(), "trovala-bench-" + Guid.NewGuid().ToString("N"));
        try
        {
            return RunAsync(folder, TimeSpan.FromSeconds(seconds), counts).GetAwaiter().GetResult();
        }
        finally
        {
            try { Directory.Delete(folder, true); } catch (IOException) { }
        }
    }

    private static async Task<int> RunAsync(string folder, TimeSpan duration, int[] counts)
    {
        using var process = StandInProcess.Start(Path.Combine(folder, "platform"));
        s_serverProcess = process.Id;
        // The server runs in another process, so its project id and key are loaded here from the
        // seed and must match what that process uses.
        var settings = Trovala.Backend.Platform.Seed.ServerSettings.Load(SeedLocator.Find(), new PlatformServerOptions());
        var server = new Target(process.BaseUrl, settings.ProjectId, settings.WebKey);
        using var handler = new SocketsHttpHandler { MaxConnectionsPerServer = counts.Max(), PooledConnectionLifetime = Timeout.InfiniteTimeSpan };
        using var http = new HttpClient(handler) { BaseAddress = new Uri(server.BaseUrl), Timeout = TimeSpan.FromSeconds(60) };
        // Guests are signed in once for the largest count, and each row takes the first ones it
        // needs: 1, then 16, then 64 of the same tokens.
        var tokens = new List<string>();
        for (var i = 0; i < counts.Max(); i++)
            tokens.Add(await SignIn(http, server, "bench-writer-" + i));

        Console.WriteLine($"platform-writes: POST /player/update to the stand-in in process {process.Id}, {duration.TotalSeconds:0.#} s per client count, {Environment.ProcessorCount} cores");
        Console.WriteLine($"{"clients",7} {"requests",9} {"failed",6} {"req/s",8} {"p50 ms",8} {"p99 ms",8} {"max ms",8} {"threads",7} | {"bare tx/s",9} {"ratio",6}");
        var ok = true;
        var failed = false;
        var bareIndex = 0;
        foreach (var clients in counts)
        {
            var run = await Load(http, server, tokens.Take(clients).ToList(), duration);
            // Every row gets its own folder, because the setup creates its table and would fail on
            // a file that already has it.
            var bare = BareTransactions(Path.Combine(folder, $"bare-{bareIndex++}"), run.Requests);
            // Requests includes answers with a failing status. Dividing by the bare rate gives the
            // ratio: 3,000 against 12,000 prints 0.25.
            var rate = run.Requests / run.Elapsed.TotalSeconds;
            Console.WriteLine($"{clients,7} {run.Requests,9} {run.Failed,6} {rate,8:0} {run.P50,8:0.00} {run.P99,8:0.00} {run.Max,8:0.00} {run.Threads,7} | {bare,9:0} {rate / bare,6:0.00}");
            // A refused or lost write is a fault of the stand-in, not a figure.
            if (run.Failed > 0)
                failed = true;
            // A p99 of exactly 50 ms misses the target, while exactly 2,500 writes per second
            // meets it.
            if (clients == TargetClients && (run.P99 >= TargetP99Ms || rate < TargetWritesPerSecond))
                ok = false;
        }
        Console.WriteLine($"targets at {TargetClients} clients: p99 under {TargetP99Ms} ms and at least {TargetWritesPerSecond} writes/s: {(ok ? "met" : "NOT met")}");
        if (failed) Console.WriteLine("some writes failed");
        // A failed write outranks the targets: the result is 1 even when speed and latency were
        // met.
        return failed ? 1 : ok ? 0 : IBenchRunner.TargetsMissed;
    }

    private static int s_serverProcess;

    /// <summary>The threads of the stand-in's process now.</summary>
    private static int ServerThreads()
    {
        // A new Process object is taken on each call because one keeps the thread list it has
        // already read.
        using var process = Process.GetProcessById(s_serverProcess);
        return process.Threads.Count;
    }

    /// <summary>Where the requests go and the project headers they carry.</summary>
    private sealed record Target(string BaseUrl, string ProjectId, string WebKey);

    private sealed record LoadRun(long Requests, long Failed, TimeSpan Elapsed, double P50, double P99, double Max, int Threads);

    private static async Task<LoadRun> Load(HttpClient http, Target server, List<string> tokens, TimeSpan duration)
    {
        // A short warm-up at the same concurrency so connections exist and the JIT has run.
        await Clients(http, server, tokens, TimeSpan.FromSeconds(1));
        // Started after the warm-up, whose latencies are dropped. The measured time includes
        // requests that finish past the deadline, so the rate uses real time instead of the
        // nominal duration.
        var clock = Stopwatch.StartNew();
        var perClient = await Clients(http, server, tokens, duration);
        var elapsed = clock.Elapsed;
        // Latencies of all clients are pooled before sorting, so the percentiles are over
        // requests, not averages of clients.
        var all = perClient.SelectMany(c => c.Latencies).Order().ToArray();
        // With 1,000 latencies p99 is element 990 of the sorted array. The Min keeps the index
        // inside the array, and an empty array gives 0.
        double At(double q) => all.Length == 0 ? 0 : all[Math.Min(all.Length - 1, (int)(q * all.Length))];
        return new LoadRun(all.Length, perClient.Sum(c => c.Failed), elapsed, At(0.50), At(0.99),
            all.Length == 0 ? 0 : all[^1], ServerThreads());
    }

    private static async Task<(List<double> Latencies, long Failed)[]> Clients(HttpClient http, Target server,
        List<string> tokens, TimeSpan duration)
    {
        var stopAt = Stopwatch.GetTimestamp() + (long)(duration.TotalSeconds * Stopwatch.Frequency);
        return await Task.WhenAll(tokens.Select((token, i) => Task.Run(async () =>
        {
            // Each worker has its own list and counter, so nothing is locked while timing; the
            // starting capacity spares the early regrowths.
            var latencies = new List<double>(4096);
            long failed = 0;
            var n = 0;
            while (Stopwatch.GetTimestamp() < stopAt)
            {
                // The counter makes each name new, such as w3-17, so successive updates from one
                // client carry different values.
                var body = $"{{\"first_name\":\"w{i}-{n++}\"}}";
                using var request = Request(server, HttpMethod.Post, "/player/update", token, body);
                // Taken after the request is built, so a latency covers sending and reading the
                // whole answer. Failed answers are timed as well.
                var start = Stopwatch.GetTimestamp();
                using var response = await http.SendAsync(request);
                await response.Content.ReadAsByteArrayAsync();
                latencies.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
                if (!response.IsSuccessStatusCode)
                    failed++;
            }
            return (latencies, failed);
        })));
    }

    /// <summary>The same number of write transactions, one after another on one connection, on a file set up as the platform's (WAL, synchronous NORMAL).</summary>
    private static double BareTransactions(string folder, long count)
    {
        Directory.CreateDirectory(folder);
        // Without pooling, disposing the connection closes the file, so the folder can be deleted
        // afterwards.
        using var connection = new SqliteConnection($"Data Source={Path.Combine(folder, "bare.db")};Pooling=False");
        connection.Open();
        using (var setup = connection.CreateCommand())
        {
            setup.CommandText = "PRAGMA journal_mode = WAL; PRAGMA synchronous = NORMAL; CREATE TABLE t (id INTEGER PRIMARY KEY, first_name TEXT NOT NULL);" +
                                "INSERT INTO t (id, first_name) VALUES (1, '');";
            setup.ExecuteNonQuery();
        }
        // Creating the file, table and row is left out of the time.
        var clock = Stopwatch.StartNew();
        for (long i = 0; i < count; i++)
        {
            // A non-deferred transaction takes SQLite's write lock at its start instead of at the
            // first write.
            using var transaction = connection.BeginTransaction(deferred: false);
            using var update = connection.CreateCommand();
            update.Transaction = transaction;
            update.CommandText = "UPDATE t SET first_name = $v WHERE id = 1;";
            update.Parameters.AddWithValue("$v", "w" + i);
            update.ExecuteNonQuery();
            // Committing after each update keeps one transaction per write; grouping them would
            // raise the bare figure and lower the ratio.
            transaction.Commit();
        }
        return count / clock.Elapsed.TotalSeconds;
    }

    private static async Task<string> SignIn(HttpClient http, Target server, string device)
    {
        using var request = Request(server, HttpMethod.Post, "/login/guest", null, new JsonObject { ["device_id"] = device }.ToJsonString());
        using var response = await http.SendAsync(request);
        var reply = JsonNode.Parse(await response.Content.ReadAsStringAsync())!;
        return reply["data"]!["token"]!.GetValue<string>();
    }

    private static HttpRequestMessage Request(Target server, HttpMethod method, string path, string? token, string body)
    {
        var request = new HttpRequestMessage(method, path);
        request.Headers.Add("X-project-id", server.ProjectId);
        request.Headers.Add("X-project-web-key", server.WebKey);
        // Only the guest login passes null, and then the header is left out altogether.
        if (token is not null)
            request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
        request.Content = new StringContent(body, Encoding.UTF8, "application/json");
        return request;
    }
}
