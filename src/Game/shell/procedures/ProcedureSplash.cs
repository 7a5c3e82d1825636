using Trovala.Framework.Procedures;
using Trovala.Framework.StateMachines;

namespace Trovala.Shell.Procedures;

/// <summary>No splash is shown: the step only passes on to the settings fetch.</summary>
public sealed class ProcedureSplash : ProcedureBase
{
    protected override void OnUpdate(IFsm<IProcedureManager> procedureOwner, float elapseSeconds, float realElapseSeconds)
    {
        base.OnUpdate(procedureOwner, elapseSeconds, realElapseSeconds);
        ChangeState<ProcedureGetSSettings>(procedureOwner);
    }
}
