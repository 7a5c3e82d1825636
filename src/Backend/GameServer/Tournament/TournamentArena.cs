using System.Text.Json.Nodes;
using Trovala.Backend.Platform;
using Trovala.Realtime;
using Trovala.Rules.Tournament;

namespace Trovala.Backend.GameServer.Tournament;

/// <summary>
/// The arena list the stand-in answers: the rounds of the seed's tournament schedule that are running now or start
/// within <see cref="Lookahead"/>, read at the platform's clock. An entry's "id" is its pool's id.
/// </summary>
public sealed class TournamentArena
{
    /// <summary>How far ahead upcoming rounds are listed.</summary>
    public static readonly TimeSpan Lookahead = TimeSpan.FromDays(1);

    private readonly TimeProvider _clock;

    /// <param name="demo">The demo tournament's pool and its start, which the command line sets; none without a demo.</param>
    public TournamentArena(PlatformData platform, (TournamentPool Template, DateTime StartUtc)? demo = null)
    {
        ArgumentNullException.ThrowIfNull(platform);
        _clock = platform.Clock;
        var details = platform.Seed.Settings["gameBasicDetails"] as JsonObject;
        var pools = TournamentSettings.Pools(details?["tournament_pools"] as JsonArray).ToList();
        var slots = TournamentSettings.Slots(details?["tournament_rounds"] as JsonArray).ToList();
        if (demo is { } d)
        {
            // The demo's own slot must not start the seed's pools, nor the seed's slots start the demo.
            if (slots.Any(s => s.Id == d.Template.RoundId) || pools.Any(p => p.Id == d.Template.Id))
                throw new Platform.Seed.PlatformSeedException(
                    $"{TournamentConfig.FileName}: the demo's \"id\" and \"round_id\" must differ from the settings' pools and rounds.");
            var (pool, slot) = TournamentDemo.OneRound(d.Template, d.StartUtc);
            pools.Add(pool);
            slots.Add(slot);
            Demo = new TournamentRound(pool, pool.StartUtc);
            DemoSlot = slot;
        }
        Pools = pools;
        Slots = slots;
    }

    /// <summary>An arena of given pools and slots at a clock (tests that need pools the seed lacks).</summary>
    public TournamentArena(TimeProvider clock, IReadOnlyList<TournamentPool> pools, IReadOnlyList<TournamentSlot> slots)
    {
        _clock = clock ?? throw new ArgumentNullException(nameof(clock));
        Pools = pools ?? throw new ArgumentNullException(nameof(pools));
        Slots = slots ?? throw new ArgumentNullException(nameof(slots));
    }

    public IReadOnlyList<TournamentPool> Pools { get; }

    public IReadOnlyList<TournamentSlot> Slots { get; }

    /// <summary>The demo tournament's one round, when the stand-in runs one.</summary>
    public TournamentRound? Demo { get; }

    /// <summary>The demo round's own weekly slot, which the platform's settings add so the lobby lists the round.</summary>
    public TournamentSlot? DemoSlot { get; }

    /// <summary>The platform clock's time, in UTC.</summary>
    public DateTime Now => _clock.GetUtcNow().UtcDateTime;

    /// <summary>The rounds running at <paramref name="nowUtc"/> or starting within <see cref="Lookahead"/>.</summary>
    public IReadOnlyList<TournamentRound> RunningOrUpcoming(DateTime nowUtc) =>
        TournamentSchedule.RunningOrUpcoming(Pools, Slots, nowUtc, Lookahead);

    /// <summary>The round of a pool that starts at <paramref name="startUtc"/>, when the schedule has one.</summary>
    public TournamentRound? RoundOf(int poolId, DateTime startUtc)
    {
        var start = DateTime.SpecifyKind(startUtc, DateTimeKind.Utc);
        foreach (var round in TournamentSchedule.RoundsBetween(Pools, Slots, start, start.AddTicks(1)))
            if (round.Pool.Id == poolId) return round;
        return null;
    }

    /// <summary>
    /// The reply's "tournament_list": one object per running or upcoming round, in time order, with the round's
    /// entrants counted by <paramref name="userCount"/> (none: 0).
    /// </summary>
    public GsObject[] Entries(Func<TournamentRound, int>? userCount = null)
    {
        var now = Now;
        var rounds = RunningOrUpcoming(now);
        var entries = new GsObject[rounds.Count];
        for (var i = 0; i < rounds.Count; i++)
        {
            var round = rounds[i];
            var pool = round.Pool;
            var running = round.IsRunningAt(now);
            var entry = new GsObject()
                .PutIntArray("gameIDs", pool.MachineIds)
                .PutBool("isRunning", running)
                .PutInt("duration", running ? (int)Math.Ceiling((round.EndUtc - now).TotalSeconds) : pool.RoundDuration)
                .PutInt("total_duration", pool.RoundDuration)
                .PutInt("userCount", userCount?.Invoke(round) ?? 0)
                .PutDouble("prize", pool.RoundInitialPrize)
                .PutText("name", pool.MachineName)
                .PutInt("fromLevel", pool.MinLevel)
                .PutInt("toLevel", pool.MaxLevel)
                .PutInt("id", pool.Id)
                // Negative once running, so the start time the client derives stays the real one.
                .PutLong("start_second", (long)Math.Floor((round.StartUtc - now).TotalSeconds));
            if (running) entry.PutLong("startTimestamp", new DateTimeOffset(round.StartUtc).ToUnixTimeSeconds());
            entries[i] = entry;
        }
        return entries;
    }
}
