using Trovala.Framework;
using Trovala.Framework.Procedures;
using Trovala.Framework.StateMachines;
using Trovala.Shell.Hub;

namespace Trovala.Shell.Procedures;

/// <summary>
/// Leaves a machine: closes the forms (not on a quick exit, where the loading form is already gone), and unloads
/// the machine scenes loaded at this moment 400 ms later, by which time the next procedure is current. A scene the
/// next procedure starts to load is not in that list and stays.
/// </summary>
public sealed partial class ProcedureMachineLeave : ProcedureBase
{
    private EnumLeaveMode m_LeaveMode;
    private readonly HashSet<string> m_PendingUnload = new(StringComparer.Ordinal);

    public EnumLeaveMode LeaveMode => m_LeaveMode;

    /// <summary>Whether a scene is waiting for its delayed unload (a new load of it waits until it has gone).</summary>
    public bool IsUnloadPending(string sceneAssetName) => m_PendingUnload.Contains(sceneAssetName);

    protected override void OnEnter(IFsm<IProcedureManager> procedureOwner)
    {
        base.OnEnter(procedureOwner);
        m_LeaveMode = EnumLeaveMode.BackToLobby;
        if (procedureOwner.HasData(ProcedureConst.isQuickExit))
        {
            m_LeaveMode = EnumLeaveMode.QuickExit;
            CloseMachineScenes();
            procedureOwner.RemoveData(ProcedureConst.isQuickExit);
        }
        else if (procedureOwner.HasData(ProcedureConst.isChangeMachine))
        {
            m_LeaveMode = EnumLeaveMode.ChangeMachine;
            GameEntry.UI!.CloseAllLoadedUIForms();
            CloseMachineScenes();
            procedureOwner.RemoveData(ProcedureConst.isChangeMachine);
        }
        else
        {
            GameEntry.UI!.CloseAllLoadedUIForms();
            CloseMachineScenes();
        }
    }

    protected override void OnUpdate(IFsm<IProcedureManager> procedureOwner, float elapseSeconds, float realElapseSeconds)
    {
        base.OnUpdate(procedureOwner, elapseSeconds, realElapseSeconds);
        if (m_LeaveMode == EnumLeaveMode.ChangeMachine) ChangeState<ProcedureMachineLoad>(procedureOwner);
        else ChangeState<ProcedureLobbyBack>(procedureOwner);
    }

    private void CloseMachineScenes()
    {
        var scene = GameEntry.Scene!;
        var names = scene.GetLoadedSceneAssetNames();
        if (names.Length == 0) return;
        foreach (var name in names) m_PendingUnload.Add(name);
        ProcedureDelay.AfterRealSeconds(ProcedureDelay.LeaveDelaySeconds, () =>
        {
            foreach (var name in names)
            {
                m_PendingUnload.Remove(name);
                // A scene may have gone meanwhile (a restart, another unload); only what is still loaded is unloaded.
                if (scene.IsAlive && scene.SceneIsLoaded(name)) scene.UnloadScene(name);
            }
        });
    }

    protected override void OnDestroy(IFsm<IProcedureManager> procedureOwner)
    {
        m_PendingUnload.Clear();
        base.OnDestroy(procedureOwner);
    }
}
