using Trovala.Framework;
using Trovala.Framework.Events;
using Trovala.Framework.Procedures;
using Trovala.Framework.Resources;
using Trovala.Framework.Scenes;
using Trovala.Framework.StateMachines;
using Trovala.Framework.UI;
using Trovala.Lobby.Forms;
using Trovala.Platform;
using Trovala.Shell.Forms;
using Trovala.Shell.GameData;
using Trovala.Shell.GameEvents;
using Trovala.Shell.Hub;
using Trovala.Toolkit.Utilities;

namespace Trovala.Shell.Procedures;

/// <summary>
/// Loads the chosen machine behind its loading form: downloads the machine's scene group when it is not ready,
/// loads the scene (whose machine object connects and logs in on its own) and waits, without a time-out, until the
/// machine is connected, logged in and its scene loaded. The player can always leave through the form's back
/// button (a quick exit); a failed download or scene load goes back to the lobby.
/// Each visit is a <see cref="MachineLoadTicket"/>: downloads and scene loads carry it, so a result that arrives
/// after the player has left is recognised (a late download is ignored, a late scene is unloaded) instead of
/// loading a machine nobody is waiting for.
/// </summary>
public sealed class ProcedureMachineLoad : ProcedureBase
{
    public const string AlreadyUpdatingWarning = "There is already a resource group '{0}' being updated.";
    public const string NoGroupWarning = "has no resource group '{0}',";
    public const string NoMachineWarning = "Machine '{0}' has no configuration entry; the player goes back to the lobby.";
    public const string CannotDownloadError = "Resource group '{0}' can not be downloaded in this resource mode.";
    public const string LateSceneInfo = "Machine scene '{0}' arrived after the player had left; it is unloaded.";

    private IFsm<IProcedureManager>? m_ProcedureOwner;
    private int m_OpenMachineId;
    private int? machineLoadingFormSerialId;
    private string m_MachineSceneName = "";
    private bool m_OnSFsServerConnection;
    private bool m_OnSfsServerRoomJoin;
    private bool m_OnLoadSceneSuccess;
    private bool m_OnLoadMachineSceneFailure;
    private bool m_IsLeaveMachine;
    private int taskAmount;
    private int finishTaskAmount;

    private MachineLoadTicket? m_Ticket;
    private int m_TicketSerial;
    private readonly Dictionary<string, List<MachineLoadTicket>> m_GroupWaiters = new(StringComparer.Ordinal);

    public int OpenMachineId => m_OpenMachineId;
    public string MachineSceneName => m_MachineSceneName;
    public int TaskAmount => taskAmount;
    public int FinishTaskAmount => finishTaskAmount;
    public bool IsConnected => m_OnSFsServerConnection;
    public bool IsLoggedIn => m_OnSfsServerRoomJoin;
    public bool IsSceneLoaded => m_OnLoadSceneSuccess;

    /// <summary>The visit in progress while this procedure is current, else null.</summary>
    public MachineLoadTicket? CurrentTicket => m_Ticket;

    // Scene results are followed for the procedure's whole life, not only while it is current: a scene that
    // finishes loading after the player left must still be seen, to be unloaded.
    protected override void OnInit(IFsm<IProcedureManager> procedureOwner)
    {
        base.OnInit(procedureOwner);
        GameEntry.Event!.Subscribe(LoadSceneSuccessEventArgs.EventId, OnLoadSceneSuccess);
        GameEntry.Event.Subscribe(LoadSceneFailureEventArgs.EventId, OnLoadSceneFailure);
    }

    protected override void OnDestroy(IFsm<IProcedureManager> procedureOwner)
    {
        GameEntry.Event?.Unsubscribe(LoadSceneSuccessEventArgs.EventId, OnLoadSceneSuccess);
        GameEntry.Event?.Unsubscribe(LoadSceneFailureEventArgs.EventId, OnLoadSceneFailure);
        m_GroupWaiters.Clear();
        base.OnDestroy(procedureOwner);
    }

