/*
 * Holds the rows of a table and turns raw bytes into them. ParseData works in three steps:
 * ParseText or ParseBinary builds a separate list of rows with their locations, the ids are
 * checked, and only then does Add store the rows. Parse and duplicate errors come before the first
 * Add, so a failed parse leaves the earlier rows as they were. The non-generic base lets the
 * component handle tables without knowing the row type, and its ReadData hands the loading back to
 * that component.
 */
using System.Collections;
using System.Text;

namespace Trovala.Framework.DataTables;

/// <summary>What the data table component keeps of every table, whatever its row type.</summary>
public abstract class DataTableBase
{
    protected DataTableBase(DataTableComponent owner, string name)
    {
        Owner = owner;
        Name = name ?? "";
    }

    internal DataTableComponent Owner { get; }

    public string Name { get; }
    public abstract Type Type { get; }
    public string FullName => string.IsNullOrEmpty(Name) ? Type.FullName! : $"{Type.FullName}.{Name}";
    public abstract int Count { get; }

    /// <summary>The table's name as error messages give it: the row type's short name and the variant.</summary>
    public string DisplayName => string.IsNullOrEmpty(Name) ? Type.Name : $"{Type.Name}_{Name}";

    public abstract bool HasDataRow(int id);
    public abstract void RemoveAllDataRows();

    public void ReadData(string dataTableAssetName, int priority = 0, object? userData = null) =>
        Owner.ReadData(this, dataTableAssetName, priority, userData);

    /// <summary>
    /// Parses a whole table: the binary form when <paramref name="binary"/> is true, else UTF-8 text. Either
    /// every row is added, or none and the error names the table and the line (or record) at fault.
    /// </summary>
    public abstract void ParseData(byte[] data, bool binary, object? userData = null);

    public void ParseData(string text, object? userData = null) => ParseData(Encoding.UTF8.GetBytes(text), false, userData);
}

public sealed class DataTable<T> : DataTableBase, IDataTable<T> where T : DataRowBase, new()
{
    /// <summary>
    /// Must hold the same rows as _ordered, so Add and RemoveAllDataRows change both together.
    /// </summary>
    private readonly Dictionary<int, T> _rows = new();
    /// <summary>
    /// Keeps the order of parsing, which enumeration and searches follow; a further ParseData
    /// appends to it.
    /// </summary>
    private readonly List<T> _ordered = new();

    public DataTable(DataTableComponent owner, string name) : base(owner, name) { }

    public override Type Type => typeof(T);
    public override int Count => _rows.Count;
    public T? MinIdDataRow { get; private set; }
    public T? MaxIdDataRow { get; private set; }
    public T? this[int id] => GetDataRow(id);

    public override bool HasDataRow(int id) => _rows.ContainsKey(id);

    public bool HasDataRow(Predicate<T> condition) => GetDataRow(condition) is not null;

    public T? GetDataRow(int id) => _rows.TryGetValue(id, out var row) ? row : null;

    public T? GetDataRow(Predicate<T> condition)
    {
        if (condition is null) throw new FrameworkException("Condition is invalid.");
        // Scans in parse order, so the earliest match wins when several rows qualify.
        foreach (var row in _ordered)
            if (condition(row)) return row;
        return null;
    }

    public T[] GetDataRows(Predicate<T> condition)
    {
        if (condition is null) throw new FrameworkException("Condition is invalid.");
        return _ordered.FindAll(condition).ToArray();
    }

    /// <summary>
    /// The array is a new one that the caller may reorder, but the row objects in it are shared
    /// with the table.
    /// </summary>
    public T[] GetAllDataRows() => _ordered.ToArray();

    public void GetAllDataRows(List<T> results)
    {
        if (results is null) throw new FrameworkException("Results is invalid.");
        results.Clear();
        results.AddRange(_ordered);
    }

    public override void RemoveAllDataRows()
    {
        _rows.Clear();
        _ordered.Clear();
        MinIdDataRow = MaxIdDataRow = null;
    }

