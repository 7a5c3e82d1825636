using Trovala.Framework.DataTables;

namespace Trovala.Shell.GameData;

/// <summary>
/// Turns a table's text form into its binary form, row by row through the row class's own parser and writer,
/// so both forms always hold the same rows. The game ships and loads the binary form.
/// </summary>
public static class DataTableBuilder
{
    /// <summary>Where the binary tables go, relative to the assets folder (the resource name of their asset path).</summary>
    public const string BinaryFolder = "GameMain/DataTables";

    /// <summary>Where the authored text tables live, relative to the assets folder.</summary>
    public const string TextFolder = "DataTables";

    public static byte[] BuildBinary(string dataTableName, string text)
    {
        var rowType = DataTableExtension.GetRowType(dataTableName)
            ?? throw new InvalidOperationException($"Data table '{dataTableName}' names no row class.");
        if (!typeof(IBinaryDataRow).IsAssignableFrom(rowType))
            throw new InvalidOperationException($"Row class '{rowType.FullName}' can not write the binary form.");

        var writer = new DataTableBinaryWriter();
        var ids = new HashSet<int>();
        foreach (var (number, line) in RowLines(text))
        {
            var row = (DataRowBase)Activator.CreateInstance(rowType)!;
            try
            {
                row.ParseDataRow(line, null);
            }
            catch (Exception e)
            {
                throw new FormatException($"Data table '{dataTableName}' line {number} can not be parsed: {e.Message}", e);
            }
            if (!ids.Add(row.Id))
                throw new FormatException($"Data table '{dataTableName}' line {number}: already exist id '{row.Id}'.");
            ((IBinaryDataRow)row).WriteDataRow(writer);
        }
        return writer.ToArray();
    }

    /// <summary>
    /// Builds every "*.txt" table of <c>{assets}/DataTables</c> into <c>{assets}/GameMain/DataTables/*.bytes</c>.
    /// With <paramref name="checkOnly"/> nothing is written. Returns the tables whose binary form was (or, when
    /// checking, would be) changed.
    /// </summary>
    public static IReadOnlyList<string> BuildFolder(string assetsFolder, bool checkOnly = false)
    {
        var source = Path.Combine(assetsFolder, TextFolder);
        var target = Path.Combine(assetsFolder, BinaryFolder);
        if (!Directory.Exists(source)) throw new DirectoryNotFoundException($"No text tables in '{source}'.");
        var changed = new List<string>();
        foreach (var file in Directory.GetFiles(source, "*.txt").Order(StringComparer.Ordinal))
        {
            var name = Path.GetFileNameWithoutExtension(file);
            var bytes = BuildBinary(name, File.ReadAllText(file));
            var output = Path.Combine(target, name + ".bytes");
            if (File.Exists(output) && File.ReadAllBytes(output).AsSpan().SequenceEqual(bytes)) continue;
            changed.Add(name);
            if (checkOnly) continue;
            Directory.CreateDirectory(target);
            File.WriteAllBytes(output, bytes);
        }
        return changed;
    }

    /// <summary>The text form's row lines with their numbers: line ends CR, LF or CR LF; empty and '#' lines skipped.</summary>
    public static IEnumerable<(int Number, string Line)> RowLines(string text)
    {
        if (text.Length > 0 && text[0] == '\uFEFF') text = text[1..];
        var number = 0;
        var start = 0;
        while (start <= text.Length)
        {
            var end = text.IndexOfAny(['\r', '\n'], start);
            var line = end < 0 ? text[start..] : text[start..end];
            number++;
            if (line.Length > 0 && line[0] != '#') yield return (number, line);
            if (end < 0) yield break;
            start = end + (text[end] == '\r' && end + 1 < text.Length && text[end + 1] == '\n' ? 2 : 1);
        }
    }
}
