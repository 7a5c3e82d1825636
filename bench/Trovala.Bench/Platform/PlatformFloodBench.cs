/*
 * Sends large POST bodies to an in-process platform server for a fixed time per phase and prints
 * what came back and what was stored. RunAsync starts the server, signs in one guest per client
 * and walks a table of phases, handing each to Flood. Flood runs one worker per token until a
 * shared deadline and merges their counts. The phases share one server and one data folder, so
 * what an earlier phase stored is still there for the later ones. No target is judged: a run that
 * completes returns 0.
 */
using System.Diagnostics;
using System.Net.Http.Headers;
using System.Text;
using System.Text.Json.Nodes;
using Trovala.Backend.Platform;

namespace Trovala.Bench.Platform;

/// <summary>
/// A hostile client's flood of the platform stand-in's write paths that take big texts, over loopback, one phase
/// after another on one data folder: tokenless and signed 64 KB events, tokenless and signed 60 KB support tickets,
/// events of the largest size the platform keeps from many guests, and 2 MB bodies. Prints per phase the requests,
/// the answers by status, the requests that ended without an answer (a reset or broken pipe), the bytes sent and how
/// far the data folder has grown since the start.
/// Usage: platform-flood [seconds per phase=10] [clients=16]
/// </summary>
public sealed class PlatformFloodBench : IBenchRunner
{
    private const int BigEvent = 64 * 1024;
    private const int BigTicket = 60 * 1024;
    // The largest event the platform takes: its body is 4 KB at most.
    private const int KeptEvent = 4 * 1024 - 64;
    private const int Oversize = 2 * 1024 * 1024;

    public string Name => "platform-flood";

    public string Description => "floods /event/log and /support/ticket with big bodies: answers, bytes sent, data folder growth";

    public string[] SmokeArgs => ["0.5", "4"];

    public int Run(string[] args)
    {
        // The invariant culture makes "0.5" mean one half whatever the machine's locale.
        var seconds = args.Length > 0 ? double.Parse(args[0], System.Globalization.CultureInfo.InvariantCulture) : 10;
        var clients = args.Length > 1 ? int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 16;
        var folder = Path.Combine(Path.GetTempPath(), "trovala-bench-" + Guid.NewGuid().ToString("N"));
        try
        {
            return RunAsync(folder, TimeSpan.FromSeconds(seconds), clients).GetAwaiter().GetResult();
        }
        finally
        {
            try { Directory.Delete(folder, true); } catch (IOException) { }
        }
    }

