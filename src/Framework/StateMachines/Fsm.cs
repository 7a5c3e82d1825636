/*
 * Runs one state object at a time for an owner and keeps named data that the states share. Create
 * registers and initialises the states, Start enters the first one, and Update then drives the
 * current state, which asks for a change through FsmState.ChangeState and so reaches
 * ChangeStateFrom. Shutdown leaves the current state, destroys them all and is final: the machine
 * cannot be started again. The base class gives the manager a view without the owner type and
 * holds the destroyed flag and the state time.
 */
namespace Trovala.Framework.StateMachines;

/// <summary>
/// A state machine whose states are objects of distinct classes. State changes happen only from the current
/// state's update, so event handlers and callbacks can only set flags or data that the update reads.
/// </summary>
public sealed class Fsm<T> : FsmBase, IFsm<T> where T : class
{
    private readonly Dictionary<Type, FsmState<T>> _states = new();
    private readonly List<FsmState<T>> _stateOrder = new();
    private readonly Dictionary<string, Variable> _data = new(StringComparer.Ordinal);
    /// <summary>
    /// True only while an Update call is inside OnUpdate; ChangeStateFrom reads it to refuse
    /// changes from elsewhere.
    /// </summary>
    private bool _inUpdate;

    private Fsm(string name, T owner) : base(name, typeof(T))
    {
        Owner = owner;
    }

    public static Fsm<T> Create(string name, T owner, IEnumerable<FsmState<T>> states)
    {
        if (owner is null) throw new FrameworkException("FSM owner is invalid.");
        var fsm = new Fsm<T>(name ?? "", owner);
        foreach (var state in states)
        {
            if (state is null) throw new FrameworkException("FSM states is invalid.");
            // States are keyed by their runtime class, so two instances of one class cannot share
            // a machine.
            var type = state.GetType();
            if (fsm._states.ContainsKey(type))
                throw new FrameworkException($"FSM '{fsm.FullName}' state '{type.FullName}' is already exist.");
            fsm._states.Add(type, state);
            fsm._stateOrder.Add(state);
        }
        if (fsm._states.Count == 0) throw new FrameworkException("FSM states is invalid.");
        // Runs after all the states are registered, so that a state's OnInit can look up any
        // other.
        foreach (var state in fsm._stateOrder) state.OnInit(fsm);
        return fsm;
    }

    public T Owner { get; }
    public override int FsmStateCount => _states.Count;
    public override bool IsRunning => CurrentState is not null;
    public override bool IsDestroyed => Destroyed;
    public FsmState<T>? CurrentState { get; private set; }
    public override string? CurrentStateName => CurrentState?.GetType().FullName;
    public override float CurrentStateTime => StateTime;

    public void Start<TState>() where TState : FsmState<T> => Start(typeof(TState));

    public void Start(Type stateType)
    {
        if (IsRunning) throw new FrameworkException("FSM is running, can not start again.");
        CheckAlive();
        var state = GetState(stateType) ?? throw new FrameworkException(
            $"FSM '{FullName}' can not start state '{stateType?.FullName}' which is not exist.");
        // Time and current state are set before OnEnter, which therefore sees the machine running
        // in the new state at time 0.
        StateTime = 0f;
        CurrentState = state;
        state.OnEnter(this);
    }

    public bool HasState<TState>() where TState : FsmState<T> => _states.ContainsKey(typeof(TState));
    public bool HasState(Type stateType) => stateType is not null && _states.ContainsKey(stateType);
    public TState? GetState<TState>() where TState : FsmState<T> => (TState?)GetState(typeof(TState));
    /// <summary>
    /// Matches the exact class: asking for a base class of a registered state gives null, as do an
    /// unknown and a null type.
    /// </summary>
    public FsmState<T>? GetState(Type stateType) =>
        stateType is not null && _states.TryGetValue(stateType, out var s) ? s : null;
    public FsmState<T>[] GetAllStates() => _stateOrder.ToArray();

