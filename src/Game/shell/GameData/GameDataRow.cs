using Trovala.Framework.DataTables;

namespace Trovala.Shell.GameData;

/// <summary>
/// Base of the game's rows: both forms carry the id first and then the same fields in declaration order, so a
/// row lists its fields once, for reading either form, and once for writing the binary form.
/// </summary>
public abstract class GameDataRow : DataRowBase, IBinaryDataRow
{
    private int m_Id;

    public override int Id => m_Id;

    public override bool ParseDataRow(string dataRowString, object? userData)
    {
        var row = new DataRowTextReader(dataRowString);
        m_Id = row.Id;
        ReadFields(ref row);
        return true;
    }

    public override bool ParseDataRow(byte[] dataRowBytes, int startIndex, int length, object? userData)
    {
        var row = new DataRowBinaryReader(dataRowBytes, startIndex, length);
        m_Id = row.ReadInt32();
        ReadFields(ref row);
        return true;
    }

    /// <summary>Reads the fields after the id, in declaration order.</summary>
    protected abstract void ReadFields<TReader>(ref TReader row) where TReader : IDataRowReader, allows ref struct;

    public abstract void WriteDataRow(DataTableBinaryWriter writer);
}
