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

    public TournamentArena(PlatformData platform)
    {
        ArgumentNullException.ThrowIfNull(platform);
        _clock = platform.Clock;
        var details = platform.Seed.Settings["gameBasicDetails"] as JsonObject;
        Pools = TournamentSettings.Pools(details?["tournament_pools"] as JsonArray);
        Slots = TournamentSettings.Slots(details?["tournament_rounds"] as JsonArray);
    }

    public IReadOnlyList<TournamentPool> Pools { get; }

    public IReadOnlyList<TournamentSlot> Slots { get; }

    /// <summary>The platform clock's time, in UTC.</summary>
    public DateTime Now => _clock.GetUtcNow().UtcDateTime;

    /// <summary>The reply's "tournament_list": one object per running or upcoming round, in time order.</summary>
    public GsObject[] Entries()
    {
        var now = Now;
        var rounds = TournamentSchedule.RunningOrUpcoming(Pools, Slots, now, Lookahead);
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
                .PutInt("userCount", 0)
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
