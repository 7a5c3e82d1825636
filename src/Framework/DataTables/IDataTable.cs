namespace Trovala.Framework.DataTables;

/// <summary>The rows of one table, by id and in file order.</summary>
public interface IDataTable<T> : IEnumerable<T> where T : DataRowBase
{
    string Name { get; }
    string FullName { get; }
    Type Type { get; }
    int Count { get; }
    T? MinIdDataRow { get; }
    T? MaxIdDataRow { get; }
    T? this[int id] { get; }

    bool HasDataRow(int id);
    bool HasDataRow(Predicate<T> condition);
    T? GetDataRow(int id);
    T? GetDataRow(Predicate<T> condition);
    T[] GetDataRows(Predicate<T> condition);
    T[] GetAllDataRows();
    void GetAllDataRows(List<T> results);

    /// <summary>Starts reading the asset; the outcome arrives as a load success or failure event.</summary>
    void ReadData(string dataTableAssetName, int priority = 0, object? userData = null);
}
