using Trovala.Framework.Procedures;
using Trovala.Framework.Resources;
using Trovala.Framework.StateMachines;
using Trovala.Platform;
using Trovala.Shell.Hub;

namespace Trovala.Shell.Procedures;

/// <summary>
/// Fetches the platform settings once and then picks the resource path: editor mode goes straight to the preload,
/// package mode initialises the shipped resources, any other mode checks for a forced update and hot updates.
/// A failed fetch leaves the start-up here behind the status screen; nothing retries it.
/// </summary>
public sealed class ProcedureGetSSettings : ProcedureBase
{
    private bool m_OnGetSettingsSuccess;

    protected override void OnEnter(IFsm<IProcedureManager> procedureOwner)
    {
        base.OnEnter(procedureOwner);
        m_OnGetSettingsSuccess = false;
        Qarn.Apis.GetSettingsApi.Get().OnResponse(success =>
        {
            if (success) m_OnGetSettingsSuccess = true;
        });
    }

    protected override void OnUpdate(IFsm<IProcedureManager> procedureOwner, float elapseSeconds, float realElapseSeconds)
    {
        base.OnUpdate(procedureOwner, elapseSeconds, realElapseSeconds);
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