    public bool HasData(string name) => _data.ContainsKey(CheckName(name));

    /// <summary>
    /// A missing name gives null, but a value of another type makes the cast throw.
    /// </summary>
    public TData? GetData<TData>(string name) where TData : Variable => (TData?)GetData(name);

    public Variable? GetData(string name) => _data.TryGetValue(CheckName(name), out var v) ? v : null;

    public void SetData<TData>(string name, TData data) where TData : Variable => SetData(name, (Variable)data);

    public void SetData(string name, Variable data) => _data[CheckName(name)] = data;

    public bool RemoveData(string name) => _data.Remove(CheckName(name));

    /// <summary>
    /// The caller must be the current state, so once another state has taken over, the rest of the
    /// old one's update cannot change again. A change made by the new state's OnEnter passes,
    /// because that state is current by then and the update is still running.
    /// </summary>
    internal void ChangeStateFrom(FsmState<T> caller, Type stateType)
    {
        CheckAlive();
        if (!_inUpdate || !ReferenceEquals(caller, CurrentState))
            throw new FrameworkException("A state machine changes state only from its current state's update.");
        // Looked up before OnLeave, so an unknown target throws with the current state untouched.
        var next = GetState(stateType) ?? throw new FrameworkException(
            $"FSM '{FullName}' can not change state to '{stateType.FullName}' which is not exist.");
        // OnLeave still sees the old state as current, with its full time. The new state gets its
        // first OnUpdate in the next Update call.
        CurrentState!.OnLeave(this, false);
        StateTime = 0f;
        CurrentState = next;
        next.OnEnter(this);
    }

    internal override void Update(float elapseSeconds, float realElapseSeconds)
    {
        if (CurrentState is null || Destroyed) return;
        StateTime += elapseSeconds;
        _inUpdate = true;
        // The flag is cleared even if the state throws; otherwise changes would be accepted
        // outside an update afterwards.
        try { CurrentState.OnUpdate(this, elapseSeconds, realElapseSeconds); }
        finally { _inUpdate = false; }
    }

    internal override void Shutdown()
    {
        if (Destroyed) return;
        // Set first, so that a second call returns at once and a state change from OnLeave is
        // refused.
        Destroyed = true;
        try
        {
            CurrentState?.OnLeave(this, true);
        }
        finally
        {
            // Runs even if OnLeave throws, so the states are still destroyed before the exception
            // goes on.
            foreach (var state in _stateOrder) state.OnDestroy(this);
            CurrentState = null;
            StateTime = 0f;
            _data.Clear();
        }
    }

    private void CheckAlive()
    {
        if (Destroyed) throw new FrameworkException($"FSM '{FullName}' is destroyed.");
    }

    private static string CheckName(string name) =>
        string.IsNullOrEmpty(name) ? throw new FrameworkException("Data name is invalid.") : name;
}

/// <summary>What the state-machine manager needs of any machine, whatever its owner type.</summary>
public abstract class FsmBase
{
    protected FsmBase(string name, Type ownerType)
    {
        Name = name;
        OwnerType = ownerType;
    }

    public string Name { get; }
    public Type OwnerType { get; }
    /// <summary>
    /// An owner type Game.Player and the name "Move" give "Game.Player.Move"; an empty name gives
    /// the type name alone.
    /// </summary>
    public string FullName => string.IsNullOrEmpty(Name) ? OwnerType.FullName ?? OwnerType.Name : $"{OwnerType.FullName}.{Name}";
    public abstract int FsmStateCount { get; }
    public abstract bool IsRunning { get; }
    public abstract bool IsDestroyed { get; }
    public abstract string? CurrentStateName { get; }
    public abstract float CurrentStateTime { get; }

    protected bool Destroyed;
    protected float StateTime;

    internal abstract void Update(float elapseSeconds, float realElapseSeconds);
    internal abstract void Shutdown();
}
