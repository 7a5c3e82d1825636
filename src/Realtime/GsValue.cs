/*
 * Pairs a type tag with a CLR value, so that data of different types can be kept, compared and
 * encoded alike. Of is the checked way in: it matches the value against the tag, and ContentEquals
 * and GsWriter then cast by the tag alone. The constructor makes no such check. Nested objects and
 * arrays are compared through their own ContentEquals, which makes the comparison recursive.
 */
namespace Trovala.Realtime;

/// <summary>One stored value and its type; arrays and objects are held by reference.</summary>
public readonly record struct GsValue(GsType Type, object? Value)
{
    public static readonly GsValue Null = new(GsType.Null, null);

    /// <summary>The type only, so that a value in a log line tells nothing of its contents.</summary>
    public override string ToString() => $"GsValue({Type})";

    /// <summary>Checks that a value of the given type may hold this CLR value (arrays exactly typed).</summary>
    internal static GsValue Of(GsType type, object? value)
    {
        // No conversion takes place: a boxed int 5 offered as Long is refused. Null passes only
        // for GsType.Null, and null elements in a text or object array are refused too, while
        // empty arrays pass.
        var ok = type switch
        {
            GsType.Null => value is null,
            GsType.Bool => value is bool,
            GsType.Byte => value is byte,
            GsType.Short => value is short,
            GsType.Int => value is int,
            GsType.Long => value is long,
            GsType.Float => value is float,
            GsType.Double => value is double,
            GsType.Text => value is string,
            GsType.BoolArray => value is bool[],
            GsType.ByteArray => value is byte[],
            GsType.ShortArray => value is short[],
            GsType.IntArray => value is int[],
            GsType.LongArray => value is long[],
            GsType.FloatArray => value is float[],
            GsType.DoubleArray => value is double[],
            GsType.TextArray => value is string[] texts && Array.TrueForAll(texts, t => t is not null),
            GsType.Object => value is GsObject,
            GsType.ObjectArray => value is GsObject[] objects && Array.TrueForAll(objects, o => o is not null),
            GsType.MixedArray => value is GsArray,
            _ => false,
        };
        // Names the CLR type, not the contents. A string array with a null element ends here as
        // well, and the message then reads "A TextArray value cannot hold String[]."
        if (!ok) throw new ArgumentException($"A {type} value cannot hold {value?.GetType().Name ?? "null"}.", nameof(value));
        return new GsValue(type, value);
    }

    /// <summary>
    /// Compares arrays by content, where the record's generated equality would compare them by
    /// reference. The types must match first, so Short 5 and Int 5 differ. Bool, the integers and
    /// text fall to the last case, where Equals compares the boxed values.
    /// </summary>
    internal static bool ContentEquals(GsValue a, GsValue b)
    {
        if (a.Type != b.Type) return false;
        return a.Type switch
        {
            GsType.Null => true,
            // Bit equality, so NaN equals NaN and -0.0 differs from 0.0: a round trip keeps the exact bits.
            GsType.Float => BitConverter.SingleToInt32Bits((float)a.Value!) == BitConverter.SingleToInt32Bits((float)b.Value!),
            GsType.Double => BitConverter.DoubleToInt64Bits((double)a.Value!) == BitConverter.DoubleToInt64Bits((double)b.Value!),
            GsType.BoolArray => ((bool[])a.Value!).AsSpan().SequenceEqual((bool[])b.Value!),
            GsType.ByteArray => ((byte[])a.Value!).AsSpan().SequenceEqual((byte[])b.Value!),
            GsType.ShortArray => ((short[])a.Value!).AsSpan().SequenceEqual((short[])b.Value!),
            GsType.IntArray => ((int[])a.Value!).AsSpan().SequenceEqual((int[])b.Value!),
            GsType.LongArray => ((long[])a.Value!).AsSpan().SequenceEqual((long[])b.Value!),
            GsType.FloatArray => BitsEqual((float[])a.Value!, (float[])b.Value!),
            GsType.DoubleArray => BitsEqual((double[])a.Value!, (double[])b.Value!),
            GsType.TextArray => ((string[])a.Value!).AsSpan().SequenceEqual((string[])b.Value!),
            GsType.Object => ((GsObject)a.Value!).ContentEquals((GsObject)b.Value!),
            GsType.ObjectArray => ObjectsEqual((GsObject[])a.Value!, (GsObject[])b.Value!),
            GsType.MixedArray => ((GsArray)a.Value!).ContentEquals((GsArray)b.Value!),
            _ => Equals(a.Value, b.Value),
        };
    }

    /// <summary>
    /// Loops by hand because SequenceEqual would go by float.Equals, for which 0.0 and -0.0 are
    /// equal.
    /// </summary>
    private static bool BitsEqual(float[] a, float[] b)
    {
        if (a.Length != b.Length) return false;
        for (var i = 0; i < a.Length; i++)
            if (BitConverter.SingleToInt32Bits(a[i]) != BitConverter.SingleToInt32Bits(b[i])) return false;
        return true;
    }

    private static bool BitsEqual(double[] a, double[] b)
    {
        if (a.Length != b.Length) return false;
        for (var i = 0; i < a.Length; i++)
            if (BitConverter.DoubleToInt64Bits(a[i]) != BitConverter.DoubleToInt64Bits(b[i])) return false;
        return true;
    }

    private static bool ObjectsEqual(GsObject[] a, GsObject[] b)
    {
        // Pairs go by position, so the same objects in another order are unequal; the length check
        // keeps b[i] in range.
        if (a.Length != b.Length) return false;
        for (var i = 0; i < a.Length; i++)
            if (!a[i].ContentEquals(b[i])) return false;
        return true;
    }
}
