namespace Trovala.Realtime;

/// <summary>The type of a value in a <see cref="GsObject"/> or <see cref="GsArray"/>; the number is its tag on the wire.</summary>
public enum GsType : byte
{
    Null = 0,
    Bool = 1,
    Byte = 2,
    Short = 3,
    Int = 4,
    Long = 5,
    Float = 6,
    Double = 7,
    Text = 8,
    BoolArray = 9,
    ByteArray = 10,
    ShortArray = 11,
    IntArray = 12,
    LongArray = 13,
    FloatArray = 14,
    DoubleArray = 15,
    TextArray = 16,
    Object = 17,
    ObjectArray = 18,
    MixedArray = 19,
}
