namespace Trovala.Rules.Tournament;

/// <summary>One tournament pool: the machines, level range and live dates of a weekly series of rounds.</summary>
public sealed record TournamentPool(
    int Id, int RoundId, int[] MachineIds, int MinLevel, int MaxLevel, DateTime StartUtc, DateTime EndUtc,
    int RoundDuration, int RoundInitialPrize, int RoundInterval, int RoundIdleTime, string MachineIcon, string MachineName, bool IsApply)
{
    /// <summary>Joining costs an opt-in price ("is_opt_in").</summary>
    public bool IsOptIn { get; init; }

    /// <summary>The opt-in price in coins ("opt_in_price_coins").</summary>
    public int OptInCoins { get; init; }

    /// <summary>The opt-in price in dinero ("opt_in_price_dinero").</summary>
    public int OptInDinero { get; init; }

    /// <summary>Both ends of the level range admit.</summary>
    public bool Admits(int level) => level >= MinLevel && level <= MaxLevel;
}

/// <summary>A weekly slot: the day (1 = Sunday) and UTC time at which a block of rounds begins.</summary>
public sealed record TournamentSlot(int Id, int StartDay, TimeSpan StartTime);

/// <summary>One round of a pool.</summary>
public readonly record struct TournamentRound(TournamentPool Pool, DateTime StartUtc)
{
    public DateTime EndUtc => StartUtc.AddSeconds(Pool.RoundDuration);

    public bool IsRunningAt(DateTime nowUtc) => StartUtc <= nowUtc && nowUtc < EndUtc;
}

/// <summary>
/// When tournament rounds take place, from the pools and weekly slots of the settings. Pure: the caller passes
/// the time, so the game server and the lobby agree on every round.
/// </summary>
public static class TournamentSchedule
{
    /// <summary>
    /// Every round whose start lies in [<paramref name="fromUtc"/>, <paramref name="untilUtc"/>), in time order (then
    /// pool order): each slot's block starts "round_interval" rounds of every applied pool of the slot, spaced by the
    /// round's duration plus its idle time; a round counts only on the block's own day and inside its pool's dates.
    /// </summary>
    public static IReadOnlyList<TournamentRound> RoundsBetween(
        IReadOnlyList<TournamentPool> pools, IReadOnlyList<TournamentSlot> slots, DateTime fromUtc, DateTime untilUtc)
    {
        ArgumentNullException.ThrowIfNull(pools);
        ArgumentNullException.ThrowIfNull(slots);
        var rounds = new List<(TournamentRound Round, int Order)>();
        if (untilUtc <= fromUtc) return [];
        // A block starts on its own day, so the day before the window can still hold rounds inside it.
        for (var day = fromUtc.Date.AddDays(-1); day < untilUtc; day = day.AddDays(1))
        {
            var weekday = (int)day.DayOfWeek + 1;
            foreach (var slot in slots)
            {
                if (slot.StartDay != weekday) continue;
                var block = DateTime.SpecifyKind(day + slot.StartTime, DateTimeKind.Utc);
                for (var p = 0; p < pools.Count; p++)
                {
                    var pool = pools[p];
                    if (pool.RoundId != slot.Id || !pool.IsApply || pool.RoundDuration <= 0) continue;
                    for (var k = 0; k < pool.RoundInterval; k++)
                    {
                        var start = block.AddSeconds((double)k * (pool.RoundDuration + pool.RoundIdleTime));
                        if (start.Date != block.Date) break;
                        if (start < fromUtc || start >= untilUtc || start < pool.StartUtc || start >= pool.EndUtc) continue;
                        rounds.Add((new TournamentRound(pool, start), p));
                    }
                }
            }
        }
        return [.. rounds.OrderBy(r => r.Round.StartUtc).ThenBy(r => r.Order).Select(r => r.Round)];
    }

    /// <summary>The rounds running at <paramref name="nowUtc"/> or starting within <paramref name="ahead"/> of it.</summary>
    public static IReadOnlyList<TournamentRound> RunningOrUpcoming(
        IReadOnlyList<TournamentPool> pools, IReadOnlyList<TournamentSlot> slots, DateTime nowUtc, TimeSpan ahead)
    {
        ArgumentNullException.ThrowIfNull(pools);
        var longest = pools.Count == 0 ? 0 : pools.Max(p => Math.Max(p.RoundDuration, 0));
        return [.. RoundsBetween(pools, slots, nowUtc.AddSeconds(-longest), nowUtc + ahead).Where(r => r.EndUtc > nowUtc)];
    }
}
