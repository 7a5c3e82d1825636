using System.Buffers.Binary;
using System.Text;

namespace Trovala.Framework.DataTables;

/// <summary>
/// Writes a table in the binary form: each record a 7-bit byte length, then the 7-bit id and the fields.
/// Used by tools that turn text tables into shipped binary ones, and by tests.
/// </summary>
public sealed class DataTableBinaryWriter
{
    private readonly MemoryStream _table = new();
    private readonly MemoryStream _row = new();

    /// <summary>Starts a record with its id; finish it with <see cref="EndRow"/>.</summary>
    public DataTableBinaryWriter BeginRow(int id)
    {
        _row.SetLength(0);
        return Int32(id);
    }

    public DataTableBinaryWriter Int32(int value)
    {
        SevenBitEncoding.Write(_row, value);
        return this;
    }

    public DataTableBinaryWriter String(string value)
    {
        var bytes = Encoding.UTF8.GetBytes(value ?? "");
        SevenBitEncoding.Write(_row, bytes.Length);
        _row.Write(bytes);
        return this;
    }

    public DataTableBinaryWriter Boolean(bool value)
    {
        _row.WriteByte(value ? (byte)1 : (byte)0);
        return this;
    }

    public DataTableBinaryWriter Single(float value)
    {
        Span<byte> b = stackalloc byte[4];
        BinaryPrimitives.WriteSingleLittleEndian(b, value);
        _row.Write(b);
        return this;
    }

    public DataTableBinaryWriter EndRow()
    {
        SevenBitEncoding.Write(_table, (int)_row.Length);
        _row.Position = 0;
        _row.CopyTo(_table);
        _row.SetLength(0);
        return this;
    }

    public byte[] ToArray() => _table.ToArray();
}
