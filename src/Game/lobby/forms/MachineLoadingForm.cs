using Trovala.Engine.UI;
using Trovala.Framework.Events;
using Trovala.Platform;
using Trovala.Platform.KeyValue;
using Trovala.Shell.Forms;
using Trovala.Shell.GameData;
using Trovala.Shell.GameEvents;
using Trovala.Shell.Hub;
using Trovala.Toolkit.Widgets;

namespace Trovala.Lobby.Forms;

/// <summary>
/// The machine-loading form (form 30100): the machine's icon, a bar fed by the loading procedure's
/// finished-task events and, from the first of them on, a button back to the lobby that fires
/// <see cref="OnLeaveMachineEventArgs"/>. The machine shown last is remembered across openings, so the same
/// machine again only shows its icon again.
/// </summary>
public sealed class MachineLoadingForm : UGuiFormExtension
{
    public Image? m_IconImage;
    public CommonButton? m_BackToLobbyButton;
    public Slider? m_ProgressSlider;
    public Label? m_NameText;

    private int m_LastMachineId;
    private IQarnObject? m_MachineData;
    private LoadingProgress m_Progress;
    private int m_LoadSerial;

    public int AllTaskAmount => m_Progress.AllTaskAmount;
    public int FinishTaskAmount => m_Progress.FinishTaskAmount;
    public int LastMachineId => m_LastMachineId;

    /// <summary>How often this form asked for the icon atlas.</summary>
    public int IconAtlasLoads { get; private set; }

    protected override void OnOpen(object? userData)
    {
        base.OnOpen(userData);
        m_Progress.Reset(m_ProgressSlider);
        m_IconImage?.Owner.SetActive(false);
        if (m_BackToLobbyButton is not null)
        {
            m_BackToLobbyButton.OnClick.AddUniqueListener(OnBackToLobby);
            m_BackToLobbyButton.Owner.SetActive(false);
        }
        Subscribe(LoadingFinishTasksEventArgs.EventId, OnLoadingFinishTasks);
    }

    /// <summary>Shows the machine's icon (and name); the machine loading procedure calls it once the form is open.</summary>
    public void SetMachineData(int machineId)
    {
        if (machineId == m_LastMachineId && m_IconImage?.Sprite is not null)
        {
            m_MachineData ??= Qarn.Data.ConfigData?.GetMachinesDataById(machineId);
            m_IconImage.Owner.SetActive(true);
            return;
        }
        m_LastMachineId = machineId;
        m_MachineData = Qarn.Data.ConfigData?.GetMachinesDataById(machineId);
        var serial = ++m_LoadSerial;
        if (m_IconImage is not null) m_IconImage.Sprite = null;
        if (m_NameText is not null) m_NameText.Text = LobbyStructureData.TextOf(m_MachineData, DataConst.name) ?? "";
        if (m_MachineData is null) return;
        var iconName = LobbyStructureData.TextOf(m_MachineData, DataConst.icon_asset);
        IconAtlasLoads++;
        MachineIconLoader.Load(atlas =>
        {
            if (serial != m_LoadSerial || !Available || m_IconImage is null) return;
            m_IconImage.Sprite = MachineIconLoader.IconOf(atlas, iconName);
            m_IconImage.Owner.SetActive(true);
        });
    }

    private void OnLoadingFinishTasks(object sender, GameEventArgs e)
    {
        m_BackToLobbyButton?.Owner.SetActive(true);
        m_Progress.Apply((LoadingFinishTasksEventArgs)e, m_ProgressSlider);
    }

    private void OnBackToLobby() => GameEntry.Event?.Fire(this, new OnLeaveMachineEventArgs());

    protected override void OnClose(bool isShutdown, object? userData)
    {
        m_MachineData = null;
        m_LoadSerial++;
        m_BackToLobbyButton?.OnClick.RemoveListener(OnBackToLobby);
        base.OnClose(isShutdown, userData);
    }
}
