/*
 * Joins form, group and asset path rows into UIData records, answered by form id or as arrays.
 * OnPreload requests the two tables; OnLoad needs both present, builds one UIGroupData per group
 * id in use and shares it among the forms of that group. OnUnload destroys the tables and drops
 * the records, after which lookups return null and the arrays are empty.
 */
using Trovala.Framework.DataTables;
using Trovala.Shell.Forms;

namespace Trovala.Shell.GameData;

/// <summary>
/// Forms by form id and their groups ("UIForm" and "UIGroup" tables). Only groups that some form names get a
/// record, so only those become UI groups at start-up.
/// </summary>
public sealed class DataUI : DataBase
{
    private IDataTable<DRUIForm>? dtUIForm;
    private IDataTable<DRUIGroup>? dtUIGroup;
    private Dictionary<int, UIData>? dicUIData;
    private Dictionary<int, UIGroupData>? dicUIGroupData;
    private readonly List<UIData> m_UIDataOrder = new();
    private readonly List<UIGroupData> m_UIGroupOrder = new();

    protected override void OnPreload()
    {
        LoadDataTable("UIForm");
        LoadDataTable("UIGroup");
    }

    protected override void OnLoad()
    {
        dtUIForm = DataTables.GetDataTable<DRUIForm>() ?? throw new InvalidOperationException("Can not get data table UIForm");
        dtUIGroup = DataTables.GetDataTable<DRUIGroup>() ?? throw new InvalidOperationException("Can not get data table UIGroup");
        var assetPaths = GetData<DataAssetsPath>();
        dicUIData = new Dictionary<int, UIData>();
        dicUIGroupData = new Dictionary<int, UIGroupData>();
        m_UIDataOrder.Clear();
        m_UIGroupOrder.Clear();
        foreach (var form in dtUIForm)
        {
            // A group record is made when its first form turns up, which also sets the group
            // order: forms with group ids 2, 1, 2 give two records, 2 then 1, and the third form
            // reuses the first record.
            if (!dicUIGroupData.TryGetValue(form.UIGroupId, out var group))
            {
                var groupRow = dtUIGroup.GetDataRow(form.UIGroupId)
                    ?? throw new InvalidOperationException("Can not find UIGroup id :" + form.UIGroupId);
                group = new UIGroupData(groupRow);
                dicUIGroupData.Add(form.UIGroupId, group);
                m_UIGroupOrder.Add(group);
            }
            var data = new UIData(form, assetPaths.GetDRAssetsPathByAssetsId(form.AssetId), group);
            dicUIData.Add(form.Id, data);
            m_UIDataOrder.Add(data);
        }
    }

    protected override void OnUnload()
    {
        DataTables.DestroyDataTable<DRUIForm>();
        DataTables.DestroyDataTable<DRUIGroup>();
        dtUIForm = null;
        dtUIGroup = null;
        dicUIData = null;
        dicUIGroupData = null;
        m_UIDataOrder.Clear();
        m_UIGroupOrder.Clear();
    }

    public UIData? GetUIData(int id) => dicUIData is not null && dicUIData.TryGetValue(id, out var d) ? d : null;

    /// <summary>
    /// The enum value is used as the table id, so EnumUIForm members must equal the ids in the
    /// UIForm table.
    /// </summary>
    public UIData? GetUIData(EnumUIForm id) => GetUIData((int)id);

    public UIGroupData? GetUIGroupData(int id) =>
        dicUIGroupData is not null && dicUIGroupData.TryGetValue(id, out var d) ? d : null;

    /// <summary>
    /// Each call copies the list, so a caller may reorder the array without disturbing the stored
    /// order.
    /// </summary>
    public UIData[] GetAllUIData() => m_UIDataOrder.ToArray();

    public UIGroupData[] GetAllUIGroupData() => m_UIGroupOrder.ToArray();
}
