/*
 * Times three ways of fetching the same ten records from a platform server that runs in this
 * process. The public Run owns the temporary folder, the private one owns the server, and Measure
 * starts a headless game host, points the client at the server and runs the rounds. Each round
 * makes two bare fetches and one client fetch one after another, so a change in machine load falls
 * on all three. Client state is static, so Measure resets the game entry before and after its
 * work, and two measurements cannot share the process.
 */
using System.Diagnostics;
using System.Net.Http.Headers;
using Trovala.Backend.Platform;
using Trovala.Engine.Hosts;
using Trovala.Framework;
using Trovala.Framework.Resources;
using Trovala.Framework.WebRequests;
using Trovala.Platform;
using Trovala.Shell.Hub;
using QarnClient = Trovala.Platform.Qarn;

namespace Trovala.Bench.Platform;

/// <summary>
/// The start-up fetch against the loopback platform: from the guest login's reply to all ten records filled
/// (eight requests at once, then the two the contents reply starts), through the whole client (web-request
/// component, platform agent, event pool, reply parsing, records), with the number of web-request agents the game
/// itself starts with (<see cref="GameStartupOptions.WebRequestAgentCount"/>), beside what a user would write
/// instead in the same run: ten <see cref="HttpClient"/> GETs of the same paths with the same dependency, each
/// followed by <see cref="System.Text.Json.JsonDocument.Parse(ReadOnlyMemory{byte}, System.Text.Json.JsonDocumentOptions)"/>
/// of its body, and the same GETs without the parse. Prints the median of each and the ratios.
/// Target: at most 1.25x the GETs with the parse.
/// Usage: platform [rounds=300] [agents=the game's]
/// </summary>
public sealed class PlatformBench : IBenchRunner
{
    private const double TargetRatio = 1.25;

    /// <summary>
    /// BareFetch compares against "/content/get" to start SecondWave, so that path must stay in
    /// this list. Eight paths here and two below make the ten replies that ClientFetch waits for; a
    /// change has to be made in both places.
    /// </summary>
    private static readonly string[] FirstWave =
    [
        "/player/get", "/product/store/ids/get", "/content/get", "/config/get", "/progression/get",
        "/purchase/pending-purchases/get", "/ext/generic/pending-rewards/get", "/purchase/order/list",
    ];

    private static readonly string[] SecondWave = ["/ext/bonus/rewarded/get", "/ext/mission/get"];

    public string Name => "platform";

    public string Description => "start-up fetch of the ten platform records vs ten bare HttpClient GETs";

    public string[] SmokeArgs => ["20"];

    public int Run(string[] args)
    {
        // At least one round is needed, because Report reads the median from the array by index.
        var rounds = args.Length > 0 ? int.Parse(args[0]) : 300;
        var agents = args.Length > 1 ? int.Parse(args[1]) : new GameStartupOptions().WebRequestAgentCount;
        var folder = Path.Combine(Path.GetTempPath(), "trovala-bench-" + Guid.NewGuid().ToString("N"));
        try
        {
            return Run(folder, rounds, agents);
        }
        finally
        {
            // This runs after the inner Run has stopped the server. An IOException, which includes
            // a folder that was never created, is swallowed so that cleanup does not replace the
            // result.
            try { Directory.Delete(folder, true); } catch (IOException) { }
        }
    }

    // The frames run on the calling thread, as the game's main thread would; only the bare client awaits.
    private static int Run(string folder, int rounds, int agents)
    {
        // Port 0 lets the system pick a free port, so the address is known only from
        // server.BaseUrl after the start.
        var server = PlatformServer.StartAsync(new PlatformServerOptions
        { DataFolder = Path.Combine(folder, "platform"), Port = 0 }).GetAwaiter().GetResult();
        try
        {
            return Measure(server, folder, rounds, agents);
        }
        finally
        {
            server.StopAsync().GetAwaiter().GetResult();
        }
    }

    private static int Measure(PlatformServer server, string folder, int rounds, int agents)
    {
        GameEntry.Reset();
        var settings = DeploymentSettings.LoadDefault();
        // The loaded settings are redirected to the loopback server before any client component
        // exists or logs in.
        settings.PlatformBaseUrl = server.BaseUrl;
        QarnClient.Settings = settings;
        using var host = new HeadlessHost(new HostOptions { DataFolder = Path.Combine(folder, "client") });
        var setup = new FrameworkSetup();
        setup.Configure<ResourceComponent>(r => r.ReadOnlyPathSetting = folder);
        var root = FrameworkRoot.Start(host.World, setup);
        GameEntry.InitBuiltinComponents(root);
        host.World.CreateObject("Qarn").AddComponent<QarnClient>();
        host.RunFrame();
        var web = root.Get<WebRequestComponent>()!;
        // Read before the count is overwritten below; it serves only the printed line.
        var defaultAgents = web.AgentCount;

        using var bare = new HttpClient { BaseAddress = new Uri(server.BaseUrl) };
        // The bare client sends this login's token with every request and never renews it, so it
        // must stay accepted while ClientFetch logs in again each round.
        var token = LoginOnce(host);
        bare.DefaultRequestHeaders.Accept.Add(new MediaTypeWithQualityHeaderValue("application/json"));
        bare.DefaultRequestHeaders.Add("X-project-id", settings.ProjectId);
        bare.DefaultRequestHeaders.Add("X-project-web-key", settings.ProjectWebKey);
        bare.DefaultRequestHeaders.Authorization = new AuthenticationHeaderValue("Bearer", token);

        web.AgentCount = agents;
        // Thirty untimed rounds of each kind open the connections and let the JIT compile the
        // paths before anything is recorded.
        for (var i = 0; i < 30; i++)
        {
            BareFetch(bare, parse: false).GetAwaiter().GetResult();
            BareFetch(bare, parse: true).GetAwaiter().GetResult();
            ClientFetch(host);
        }

        var plain = new double[rounds];
        var parsed = new double[rounds];
        var client = new double[rounds];
        for (var i = 0; i < rounds; i++)
        {
            plain[i] = BareFetch(bare, parse: false).GetAwaiter().GetResult();
            parsed[i] = BareFetch(bare, parse: true).GetAwaiter().GetResult();
            client[i] = ClientFetch(host);
        }
        var bareMedian = Report("bare GETs", plain);
        var parsedMedian = Report("GETs + JSON parse", parsed);
        var clientMedian = Report($"client, {agents} agents", client);
        // Equality still meets the target: a client median of 5 ms against 4 ms for the parsed
        // GETs gives 1.25.
        var ratio = clientMedian / parsedMedian;
        Console.WriteLine($"ratio client / bare GETs: {clientMedian / bareMedian:0.00}x (framework default {defaultAgents} agents, the game starts with {agents})");
        Console.WriteLine($"ratio client / GETs + parse: {ratio:0.00}x (target at most {TargetRatio:0.00}x): {(ratio <= TargetRatio ? "ok" : "OVER")}");
        GameEntry.Reset();
        return ratio <= TargetRatio ? 0 : IBenchRunner.TargetsMissed;
    }

