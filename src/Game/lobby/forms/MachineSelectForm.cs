using System.Numerics;
using Trovala.Engine.Core;
using Trovala.Platform;
using Trovala.Shell.Forms;
using Trovala.Shell.Items;

namespace Trovala.Lobby.Forms;

/// <summary>
/// The lobby's machine list (form 20400): one <see cref="ItemMachineSelection"/> per entry of the config's lobby
/// structure, in ascending "order", skipping entries whose machine has no config. The list is built once per
/// form instance and kept over closes and reopens.
/// </summary>
public sealed class MachineSelectForm : UGuiFormExtension
{
    public SceneObject? m_ItemMachineSelectionParent;

    private List<ItemMachineSelection>? m_ItemMachineSelectionList;

    /// <summary>The buttons shown so far, in list order.</summary>
    public IReadOnlyList<ItemMachineSelection> ItemMachineSelectionList => m_ItemMachineSelectionList ?? [];

    protected override void OnOpen(object? userData)
    {
        base.OnOpen(userData);
        InitItemMachineSelectionList();
    }

    public void InitItemMachineSelectionList()
    {
        if (m_ItemMachineSelectionList is not null) return;
        var list = m_ItemMachineSelectionList = new List<ItemMachineSelection>();
        var config = Qarn.Data.ConfigData;
        var structure = config?.GetLobbyStructure();
        if (config is null || structure is null) return;
        var entries = new List<LobbyStructureData>();
        for (var i = 0; i < structure.Size(); i++)
            if (structure.GetElementAt(i) is Trovala.Platform.KeyValue.IQarnObject entry) entries.Add(LobbyStructureData.From(entry));
        foreach (var entry in entries.OrderBy(e => e.Order))
        {
            var machine = config.GetMachinesDataById(entry.GameId);
            if (machine is null) continue;
            ShowItem<ItemMachineSelection>(EnumItem.MachineSelectionItem, item =>
            {
                if (item.Logic is not ItemMachineSelection selection) return;
                var parent = m_ItemMachineSelectionParent ?? Owner;
                item.Owner.SetParent(parent);
                item.Owner.Transform.SetAsLastSibling();
                item.Owner.Transform.LocalScale = Vector2.One;
                item.Owner.Transform.LocalRotation = 0f;
                selection.SetMachineData(machine);
                list.Add(selection);
            });
        }
    }
}
