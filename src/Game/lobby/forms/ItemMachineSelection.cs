using Trovala.Engine.UI;
using Trovala.Platform.KeyValue;
using Trovala.Shell;
using Trovala.Shell.GameData;
using Trovala.Shell.GameEvents;
using Trovala.Shell.Hub;
using Trovala.Shell.Items;

namespace Trovala.Lobby.Forms;

/// <summary>
/// One machine's button in the lobby list (item 1001): the machine's icon, its name and its family's colour.
/// A press fires <see cref="OnSelectionMachineEventArgs"/> with the machine id and reports "machine_click".
/// </summary>
public sealed class ItemMachineSelection : ItemLogicExtension
{
    /// <summary>The machine config's key of its family, which picks the button's colours.</summary>
    public const string FamilyKey = "family";

    public Image? m_IconImage;
    public Image? m_CardImage;
    public Label? m_NameText;
    public Button? m_Button;

    private int m_MachineId;
    private IQarnObject? m_MachineData;
    private int m_LoadSerial;

    public int MachineId => m_MachineId;
    public IQarnObject? MachineData => m_MachineData;

    /// <summary>The family look the button was last drawn with.</summary>
    public MachineFamilyStyle? Style { get; private set; }

    protected internal override void OnInit(object? userData)
    {
        base.OnInit(userData);
        m_IconImage?.Owner.SetActive(false);
    }

    /// <summary>Keeps the machine's config object, reads its "id" and draws the button for it.</summary>
    public void SetMachineData(IQarnObject machineData)
    {
        m_MachineData = machineData;
        m_MachineId = LobbyStructureData.IntOf(machineData, DataConst.id);
        Init();
    }

    private void Init()
    {
        var style = MachineFamilyStyle.Of(LobbyStructureData.TextOf(m_MachineData, FamilyKey));
        Style = style;
        if (m_CardImage is not null) m_CardImage.Color = style.Body;
        if (m_NameText is not null) m_NameText.Text = LobbyStructureData.TextOf(m_MachineData, DataConst.name) ?? style.Family;
        var serial = ++m_LoadSerial;
        var iconName = LobbyStructureData.TextOf(m_MachineData, DataConst.icon_asset);
        MachineIconLoader.Load(atlas =>
        {
            // A widget hidden or given another machine meanwhile keeps what it shows now.
            if (serial != m_LoadSerial || !Available || m_IconImage is null) return;
            m_IconImage.Sprite = MachineIconLoader.IconOf(atlas, iconName);
            m_IconImage.Owner.SetActive(true);
        });
        if (m_Button is null) return;
        m_Button.OnClick.AddUniqueListener(OnClick);
    }

    private void OnClick()
    {
        GameEntry.Event?.Fire(this, new OnSelectionMachineEventArgs(m_MachineId));
        GameEntry.Analytics?.Event(AENConst.machine_click, ModuleConst.module_name, ModuleConst.lobby, MachineConst.game_id, m_MachineId);
    }

    protected internal override void OnHide(bool isShutdown, object? userData)
    {
        m_LoadSerial++;
        base.OnHide(isShutdown, userData);
    }
}