    private static async Task<int> RunAsync(string folder, TimeSpan duration, int clients)
    {
        var data = Path.Combine(folder, "platform");
        await using var server = await PlatformServer.StartAsync(new PlatformServerOptions { DataFolder = data, Port = 0 });
        // The pool allows as many connections as there are workers and does not retire them by
        // age, so workers need not queue for a connection.
        using var handler = new SocketsHttpHandler { MaxConnectionsPerServer = clients, PooledConnectionLifetime = Timeout.InfiniteTimeSpan };
        using var http = new HttpClient(handler) { BaseAddress = new Uri(server.BaseUrl), Timeout = TimeSpan.FromSeconds(60) };
        // Flood starts one worker per token, so the length of this list sets the concurrency of
        // every phase, the tokenless ones too.
        var tokens = new List<string>();
        for (var i = 0; i < clients; i++)
            tokens.Add(await SignIn(http, server, "bench-flood-" + i));
        // Measured after the sign-ins, so what they wrote is not counted as growth.
        var start = FolderBytes(data);

        Console.WriteLine($"platform-flood: {duration.TotalSeconds:0.#} s per phase, {clients} clients, {Environment.ProcessorCount} cores; data folder at start {Mb(start)}");
        Console.WriteLine($"{"phase",-34} {"requests",9} {"answers by status",-34} {"no answer",9} {"MB sent",9} {"folder +MB",10}");
        // Body receives the client's number and its request number, which start the padded text,
        // so a client's bodies differ within a phase.
        var phases = new (string Name, string Path, bool Signed, Func<int, int, string> Body)[]
        {
            ("tokenless 64 KB events", "/event/log", false, (c, n) => Event(c, n, BigEvent)),
            ("signed 64 KB events", "/event/log", true, (c, n) => Event(c, n, BigEvent)),
            ("tokenless 60 KB tickets", "/support/ticket", false, (c, n) => Ticket(c, n, BigTicket)),
            ("signed 60 KB tickets", "/support/ticket", true, (c, n) => Ticket(c, n, BigTicket)),
            ("signed 4 KB events of new guests", "/event/log", true, (c, n) => Event(c, n, KeptEvent)),
            ("tokenless 4 KB events", "/event/log", false, (c, n) => Event(c, n, KeptEvent)),
            ("signed 2 MB events", "/event/log", true, (c, n) => Event(c, n, Oversize)),
        };
        foreach (var phase in phases)
        {
            // Each guest's own bound is reached quickly; a new guest per round of requests stands for a flood of guests.
            var freshGuests = phase.Name.Contains("new guests", StringComparison.Ordinal);
            // The guest mode hangs on the words "new guests" in the phase's name, so renaming that
            // phase changes what it does. The folder column printed below is cumulative: it
            // compares with the start of the whole run, not of the phase.
            var run = await Flood(http, server, tokens, phase.Path, phase.Signed, freshGuests, phase.Body, duration);
            var statuses = string.Join(" ", run.Statuses.OrderBy(s => s.Key).Select(s => $"{s.Key}:{s.Value}"));
            Console.WriteLine($"{phase.Name,-34} {run.Requests,9} {statuses,-34} {run.NoAnswer,9} {run.BytesSent / 1048576.0,9:0.0} {(FolderBytes(data) - start) / 1048576.0,10:0.0}");
        }
        // Counted while the server is still running, since the query goes through its own data
        // object. SQLite hands integers back as boxed long values, so the casts must be to long.
        var rows = server.Data.Read(sql => (
            Events: (long)sql.Scalar("SELECT COUNT(*) FROM event_log;")!,
            Tickets: (long)sql.Scalar("SELECT COUNT(*) FROM support_tickets;")!,
            Players: (long)sql.Scalar("SELECT COUNT(*) FROM players;")!));
        // Stopped before the files are listed, so the sizes printed are those the server leaves
        // behind.
        await server.StopAsync();
        Console.WriteLine($"kept: {rows.Events} events, {rows.Tickets} tickets, {rows.Players} players; files: " +
                          string.Join(", ", new DirectoryInfo(data).EnumerateFiles().Select(f => $"{f.Name} {Mb(f.Length)}")));
        Console.WriteLine($"data folder at the end: {Mb(FolderBytes(data))} ({Mb(FolderBytes(data) - start)} more than at the start)");
        return 0;
    }

    /// <summary>
    /// Requests equals the sum of Statuses plus NoAnswer, because each pass of a worker's loop ends
    /// in one or the other.
    /// </summary>
    private sealed record FloodRun(long Requests, Dictionary<int, long> Statuses, long NoAnswer, long BytesSent);

