/*
 * Starts the resource component on entry and watches a flag: the completion callback only sets it,
 * and the next OnUpdate that sees it set makes the switch to ProcedurePreload.
 */
using Trovala.Framework.Procedures;
using Trovala.Framework.StateMachines;
using Trovala.Shell.Hub;

namespace Trovala.Shell.Procedures;

/// <summary>Package mode: lets the resource component read the shipped resources, then goes to the preload.</summary>
public sealed class ProcedureInitResources : ProcedureBase
{
    private bool initResourceComplete;

    protected override void OnEnter(IFsm<IProcedureManager> procedureOwner)
    {
        base.OnEnter(procedureOwner);
        // Cleared before the call, because a callback that ran inside InitResources would
        // otherwise have its result wiped.
        initResourceComplete = false;
        GameEntry.Resource!.InitResources(() => initResourceComplete = true);
    }

    protected override void OnUpdate(IFsm<IProcedureManager> procedureOwner, float elapseSeconds, float realElapseSeconds)
    {
        base.OnUpdate(procedureOwner, elapseSeconds, realElapseSeconds);
        if (initResourceComplete) ChangeState<ProcedurePreload>(procedureOwner);
    }
}
