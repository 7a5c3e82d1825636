namespace Trovala.Framework.StateMachines;

/// <summary>
/// A state of a <see cref="Fsm{T}"/>. Hooks: init once when the machine is built, enter when it becomes
/// current, update every framework update while current, leave when another state takes over (or the machine
/// is shut down), destroy when the machine is destroyed.
/// </summary>
public abstract class FsmState<T> where T : class
{
    protected internal virtual void OnInit(IFsm<T> fsm) { }
    protected internal virtual void OnEnter(IFsm<T> fsm) { }
    protected internal virtual void OnUpdate(IFsm<T> fsm, float elapseSeconds, float realElapseSeconds) { }
    protected internal virtual void OnLeave(IFsm<T> fsm, bool isShutdown) { }
    protected internal virtual void OnDestroy(IFsm<T> fsm) { }

    /// <summary>Makes <typeparamref name="TState"/> current; allowed only from this state's update.</summary>
    protected void ChangeState<TState>(IFsm<T> fsm) where TState : FsmState<T> => ChangeState(fsm, typeof(TState));

    protected void ChangeState(IFsm<T> fsm, Type stateType)
    {
        if (fsm is not Fsm<T> machine) throw new FrameworkException("FSM is invalid.");
        if (stateType is null) throw new FrameworkException("State type is invalid.");
        if (!typeof(FsmState<T>).IsAssignableFrom(stateType))
            throw new FrameworkException($"State type '{stateType.FullName}' is invalid.");
        machine.ChangeStateFrom(this, stateType);
    }
}