    protected override void OnEnter(IFsm<IProcedureManager> procedureOwner)
    {
        base.OnEnter(procedureOwner);
        m_ProcedureOwner = procedureOwner;
        m_OnSFsServerConnection = false;
        m_OnSfsServerRoomJoin = false;
        m_OnLoadSceneSuccess = false;
        m_OnLoadMachineSceneFailure = false;
        m_IsLeaveMachine = false;
        taskAmount = 0;
        finishTaskAmount = 0;
        m_OpenMachineId = 0;
        m_MachineSceneName = "";

        var events = GameEntry.Event!;
        events.Subscribe(OpenUIFormSuccessEventArgs.EventId, OnOpenUIFormSuccess);
        events.Subscribe(OnLeaveMachineEventArgs.EventId, OnLeaveMachine);
        Events.instance.AddListener<ServerConnectionEvent>(this, OnServerConnection);
        Events.instance.AddListener<ServerLoginEvent>(this, OnServerLogin);
        Events.instance.AddListener<ServerConnectionLostEvent>(this, OnServerConnectionLost);

        m_OpenMachineId = procedureOwner.HasData(DataConst.machine_id) ? procedureOwner.GetData<VarInt32>(DataConst.machine_id) : 0;
        m_Ticket = new MachineLoadTicket(++m_TicketSerial, m_OpenMachineId);
        machineLoadingFormSerialId = GameEntry.UI!.OpenUIForm(EnumUIForm.LoadingMachineForm, this);
        AddTasks(2);
    }

    protected override void OnUpdate(IFsm<IProcedureManager> procedureOwner, float elapseSeconds, float realElapseSeconds)
    {
        base.OnUpdate(procedureOwner, elapseSeconds, realElapseSeconds);
        if (m_OnLoadMachineSceneFailure)
        {
            CloseLoadingForm();
            ChangeState<ProcedureLobbyBack>(procedureOwner);
            return;
        }
        if (m_IsLeaveMachine)
        {
            procedureOwner.SetData<VarBoolean>(ProcedureConst.isQuickExit, true);
            ChangeState<ProcedureMachineLeave>(procedureOwner);
            CloseLoadingForm();
            return;
        }
        if (m_Ticket is { } ticket) RetryWaiting(ticket);
        if (m_OnSFsServerConnection && m_OnSfsServerRoomJoin && m_OnLoadSceneSuccess)
        {
            if (m_Ticket is not null) m_Ticket.Completed = true;
            GameEntry.UI!.CloseAllLoadedUIForms();
            ChangeState<ProcedureMachineEnter>(procedureOwner);
        }
        TournamentTick.Run(elapseSeconds, realElapseSeconds);
    }

    protected override void OnLeave(IFsm<IProcedureManager> procedureOwner, bool isShutdown)
    {
        var events = GameEntry.Event;
        events?.Unsubscribe(OpenUIFormSuccessEventArgs.EventId, OnOpenUIFormSuccess);
        events?.Unsubscribe(OnLeaveMachineEventArgs.EventId, OnLeaveMachine);
        Events.instance.RemoveListener<ServerConnectionEvent>(this, OnServerConnection);
        Events.instance.RemoveListener<ServerLoginEvent>(this, OnServerLogin);
        Events.instance.RemoveListener<ServerConnectionLostEvent>(this, OnServerConnectionLost);
        if (m_Ticket is { Completed: false } left) left.Abandoned = true;
        m_Ticket = null;
        base.OnLeave(procedureOwner, isShutdown);
    }

    // ---- loading tasks --------------------------------------------------------------------------------------

    private void AddTasks(int amount)
    {
        taskAmount += amount;
        GameEntry.Event?.Fire(this, new LoadingAddTasksEventArgs(amount));
    }

    private void FinishOneTask()
    {
        finishTaskAmount++;
        GameEntry.Event?.Fire(this, new LoadingFinishTasksEventArgs(finishTaskAmount, taskAmount));
    }

