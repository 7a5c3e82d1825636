/*
 * Keeps the PoolParam table's rows as PoolParamData records, for lookup by id or as an array in
 * table order. OnPreload requests the table, OnLoad builds the records from it and OnUnload
 * destroys it, so before loading and after unloading a lookup gives null and the array is empty.
 */
using Trovala.Framework.DataTables;

namespace Trovala.Shell.GameData;

/// <summary>Object-pool parameters by id ("PoolParam" table).</summary>
public sealed class DataPoolParam : DataBase
{
    private IDataTable<DRPoolParam>? dtPoolParam;
    private Dictionary<int, PoolParamData>? dicPoolParam;
    private readonly List<PoolParamData> m_Ordered = new();

    protected override void OnPreload() => LoadDataTable("PoolParam");

    protected override void OnLoad()
    {
        dtPoolParam = DataTables.GetDataTable<DRPoolParam>()
            ?? throw new InvalidOperationException("Can not get data table PoolParam");
        dicPoolParam = new Dictionary<int, PoolParamData>();
        m_Ordered.Clear();
        foreach (var row in dtPoolParam)
        {
            var data = new PoolParamData(row);
            // Add throws on a repeated id, so loading stops there instead of replacing the earlier
            // record.
            dicPoolParam.Add(row.Id, data);
            m_Ordered.Add(data);
        }
    }

    protected override void OnUnload()
    {
        DataTables.DestroyDataTable<DRPoolParam>();
        dtPoolParam = null;
        dicPoolParam = null;
        m_Ordered.Clear();
    }

    public PoolParamData? GetPoolParamData(int id) =>
        dicPoolParam is not null && dicPoolParam.TryGetValue(id, out var data) ? data : null;

    public PoolParamData[] GetAllPoolParamData() => m_Ordered.ToArray();
}
