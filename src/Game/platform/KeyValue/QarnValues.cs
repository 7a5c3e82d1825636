namespace Trovala.Platform.KeyValue;

/// <summary>
/// Shared wrappers for the values that platform replies repeat most (flags, nulls, small integers). Wrappers are
/// immutable, so sharing them saves a wrapper and a box per value when decoding or putting them.
/// </summary>
internal static class QarnValues
{
    private const int SmallIntMin = -128;
    private const int SmallIntMax = 1023;

    public static readonly QarnDataWrapper Null = new(QarnDataType.NULL, null);
    public static readonly QarnDataWrapper True = new(QarnDataType.BOOL, true);
    public static readonly QarnDataWrapper False = new(QarnDataType.BOOL, false);

    private static readonly QarnDataWrapper[] SmallInts = MakeSmallInts();

    public static QarnDataWrapper Bool(bool value) => value ? True : False;

    public static QarnDataWrapper Int(int value) =>
        (uint)(value - SmallIntMin) <= SmallIntMax - SmallIntMin
            ? SmallInts[value - SmallIntMin]
            : new QarnDataWrapper(QarnDataType.INT, value);

    /// <summary>The lower-case name the dumps show for a type id; ids without a name show as their number.</summary>
    public static string LowerName(int type) =>
        Enum.IsDefined((QarnDataType)type) ? ((QarnDataType)type).ToString().ToLowerInvariant() : type.ToString();

    /// <summary>The name of an id when it has one, else its decimal number.</summary>
    public static string NameOrNumber(int type) =>
        Enum.IsDefined((QarnDataType)type) ? ((QarnDataType)type).ToString() : type.ToString();

    /// <summary>A short name of the kind a typed read asked for, for error messages.</summary>
    public static string KindName(Type wanted)
    {
        if (wanted == typeof(bool)) return "bool";
        if (wanted == typeof(byte)) return "byte";
        if (wanted == typeof(short)) return "short";
        if (wanted == typeof(int)) return "int";
        if (wanted == typeof(long)) return "long";
        if (wanted == typeof(float)) return "float";
        if (wanted == typeof(double)) return "double";
        if (wanted == typeof(string)) return "string";
        if (wanted.IsArray) return KindName(wanted.GetElementType()!) + "[]";
        return wanted.Name;
    }

    private static QarnDataWrapper[] MakeSmallInts()
    {
        var all = new QarnDataWrapper[SmallIntMax - SmallIntMin + 1];
        for (int i = 0; i < all.Length; i++) all[i] = new QarnDataWrapper(QarnDataType.INT, i + SmallIntMin);
        return all;
    }
}
