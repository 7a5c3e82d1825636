using System.Globalization;
using Trovala.Engine.Core;

namespace Trovala.Machines.VazadIzudi;

/// <summary>
/// Reads the values the family's bus handlers take from a payload by their type (a number, a flag, or their text
/// in the invariant culture). A value of another kind is logged and skipped: a handler on the bus must not throw
/// on what a reply carried, or the listeners after it would not hear the event.
/// </summary>
internal static class VazadIzudiPayload
{
    public const string LogPrefix = "VazadIzudi: ";

    /// <summary>A whole number under <paramref name="key"/>; false when it is absent or unreadable (logged).</summary>
    public static bool TryInt(Dictionary<string, object>? map, string key, out int value)
    {
        value = 0;
        if (map is null || !map.TryGetValue(key, out var v)) return false;
        long? read = v switch
        {
            int i => i,
            long l => l,
            short s => s,
            byte b => b,
            double d when double.IsFinite(d) && d == Math.Floor(d) => (long)d,
            string t when long.TryParse(t, NumberStyles.Integer, CultureInfo.InvariantCulture, out var p) => p,
            _ => null,
        };
        if (read is { } n and >= int.MinValue and <= int.MaxValue)
        {
            value = (int)n;
            return true;
        }
        return Skip(key, v, "a whole number");
    }

    /// <summary>A number under <paramref name="key"/>: <paramref name="absent"/> without one, <paramref name="bad"/> (logged) for an unreadable one.</summary>
    public static double Double(Dictionary<string, object>? map, string key, double absent, double bad)
    {
        if (map is null || !map.TryGetValue(key, out var v)) return absent;
        double? read = v switch
        {
            double d => d,
            float f => f,
            long l => l,
            int i => i,
            string t when double.TryParse(t, NumberStyles.Float, CultureInfo.InvariantCulture, out var p) => p,
            _ => null,
        };
        if (read is { } n && double.IsFinite(n)) return n;
        Skip(key, v, "a number");
        return bad;
    }

    /// <summary>A flag under <paramref name="key"/>: <paramref name="absent"/> without one, <paramref name="bad"/> (logged) for an unreadable one.</summary>
    public static bool Bool(Dictionary<string, object>? map, string key, bool absent, bool bad)
    {
        if (map is null || !map.TryGetValue(key, out var v)) return absent;
        if (v is bool b) return b;
        if (v is string t && bool.TryParse(t, out var p)) return p;
        Skip(key, v, "a flag");
        return bad;
    }

    // The key and the kind of value only: a payload's text is the server's, not ours to print.
    private static bool Skip(string key, object? value, string wanted)
    {
        EngineLog.Warning(LogPrefix + "\"" + key + "\" is not " + wanted + " (" + (value?.GetType().Name ?? "null") + "); skipped");
        return false;
    }
}
