namespace Trovala.Platform.KeyValue;

/// <summary>
/// Typed arrays assembled from a key-value array, element by element through the array's own reads. Shared by
/// the lenient object and the lenient array; a new array is built on every call.
/// </summary>
internal static class LiteArrays
{
    public static bool[]? Bools(IQarnArray? source)
    {
        if (source is null) return null;
        var result = new bool[source.Size()];
        for (int i = 0; i < result.Length; i++) result[i] = source.GetBool(i);
        return result;
    }

    /// <summary>Keeps the low 16 bits without a range check: the platform sends shorts as plain integers.</summary>
    public static short[]? Shorts(IQarnArray? source)
    {
        if (source is null) return null;
        var result = new short[source.Size()];
        for (int i = 0; i < result.Length; i++) result[i] = unchecked((short)source.GetInt(i));
        return result;
    }

    public static int[]? Ints(IQarnArray? source)
    {
        if (source is null) return null;
        var result = new int[source.Size()];
        for (int i = 0; i < result.Length; i++) result[i] = source.GetInt(i);
        return result;
    }

    public static long[]? Longs(IQarnArray? source)
    {
        if (source is null) return null;
        var result = new long[source.Size()];
        for (int i = 0; i < result.Length; i++) result[i] = source.GetLong(i);
        return result;
    }

    public static float[]? Floats(IQarnArray? source)
    {
        if (source is null) return null;
        var result = new float[source.Size()];
        for (int i = 0; i < result.Length; i++) result[i] = (float)source.GetDouble(i);
        return result;
    }

    public static double[]? Doubles(IQarnArray? source)
    {
        if (source is null) return null;
        var result = new double[source.Size()];
        for (int i = 0; i < result.Length; i++) result[i] = source.GetDouble(i);
        return result;
    }

    public static string[]? Strings(IQarnArray? source)
    {
        if (source is null) return null;
        var result = new string[source.Size()];
        for (int i = 0; i < result.Length; i++) result[i] = source.GetUtfString(i)!;
        return result;
    }
}
