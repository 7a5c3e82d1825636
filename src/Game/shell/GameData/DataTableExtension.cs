using Trovala.Framework.DataTables;

namespace Trovala.Shell.GameData;

/// <summary>
/// Loads the game's data tables by name. A table name is a row class's short name, optionally followed by "_"
/// and a variant name (a second table of the same rows): "UIForm" reads rows of <c>DRUIForm</c>.
/// </summary>
public static class DataTableExtension
{
    /// <summary>Row classes are found by this prefix and the table's short name.</summary>
    public const string DataRowClassPrefixName = "Trovala.Shell.GameData.DR";

    public static readonly char[] DataSplitSeparators = DataRowTextReader.DataSplitSeparators;
    public static readonly char[] DataTrimSeparators = DataRowTextReader.DataTrimSeparators;

    private static readonly Dictionary<string, Type> s_RowTypes = new(StringComparer.Ordinal);

    static DataTableExtension()
    {
        foreach (var t in new[]
                 {
                     typeof(DRAssetsPath), typeof(DRItem), typeof(DRItemGroup), typeof(DRMusic), typeof(DRPoolParam),
                     typeof(DRScene), typeof(DRSound), typeof(DRSoundGroup), typeof(DRSoundPlayParam), typeof(DRUIForm),
                     typeof(DRUIGroup), typeof(DRUISound),
                 })
            s_RowTypes.Add(t.FullName!, t);
    }

    /// <summary>Makes a row class of another namespace loadable by its table name (prefix + short name).</summary>
    public static void RegisterRowType<T>(string shortName) where T : DataRowBase, new() =>
        s_RowTypes[DataRowClassPrefixName + shortName] = typeof(T);

    /// <summary>The row class of a table name's first part, or null when there is none.</summary>
    public static Type? GetRowType(string dataTableName)
    {
        if (!TrySplit(dataTableName, out var shortName, out _)) return null;
        return s_RowTypes.GetValueOrDefault(DataRowClassPrefixName + shortName);
    }

    /// <summary>
    /// Creates the table and starts reading it; the outcome arrives as the data table component's load success or
    /// failure event with <paramref name="userData"/>. An empty name, a name with more than one "_", or one whose
    /// first part names no row class does nothing and never reports.
    /// </summary>
    public static void LoadDataTable(this DataTableComponent dataTableComponent, string dataTableName,
        string dataTableAssetName, object? userData)
    {
        if (!TrySplit(dataTableName, out var shortName, out var variant)) return;
        if (!s_RowTypes.TryGetValue(DataRowClassPrefixName + shortName, out var rowType)) return;
        var table = dataTableComponent.CreateDataTable(rowType, variant);
        table.ReadData(dataTableAssetName, Constant.AssetPriority.DataTableAsset, userData);
    }

    private static bool TrySplit(string? dataTableName, out string shortName, out string variant)
    {
        shortName = variant = "";
        if (string.IsNullOrEmpty(dataTableName)) return false;
        var parts = dataTableName.Split('_');
        if (parts.Length > 2) return false;
        shortName = parts[0];
        variant = parts.Length == 2 ? parts[1] : "";
        return true;
    }
}
