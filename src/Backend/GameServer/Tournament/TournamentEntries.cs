using System.Text.Json.Nodes;
using Trovala.Backend.GameServer.Rounds;
using Trovala.Backend.Platform;
using Trovala.Realtime;
using Trovala.Rules.Tournament;

namespace Trovala.Backend.GameServer.Tournament;

/// <summary>
/// Joining a tournament round: "join_tournament" for the pool's running round, "pre_join_tournament" for its next
/// one, and the level re-check of "tournament_user_level_up". A round is keyed by its pool id and UTC start.
/// The entrants are held in memory for the life of the stand-in.
/// </summary>
public sealed class TournamentEntries
{
    public const string JoinCommand = "join_tournament";
    public const string PreJoinCommand = "pre_join_tournament";
    public const string LevelUpCommand = "tournament_user_level_up";

    public const string NotFound = "Torneio não encontrado ou já encerrado.";
    public const string LevelRefused = "Seu nível não permite participar deste torneio.";

    private readonly TournamentArena _arena;
    private readonly PlatformData _platform;
    private readonly JsonArray _distribution;
    private readonly Dictionary<(int Pool, DateTime Start), HashSet<int>> _entrants = [];
    private readonly Dictionary<(int Pool, DateTime Start, int Player), double> _points = [];
    private readonly JsonArray _rates;
    private readonly object _lock = new();

    public TournamentEntries(TournamentArena arena, PlatformData platform)
    {
        _arena = arena ?? throw new ArgumentNullException(nameof(arena));
        _platform = platform ?? throw new ArgumentNullException(nameof(platform));
        _distribution = (platform.Seed.Settings["gameBasicDetails"]?["tournament_prize_distribution"] as JsonArray) ?? [];
        _rates = (platform.Seed.Settings["gameBasicDetails"]?["tournament_points_rate"] as JsonArray) ?? [];
    }

    public static bool Handles(string command) => command is JoinCommand or PreJoinCommand or LevelUpCommand;

    public V2Rounds.Outcome Answer(int playerId, string command, GsObject request)
    {
        ArgumentNullException.ThrowIfNull(request);
        var now = _arena.Now;
        var tourId = request.GetInt("tourId");
        var level = _platform.GetPlayer(playerId)?.Level ?? 0;
        var rounds = TournamentSchedule.RunningOrUpcoming(_arena.Pools, _arena.Slots, now, TournamentArena.Lookahead)
            .Where(r => r.Pool.Id == tourId).ToList();
        TournamentRound? found = command switch
        {
            JoinCommand => rounds.Where(r => r.IsRunningAt(now)).Cast<TournamentRound?>().FirstOrDefault(),
            PreJoinCommand => rounds.Where(r => r.StartUtc > now).Cast<TournamentRound?>().FirstOrDefault(),
            _ => rounds.Cast<TournamentRound?>().FirstOrDefault(),
        };
        if (command == LevelUpCommand)
            return found is { } any
                ? new V2Rounds.Outcome(command, Describe(any, now, playerId, level), [])
                : V2Rounds.Outcome.Error(NotFound);
        if (found is not { } round) return Refuse(command, NotFound);
        if (!round.Pool.Admits(level)) return Refuse(command, LevelRefused);
        lock (_lock)
        {
            var key = (round.Pool.Id, round.StartUtc);
            if (!_entrants.TryGetValue(key, out var players)) _entrants[key] = players = [];
            players.Add(playerId);   // a second join changes nothing
        }
        return new V2Rounds.Outcome(command, Describe(round, now, playerId, level).PutBool("result", true), []);
    }

    /// <summary>The players who joined a round.</summary>
    public IReadOnlyCollection<int> Entrants(int poolId, DateTime startUtc)
    {
        lock (_lock) return _entrants.TryGetValue((poolId, startUtc), out var p) ? [.. p] : [];
    }

    /// <summary>The points rate of a bet step; a step the settings leave out earns nothing.</summary>
    public double RateOf(int betStepIndex)
    {
        foreach (var node in _rates)
            if (node?["bet_step_index"]?.GetValue<int>() == betStepIndex) return node["rate"]?.GetValue<double>() ?? 0;
        return 0;
    }

    /// <summary>Adds points of a joined player; the new total, or none when the player has not joined the round.</summary>
    public double? AddPoints(TournamentRound round, int playerId, double points)
    {
        lock (_lock)
        {
            if (!_entrants.TryGetValue((round.Pool.Id, round.StartUtc), out var players) || !players.Contains(playerId)) return null;
            var key = (round.Pool.Id, round.StartUtc, playerId);
            return _points[key] = _points.GetValueOrDefault(key) + points;
        }
    }

