/*
 * Joins the item rows with their asset paths, groups and pool parameters into ready-made records.
 * OnPreload requests both tables; OnLoad walks the items in table order and builds each group when
 * the first item names it. It reads from DataAssetsPath and DataPoolParam of the same manager, so
 * those have to be loaded earlier in the walk. OnUnload destroys the tables and empties all
 * look-ups.
 */
using Trovala.Framework.DataTables;
using Trovala.Shell.Items;

namespace Trovala.Shell.GameData;

/// <summary>
/// Item widgets by item id and their groups ("Item" and "ItemGroup" tables), each group with its pool
/// parameters. Only groups that some item names get a record.
/// </summary>
public sealed class DataItem : DataBase
{
    private IDataTable<DRItem>? dtItem;
    private IDataTable<DRItemGroup>? dtItemGroup;
    private Dictionary<int, ItemData>? dicItemData;
    private Dictionary<int, ItemGroupData>? dicItemGroupData;
    /// <summary>
    /// The lists keep the order in which records were built, for the array getters, while the
    /// dictionaries serve look-ups by id.
    /// </summary>
    private readonly List<ItemData> m_ItemOrder = new();
    private readonly List<ItemGroupData> m_ItemGroupOrder = new();

    protected override void OnPreload()
    {
        LoadDataTable("Item");
        LoadDataTable("ItemGroup");
    }

    protected override void OnLoad()
    {
        dtItem = DataTables.GetDataTable<DRItem>() ?? throw new InvalidOperationException("Can not get data table Item");
        dtItemGroup = DataTables.GetDataTable<DRItemGroup>() ?? throw new InvalidOperationException("Can not get data table ItemGroup");
        var assetPaths = GetData<DataAssetsPath>();
        var poolParams = GetData<DataPoolParam>();
        dicItemData = new Dictionary<int, ItemData>();
        dicItemGroupData = new Dictionary<int, ItemGroupData>();
        m_ItemOrder.Clear();
        m_ItemGroupOrder.Clear();
        foreach (var item in dtItem)
        {
            // If items 1 and 2 both name group 5, item 1 creates the group record and item 2 finds
            // it, so both share one ItemGroupData and the group is listed once.
            if (!dicItemGroupData.TryGetValue(item.ItemGroupId, out var group))
            {
                var groupRow = dtItemGroup.GetDataRow(item.ItemGroupId)
                    ?? throw new InvalidOperationException("Can not find ItemGroup id :" + item.ItemGroupId);
                group = new ItemGroupData(groupRow, poolParams.GetPoolParamData(groupRow.PoolParamId));
                dicItemGroupData.Add(item.ItemGroupId, group);
                m_ItemGroupOrder.Add(group);
            }
            // A missing asset path throws and ends the load, just as a missing group row does
            // above.
            var data = new ItemData(item, assetPaths.GetDRAssetsPathByAssetsId(item.AssetId), group);
            dicItemData.Add(item.Id, data);
            m_ItemOrder.Add(data);
        }
    }

    protected override void OnUnload()
    {
        DataTables.DestroyDataTable<DRItem>();
        DataTables.DestroyDataTable<DRItemGroup>();
        dtItem = null;
        dtItemGroup = null;
        dicItemData = null;
        dicItemGroupData = null;
        m_ItemOrder.Clear();
        m_ItemGroupOrder.Clear();
    }

    /// <summary>
    /// Gives null for an unknown id and also before load or after unload.
    /// </summary>
    public ItemData? GetItemData(int id) => dicItemData is not null && dicItemData.TryGetValue(id, out var d) ? d : null;

    public ItemData? GetItemData(EnumItem id) => GetItemData((int)id);

    public ItemGroupData? GetItemGroupData(int id) =>
        dicItemGroupData is not null && dicItemGroupData.TryGetValue(id, out var d) ? d : null;

    public ItemData[] GetAllItemData() => m_ItemOrder.ToArray();

    public ItemGroupData[] GetAllItemGroupData() => m_ItemGroupOrder.ToArray();
}
