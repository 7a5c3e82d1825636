/*
 * Reads narrow numbers and typed arrays out of elements stored in fewer, wider kinds. Byte and
 * short reads go through GetInt with a range check, float reads go through GetDouble, and typed
 * arrays are built by LiteArrays from a nested array. Reads not overridden here keep the
 * exact-type rule of QarnArray.
 */
namespace Trovala.Platform.KeyValue;

/// <summary>The lenient array every JSON array decodes into; same reading rules as <see cref="QarnObjectLite"/>.</summary>
public class QarnArrayLite : QarnArray
{
    public QarnArrayLite() { }

    internal QarnArrayLite(List<QarnDataWrapper> elements) : base(elements) { }

    public new static IQarnArray NewInstance() => new QarnArrayLite();

    public override byte GetByte(int index)
    {
        int raw = GetInt(index);
        // Maps a negative value to its unsigned byte: -1 becomes 255. After that 300 and -300 (now
        // -44) are both refused, and the error reports the raw number.
        int value = raw < 0 ? raw + 256 : raw;
        if (value is < 0 or > 255) throw QarnErrors.IndexOverflow(index, raw, "byte");
        return (byte)value;
    }

    public override short GetShort(int index)
    {
        int value = GetInt(index);
        if (value is < short.MinValue or > short.MaxValue) throw QarnErrors.IndexOverflow(index, value, "short");
        return (short)value;
    }

    /// <summary>Widens INT like the object's read; unlike the other reads, an index past the end is an error.</summary>
    public override long GetLong(int index)
    {
        // Goes to the wrapper directly because GetValue<long> would reject an element that holds
        // an int.
        var wrapper = GetWrappedElementAt(index);
        return wrapper.Data switch
        {
            null => throw QarnErrors.IndexNull(index, typeof(long)),
            int small => small,
            long large => large,
            _ => throw QarnErrors.IndexMismatch(index, wrapper, typeof(long)),
        };
    }

    /// <summary>
    /// Narrowing rounds to the nearest float, and a double beyond float range, such as 1e300,
    /// becomes infinity without an error.
    /// </summary>
    public override float GetFloat(int index) => (float)GetDouble(index);

    /// <summary>
    /// A null element or an index past the end gives a null nested array, which LiteArrays passes
    /// on as null.
    /// </summary>
    public override bool[]? GetBoolArray(int index) => LiteArrays.Bools(GetQarnArray(index));
    public override short[]? GetShortArray(int index) => LiteArrays.Shorts(GetQarnArray(index));
    public override int[]? GetIntArray(int index) => LiteArrays.Ints(GetQarnArray(index));
    public override long[]? GetLongArray(int index) => LiteArrays.Longs(GetQarnArray(index));
    public override float[]? GetFloatArray(int index) => LiteArrays.Floats(GetQarnArray(index));
    public override double[]? GetDoubleArray(int index) => LiteArrays.Doubles(GetQarnArray(index));
    public override string[]? GetUtfStringArray(int index) => LiteArrays.Strings(GetQarnArray(index));

    public override ByteArray? GetByteArray(int index) =>
        throw new QarnNotSupportedException("QarnArrayLite doesn't support ByteArray transmission");

    public override object? GetClass(int index) =>
        throw new QarnNotSupportedException("QarnArrayLite doesn't support class serialization");
}
