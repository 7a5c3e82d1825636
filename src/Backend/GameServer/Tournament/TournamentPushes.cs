using Trovala.Realtime;
using Trovala.Rules.Tournament;

namespace Trovala.Backend.GameServer.Tournament;

/// <summary>
/// The tournament pushes of the stand-in, each sent once per round to the players bound to the round's machines:
/// "trm.upcoming" on entering the announce window, "trm.start" at the start, "trm.update" every update period while
/// it runs and "trm.end" when it is over. <see cref="Tick"/> reads the platform's clock; the server calls it every
/// second and tests call it after moving the clock.
/// </summary>
public sealed class TournamentPushes
{
    public static readonly TimeSpan AnnounceLead = TimeSpan.FromSeconds(300);
    public static readonly TimeSpan UpdatePeriod = TimeSpan.FromSeconds(10);

    private readonly TournamentArena _arena;
    private readonly TournamentEntries _entries;
    private readonly Func<int[], Func<int, GsObject?>, string, int> _push;
    private readonly Dictionary<(int Pool, DateTime Start), State> _rounds = [];
    private readonly object _lock = new();

    /// <param name="push">Sends a command to every bound player of the given machines, each with its own payload; the count sent.</param>
    public TournamentPushes(TournamentArena arena, TournamentEntries entries, Func<int[], Func<int, GsObject?>, string, int> push)
    {
        _arena = arena ?? throw new ArgumentNullException(nameof(arena));
        _entries = entries ?? throw new ArgumentNullException(nameof(entries));
        _push = push ?? throw new ArgumentNullException(nameof(push));
    }

    private enum Phase { None, Announced, Running, Ended }

    private sealed class State
    {
        public Phase Phase;
        public DateTime LastUpdate;
    }

    /// <summary>
    /// The points of one settled round of a joined player on a tournament machine: bet times the rate of the bet's
    /// step, added to every running round of that machine the player joined; the player then gets
    /// "trm.tresholdUpdate". The round settlement calls this; tests call it directly.
    /// </summary>
    public void AddPoints(int playerId, int gameId, long bet, int betStepIndex)
    {
        var now = _arena.Now;
        foreach (var round in TournamentSchedule.RunningOrUpcoming(_arena.Pools, _arena.Slots, now, TimeSpan.Zero))
        {
            if (!round.IsRunningAt(now) || Array.IndexOf(round.Pool.MachineIds, gameId) < 0) continue;
            if (_entries.AddPoints(round, playerId, bet * _entries.RateOf(betStepIndex)) is not { } points) continue;
            var threshold = _entries.Describe(round, now, playerId).GetDouble("threshold");
            _push(round.Pool.MachineIds, player => player == playerId
                ? new GsObject().PutDouble("currentTreshold", points).PutDouble("threshold", threshold)
                : null, "trm.tresholdUpdate");
        }
    }

    /// <summary>Sends whatever the rounds' phases call for at the clock's time; the pushes sent, in order.</summary>
    public IReadOnlyList<string> Tick()
    {
        var now = _arena.Now;
        var sent = new List<string>();
        lock (_lock)
        {
            var longest = _arena.Pools.Count == 0 ? 0 : _arena.Pools.Max(p => p.RoundDuration);
            var rounds = TournamentSchedule.RoundsBetween(_arena.Pools, _arena.Slots, now.AddSeconds(-longest - 60), now + AnnounceLead + TimeSpan.FromSeconds(1));
            foreach (var round in rounds)
            {
                var key = (round.Pool.Id, round.StartUtc);
                if (!_rounds.TryGetValue(key, out var state)) _rounds[key] = state = new State();
                if (state.Phase == Phase.Ended) continue;
                if (now >= round.EndUtc)
                {
                    if (state.Phase != Phase.None) Send(round, "trm.end", now, sent);
                    state.Phase = Phase.Ended;
                }
                else if (now >= round.StartUtc)
                {
                    if (state.Phase != Phase.Running)
                    {
                        Send(round, "trm.start", now, sent);
                        state.Phase = Phase.Running;
                        state.LastUpdate = now;
                    }
                    else if (now - state.LastUpdate >= UpdatePeriod)
                    {
                        Send(round, "trm.update", now, sent);
                        state.LastUpdate = now;
                    }
                }
                else if (now >= round.StartUtc - AnnounceLead && state.Phase == Phase.None)
                {
                    Send(round, "trm.upcoming", now, sent);
                    state.Phase = Phase.Announced;
                }
            }
        }
        return sent;
    }

    private void Send(TournamentRound round, string command, DateTime now, List<string> sent)
    {
        // Prizes are settled once, before the pushes, so a player with two sessions is not paid twice.
        var awards = command == "trm.end" ? _entries.Settle(round) : null;
        _push(round.Pool.MachineIds, player =>
        {
            var payload = _entries.Describe(round, now, player);
            if (awards is null) return payload;
            payload.PutText("name", round.Pool.MachineName);
            if (awards.TryGetValue(player, out var pending)) payload.PutText("pending_round_id", pending);
            return payload;
        }, command);
        sent.Add($"{command} {round.Pool.Id}@{round.StartUtc:O}");
    }
}
