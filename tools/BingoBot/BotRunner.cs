using System.Globalization;
using System.Net.Http.Json;
using System.Text;
using System.Text.Json.Nodes;
using Trovala.Backend.GameServer;
using Trovala.Backend.GameServer.Tournament;
using Trovala.Backend.Platform;
using Trovala.Engine.Hosts;
using Trovala.Engine.Platform;
using Trovala.Framework;
using Trovala.Framework.Resources;
using Trovala.GameServer;
using Trovala.Platform;
using Trovala.Platform.Records;
using Trovala.Shell;
using Trovala.Shell.Analytics;
using Trovala.Shell.GameData;
using Trovala.Shell.GameEvents;
using Trovala.Shell.Hub;
using Trovala.Shell.Items;

namespace Trovala.Tools.BingoBot;

/// <summary>What a bot run ends with: the rounds played and whether the three balances agree.</summary>
public sealed record BotResult(int Rounds, TimeSpan Elapsed, bool Reconciled, (long Coins, long Dinero) Client,
    (long Coins, long Dinero) Platform, (long Coins, long Dinero)? Ledger, string? Failure)
{
    /// <summary>The features the run played: magic-ball picks, free spins, slot-bonus spins and plate games.</summary>
    public (int MagicPicks, int FreeSpins, int SlotSpins, int PlateGames) Features { get; init; }

    /// <summary>What the run's rounds took and credited, from the ledger (none when it could not be read).</summary>
    public ReturnToPlayer? Return { get; init; }
}

