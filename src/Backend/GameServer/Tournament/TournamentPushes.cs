using Trovala.Realtime;
using Trovala.Rules.Tournament;

namespace Trovala.Backend.GameServer.Tournament;

/// <summary>
/// The tournament pushes of the stand-in, each sent once per round to the players bound to the round's machines:
/// "trm.upcoming" on entering the announce window (and to a player logging in within it), "trm.start" at the
/// start (and to a player logging in while it runs), "trm.update" every update period while it runs and "trm.end"
/// when it is over. The last push of each
/// round is a database row, so a restarted stand-in neither repeats a push nor settles a round twice.
/// <see cref="Tick"/> reads the platform's clock; the server calls it every second and tests call it after moving
/// the clock.
/// </summary>
public sealed class TournamentPushes
{
    public const string Upcoming = "trm.upcoming";
    public const string Start = "trm.start";
    public const string Update = "trm.update";
    public const string Threshold = "trm.tresholdUpdate";
    public const string End = "trm.end";

    internal const string PhaseNone = "none";
    internal const string PhaseAnnounced = "announced";
    internal const string PhaseRunning = "running";
    internal const string PhaseEnded = "ended";

    private readonly TournamentArena _arena;
    private readonly TournamentEntries _entries;
    private readonly Platform.PlatformData _platform;
    private readonly Func<int[], Func<int, GsObject?>, string, int> _push;
    private readonly object _lock = new();

    /// <param name="push">Sends a command to every bound player of the given machines, each with its own payload; the count sent.</param>
    public TournamentPushes(TournamentArena arena, TournamentEntries entries, Platform.PlatformData platform, TournamentConfig config,
        Func<int[], Func<int, GsObject?>, string, int> push)
    {
        _arena = arena ?? throw new ArgumentNullException(nameof(arena));
        _entries = entries ?? throw new ArgumentNullException(nameof(entries));
        _platform = platform ?? throw new ArgumentNullException(nameof(platform));
        Config = config ?? throw new ArgumentNullException(nameof(config));
        _push = push ?? throw new ArgumentNullException(nameof(push));
    }

    public TournamentConfig Config { get; }

    /// <summary>
    /// The points of one settled round of a joined player on a tournament machine: bet times the rate of the bet's
    /// step, added to every running round of that machine the player joined; the player then gets
    /// "trm.tresholdUpdate". A <paramref name="gameRoundId"/> counts once per tournament round, so a round reported
    /// twice earns once; without one every call counts (tests). The round settlement calls this.
    /// </summary>
    public void AddPoints(int playerId, int gameId, long bet, int betStepIndex, long? gameRoundId = null)
    {
        // Most rounds are on machines without tournaments: they cost no schedule and no query.
        if (!_arena.Pools.Any(p => Array.IndexOf(p.MachineIds, gameId) >= 0)) return;
        var now = _arena.Now;
        var source = gameRoundId is { } id ? "round:" + id.ToString(System.Globalization.CultureInfo.InvariantCulture) : "call:" + Guid.NewGuid().ToString("N");
        foreach (var round in TournamentSchedule.RunningOrUpcoming(_arena.Pools, _arena.Slots, now, TimeSpan.Zero))
        {
            if (!round.IsRunningAt(now) || Array.IndexOf(round.Pool.MachineIds, gameId) < 0) continue;
            _entries.JoinOnPlay(round, playerId);
            if (_entries.AddPoints(round, playerId, bet * _entries.RateOf(betStepIndex), source) is not { } points) continue;
            var threshold = _entries.Describe(round, now, playerId).GetDouble("threshold");
            _push(round.Pool.MachineIds, player => player == playerId
                ? new GsObject().PutDouble("currentTreshold", points).PutDouble("threshold", threshold)
                : null, Threshold);
        }
    }

