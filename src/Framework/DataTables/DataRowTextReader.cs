/*
 * Splits a line into columns once, in the constructor, then hands out fields from left to right
 * through a cursor that starts at the first field column. Calls must therefore match the column
 * order. A missing column or a value that does not parse throws with the column index. The cursor
 * lives in a mutable struct, so a copy advances on its own.
 */
using System.Globalization;

namespace Trovala.Framework.DataTables;

/// <summary>
/// Reads one text row: TAB-separated columns, each trimmed of double quotes at both ends; column 1 is the id,
/// column 2 a comment, and the fields follow from column 3. Numbers use the invariant culture (a decimal
/// point); bools are "True" or "False" in any case.
/// </summary>
public struct DataRowTextReader : IDataRowReader
{
    public const int IdColumn = 1;
    public const int FirstFieldColumn = 3;
    public static readonly char[] DataSplitSeparators = ['\t'];
    public static readonly char[] DataTrimSeparators = ['"'];

    private readonly string[] _columns;
    private int _next;

    public DataRowTextReader(string line)
    {
        _columns = SplitColumns(line);
        _next = FirstFieldColumn;
    }

    public static string[] SplitColumns(string line)
    {
        if (line is null) throw new FrameworkException("Data row string is invalid.");
        var columns = line.Split(DataSplitSeparators);
        // Trimming comes after the split, so quotes do not protect a tab: a quoted text with a tab
        // inside still becomes two columns.
        for (var i = 0; i < columns.Length; i++) columns[i] = columns[i].Trim(DataTrimSeparators);
        return columns;
    }

    public readonly int ColumnCount => _columns.Length;

    /// <summary>
    /// Leaves the cursor alone, so it can be read at any point between fields.
    /// </summary>
    public readonly int Id => ParseInt(IdColumn);

    public readonly string Column(int index) =>
        index >= 0 && index < _columns.Length ? _columns[index] : throw new FrameworkException($"Column {index} is missing.");

    /// <summary>
    /// For the columns "", "7", "note", "42", Id is 7 and the first read returns 42 from column 3.
    /// </summary>
    public int ReadInt32() => ParseInt(_next++);

    public string ReadString() => Column(_next++);

    public bool ReadBoolean()
    {
        // Saved because the error messages need the column just read, while _next has already
        // moved on.
        var index = _next++;
        var text = Column(index);
        if (string.Equals(text, "True", StringComparison.OrdinalIgnoreCase)) return true;
        if (string.Equals(text, "False", StringComparison.OrdinalIgnoreCase)) return false;
        throw new FrameworkException($"Column {index} value '{text}' is not a bool.");
    }

    public float ReadSingle()
    {
        var index = _next++;
        var text = Column(index);
        return float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var v)
            ? v
            : throw new FrameworkException($"Column {index} value '{text}' is not a number.");
    }

    private readonly int ParseInt(int index)
    {
        var text = Column(index);
        return int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v)
            ? v
            : throw new FrameworkException($"Column {index} value '{text}' is not an integer.");
    }
}
