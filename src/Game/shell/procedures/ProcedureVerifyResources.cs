using Trovala.Framework.Procedures;
using Trovala.Framework.StateMachines;
using Trovala.Shell.Hub;

namespace Trovala.Shell.Procedures;

/// <summary>Checks the stored resources against the local list (bad files are removed); the result does not stop the start-up.</summary>
public sealed class ProcedureVerifyResources : ProcedureBase
{
    private bool m_VerifyResourcesComplete;

    protected override void OnEnter(IFsm<IProcedureManager> procedureOwner)
    {
        base.OnEnter(procedureOwner);
        m_VerifyResourcesComplete = false;
        GameEntry.Resource!.VerifyResources(_ => m_VerifyResourcesComplete = true);
    }

    protected override void OnUpdate(IFsm<IProcedureManager> procedureOwner, float elapseSeconds, float realElapseSeconds)
    {
        base.OnUpdate(procedureOwner, elapseSeconds, realElapseSeconds);
        if (m_VerifyResourcesComplete) ChangeState<ProcedureCheckResources>(procedureOwner);
    }
}
