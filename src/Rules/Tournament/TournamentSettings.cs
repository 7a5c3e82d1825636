/*
 * Turns the settings' JSON arrays into the pool and slot records that TournamentSchedule plans
 * rounds from, and writes such records back as JSON. Pools and Slots walk their array entry by
 * entry and read each field through the small typed helpers at the end, which answer a default
 * when a field is missing or of another type. The keys in the two ToJson methods have to stay the
 * same as those the readers ask for, or a written record loses a field on the way back. No state
 * is kept between calls.
 */
using System.Globalization;
using System.Text.Json.Nodes;

namespace Trovala.Rules.Tournament;

/// <summary>Reads the pools and slots of the settings' "tournament_pools" and "tournament_rounds" arrays.</summary>
public static class TournamentSettings
{
    public static IReadOnlyList<TournamentPool> Pools(JsonArray? pools)
    {
        var list = new List<TournamentPool>();
        foreach (var node in pools ?? [])
        {
            if (node is not JsonObject p) continue;
            // A missing bound leaves that side open: [5] admits level 5 and up, and no array at
            // all admits every level.
            var limits = Ints(p["level_limits"]);
            // A missing duration reads as 0 and a missing "is_apply" as false; RoundsBetween
            // passes over a pool with either.
            list.Add(new TournamentPool(
                Int(p["id"]), Int(p["round_id"]), Ints(p["machine_id_array"]),
                limits.Length > 0 ? limits[0] : int.MinValue, limits.Length > 1 ? limits[1] : int.MaxValue,
                Time(p["start_date_time"], DateTime.MinValue), Time(p["end_date_time"], DateTime.MinValue),
                Int(p["round_duration"]), Int(p["round_initial_prize"]), Int(p["round_interval"]), Int(p["round_idle_time"]),
                Text(p["machine_icon"]), Text(p["machine_name"]), Bool(p["is_apply"]))
            {
                // A price below zero would pay the player for joining.
                IsOptIn = Bool(p["is_opt_in"]),
                OptInCoins = Math.Max(0, Int(p["opt_in_price_coins"])),
                OptInDinero = Math.Max(0, Int(p["opt_in_price_dinero"])),
            });
        }
        return list;
    }

    public static IReadOnlyList<TournamentSlot> Slots(JsonArray? slots)
    {
        var list = new List<TournamentSlot>();
        foreach (var node in slots ?? [])
        {
            if (node is not JsonObject s) continue;
            if (!TimeSpan.TryParse(Text(s["start_time"]), CultureInfo.InvariantCulture, out var at)) continue;
            // A missing day reads as 0, which matches no weekday, since the schedule counts them
            // from 1 to 7.
            list.Add(new TournamentSlot(Int(s["id"]), Int(s["start_day"]), at));
        }
        return list;
    }

    /// <summary>A pool as the settings write it, so a pool made here (the demo's) reads back the same.</summary>
    public static JsonObject ToJson(TournamentPool pool)
    {
        ArgumentNullException.ThrowIfNull(pool);
        // The format appends the Z without converting, so both dates must already be UTC;
        // fractions of a second are dropped.
        return new JsonObject
        {
            ["id"] = pool.Id,
            ["round_id"] = pool.RoundId,
            ["machine_id_array"] = new JsonArray([.. pool.MachineIds.Select(m => (JsonNode)m)]),
            ["level_limits"] = new JsonArray(pool.MinLevel, pool.MaxLevel),
            ["start_date_time"] = pool.StartUtc.ToString("yyyy-MM-dd'T'HH:mm:ss'Z'", CultureInfo.InvariantCulture),
            ["end_date_time"] = pool.EndUtc.ToString("yyyy-MM-dd'T'HH:mm:ss'Z'", CultureInfo.InvariantCulture),
            ["round_duration"] = pool.RoundDuration,
            ["round_initial_prize"] = pool.RoundInitialPrize,
            ["round_interval"] = pool.RoundInterval,
            ["round_idle_time"] = pool.RoundIdleTime,
            ["machine_icon"] = pool.MachineIcon,
            ["machine_name"] = pool.MachineName,
            ["is_apply"] = pool.IsApply,
            ["is_opt_in"] = pool.IsOptIn,
            ["opt_in_price_coins"] = pool.OptInCoins,
            ["opt_in_price_dinero"] = pool.OptInDinero,
        };
    }

    public static JsonObject ToJson(TournamentSlot slot)
    {
        ArgumentNullException.ThrowIfNull(slot);
        // Only the hours, minutes and seconds are written, so the start time has to be a time of
        // day, below 24 hours.
        return new JsonObject
        {
            ["id"] = slot.Id,
            ["start_day"] = slot.StartDay,
            ["start_time"] = slot.StartTime.ToString(@"hh\:mm\:ss", CultureInfo.InvariantCulture),
        };
    }

    /// <summary>
    /// A fraction, a number in quotes or one beyond the int range reads as 0 too.
    /// </summary>
    private static int Int(JsonNode? n) => n is JsonValue v && v.TryGetValue<int>(out var i) ? i : 0;

    private static bool Bool(JsonNode? n) => n is JsonValue v && v.TryGetValue<bool>(out var b) && b;

    private static string Text(JsonNode? n) => n is JsonValue v && v.TryGetValue<string>(out var s) ? s : "";

    /// <summary>
    /// An unreadable element becomes 0 and keeps its place, so the positions of the others don't
    /// shift: [null, 20] reads as 0 and 20.
    /// </summary>
    private static int[] Ints(JsonNode? n) => n is JsonArray a ? [.. a.Select(Int)] : [];

    // An unreadable date makes the pool never live, rather than live for ever.
    private static DateTime Time(JsonNode? n, DateTime fallback) =>
        DateTime.TryParse(Text(n), CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal, out var t)
            ? DateTime.SpecifyKind(t, DateTimeKind.Utc) : fallback;
}