    private static double Report(string name, double[] times)
    {
        // Sorts the caller's array in place. With 300 times the median is element 150, the upper
        // of the two middle ones, and p90 is element 270.
        Array.Sort(times);
        var median = times[times.Length / 2];
        Console.WriteLine($"{name,-18}: {median,7:0.000} ms median  {times[(int)(times.Length * 0.9)],7:0.000} ms p90");
        return median;
    }

    private static string LoginOnce(HeadlessHost host)
    {
        // Null means no reply yet, which keeps a refused login (false) apart from one still under
        // way while the frames run.
        bool? done = null;
        QarnClient.Apis.GetLoginApi(EPlatformLoginApiEnum.GUEST).Login().OnResponse(ok => done = ok);
        host.RunUntil(() => done.HasValue);
        if (done != true) throw new InvalidOperationException("The guest login failed.");
        return QarnClient.Data.LoginData.GetToken();
    }

    /// <summary>A guest login, then the ten requests from the moment its reply is handled; the milliseconds of the ten.</summary>
    private static double ClientFetch(HeadlessHost host)
    {
        // Cleared so that the null check after the wait sees a value set in this round, not one
        // left by the round before.
        QarnClient.Data.MySelf = null;
        long start = 0;
        var finished = 0;
        var failed = false;
        // One failure is enough to end the wait; successes are only counted.
        void Done(bool ok) { if (ok) finished++; else failed = true; }
        QarnClient.Apis.GetLoginApi(EPlatformLoginApiEnum.GUEST).Login().OnResponse(ok =>
        {
            if (!ok) { failed = true; return; }
            // The clock starts inside the login callback, so the login itself is not part of the
            // measured time.
            start = Stopwatch.GetTimestamp();
            var apis = QarnClient.Apis;
            apis.PlayerApi.Get().OnResponse(Done);
            apis.StoreDataApi.Get().OnResponse(Done);
            // The contents reply counts as one success and then starts the last two requests. If
            // it fails, Done has already set the flag and they are not sent.
            apis.ContentsApi.Get().OnResponse(ok2 =>
            {
                Done(ok2);
                if (!ok2) return;
                apis.GetBonusRewardedApi.Get().OnResponse(Done);
                apis.GetMissionApi.GetMission().OnResponse(Done);
            });
            apis.ConfigApi.Get().OnResponse(Done);
            apis.ProgressionsApi.Get().OnResponse(Done);
            apis.GetPurchasePendingApi.Get().OnResponse(Done);
            apis.GetGenericPendingRewardsApi.GetPendingRewards().OnResponse(Done);
            apis.GetOrderListApi.GetOrderList().OnResponse(Done);
        });
        host.RunUntil(() => finished == 10 || failed, 10_000);
        // Taken before the checks so that they add nothing. If the login failed, start is still 0
        // and the figure is meaningless, but the throw below discards it.
        var elapsed = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        if (failed || QarnClient.Data.MySelf is null || QarnClient.Data.DailyMissionData is null)
            throw new InvalidOperationException("The start-up fetch failed.");
        return elapsed;
    }

    private static async Task<double> BareFetch(HttpClient http, bool parse)
    {
        var start = Stopwatch.GetTimestamp();
        // The second wave is awaited inside the lambda of "/content/get", so the outer WhenAll
        // ends only when all ten are done and the time is that of the slowest chain.
        await Task.WhenAll(FirstWave.Select(async path =>
        {
            await Get(http, path, parse);
            if (path == "/content/get") await Task.WhenAll(SecondWave.Select(p => Get(http, p, parse)));
        }));
        return Stopwatch.GetElapsedTime(start).TotalMilliseconds;
    }

    private static async Task Get(HttpClient http, string path, bool parse)
    {
        using var response = await http.GetAsync(path);
        response.EnsureSuccessStatusCode();
        // The body is read in both modes, so the parse and the check of its root are the only
        // difference between them.
        var body = await response.Content.ReadAsByteArrayAsync();
        if (!parse) return;
        using var document = System.Text.Json.JsonDocument.Parse(body);
        if (document.RootElement.ValueKind != System.Text.Json.JsonValueKind.Object)
            throw new InvalidOperationException($"{path} did not answer a JSON object.");
    }
}
