/*
 * Turns loosely typed values from event payloads into numbers and flags without making callers
 * check types. Each reader looks up the key, matches the value's runtime type and returns the
 * caller's fallback when the map, the key or a fitting type is missing. Int goes through Long, so
 * both accept the same inputs.
 */
using System.Globalization;

namespace Trovala.Machine;

/// <summary>
/// Reads event payload values by their type. Text is parsed in the invariant culture only: a value formatted
/// in one culture and parsed in another would turn 1.5 into 15.
/// </summary>
public static class Payload
{
    /// <summary>
    /// A key whose value is null still counts as present, though the readers would return their
    /// fallback for it.
    /// </summary>
    public static bool Has(Dictionary<string, object>? map, string key) => map is not null && map.ContainsKey(key);

    /// <summary>A whole amount; doubles are truncated, missing or unreadable values give <paramref name="fallback"/>.</summary>
    public static long Long(Dictionary<string, object>? map, string key, long fallback = 0)
    {
        if (map is null || !map.TryGetValue(key, out var v)) return fallback;
        // Text is tried as a whole number first, which keeps large values exact, then as a
        // decimal: "12.7" gives 12 and "1e3" gives 1000.
        return v switch
        {
            long l => l,
            int i => i,
            short s => s,
            byte b => b,
            double d => double.IsFinite(d) ? (long)d : fallback,
            float f => float.IsFinite(f) ? (long)f : fallback,
            decimal m => (long)m,
            string t when long.TryParse(t, NumberStyles.Integer, CultureInfo.InvariantCulture, out var p) => p,
            string t when double.TryParse(t, NumberStyles.Float, CultureInfo.InvariantCulture, out var d) && double.IsFinite(d) => (long)d,
            _ => fallback,
        };
    }

    /// <summary>
    /// A value outside the int range gives the fallback and is not clamped: 3000000000 returns 0 by
    /// default.
    /// </summary>
    public static int Int(Dictionary<string, object>? map, string key, int fallback = 0)
    {
        var l = Long(map, key, fallback);
        return l is >= int.MinValue and <= int.MaxValue ? (int)l : fallback;
    }

    /// <summary>
    /// Unlike Long, this lets NaN and infinities through.
    /// </summary>
    public static double Double(Dictionary<string, object>? map, string key, double fallback = 0)
    {
        if (map is null || !map.TryGetValue(key, out var v)) return fallback;
        return v switch
        {
            double d => d,
            float f => f,
            long l => l,
            int i => i,
            string t when double.TryParse(t, NumberStyles.Float, CultureInfo.InvariantCulture, out var d) => d,
            _ => fallback,
        };
    }

    /// <summary>
    /// Text must read true or false in any case; "1" gives the fallback, while the number 1 gives
    /// true.
    /// </summary>
    public static bool Bool(Dictionary<string, object>? map, string key, bool fallback = false)
    {
        if (map is null || !map.TryGetValue(key, out var v)) return fallback;
        return v switch
        {
            bool b => b,
            string t when bool.TryParse(t, out var p) => p,
            int i => i != 0,
            long l => l != 0,
            _ => fallback,
        };
    }
}
