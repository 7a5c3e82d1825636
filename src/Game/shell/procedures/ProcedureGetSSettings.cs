using Trovala.Framework.Procedures;
using Trovala.Framework.Resources;
using Trovala.Framework.StateMachines;
using Trovala.Platform;
using Trovala.Shell.Hub;

namespace Trovala.Shell.Procedures;

/// <summary>
/// Fetches the platform settings and then picks the resource path: editor mode goes straight to the preload,
/// package mode initialises the shipped resources, any other mode checks for a forced update and hot updates.
/// A failed fetch opens the network dialog behind which the start-up waits; its button fetches again.
/// </summary>
public sealed class ProcedureGetSSettings : ProcedureBase
{
    private readonly StartupNetworkDialog m_NetworkDialog = new();
    private bool m_OnGetSettingsSuccess;
    private bool m_WaitingForAddress;
    private int m_Attempt;

    /// <summary>The network dialog of this step.</summary>
    public StartupNetworkDialog NetworkDialog => m_NetworkDialog;

    protected override void OnEnter(IFsm<IProcedureManager> procedureOwner)
    {
        base.OnEnter(procedureOwner);
        m_OnGetSettingsSuccess = false;
        m_NetworkDialog.Reset();
        // The embedded platform may still be starting; its address comes in a later frame.
        m_WaitingForAddress = Qarn.Settings.IsBaseUrlPending;
        if (!m_WaitingForAddress) Fetch();
    }

    protected override void OnLeave(IFsm<IProcedureManager> procedureOwner, bool isShutdown)
    {
        m_NetworkDialog.Reset();
        base.OnLeave(procedureOwner, isShutdown);
    }

    private void Fetch()
    {
        var attempt = ++m_Attempt;
        var api = Qarn.Apis.GetSettingsApi;
        api.Get().OnResponse(success =>
        {
            if (attempt != m_Attempt || !ReferenceEquals(GameEntry.Procedure?.CurrentProcedure, this)) return;
            if (success) m_OnGetSettingsSuccess = true;
            else m_NetworkDialog.Fail(nameof(ProcedureGetSSettings), api.LastFailure, Retry);
        });
    }

    private void Retry()
    {
        if (ReferenceEquals(GameEntry.Procedure?.CurrentProcedure, this) && !m_OnGetSettingsSuccess) Fetch();
    }

    protected override void OnUpdate(IFsm<IProcedureManager> procedureOwner, float elapseSeconds, float realElapseSeconds)
    {
        base.OnUpdate(procedureOwner, elapseSeconds, realElapseSeconds);
        if (m_WaitingForAddress && !Qarn.Settings.IsBaseUrlPending)
        {
            m_WaitingForAddress = false;
            Fetch();
        }
        m_NetworkDialog.Update();
        if (m_OnGetSettingsSuccess) SwitchMode(procedureOwner);
    }

    private void SwitchMode(IFsm<IProcedureManager> procedureOwner)
    {
        if (GameEntry.Base?.EditorResourceMode == true)
        {
            ChangeState<ProcedurePreload>(procedureOwner);
            return;
        }
        if (GameEntry.Resource?.ResourceMode == ResourceMode.Package)
        {
            ChangeState<ProcedureInitResources>(procedureOwner);
            return;
        }
        ChangeState<ProcedureCheckForceUpdateVersion>(procedureOwner);
    }
}
