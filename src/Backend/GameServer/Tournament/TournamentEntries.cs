using System.Globalization;
using System.Text.Json.Nodes;
using Trovala.Backend.GameServer.Rounds;
using Trovala.Backend.Platform;
using Trovala.Backend.Platform.Storage;
using Trovala.Realtime;
using Trovala.Rules.Tournament;

namespace Trovala.Backend.GameServer.Tournament;

/// <summary>
/// Joining a tournament round: "join_tournament" for the pool's running round, "pre_join_tournament" for its next
/// one, and the level re-check of "tournament_user_level_up". A round is keyed by its pool id and UTC start.
/// Entrants, points and results are rows of the platform's database; every change is one transaction, and an
/// opt-in price is paid in the join's own transaction with its ledger row.
/// </summary>
public sealed class TournamentEntries
{
    public const string JoinCommand = "join_tournament";
    public const string PreJoinCommand = "pre_join_tournament";
    public const string LevelUpCommand = "tournament_user_level_up";

    public const string NotFound = "Torneio não encontrado ou já encerrado.";
    public const string LevelRefused = "Seu nível não permite participar deste torneio.";
    public const string NoBalance = "Saldo insuficiente para entrar neste torneio.";

    private readonly TournamentArena _arena;
    private readonly PlatformData _platform;
    private readonly TournamentConfig _config;
    private readonly JsonArray _distribution;
    private readonly JsonArray _rates;

    public TournamentEntries(TournamentArena arena, PlatformData platform, TournamentConfig config)
    {
        _arena = arena ?? throw new ArgumentNullException(nameof(arena));
        _platform = platform ?? throw new ArgumentNullException(nameof(platform));
        _config = config ?? throw new ArgumentNullException(nameof(config));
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
        var rounds = _arena.RunningOrUpcoming(now).Where(r => r.Pool.Id == tourId).ToList();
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
        var pool = round.Pool;
        // The check, the payment and the entrant row are one transaction: a repeated join finds the row and pays nothing.
        var joined = _platform.Write(sql =>
        {
            var player = Players.Get(sql, playerId);
            if (player is null) return null;
            if (TournamentStore.IsEntrant(sql, round, playerId)) return player;
            long coins = pool.IsOptIn ? pool.OptInCoins : 0, dinero = pool.IsOptIn ? pool.OptInDinero : 0;
            if (player.Coins < coins || player.Dinero < dinero) return null;
            var after = Players.AddBalances(sql, playerId, -coins, -dinero, TournamentStore.OptInLedgerReason,
                TournamentStore.Reference(round), _platform.Now);
            TournamentStore.AddEntrant(sql, round, playerId, coins, dinero, _platform.Now);
            return after;
        });
        if (joined is null) return Refuse(command, NoBalance);
        var reply = Describe(round, now, playerId, level).PutBool("result", true)
            .PutDouble("creditos", joined.Coins).PutLong("hard_currency", joined.Dinero);
        return new V2Rounds.Outcome(command, reply, []);
    }

    /// <summary>
    /// Joins a player who plays a round on one of the pool's machines while it runs: no client sends the join,
    /// so the first settled round enters a player whose level the pool admits. A pool with an opt-in price is
    /// left to the join request, since nobody agreed to pay it. True when this call made the entry.
    /// </summary>
    public bool JoinOnPlay(TournamentRound round, int playerId)
    {
        if (round.Pool.IsOptIn && (round.Pool.OptInCoins > 0 || round.Pool.OptInDinero > 0)) return false;
        return _platform.Write(sql =>
        {
            if (TournamentStore.IsEntrant(sql, round, playerId)) return false;
            if (Players.Get(sql, playerId) is not { } player || !round.Pool.Admits(player.Level)) return false;
            TournamentStore.AddEntrant(sql, round, playerId, 0, 0, _platform.Now);
            return true;
        });
    }

    /// <summary>The players who joined a round.</summary>
    public IReadOnlyCollection<int> Entrants(int poolId, DateTime startUtc) =>
        [.. Ranking(poolId, startUtc).Select(r => r.Player).Order()];

    /// <summary>How many players joined a round.</summary>
    public int EntrantCount(TournamentRound round) => _platform.Read(sql => TournamentStore.Ranking(sql, round)).Count;

    /// <summary>The points rate of a bet step; a step the settings leave out earns nothing.</summary>
    public double RateOf(int betStepIndex)
    {
        foreach (var node in _rates)
            if (node?["bet_step_index"]?.GetValue<int>() == betStepIndex) return node["rate"]?.GetValue<double>() ?? 0;
        return 0;
    }

    /// <summary>
    /// Adds points of a joined player, once per <paramref name="source"/> (a settled game round counts once however
    /// often it is reported); the new total, or none when the player has not joined or the source has counted.
    /// </summary>
    public double? AddPoints(TournamentRound round, int playerId, double points, string source) =>
        _platform.Write(sql => TournamentStore.AddPoints(sql, round, playerId, source, points, _platform.Now));

    /// <summary>A round's entrants ranked by points (ties by the earlier join, then player id), with their points.</summary>
    public IReadOnlyList<(int Player, double Points)> Ranking(int poolId, DateTime startUtc)
    {
        var round = _arena.RoundOf(poolId, startUtc);
        return round is { } r ? _platform.Read(sql => TournamentStore.Ranking(sql, r)) : [];
    }