    /// <summary>A round's entrants ranked by points (ties by player id), with their points.</summary>
    public IReadOnlyList<(int Player, double Points)> Ranking(int poolId, DateTime startUtc)
    {
        lock (_lock)
        {
            if (!_entrants.TryGetValue((poolId, startUtc), out var players)) return [];
            return [.. players.Select(p => (p, _points.GetValueOrDefault((poolId, startUtc, p))))
                .OrderByDescending(e => e.Item2).ThenBy(e => e.p)];
        }
    }

    /// <summary>
    /// Settles an ended round once: each entrant ranked within the distribution's prize ranks and with at least its
    /// "collect_prize_min_points" gets an equal share of the round's prize as a pending platform prize. The pending
    /// round id per rewarded player.
    /// </summary>
    public IReadOnlyDictionary<int, string> Settle(TournamentRound round)
    {
        var ranking = Ranking(round.Pool.Id, round.StartUtc);
        var awards = new Dictionary<int, string>();
        if (Distribution(ranking.Count) is not { } entry) return awards;
        var ranks = entry["rank_to"]?.GetValue<int>() ?? 0;
        var minimum = entry["collect_prize_min_points"]?.GetValue<int>() ?? 0;
        if (ranks <= 0) return awards;
        var share = round.Pool.RoundInitialPrize / ranks;
        for (var i = 0; i < ranking.Count && i < ranks; i++)
            if (ranking[i].Points >= minimum && ranking[i].Points > 0)
                awards[ranking[i].Player] = _platform.AddTournamentPrize(ranking[i].Player, i + 1, share);
        return awards;
    }

    private static V2Rounds.Outcome Refuse(string command, string message) =>
        new(command, new GsObject().PutBool("result", false).PutText("message", message), []);

    /// <summary>A round as the client's tournament record reads it, with the announce keys and this player's eligibility.</summary>
    public GsObject Describe(TournamentRound round, DateTime now, int playerId) =>
        Describe(round, now, playerId, _platform.GetPlayer(playerId)?.Level ?? 0);

    private GsObject Describe(TournamentRound round, DateTime now, int playerId, int level)
    {
        var pool = round.Pool;
        var running = round.IsRunningAt(now);
        var entrants = Entrants(pool.Id, round.StartUtc);
        var ranking = Ranking(pool.Id, round.StartUtc);
        var ranked = new GsObject[ranking.Count];
        for (var i = 0; i < ranking.Count; i++)
            ranked[i] = new GsObject().PutText("uid", ranking[i].Player.ToString(System.Globalization.CultureInfo.InvariantCulture))
                .PutInt("rank", i + 1).PutLong("points", (long)ranking[i].Points)
                .PutText("user_name", _platform.GetPlayer(ranking[i].Player)?.FirstName ?? "");
        var mine = ranking.FirstOrDefault(r => r.Player == playerId).Points;
        return new GsObject()
            .PutInt("tourId", pool.Id)
            .PutObjectArray("prizes", [])
            .PutLong("normalPrize", pool.RoundInitialPrize)
            .PutLong("goldPrize", 0)
            .PutInt("duration", running ? (int)Math.Ceiling((round.EndUtc - now).TotalSeconds) : pool.RoundDuration)
            .PutInt("userCount", entrants.Count)
            .PutObjectArray("winners", ranked.Length > 3 ? ranked[..3] : ranked)
            .PutObjectArray("user_list", ranked)
            .PutInt("fromLevel", pool.MinLevel)
            .PutInt("toLevel", pool.MaxLevel)
            .PutBool("isGold", false)
            .PutBool("isRunning", running)
            .PutBool("is_opt_in", false)
            .PutInt("opt_in_price_coins", 0)
            .PutInt("opt_in_price_dinero", 0)
            .PutBool("alreadyJoined", entrants.Contains(playerId))
            .PutLong("start_second", (long)Math.Floor((round.StartUtc - now).TotalSeconds))
            .PutIntArray("gameIDs", pool.MachineIds)
            .PutInt("total_duration", pool.RoundDuration)
            .PutDouble("currentTreshold", mine)
            .PutDouble("threshold", Threshold(entrants.Count))
            .PutBool("eligible", pool.Admits(level));
    }

    /// <summary>The points needed to collect a prize: the distribution entry whose player range holds the count.</summary>
    private double Threshold(int players) => Distribution(players)?["collect_prize_min_points"]?.GetValue<int>() ?? 0;

    private JsonNode? Distribution(int players)
    {
        foreach (var node in _distribution)
        {
            if (node?["ccu"] is not JsonArray { Count: >= 2 } ccu) continue;
            if (ccu[0]?.GetValue<int>() <= players && players <= ccu[1]?.GetValue<int>()) return node;
        }
        return null;
    }
}
