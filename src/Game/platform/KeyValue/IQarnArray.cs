/*
 * Contract for an ordered list of typed values, in which each element is a QarnDataWrapper pairing
 * its data with a type tag. The Add methods append a value under the tag for its kind, the Get
 * methods read it back by index, and the searches pass each element's data to a predicate.
 * QarnArray implements the contract with exact-type reads, and QarnArrayLite overrides part of
 * those reads.
 */
using System.Collections;

namespace Trovala.Platform.KeyValue;

/// <summary>A typed array of values; iterating it yields the elements' data, copying it yields their wrappers.</summary>
public interface IQarnArray : ICollection
{
    bool Contains(object? value);
    object? GetElementAt(int index);
    /// <summary>
    /// Keeps the type tag that GetElementAt drops; the binary encoder needs it to choose how the
    /// element is written.
    /// </summary>
    QarnDataWrapper GetWrappedElementAt(int index);
    /// <summary>
    /// In QarnArray the later elements move down one index, so a forward loop that removes must
    /// look at the same index again.
    /// </summary>
    object? RemoveElementAt(int index);
    int Size();
    ByteArray ToBinary();
    string ToJson();
    string GetDump(bool format);
    string GetDump();
    string GetHexDump();

    void AddNull();
    void AddBool(bool value);
    void AddByte(byte value);
    void AddShort(short value);
    void AddInt(int value);
    void AddLong(long value);
    void AddFloat(float value);
    void AddDouble(double value);
    void AddUtfString(string? value);
    void AddText(string? value);
    void AddBoolArray(bool[]? value);
    void AddByteArray(ByteArray? value);
    void AddShortArray(short[]? value);
    void AddIntArray(int[]? value);
    void AddLongArray(long[]? value);
    void AddFloatArray(float[]? value);
    void AddDoubleArray(double[]? value);
    void AddUtfStringArray(string[]? value);
    void AddQarnArray(IQarnArray? value);
    void AddQarnObject(IQarnObject? value);
    void AddClass(object? value);
    void Add(QarnDataWrapper wrapper);

    bool IsNull(int index);
    bool GetBool(int index);
    byte GetByte(int index);
    short GetShort(int index);
    int GetInt(int index);
    long GetLong(int index);
    float GetFloat(int index);
    double GetDouble(int index);
    string? GetUtfString(int index);
    string? GetText(int index);
    bool[]? GetBoolArray(int index);
    ByteArray? GetByteArray(int index);
    short[]? GetShortArray(int index);
    int[]? GetIntArray(int index);
    long[]? GetLongArray(int index);
    float[]? GetFloatArray(int index);
    double[]? GetDoubleArray(int index);
    string[]? GetUtfStringArray(int index);
    IQarnArray? GetQarnArray(int index);
    IQarnObject? GetQarnObject(int index);
    object? GetClass(int index);

    T? Find<T>(Predicate<T> match);
    T? FindLast<T>(Predicate<T> match);
    /// <summary>
    /// Nullable because QarnArray answers null when it holds no elements.
    /// </summary>
    List<T>? FindAll<T>(Predicate<T> match);
}