    /// <summary>
    /// What a player logging in to a machine hears at once, in start order: "trm.start" for each running round of
    /// that machine whose start has gone out, so a player who arrives while it runs gets its board; "trm.upcoming"
    /// for each round inside its announce window whose announce has gone out, so one who arrives late in the window
    /// still hears of it. A round whose push has not gone out yet is left to the next tick, which tells everyone once.
    /// </summary>
    public IReadOnlyList<(string Command, GsObject Payload)> AnnouncesAtLogin(int playerId, int gameId)
    {
        var now = _arena.Now;
        var longest = _arena.Pools.Count == 0 ? 0 : _arena.Pools.Max(p => p.RoundDuration);
        var list = new List<(string, GsObject)>();
        foreach (var round in TournamentSchedule.RoundsBetween(_arena.Pools, _arena.Slots, now.AddSeconds(-longest), now + Config.AnnounceLead + TimeSpan.FromTicks(1)))
        {
            if (Array.IndexOf(round.Pool.MachineIds, gameId) < 0 || now >= round.EndUtc) continue;
            var running = round.IsRunningAt(now);
            var phase = _platform.Read(sql => TournamentStore.Phase(sql, round)).Phase;
            if (running ? phase == PhaseRunning : round.StartUtc > now && phase == PhaseAnnounced)
                list.Add((running ? Start : Upcoming, _entries.Describe(round, now, playerId)));
        }
        return list;
    }

    /// <summary>Sends whatever the rounds' phases call for at the clock's time; the pushes sent, in order.</summary>
    public IReadOnlyList<string> Tick()
    {
        var now = _arena.Now;
        var at = new DateTimeOffset(now, TimeSpan.Zero);
        var sent = new List<string>();
        lock (_lock)
        {
            var longest = _arena.Pools.Count == 0 ? 0 : _arena.Pools.Max(p => p.RoundDuration);
            var rounds = TournamentSchedule.RoundsBetween(_arena.Pools, _arena.Slots, now.AddSeconds(-longest - 60),
                now + Config.AnnounceLead + TimeSpan.FromSeconds(1));
            foreach (var round in rounds)
            {
                var (phase, lastUpdate) = _platform.Read(sql => TournamentStore.Phase(sql, round));
                if (phase == PhaseEnded) continue;
                if (now >= round.EndUtc)
                {
                    // A round nobody was told of ends silently (its entrants, if any, are still paid); one that
                    // was told ends with its results.
                    SetPhase(round, PhaseEnded, at);
                    if (phase != PhaseNone) Send(round, End, now, sent);
                    else _entries.Settle(round);
                }
                else if (now >= round.StartUtc)
                {
                    if (phase != PhaseRunning)
                    {
                        SetPhase(round, PhaseRunning, at);
                        Send(round, Start, now, sent);
                    }
                    else if (at - lastUpdate >= Config.UpdatePeriod)
                    {
                        SetPhase(round, PhaseRunning, at);
                        Send(round, Update, now, sent);
                    }
                }
                else if (now >= round.StartUtc - Config.AnnounceLead && phase == PhaseNone)
                {
                    SetPhase(round, PhaseAnnounced, at);
                    Send(round, Upcoming, now, sent);
                }
            }
        }
        return sent;
    }

    // The phase is written before the push goes out: a push lost to a crash is better than one sent twice.
    private void SetPhase(TournamentRound round, string phase, DateTimeOffset at) =>
        _platform.Write(sql =>
        {
            TournamentStore.SetPhase(sql, round, phase, at);
            return 0;
        });

    private void Send(TournamentRound round, string command, DateTime now, List<string> sent)
    {
        // Prizes are settled once, before the pushes, so a player with two sessions is not paid twice.
        var results = command == End ? _entries.Settle(round) : null;
        _push(round.Pool.MachineIds, player =>
        {
            var payload = _entries.Describe(round, now, player);
            if (results is null) return payload;
            payload.PutText("name", round.Pool.MachineName);
            if (results.FirstOrDefault(r => r.Player == player) is { PendingRoundId.Length: > 0 } won)
                payload.PutText("pending_round_id", won.PendingRoundId);
            return payload;
        }, command);
        sent.Add($"{command} {round.Pool.Id}@{round.StartUtc:O}");
    }
}