    public override void ParseData(byte[] data, bool binary, object? userData = null)
    {
        if (data is null) throw new FrameworkException("Data table data is invalid.");
        var parsed = binary ? ParseBinary(data, userData) : ParseText(data, userData);
        // Starts from the ids already stored, so a clash with an earlier parse is caught as well
        // as one within this data. With id 1 stored and 2, 2 parsed, the second 2 throws and the
        // table still holds only 1.
        var ids = new HashSet<int>(_rows.Keys);
        foreach (var (row, where) in parsed)
            if (!ids.Add(row.Id))
                throw new FrameworkException($"Data table '{DisplayName}' {where}: already exist id '{row.Id}'.");
        foreach (var (row, _) in parsed) Add(row);
    }

    private List<(T Row, string Where)> ParseText(byte[] data, object? userData)
    {
        var text = Encoding.UTF8.GetString(data);
        // GetString keeps a byte order mark as a character; left in place it would join the first
        // line and hide a leading '#'.
        if (text.Length > 0 && text[0] == '\uFEFF') text = text[1..];
        var rows = new List<(T, string)>();
        var lineNumber = 0;
        var start = 0;
        // Start may equal the length: text that ends in a line break yields one last empty line,
        // which is skipped below.
        while (start <= text.Length)
        {
            var end = text.IndexOfAny(['\r', '\n'], start);
            var line = end < 0 ? text[start..] : text[start..end];
            lineNumber++;
            // Empty lines and '#' lines are skipped after being counted, so the reported number
            // matches the source text.
            if (line.Length > 0 && line[0] != '#')
            {
                var where = $"line {lineNumber}";
                var row = new T();
                try
                {
                    // A false return becomes an exception here so that the catch below adds the
                    // table and line to it.
                    if (!row.ParseDataRow(line, userData)) throw new FrameworkException("The row parser refused the line.");
                }
                catch (Exception e)
                {
                    throw new FrameworkException($"Data table '{DisplayName}' {where} can not be parsed: {e.Message}", e);
                }
                rows.Add((row, where));
            }
            if (end < 0) break;
            // Steps over "\r\n" as one break, or each such line would count twice. For "a\r\nb",
            // end is 1 and start becomes 3.
            start = end + (end + 1 < text.Length && text[end] == '\r' && text[end + 1] == '\n' ? 2 : 1);
        }
        return rows;
    }

    private List<(T Row, string Where)> ParseBinary(byte[] data, object? userData)
    {
        var rows = new List<(T, string)>();
        var position = 0;
        var record = 0;
        while (position < data.Length)
        {
            record++;
            var at = position;
            var where = $"record {record} (byte {at})";
            int length;
            try { length = SevenBitEncoding.ReadInt32(data, ref position); }
            catch (FrameworkException e)
            {
                throw new FrameworkException($"Data table '{DisplayName}' {where} can not be parsed: {e.Message}", e);
            }
            // Position is already past the length prefix, so only the record's body is compared.
            // Subtracting avoids the overflow that position + length could reach with a huge
            // length.
            if (length < 0 || length > data.Length - position)
                throw new FrameworkException(
                    $"Data table '{DisplayName}' {where} can not be parsed: the record needs {length} bytes but {data.Length - position} remain.");
            var row = new T();
            try
            {
                if (!row.ParseDataRow(data, position, length, userData)) throw new FrameworkException("The row parser refused the record.");
            }
            catch (Exception e)
            {
                throw new FrameworkException($"Data table '{DisplayName}' {where} can not be parsed: {e.Message}", e);
            }
            rows.Add((row, where));
            // Moves by the declared length, not by what the row consumed, so a row that reads
            // fewer fields than its record holds does not shift the next record.
            position += length;
        }
        return rows;
    }

    private void Add(T row)
    {
        _rows.Add(row.Id, row);
        _ordered.Add(row);
        // The first row becomes both ends; after ids 5, 2, 9 the minimum is row 2 and the maximum
        // row 9.
        if (MinIdDataRow is null || row.Id < MinIdDataRow.Id) MinIdDataRow = row;
        if (MaxIdDataRow is null || row.Id > MaxIdDataRow.Id) MaxIdDataRow = row;
    }

    public IEnumerator<T> GetEnumerator() => _ordered.GetEnumerator();
    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
}
