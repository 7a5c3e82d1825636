/*
 * Walks a cursor over the bytes of one record: a read decodes the value at the position and moves
 * past it, so calls must follow the order in which the fields were written. It views the caller's
 * bytes through a span, without copying them. Running out of data gives EndOfRecordMessage,
 * whichever read meets it.
 */
using System.Buffers.Binary;
using System.Text;

namespace Trovala.Framework.DataTables;

/// <summary>Reads the fields of one binary record: 7-bit ints, UTF-8 strings with a 7-bit byte count, one-byte
/// bools, little-endian IEEE floats.</summary>
public ref struct DataRowBinaryReader : IDataRowReader
{
    public const string EndOfRecordMessage = "The record ends before its fields.";

    private readonly ReadOnlySpan<byte> _data;
    private int _position;

    public DataRowBinaryReader(byte[] bytes, int startIndex, int length)
    {
        if (bytes is null || startIndex < 0 || length < 0 || startIndex + length > bytes.Length)
            throw new FrameworkException("Data row bytes are invalid.");
        _data = bytes.AsSpan(startIndex, length);
        _position = 0;
    }

    public DataRowBinaryReader(ReadOnlySpan<byte> record)
    {
        _data = record;
        _position = 0;
    }

    public readonly int Position => _position;
    public readonly int Remaining => _data.Length - _position;

    public int ReadInt32()
    {
        // A truncated int and an overlong one raise the same exception type, so the filter
        // compares messages; the overlong error passes through unchanged.
        try { return SevenBitEncoding.ReadInt32(_data, ref _position); }
        catch (FrameworkException e) when (e.Message == SevenBitEncoding.EndOfDataMessage)
        {
            throw new FrameworkException(EndOfRecordMessage);
        }
    }

    public string ReadString()
    {
        var count = ReadInt32();
        // A negative count would get past Need, which only looks for too few bytes.
        if (count < 0) throw new FrameworkException("String length is invalid.");
        Need(count);
        // The count is in bytes, not characters: "é" is stored with a count of 2.
        var s = Encoding.UTF8.GetString(_data.Slice(_position, count));
        _position += count;
        return s;
    }

    public bool ReadBoolean()
    {
        Need(1);
        return _data[_position++] != 0;
    }

    public float ReadSingle()
    {
        Need(4);
        var v = BinaryPrimitives.ReadSingleLittleEndian(_data.Slice(_position, 4));
        _position += 4;
        return v;
    }

    private readonly void Need(int count)
    {
        if (_data.Length - _position < count) throw new FrameworkException(EndOfRecordMessage);
    }
}
