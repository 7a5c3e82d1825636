using Trovala.Framework.DataTables;

namespace Trovala.Shell.GameData;

/// <summary>A row that can write itself in the binary form (the tool that builds binary tables from text uses it).</summary>
public interface IBinaryDataRow
{
    /// <summary>Writes one whole record: the id, then every field in declaration order.</summary>
    void WriteDataRow(DataTableBinaryWriter writer);
}