    /// <summary>
    /// Settles an ended round once, in one transaction: each entrant gets a result row, and those ranked within
    /// the distribution's prize ranks with at least its "collect_prize_min_points" (and some points) get their
    /// rank's part of the round's prize as a pending platform prize. A second call changes nothing and gives
    /// the stored results.
    /// </summary>
    public IReadOnlyList<TournamentResult> Settle(TournamentRound round) => _platform.Write(sql =>
    {
        if (!TournamentStore.MarkSettled(sql, round, _platform.Now)) return TournamentStore.Results(sql, round);
        var ranking = TournamentStore.Ranking(sql, round);
        var (prizes, minimum) = PrizesFor(round.Pool, ranking.Count);
        for (var i = 0; i < ranking.Count; i++)
        {
            var (player, points) = ranking[i];
            var prize = Wins(i, points, prizes, minimum) ? prizes[i] : 0;
            var pending = prize > 0
                ? PendingRewards.AddTournamentPrize(sql, player, i + 1, prize, _platform.Now, TournamentStore.Reference(round)) ?? ""
                : "";
            TournamentStore.AddResult(sql, round, player, i + 1, points, pending.Length > 0 ? prize : 0, pending);
        }
        return TournamentStore.Results(sql, round);
    });

    /// <summary>The results of a settled round (none before its end).</summary>
    public IReadOnlyList<TournamentResult> Results(TournamentRound round) => _platform.Read(sql => TournamentStore.Results(sql, round));

    private static bool Wins(int index, double points, long[] prizes, int minimum) =>
        index < prizes.Length && prizes[index] > 0 && points > 0 && points >= minimum;

    /// <summary>The prize of each prize rank and the points needed to collect one, for a round with this many entrants.</summary>
    private (long[] Prizes, int Minimum) PrizesFor(TournamentPool pool, int entrants)
    {
        if (Distribution(entrants) is not { } entry) return ([], 0);
        var ranks = entry["rank_to"]?.GetValue<int>() ?? 0;
        return (_config.PrizesOf(pool.RoundInitialPrize, ranks), entry["collect_prize_min_points"]?.GetValue<int>() ?? 0);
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
        var (ranking, results) = _platform.Read(sql => (TournamentStore.Ranking(sql, round), TournamentStore.Results(sql, round)));
        var (prizes, minimum) = PrizesFor(pool, ranking.Count);
        var ranked = new GsObject[ranking.Count];
        for (var i = 0; i < ranking.Count; i++)
        {
            var (player, points) = ranking[i];
            // Once settled the list shows what was paid; before, what the standing would win now.
            var result = results.FirstOrDefault(r => r.Player == player);
            var prize = result?.Prize ?? (Wins(i, points, prizes, minimum) ? prizes[i] : 0);
            var row = _platform.GetPlayer(player);
            ranked[i] = new GsObject()
                .PutLong("winGoldPrize", 0)
                .PutLong("currentWinningPrize", prize)
                .PutText("uid", player.ToString(CultureInfo.InvariantCulture))
                .PutBool("isWinning", prize > 0)
                .PutInt("rank", result?.Rank ?? i + 1)
                .PutInt("loyaltyLevel", row?.Level ?? 0)
                .PutText("user_name", row?.FirstName ?? "")
                .PutLong("points", (long)points);
        }
        var zones = new GsObject[prizes.Length];
        for (var i = 0; i < prizes.Length; i++)
            zones[i] = new GsObject().PutInt("fromRank", i + 1).PutInt("toRank", i + 1).PutLong("winningPrize", prizes[i]).PutLong("winGoldPrize", 0);
        var mine = ranking.FirstOrDefault(r => r.Player == playerId);
        return new GsObject()
            .PutInt("tourId", pool.Id)
            .PutObjectArray("prizes", zones)
            .PutLong("normalPrize", pool.RoundInitialPrize)
            .PutLong("goldPrize", 0)
            .PutInt("duration", running ? (int)Math.Ceiling((round.EndUtc - now).TotalSeconds) : pool.RoundDuration)
            .PutInt("userCount", ranking.Count)
            .PutObjectArray("winners", ranked.Length > 3 ? ranked[..3] : ranked)
            .PutObjectArray("user_list", ranked)
            .PutInt("fromLevel", pool.MinLevel)
            .PutInt("toLevel", pool.MaxLevel)
            .PutBool("isGold", false)
            .PutBool("isRunning", running)
            .PutBool("is_opt_in", pool.IsOptIn)
            .PutInt("opt_in_price_coins", pool.IsOptIn ? pool.OptInCoins : 0)
            .PutInt("opt_in_price_dinero", pool.IsOptIn ? pool.OptInDinero : 0)
            .PutBool("alreadyJoined", mine.Player == playerId && playerId != 0)
            .PutLong("start_second", (long)Math.Floor((round.StartUtc - now).TotalSeconds))
            .PutIntArray("gameIDs", pool.MachineIds)
            .PutInt("total_duration", pool.RoundDuration)
            .PutDouble("currentTreshold", mine.Player == playerId ? mine.Points : 0)
            .PutDouble("threshold", Threshold(ranking.Count))
            .PutBool("eligible", pool.Admits(level));
    }

    /// <summary>The points needed to collect a prize: the distribution entry whose player range holds the count.</summary>
    public double Threshold(int players) => Distribution(players)?["collect_prize_min_points"]?.GetValue<int>() ?? 0;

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