/// <summary>
/// A guest playing rounds through the client's own protocol classes, pumped by fixed steps like a machine. With
/// no addresses it starts both stand-ins in-process on a temporary folder.
/// </summary>
public static class BotRunner
{
    public static async Task<BotResult> RunAsync(BotOptions options, TextWriter output)
    {
        var temp = Path.Combine(Path.GetTempPath(), "trovala-bot", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(temp);
        Backend.GameServer.GameServer? gameServer = null;
        PlatformServer? platform = null;
        try
        {
            string host, platformUrl;
            long? startCoins = null;
            int port;
            PlatformData? ledgerSource = null;
            if (options.GameServer is null)
            {
                var data = Path.Combine(temp, "server");
                var shared = PlatformData.Open(new PlatformServerOptions { DataFolder = data });
                var seed = options.RoundSeed;
                var step = 0;
                gameServer = await Backend.GameServer.GameServer.StartAsync(new GameServerOptions
                {
                    Platform = shared,
                    Port = 0,
                    RoundSeeds = seed is null ? null : () => seed.Value + Interlocked.Increment(ref step) - 1,
                    // A fixed seed fixes the dealt cards too, so the whole run replays.
                    CardSeeds = seed is null ? null : () => seed.Value,
                    TournamentDemoLead = options.TournamentDemoLead is { } lead ? TimeSpan.FromSeconds(lead) : null,
                });
                platform = await PlatformServer.StartAsync(new PlatformServerOptions
                {
                    DataFolder = data, Port = 0, GameServerHost = Backend.GameServer.GameServer.Host, GameServerPort = gameServer.Port,
                });
                (host, port, platformUrl) = (Backend.GameServer.GameServer.Host, gameServer.Port, platform.BaseUrl);
                ledgerSource = shared;
                startCoins = options.StartCoins;
            }
            else
            {
                var colon = options.GameServer.LastIndexOf(':');
                if (colon <= 0 || !int.TryParse(options.GameServer.AsSpan(colon + 1), NumberStyles.None, CultureInfo.InvariantCulture, out port))
                    throw new ArgumentException("--game-server needs HOST:PORT");
                host = options.GameServer[..colon];
                platformUrl = options.PlatformUrl!;
                if (options.DataFolder is not null) ledgerSource = PlatformData.Open(new PlatformServerOptions { DataFolder = options.DataFolder });
            }
            return await PlayAsync(options, output, temp, host, port, platformUrl, ledgerSource,
                platform?.ProjectId, platform?.WebKey, startCoins);
        }
        finally
        {
            if (gameServer is not null) await gameServer.StopAsync();
            if (platform is not null) await platform.StopAsync();
            try { Directory.Delete(temp, recursive: true); }
            catch (IOException) { }
            catch (UnauthorizedAccessException) { }
        }
    }

    private static async Task<BotResult> PlayAsync(BotOptions options, TextWriter output, string temp, string host, int port,
        string platformUrl, PlatformData? ledgerSource, string? projectId, string? webKey, long? startCoins)
    {
        void Say(string line)
        {
            if (!options.Quiet) output.WriteLine(line);
        }

        // The client's world, as a machine scene sees it: the hub, the bus, the player record and the preferences.
        GameEntry.Reset();
        Events.ResetInstance();
        Storage.ResetInstance();
        Qarn.ResetSettings();
        var settings = Qarn.Settings = DeploymentSettings.LoadDefault();
        var assets = Path.Combine(temp, "assets");
        Directory.CreateDirectory(assets);
        using var clientHost = new HeadlessHost(new HostOptions { DataFolder = Path.Combine(temp, "client") });
        var setup = new FrameworkSetup();
        setup.Configure<ResourceComponent>(r => r.ReadOnlyPathSetting = assets);
        setup.AddComponent<BuiltinDataComponent>();
        setup.AddComponent<AnalyticsComponent>();
        setup.AddComponent<ItemComponent>();
        setup.AddComponent<DataComponent>();
        FrameworkRoot.Start(clientHost.World, setup);
        clientHost.World.CreateObject("GameEntry").AddComponent<GameEntry>();
        clientHost.RunFrames(1);
        Storage.Bind(clientHost.World.Prefs);

        using var http = new HttpClient { BaseAddress = new Uri(platformUrl), Timeout = TimeSpan.FromSeconds(30) };
        http.DefaultRequestHeaders.Add("X-project-id", projectId ?? settings.ProjectId);
        http.DefaultRequestHeaders.Add("X-project-web-key", webKey ?? settings.ProjectWebKey);
        var signIn = await PostAsync(http, "/login/guest", new JsonObject { ["device_id"] = "bot-" + Guid.NewGuid().ToString("N") });
        var token = signIn["token"]!.GetValue<string>();
        var playerId = signIn["player_id"]!.GetValue<int>();
        Say($"signed in as guest player {playerId}");
        if (startCoins is { } purse && ledgerSource is not null)
        {
            // A long run needs more than the new player's purse; the top-up is a ledger row like any change.
            var held = ledgerSource.GetPlayer(playerId)!.Coins;
            if (purse > held) ledgerSource.AddBalances(playerId, purse - held, 0);
        }
        if (options.TournamentDemoLead is not null && ledgerSource is not null)
        {
            // The demo pool admits from its lowest level up; a new guest starts below it.
            var level = DemoLevel(options, ledgerSource);
            RaiseLevel(ledgerSource, playerId, level);
            Say($"guest raised to level {ledgerSource.GetPlayer(playerId)!.Level}");
        }
        Qarn.Data.LoginData = new LoginData(token);
        GameEntry.User!.InitPlayerData();
        var me = GameEntry.User.MySelf!;
        me.Id = playerId;

        var seen = new List<GameEvent>();
        var owner = new object();
        void Listen<T>() where T : GameEvent => Events.instance.AddListener<T>(owner, e =>
        {
            seen.Add(e);
            // The line is only made when it is printed: a long quiet run spent a fair part of its rounds on it.
            if (!options.Quiet) Say($"{typeof(T).Name} {Payload(e.param)} | coins {me.Coins} dinero {me.Dinero}");
        });
        Listen<ServerLoginEvent>();
        Listen<ServerSpinEvent>();
        Listen<ServerEBEvent>();
        Listen<ServerRoundOverResponseEvent>();
        Listen<ServerChangeNumberEvent>();
        Listen<ServerJackpotUpdateEvent>();
        Listen<ServerJackpotWinEvent>();
        Listen<ServerInternalError>();
        Listen<ServerEBErrorEvent>();
        Listen<ServerConnectionLostEvent>();
        if (options.Arena) ArenaPrinter.Listen(owner, output);
        Listen<OnMagicBallNumberUpdate>();
        Listen<OnServerMagicEvent>();
        Listen<ServerRovazoZuvuzMiniGameSpinEvent>();
        Listen<RureMiniGameOnServerResponseEvent>();
        var tournament = options.TournamentDemoLead is null ? null : new TournamentFollower(owner, output, options.Game);

        var server = ProtocolFor(options.Game);
        var features = new FeaturePlay(options.Game, server, seen, check => PumpUntil(server, check, options.Step), Say);
        server.Init(new Dictionary<string, object> { [GameServerConnection.GameIdKey] = options.Game, [GameServerConnection.UserIdKey] = playerId });
        server.Connect(new Dictionary<string, object> { [GameServerConnection.IpKey] = host, [GameServerConnection.PortKey] = port });
        var started = DateTime.UtcNow;
        string? failure = null;
        int played = 0;
        try
        {
            failure = Pump<ServerLoginEvent>(server, seen, options.Step);
            var bets = server.BetVOs;
            if (failure is null && bets is not { Count: > 0 }) failure = "the login carried no bets";
            var cards = Latest<ServerLoginEvent>(seen).param?.GetValueOrDefault("cardNumbers") as int[] ?? [];
            // One round: the spin (or a free spin), the features its replies start, the extra balls, the round over.
            string? PlayRound(bool free)
            {
                var bet = bets![0].Value;
                if (free) server.CallFreeSpin(bet);
                else server.CallSpin(bet, 4);
                string? f;
                if ((f = Pump<ServerSpinEvent>(server, seen, options.Step)) is not null) return f;
                var latest = Latest<ServerSpinEvent>(seen).param!;
                if ((f = features.AfterBalls(latest, true, cards, 4, bet, out var last)) is not null) return f;
                var bought = 0;
                while (bought < options.ExtraBalls && last.TryGetValue("isExtraBallPendding", out var pending) && pending is true)
                {
                    // As the machine does: a mega ball is only asked for with the dinero to pay it.
                    if (last.TryGetValue("isMegaBallPending", out var mega) && mega is true
                        && last.TryGetValue("EBPrice", out var price) && Convert.ToDouble(price, CultureInfo.InvariantCulture) > me.Dinero) break;
                    server.callGetEB();
                    if (Pump<ServerEBEvent>(server, seen, options.Step) is not null) break;
                    latest = Latest<ServerEBEvent>(seen).param!;
                    if ((f = features.AfterBalls(latest, false, cards, 4, bet, out last)) is not null) return f;
                    bought++;
                }
                if ((f = features.BeforeRoundOver(latest, bet)) is not null) return f;
                server.CallRoundOver(0);
                return Pump<ServerRoundOverResponseEvent>(server, seen, options.Step);
            }
            // A demo waits for its tournament, joins it, plays while it runs at a player's pace and stops at its end.
            var demoUntil = Environment.TickCount64 + ((options.TournamentDemoLead ?? 0) + 600) * 1000L;
            for (int round = 0; failure is null && round < options.Rounds; round++)
            {
                if (tournament is not null)
                {
                    while (failure is null && !tournament.Ended && (!tournament.Running || tournament.PendingJoin is not null))
                    {
                        if (tournament.PendingJoin is { } join)
                        {
                            tournament.PendingJoin = null;
                            tournament.JoinAnswered = false;
                            server.CallJoinTournament(join);
                            failure = PumpUntil(server, seen, () => tournament.JoinAnswered, "the join's answer", options.Step);
                        }
                        else failure = PumpFor(server, seen, TimeSpan.FromMilliseconds(250), options.Step);
                        if (Environment.TickCount64 > demoUntil) failure ??= "the demo tournament did not end in time";
                    }
                    if (failure is not null || tournament.Ended) break;
                    if (round > 0 && (failure = PumpFor(server, seen, TimeSpan.FromSeconds(2), options.Step)) is not null) break;
                    if (tournament.Ended) break;
                }
                Storage.GetInstance().CurrentBetIndex = 0;
                server.CallChangeBet(bets![0].Value);
                if ((failure = PlayRound(free: false)) is not null) break;
                played++;
                // Free spins won are played at once, each its own round, until the count reaches 0.
                while (failure is null && FeaturePlay.FreeSpinsLeft(Latest<ServerRoundOverResponseEvent>(seen).param!) > 0)
                {
                    failure = PlayRound(free: true);
                    features.CountFreeSpin();
                }
            }
            // The last round's points still reach the end, which the stand-in sends by its clock.
            if (failure is null && tournament is not null && !tournament.Ended)
                failure = PumpUntil(server, seen, () => tournament.Ended, "the tournament's end", options.Step, 120_000);
        }
        finally
        {
            server.Disconnect();
        }
        var elapsed = DateTime.UtcNow - started;

        using var get = new HttpRequestMessage(HttpMethod.Get, "/player/get");
        get.Headers.TryAddWithoutValidation("Authorization", "Bearer " + token);
        using var reply = await http.SendAsync(get);
        var record = JsonNode.Parse(await reply.Content.ReadAsStringAsync())!["data"]!;
        var platformBalances = (record["coins"]!.GetValue<long>(), record["dinero"]!.GetValue<long>());
        var client = (me.Coins, me.Dinero);
        (long, long)? ledger = ledgerSource?.LedgerSum(playerId);
        var reconciled = failure is null && client == platformBalances && (ledger is null || ledger == platformBalances);
        if (ledgerSource is null) failure ??= "the ledger cannot be read without --data";
        reconciled &= ledgerSource is not null;
        output.WriteLine($"rounds {played} in {elapsed.TotalSeconds:F2} s; client coins {client.Item1} dinero {client.Item2}; " +
            $"/player/get coins {platformBalances.Item1} dinero {platformBalances.Item2}; " +
            (ledger is { } l ? $"ledger coins {l.Item1} dinero {l.Item2}" : "ledger not read"));
        if (options.Game is FeaturePlay.VazadIzudi or FeaturePlay.RovazoZuvuz or FeaturePlay.Rure)
            output.WriteLine($"features: magic picks {features.MagicPicks}, free spins {features.FreeSpins}, slot spins {features.SlotSpins}, plate games {features.PlateGames}");
        var returned = ledgerSource is null ? null : ReturnToPlayer.Of(ledgerSource.LedgerRows(playerId));
        if (returned is not null) output.WriteLine(returned);
        output.WriteLine(reconciled ? "reconciled" : $"NOT reconciled{(failure is null ? "" : ": " + failure)}");
        if (reconciled && tournament is not null)
            reconciled = await ClaimAsync(http, token, tournament, platformBalances.Item1, ledgerSource!, playerId, output);
        Events.ResetInstance();
        GameEntry.Reset();
        Storage.ResetInstance();
        return new BotResult(played, elapsed, reconciled, client, platformBalances, ledger, failure)
        {
            Features = (features.MagicPicks, features.FreeSpins, features.SlotSpins, features.PlateGames),
            Return = returned,
        };
    }

    /// <summary>Fixed steps until <paramref name="check"/> gives "" (arrived) or a failure; null when it arrived.</summary>
    private static string? PumpUntil(GameServerConnection server, Func<string?> check, TimeSpan step)
    {
        var until = Environment.TickCount64 + 20_000;
        while (true)
        {
            server.OnFixedTick();
            if (check() is { } result) return result.Length == 0 ? null : result;
            if (Environment.TickCount64 > until) return "no reply within 20 s";
            if (step > TimeSpan.Zero) Thread.Sleep(step);
            else if (server.Connection is { } connection) connection.WaitForEvents(TimeSpan.FromMilliseconds(100));
            else Thread.Yield();
        }
    }

    /// <summary>Adds experience in small steps until the player reaches <paramref name="level"/> (or a step cap).</summary>
    public static void RaiseLevel(PlatformData data, int playerId, int level)
    {
        for (var i = 0; i < 20_000 && data.GetPlayer(playerId)!.Level < level; i++) data.AddXp(playerId, 250);
    }

    /// <summary>The level a demo's guest is raised to: "--level", else the demo pool's lowest.</summary>
    public static int DemoLevel(BotOptions options, PlatformData data) =>
        options.Level ?? TournamentConfig.Load(data.Seed.Folder).Demo?.MinLevel ?? 1;

    /// <summary>
    /// Prints the demo's outcome and claims its prize over REST: the platform's coins and the ledger's must both
    /// grow by exactly the prize. True when they do, or when there was nothing to claim.
    /// </summary>
    public static async Task<bool> ClaimAsync(HttpClient http, string token, TournamentFollower tournament, long coinsBefore,
        PlatformData ledger, int playerId, TextWriter output)
    {
        if (tournament.Me is not { } me)
        {
            output.WriteLine("tournament result: not ranked");
            return tournament.Ended;
        }
        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"tournament result: rank {me.Rank} points {me.CoinPoints} prize {me.Prize}"));
        if (tournament.PendingRoundId.Length == 0) return true;
        using var claim = new HttpRequestMessage(HttpMethod.Post, "/ext/tournament/rewarded")
        {
            Content = JsonContent.Create(new JsonObject { ["round_pending_id"] = tournament.PendingRoundId }),
        };
        claim.Headers.TryAddWithoutValidation("Authorization", "Bearer " + token);
        using var reply = await http.SendAsync(claim);
        var body = JsonNode.Parse(await reply.Content.ReadAsStringAsync())!;
        var coins = ledger.GetPlayer(playerId)!.Coins;
        var sum = ledger.LedgerSum(playerId).Coins;
        var ok = body["success"]?.GetValue<bool>() == true && coins == coinsBefore + me.Prize && sum == coins;
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"prize claimed: {(ok ? "yes" : "NO")}; platform coins {coinsBefore} -> {coins}, ledger coins {sum}"));
        return ok;
    }

    /// <summary>Fixed steps until <paramref name="condition"/> holds; the failure when an error or a loss comes first.</summary>
    private static string? PumpUntil(GameServerConnection server, List<GameEvent> seen, Func<bool> condition, string what, TimeSpan step,
        int timeoutMs = 20_000)
    {
        var from = seen.Count;
        var until = Environment.TickCount64 + timeoutMs;
        while (!condition())
        {
            if (Failure(seen, from) is { } failure) return failure;
            if (Environment.TickCount64 > until) return $"no {what} within {timeoutMs / 1000} s";
            server.OnFixedTick();
            Thread.Sleep(step > TimeSpan.Zero ? step : TimeSpan.FromMilliseconds(1));
        }
        return Failure(seen, from);
    }

    /// <summary>Fixed steps for a while, as a player waiting between two rounds.</summary>
    private static string? PumpFor(GameServerConnection server, List<GameEvent> seen, TimeSpan time, TimeSpan step)
    {
        var from = seen.Count;
        var until = Environment.TickCount64 + (long)time.TotalMilliseconds;
        while (Environment.TickCount64 < until)
        {
            server.OnFixedTick();
            Thread.Sleep(step > TimeSpan.Zero ? step : TimeSpan.FromMilliseconds(1));
        }
        return Failure(seen, from);
    }

    /// <summary>
    /// The last event of its kind seen. Read from the end: the list holds every event of the run, and a scan from
    /// its start made each round dearer than the one before.
    /// </summary>
    private static T Latest<T>(List<GameEvent> seen) where T : GameEvent
    {
        for (var i = seen.Count - 1; i >= 0; i--)
            if (seen[i] is T found) return found;
        throw new InvalidOperationException($"no {typeof(T).Name} seen");
    }

    private static string? Failure(List<GameEvent> seen, int from)
    {
        for (int i = from; i < seen.Count; i++)
            if (seen[i] is ServerInternalError or ServerConnectionLostEvent) return $"{seen[i].GetType().Name} {Payload(seen[i].param)}";
        return null;
    }

    /// <summary>The client protocol class the machine's family speaks, as the catalogue names its protocol.</summary>
    public static BingoProtocolBase ProtocolFor(int gameId)
    {
        var rules = Rules.MachineCatalogue.LoadDefault().Get(gameId);
        var kind = rules is null ? ProtocolKind.V2 : BingoProtocolFactory.KindOf(rules.Protocol);
        return BingoProtocolFactory.Create(kind, rules?.BallsPerDraw ?? 30, gameId);
    }

    /// <summary>Fixed steps until an event of <typeparamref name="T"/> arrives; the failure when an error or a loss comes first.</summary>
    private static string? Pump<T>(GameServerConnection server, List<GameEvent> seen, TimeSpan step) where T : GameEvent
    {
        var from = seen.Count;
        var until = Environment.TickCount64 + 20_000;
        while (true)
        {
            server.OnFixedTick();
            for (int i = from; i < seen.Count; i++)
            {
                if (seen[i] is T) return null;
                if (seen[i] is ServerInternalError or ServerConnectionLostEvent or ServerEBErrorEvent)
                    return $"{seen[i].GetType().Name} {Payload(seen[i].param)}";
            }
            from = seen.Count;
            if (Environment.TickCount64 > until) return $"no {typeof(T).Name} within 20 s";
            // Without a step the bot still lets the servers' threads run, which share its core in the benchmark.
            if (step > TimeSpan.Zero) Thread.Sleep(step);
            else if (server.Connection is { } connection) connection.WaitForEvents(TimeSpan.FromMilliseconds(100));
            else Thread.Yield();
        }
    }

    private static async Task<JsonNode> PostAsync(HttpClient http, string path, JsonObject body)
    {
        using var response = await http.PostAsJsonAsync(path, body);
        var envelope = JsonNode.Parse(await response.Content.ReadAsStringAsync())!;
        if (envelope["success"]?.GetValue<bool>() != true) throw new InvalidOperationException($"{path} was refused ({(int)response.StatusCode})");
        return envelope["data"]!;
    }

    /// <summary>A payload as one line; lists are written out.</summary>
    public static string Payload(Dictionary<string, object>? param)
    {
        if (param is null) return "{}";
        var sb = new StringBuilder("{");
        foreach (var (k, v) in param)
        {
            if (sb.Length > 1) sb.Append(", ");
            sb.Append(k).Append(": ").Append(Value(v));
        }
        return sb.Append('}').ToString();
    }

    private static string Value(object? v) => v switch
    {
        null => "null",
        string s => s,
        Trovala.Realtime.GsObject o => "{" + string.Join(", ", o.Keys.Select(k => $"{k}: {Value(o.TryGetValue(k, out var g) ? g.Value : null)}")) + "}",
        System.Collections.IDictionary d => "{" + string.Join(", ", d.Keys.Cast<object>().Select(k => $"{k}: {Value(d[k])}")) + "}",
        System.Collections.IEnumerable e => "[" + string.Join(",", e.Cast<object>().Select(Value)) + "]",
        IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
        _ when v.GetType().GetFields() is { Length: > 0 } fields && v.ToString() == v.GetType().ToString() =>
            "{" + string.Join(", ", fields.Select(x => $"{x.Name}: {Value(x.GetValue(v))}")) + "}",
        _ => v.ToString() ?? "",
    };
}
