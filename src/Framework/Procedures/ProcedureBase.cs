using Trovala.Framework.StateMachines;

namespace Trovala.Framework.Procedures;

/// <summary>
/// A step of the application's run: a state of the procedure machine. Override the hooks; hand values to later
/// procedures through the machine's data (<c>procedureOwner.SetData&lt;VarInt32&gt;("machine_id", id)</c>) and
/// move on with <c>ChangeState&lt;TNext&gt;(procedureOwner)</c> from <see cref="OnUpdate"/> only.
/// </summary>
public abstract class ProcedureBase : FsmState<IProcedureManager>
{
    protected internal override void OnInit(IFsm<IProcedureManager> procedureOwner) { }
    protected internal override void OnEnter(IFsm<IProcedureManager> procedureOwner) { }
    protected internal override void OnUpdate(IFsm<IProcedureManager> procedureOwner, float elapseSeconds, float realElapseSeconds) { }
    protected internal override void OnLeave(IFsm<IProcedureManager> procedureOwner, bool isShutdown) { }
    protected internal override void OnDestroy(IFsm<IProcedureManager> procedureOwner) { }
}
