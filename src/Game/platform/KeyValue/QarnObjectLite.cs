namespace Trovala.Platform.KeyValue;

/// <summary>
/// The lenient object every JSON reply decodes into. JSON knows only "integer" and "number", so this variant
/// widens and narrows integers on reading and assembles typed arrays from JSON arrays.
/// </summary>
public class QarnObjectLite : QarnObject
{
    public new static IQarnObject NewInstance() => new QarnObjectLite();

    /// <summary>−1 reads as 255: bytes travel through JSON as signed or unsigned integers alike.</summary>
    public override byte GetByte(string key)
    {
        int raw = GetInt(key);
        int value = raw < 0 ? raw + 256 : raw;
        if (value is < 0 or > 255) throw QarnErrors.KeyOverflow(key, raw, "byte");
        return (byte)value;
    }

    public override short GetShort(string key)
    {
        int value = GetInt(key);
        if (value is < short.MinValue or > short.MaxValue) throw QarnErrors.KeyOverflow(key, value, "short");
        return (short)value;
    }

    /// <summary>A JSON integer is INT when it fits in 32 bits, so a 64-bit read must accept INT too.</summary>
    public override long GetLong(string key)
    {
        var wrapper = GetData(key);
        if (wrapper is null) return 0;
        return wrapper.Data switch
        {
            null => throw QarnErrors.KeyNull(key, typeof(long)),
            int small => small,
            long large => large,
            _ => throw QarnErrors.KeyMismatch(key, wrapper, typeof(long)),
        };
    }

    public override float GetFloat(string key) => (float)GetDouble(key);

    public override bool[]? GetBoolArray(string key) => LiteArrays.Bools(GetQarnArray(key));
    public override short[]? GetShortArray(string key) => LiteArrays.Shorts(GetQarnArray(key));
    public override int[]? GetIntArray(string key) => LiteArrays.Ints(GetQarnArray(key));
    public override long[]? GetLongArray(string key) => LiteArrays.Longs(GetQarnArray(key));
    public override float[]? GetFloatArray(string key) => LiteArrays.Floats(GetQarnArray(key));
    public override double[]? GetDoubleArray(string key) => LiteArrays.Doubles(GetQarnArray(key));
    public override string[]? GetUtfStringArray(string key) => LiteArrays.Strings(GetQarnArray(key));

    public override ByteArray? GetByteArray(string key) =>
        throw new QarnNotSupportedException("QarnObjectLite doesn't support ByteArray transmission");

    public override object? GetClass(string key) =>
        throw new QarnNotSupportedException("QarnObjectLite doesn't support class serialization");
}
