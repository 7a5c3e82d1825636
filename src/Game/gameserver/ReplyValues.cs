using Trovala.Realtime;

namespace Trovala.GameServer;

/// <summary>
/// Reads a reply's values whatever integer or floating width the server chose for them, so a reply that widens a
/// byte to an int, or sends a count as a double, still reads; a missing key or one of another kind reads as 0,
/// false or none, as every protocol expects of a key the reply lacks.
/// </summary>
public static class ReplyValues
{
    public static double Double(GsObject reply, string key) =>
        reply.TryGetValue(key, out var v) ? DoubleOf(v) : 0d;

    /// <summary>An integer of any width; a floating value is truncated toward zero.</summary>
    public static long Long(GsObject reply, string key) =>
        reply.TryGetValue(key, out var v) ? LongOf(v) : 0L;

    public static int Int(GsObject reply, string key) => unchecked((int)Long(reply, key));

    public static bool Bool(GsObject reply, string key) =>
        reply.TryGetValue(key, out var v) && v.Type == GsType.Bool && (bool)v.Value!;

    public static string? Text(GsObject reply, string key) =>
        reply.TryGetValue(key, out var v) && v.Type == GsType.Text ? (string?)v.Value : null;

    public static GsObject? Object(GsObject reply, string key) =>
        reply.TryGetValue(key, out var v) ? v.Value as GsObject : null;

    public static string[]? TextArray(GsObject reply, string key)
    {
        if (!reply.TryGetValue(key, out var v)) return null;
        if (v.Type == GsType.TextArray) return (string[]?)v.Value;
        if (v.Type != GsType.MixedArray || v.Value is not GsArray mixed) return null;
        var texts = new List<string>(mixed.Count);
        for (var i = 0; i < mixed.Count; i++)
            if (mixed.TypeAt(i) == GsType.Text) texts.Add(mixed.GetText(i) ?? "");
        return [.. texts];
    }

    /// <summary>An integer array of any element width; bytes read as 0 to 255.</summary>
    public static int[]? IntArray(GsObject reply, string key)
    {
        if (!reply.TryGetValue(key, out var v)) return null;
        switch (v.Value)
        {
            case byte[] bytes:
                var fromBytes = new int[bytes.Length];
                for (var i = 0; i < bytes.Length; i++) fromBytes[i] = bytes[i];
                return fromBytes;
            case short[] shorts: return Array.ConvertAll(shorts, s => (int)s);
            case int[] ints: return ints;
            case long[] longs: return Array.ConvertAll(longs, l => unchecked((int)l));
            case GsArray mixed:
                var list = new int[mixed.Count];
                for (var i = 0; i < mixed.Count; i++) list[i] = unchecked((int)LongOf(mixed[i]));
                return list;
            default: return null;
        }
    }

    public static double[]? DoubleArray(GsObject reply, string key)
    {
        if (!reply.TryGetValue(key, out var v)) return null;
        switch (v.Value)
        {
            case double[] doubles: return doubles;
            case float[] floats: return Array.ConvertAll(floats, f => (double)f);
            case GsArray mixed:
                var list = new double[mixed.Count];
                for (var i = 0; i < mixed.Count; i++) list[i] = DoubleOf(mixed[i]);
                return list;
            default:
                return IntArray(reply, key) is { } ints ? Array.ConvertAll(ints, n => (double)n) : null;
        }
    }

    /// <summary>The objects of an object array, or of a mixed array (its other elements skipped).</summary>
    public static GsObject[]? Objects(GsObject reply, string key) =>
        reply.TryGetValue(key, out var v) ? ObjectsOf(v) : null;

    public static GsObject[]? ObjectsOf(GsValue value)
    {
        switch (value.Value)
        {
            case GsObject[] objects: return objects;
            case GsArray mixed:
                var list = new List<GsObject>(mixed.Count);
                for (var i = 0; i < mixed.Count; i++)
                    if (mixed[i].Value is GsObject o) list.Add(o);
                return [.. list];
            default: return null;
        }
    }

    public static double DoubleOf(GsValue value) => value.Type switch
    {
        GsType.Byte => (byte)value.Value!,
        GsType.Short => (short)value.Value!,
        GsType.Int => (int)value.Value!,
        GsType.Long => (long)value.Value!,
        GsType.Float => (float)value.Value!,
        GsType.Double => (double)value.Value!,
        _ => 0d,
    };

    public static long LongOf(GsValue value) => value.Type switch
    {
        GsType.Byte => (byte)value.Value!,
        GsType.Short => (short)value.Value!,
        GsType.Int => (int)value.Value!,
        GsType.Long => (long)value.Value!,
        GsType.Float => Truncate((float)value.Value!),
        GsType.Double => Truncate((double)value.Value!),
        _ => 0L,
    };

    // Out-of-range or not-a-number amounts saturate rather than wrap into a nonsense balance.
    private static long Truncate(double d) =>
        double.IsNaN(d) ? 0L : d >= long.MaxValue ? long.MaxValue : d <= long.MinValue ? long.MinValue : (long)d;
}
