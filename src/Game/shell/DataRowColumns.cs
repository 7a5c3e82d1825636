using System.Globalization;

namespace Trovala.Shell;

/// <summary>
/// Reads one text-form row: split at every TAB (empty fields count), each field trimmed of double quotes,
/// column 0 ignored, column 1 the id, column 2 a comment, the row's fields from column 3 in declaration order.
/// </summary>
public sealed class DataRowColumns
{
    private const int FirstFieldColumn = 3;

    private readonly string[] _columns;
    private int _next = FirstFieldColumn;

    public DataRowColumns(string dataRowString)
    {
        ArgumentNullException.ThrowIfNull(dataRowString);
        _columns = dataRowString.Split(DataTableExtension.DataSplitSeparators, StringSplitOptions.None);
        for (var i = 0; i < _columns.Length; i++) _columns[i] = _columns[i].Trim(DataTableExtension.DataTrimSeparators);
    }

    public int Count => _columns.Length;

    public int ReadId() => ParseInt(Column(1), 1);

    public int ReadInt()
    {
        var i = _next;
        return ParseInt(Take(), i);
    }

    public string ReadString() => Take();

    public bool ReadBool()
    {
        var i = _next;
        var text = Take();
        if (bool.TryParse(text, out var value)) return value;
        throw new FormatException($"Column {i} holds '{text}', which is not True or False.");
    }

    public float ReadFloat()
    {
        var i = _next;
        var text = Take();
        // The text form is authored data: a decimal point, whatever the machine's culture.
        if (float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var value)) return value;
        throw new FormatException($"Column {i} holds '{text}', which is not a number.");
    }

    private string Take() => Column(_next++);

    private string Column(int index)
    {
        if (index >= _columns.Length)
            throw new FormatException($"The row has {_columns.Length} columns; column {index} is missing.");
        return _columns[index];
    }

    private static int ParseInt(string text, int column)
    {
        if (int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var value)) return value;
        throw new FormatException($"Column {column} holds '{text}', which is not an integer.");
    }
}