    private static async Task<FloodRun> Flood(HttpClient http, PlatformServer server, List<string> tokens, string path,
        bool signed, bool freshGuests, Func<int, int, string> body, TimeSpan duration)
    {
        // One deadline for all workers, in Stopwatch ticks. It is checked only before a request,
        // so one begun just in time may finish after it.
        var stopAt = Stopwatch.GetTimestamp() + (long)(duration.TotalSeconds * Stopwatch.Frequency);
        var results = await Task.WhenAll(tokens.Select((token, client) => Task.Run(async () =>
        {
            var statuses = new Dictionary<int, long>();
            long noAnswer = 0, sent = 0;
            var n = 0;
            while (Stopwatch.GetTimestamp() < stopAt)
            {
                var bytes = Encoding.UTF8.GetBytes(body(client, n));
                // A fresh guest is signed in within the timed loop, which lowers that phase's
                // request count; the sign-in is not added to the requests or bytes. Client 2's
                // eighth request uses the device "bench-guest-2-7".
                var bearer = !signed ? null
                    : freshGuests ? await SignIn(http, server, $"bench-guest-{client}-{n}")
                    : token;
                n++;
                using var request = Request(server, path, bearer, bytes);
                // Added before sending, so a request the server cuts off still counts with its
                // whole body. Headers are not included.
                sent += bytes.Length;
                try
                {
                    using var response = await http.SendAsync(request);
                    // The status is counted only once the body has been read; a connection that
                    // breaks during the read falls to the catch instead.
                    await response.Content.ReadAsByteArrayAsync();
                    var status = (int)response.StatusCode;
                    statuses[status] = statuses.GetValueOrDefault(status) + 1;
                }
                catch (HttpRequestException)
                {
                    noAnswer++;
                }
            }
            return (statuses, noAnswer, sent, n);
        })));
        // Each worker filled its own dictionary, so no lock was needed; they are merged here after
        // all have ended.
        var all = new Dictionary<int, long>();
        foreach (var (statuses, _, _, _) in results)
            foreach (var (status, count) in statuses)
                all[status] = all.GetValueOrDefault(status) + count;
        return new FloodRun(results.Sum(r => (long)r.n), all, results.Sum(r => r.noAnswer), results.Sum(r => r.sent));
    }

    /// <summary>
    /// The 40 characters taken off leave room for the JSON around the text: a size of 4,032 gives
    /// 3,992 characters of data.
    /// </summary>
    private static string Event(int client, int n, int size) =>
        new JsonObject { ["name"] = "flood", ["data"] = Pad($"{client}:{n}:", size - 40) }.ToJsonString();

    /// <summary>
    /// Takes off 200 characters for the other fields, so a 61,440 size gives a body text of 61,240.
    /// </summary>
    private static string Ticket(int client, int n, int size) => new JsonObject
    {
        ["subject"] = "Trovala\tPlayerID:" + client,
        ["requester_name"] = "flood",
        ["requester_email"] = "flood@example.test",
        ["body"] = Pad($"{client}:{n}:", size - 200),
        ["tags"] = new JsonArray("level_1"),
    }.ToJsonString();

    /// <summary>
    /// A length shorter than the prefix returns the prefix alone; without the Max, the string
    /// constructor would throw on a negative count.
    /// </summary>
    private static string Pad(string prefix, int length) => prefix + new string('x', Math.Max(0, length - prefix.Length));

    private static long FolderBytes(string folder) =>
        Directory.Exists(folder) ? new DirectoryInfo(folder).EnumerateFiles("*", SearchOption.AllDirectories).Sum(f => f.Length) : 0;

    private static string Mb(long bytes) => $"{bytes / 1048576.0:0.0} MB";

    /// <summary>
    /// The device id names the guest. A reply without data.token ends the run with an exception.
    /// </summary>
    private static async Task<string> SignIn(HttpClient http, PlatformServer server, string device)
    {
        using var request = Request(server, "/login/guest", null, Encoding.UTF8.GetBytes(new JsonObject { ["device_id"] = device }.ToJsonString()));
        using var response = await http.SendAsync(request);
        var reply = JsonNode.Parse(await response.Content.ReadAsStringAsync())!;
        return reply["data"]!["token"]!.GetValue<string>();
    }

    private static HttpRequestMessage Request(PlatformServer server, string path, string? token, byte[] body)
    {
        var request = new HttpRequestMessage(HttpMethod.Post, path);
        request.Headers.Add("X-project-id", server.ProjectId);
        request.Headers.Add("X-project-web-key", server.WebKey);
        // A null token keeps the Authorization header, with the Bearer scheme and nothing after
        // it, rather than leaving the header out.
        request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token ?? "");
        request.Content = new ByteArrayContent(body);
        request.Content.Headers.ContentType = new MediaTypeHeaderValue("application/json") { CharSet = "utf-8" };
        return request;
    }
}