    private void CloseLoadingForm()
    {
        if (machineLoadingFormSerialId is not { } serialId) return;
        machineLoadingFormSerialId = null;
        var ui = GameEntry.UI;
        if (ui is not null && (ui.HasUIForm(serialId) || ui.IsLoadingUIForm(serialId))) ui.CloseUIForm(serialId);
    }

    // ---- events -----------------------------------------------------------------------------------------------

    private void OnOpenUIFormSuccess(object sender, GameEventArgs e)
    {
        var ne = (OpenUIFormSuccessEventArgs)e;
        if (ne.UserData != this || m_OpenMachineId == 0 || m_Ticket is null) return;
        if (machineLoadingFormSerialId != ne.UIForm.SerialId) return;
        if (ne.UIForm.Logic is MachineLoadingForm loadingForm) loadingForm.SetMachineData(m_OpenMachineId);
        OpenMachineScenes(m_Ticket);
    }

    // The lobby-wide tournament connection raises the same connection events as the machine's own; it is pumped
    // only inside the procedures' tournament tick, so events raised during that tick are not the machine's.
    private void OnServerConnection(ServerConnectionEvent e)
    {
        if (TournamentTick.IsPumping || m_Ticket is null || m_OnSFsServerConnection) return;
        FinishOneTask();
        m_OnSFsServerConnection = true;
    }

    private void OnServerLogin(ServerLoginEvent e)
    {
        if (TournamentTick.IsPumping || m_Ticket is null || m_OnSfsServerRoomJoin) return;
        FinishOneTask();
        m_OnSfsServerRoomJoin = true;
    }

    // The machine's own connection lost ends the wait: the machine answers it with its disconnect dialog, which
    // sits in a group below the loading screens, so the loading form goes to let the player see it and leave
    // through it. A loss of the tournament connection keeps the form (and its back button): the machine may not
    // be there yet to show a dialog.
    private void OnServerConnectionLost(ServerConnectionLostEvent e)
    {
        if (TournamentTick.IsPumping || m_Ticket is null) return;
        CloseLoadingForm();
    }

    private void OnLeaveMachine(object sender, GameEventArgs e)
    {
        m_IsLeaveMachine = true;
        GameEntry.Analytics?.Event(AENConst.machine_back_lobby, MachineConst.game_id, m_OpenMachineId);
    }

    private void OnLoadSceneSuccess(object sender, GameEventArgs e)
    {
        var ne = (LoadSceneSuccessEventArgs)e;
        if (ne.UserData is not MachineLoadTicket ticket) return;
        if (ReferenceEquals(ticket, m_Ticket))
        {
            if (m_OnLoadSceneSuccess) return;
            FinishOneTask();
            m_OnLoadSceneSuccess = true;
            return;
        }
        Log.Info(LateSceneInfo, ne.SceneAssetName);
        var scene = GameEntry.Scene;
        if (scene is not null && scene.SceneIsLoaded(ne.SceneAssetName)) scene.UnloadScene(ne.SceneAssetName);
    }

    private void OnLoadSceneFailure(object sender, GameEventArgs e)
    {
        var ne = (LoadSceneFailureEventArgs)e;
        if (ne.UserData is MachineLoadTicket ticket && ReferenceEquals(ticket, m_Ticket)) m_OnLoadMachineSceneFailure = true;
    }

    // ---- scenes and groups --------------------------------------------------------------------------------------

    private void OpenMachineScenes(MachineLoadTicket ticket)
    {
        var machine = Qarn.Data.ConfigData?.GetMachinesDataById(ticket.MachineId);
        if (machine is null)
        {
            Log.Warning(NoMachineWarning, ticket.MachineId);
            m_OnLoadMachineSceneFailure = true;
            return;
        }
        AddTasks(1);
        m_MachineSceneName = machine.GetUtfString(DataConst.machine_sence) ?? "";
        ticket.SceneName = m_MachineSceneName;
        ticket.SceneAssetName = AssetUtility.GetSceneAsset(m_MachineSceneName);
        if (IsGroupReady(m_MachineSceneName)) LoadMachineScene(ticket);
        else DownloadGroup(ticket);
    }

