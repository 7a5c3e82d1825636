/*
 * Holds an ordered list of values, each stored with its own type tag, appended at the end and read
 * back by position. The typed adders wrap a CLR value in a GsValue and append it, returning the
 * same array so that calls can be chained. The typed getters all go through Get, which compares
 * the stored tag with the one asked for.
 */
namespace Trovala.Realtime;

/// <summary>
/// A mixed array: each element has its own type. Getters of an element of another type raise
/// <see cref="GsTypeException"/>; a <see cref="GsType.Null"/> element reads as 0, false or null; an index out of
/// range raises <see cref="ArgumentOutOfRangeException"/>.
/// </summary>
public sealed class GsArray
{
    private readonly List<GsValue> _values = [];

    public int Count => _values.Count;

    public GsType TypeAt(int index) => _values[index].Type;

    public GsValue this[int index] => _values[index];

    public GsArray Add(GsType type, object? value)
    {
        _values.Add(GsValue.Of(type, value));
        return this;
    }

    public GsArray AddNull() => Add(GsValue.Null);
    public GsArray AddBool(bool value) => Add(new GsValue(GsType.Bool, value));
    public GsArray AddByte(byte value) => Add(new GsValue(GsType.Byte, value));
    public GsArray AddShort(short value) => Add(new GsValue(GsType.Short, value));
    public GsArray AddInt(int value) => Add(new GsValue(GsType.Int, value));
    public GsArray AddLong(long value) => Add(new GsValue(GsType.Long, value));
    public GsArray AddFloat(float value) => Add(new GsValue(GsType.Float, value));
    public GsArray AddDouble(double value) => Add(new GsValue(GsType.Double, value));
    /// <summary>
    /// These three go through GsValue.Of, while the scalar adders above build the GsValue directly
    /// because their parameter type already fixes the CLR type.
    /// </summary>
    public GsArray AddText(string value) => Add(GsType.Text, value);
    public GsArray AddObject(GsObject value) => Add(GsType.Object, value);
    public GsArray AddArray(GsArray value) => Add(GsType.MixedArray, value);

    public bool GetBool(int index) => Get(index, GsType.Bool, false);
    public byte GetByte(int index) => Get<byte>(index, GsType.Byte, 0);
    public short GetShort(int index) => Get<short>(index, GsType.Short, 0);
    public int GetInt(int index) => Get(index, GsType.Int, 0);
    public long GetLong(int index) => Get(index, GsType.Long, 0L);
    public float GetFloat(int index) => Get(index, GsType.Float, 0f);
    public double GetDouble(int index) => Get(index, GsType.Double, 0d);
    public string? GetText(int index) => Get<string?>(index, GsType.Text, null);
    public GsObject? GetObject(int index) => Get<GsObject?>(index, GsType.Object, null);
    public GsArray? GetArray(int index) => Get<GsArray?>(index, GsType.MixedArray, null);

    public bool ContentEquals(GsArray? other)
    {
        // Equal counts are settled first, so the loop can index both lists with the same i.
        if (other is null || other.Count != Count) return false;
        for (var i = 0; i < _values.Count; i++)
            if (!GsValue.ContentEquals(_values[i], other._values[i])) return false;
        return true;
    }

    public override string ToString() => $"GsArray({Count} elements)";

    /// <summary>
    /// Appends the value as it stands; the decoder uses this for elements it has already built with
    /// a matching tag.
    /// </summary>
    internal GsArray Add(GsValue value)
    {
        _values.Add(value);
        return this;
    }

    /// <summary>
    /// Tags must match exactly, with no widening: GetLong(0) on an Int element raises
    /// GsTypeException naming "[0]" instead of converting it.
    /// </summary>
    private T Get<T>(int index, GsType type, T missing)
    {
        var stored = _values[index];
        if (stored.Type == type) return (T)stored.Value!;
        if (stored.Type == GsType.Null) return missing;
        throw new GsTypeException($"[{index}]", type, stored.Type);
    }
}
