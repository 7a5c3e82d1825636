namespace Trovala.Framework.DataTables;

/// <summary>
/// Base of every data-table row. A row reads itself from one text line (tab-separated: column 0 ignored,
/// column 1 the id, column 2 a comment, the fields from column 3) or from the bytes of one binary record
/// (the 7-bit-encoded id, then the fields in declaration order); <see cref="DataRowTextReader"/> and
/// <see cref="DataRowBinaryReader"/> do the reading. A parse that cannot complete throws; the table then fails
/// as a whole.
/// </summary>
public abstract class DataRowBase
{
    public abstract int Id { get; }

    public virtual bool ParseDataRow(string dataRowString, object? userData) =>
        throw new FrameworkException($"Data row type '{GetType().FullName}' has no text form.");

    public virtual bool ParseDataRow(byte[] dataRowBytes, int startIndex, int length, object? userData) =>
        throw new FrameworkException($"Data row type '{GetType().FullName}' has no binary form.");
}