    private static bool IsGroupReady(string groupName)
    {
        if (GameEntry.Base?.EditorResourceMode == true) return true;
        var resource = GameEntry.Resource!;
        var group = string.IsNullOrEmpty(groupName) ? null : resource.GetResourceGroup(groupName);
        if (group is null)
        {
            Log.Warning(NoGroupWarning, groupName);
            return false;
        }
        return group.Ready;
    }

    private void LoadMachineScene(MachineLoadTicket ticket)
    {
        ticket.WaitingForScene = false;
        var scene = GameEntry.Scene!;
        var asset = ticket.SceneAssetName;
        // The same scene from an earlier visit may still be loaded (its delayed unload pending) or still be
        // arriving (a load the player left): this visit loads its own copy once that one has gone.
        if (scene.SceneIsLoading(asset) || scene.SceneIsUnloading(asset))
        {
            ticket.WaitingForScene = true;
            return;
        }
        if (scene.SceneIsLoaded(asset))
        {
            ticket.WaitingForScene = true;
            var leave = GameEntry.Procedure?.GetProcedure<ProcedureMachineLeave>();
            if (leave is null || !leave.IsUnloadPending(asset)) scene.UnloadScene(asset);
            return;
        }
        scene.LoadScene(asset, Constant.AssetPriority.SceneAsset, ticket);
    }

    private void RetryWaiting(MachineLoadTicket ticket)
    {
        if (ticket.WaitingForScene) LoadMachineScene(ticket);
        else if (ticket.WaitingForGroup) DownloadGroup(ticket);
    }

    private void DownloadGroup(MachineLoadTicket ticket)
    {
        ticket.WaitingForGroup = false;
        var resource = GameEntry.Resource!;
        var name = ticket.SceneName;
        var updatable = resource.ResourceMode is ResourceMode.Updatable or ResourceMode.UpdatableWhilePlaying;
        if (!updatable || !resource.HasResourceGroup(name))
        {
            Log.Error(CannotDownloadError, name);
            FailDownload(ticket);
            return;
        }
        var updating = resource.UpdatingResourceGroup;
        if (updating is not null && updating.Name == name)
        {
            Log.Warning(AlreadyUpdatingWarning, name);
            if (m_GroupWaiters.TryGetValue(name, out var waiting)) waiting.Add(ticket);
            return;
        }
        if (updating is not null)
        {
            // A machine group nobody waits for any more is dropped; any other update is let finish first.
            if (m_GroupWaiters.TryGetValue(updating.Name, out var others) && !others.Any(t => ReferenceEquals(t, m_Ticket)))
            {
                resource.StopUpdateResources();
                m_GroupWaiters.Remove(updating.Name);
            }
            else
            {
                ticket.WaitingForGroup = true;
                return;
            }
        }
        m_GroupWaiters[name] = [ticket];
        resource.UpdateResources(name, (_, result) => OnGroupUpdated(name, result));
        GameEntry.Analytics?.Event(AENConst.machine_load_start, MachineConst.game_id, ticket.MachineId);
    }

    private void OnGroupUpdated(string name, bool result)
    {
        if (!m_GroupWaiters.Remove(name, out var waiters)) return;
        foreach (var ticket in waiters)
        {
            // A download that ends after the player left loads nothing.
            if (!ReferenceEquals(ticket, m_Ticket)) continue;
            if (result)
            {
                LoadMachineScene(ticket);
                GameEntry.Analytics?.Event(AENConst.machine_load_end, MachineConst.game_id, ticket.MachineId);
            }
            else
            {
                Log.Error("OnUpdateResourcesComplete  Scene---" + name + "Update resources complete with errors.");
                FailDownload(ticket);
            }
        }
    }

    private void FailDownload(MachineLoadTicket ticket)
    {
        if (!ReferenceEquals(ticket, m_Ticket)) return;
        m_OnLoadMachineSceneFailure = true;
        GameEntry.Analytics?.Event(AENConst.machine_load_failure, MachineConst.game_id, ticket.MachineId);
    }
}
