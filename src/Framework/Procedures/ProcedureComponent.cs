using Trovala.Framework.StateMachines;

namespace Trovala.Framework.Procedures;

/// <summary>
/// Runs the application's procedures. The procedure classes and the entrance procedure are configuration
/// (<see cref="AddProcedure{T}"/>, <see cref="SetEntrance{T}"/>); fresh instances are made each time the
/// framework is built. The machine starts at the first framework update, once every component and the start
/// scene have had their creation hooks, so the entrance procedure can rely on them.
/// </summary>
public sealed class ProcedureComponent : FrameworkComponent, IProcedureManager
{
    private readonly List<Type> _procedureTypes = new();
    private Type? _entrance;
    private IFsm<IProcedureManager>? _fsm;
    private bool _started;

    public override int Priority => 5;

    public IReadOnlyList<Type> ProcedureTypes => _procedureTypes;
    public Type? EntranceProcedureType => _entrance;

    /// <summary>The procedure machine; null until the framework's first update.</summary>
    public IFsm<IProcedureManager>? ProcedureFsm => _fsm;

    public ProcedureBase? CurrentProcedure => _fsm?.CurrentState as ProcedureBase;
    public float CurrentProcedureTime => _fsm?.CurrentStateTime ?? 0f;

    public ProcedureComponent AddProcedure<T>() where T : ProcedureBase, new() => AddProcedure(typeof(T));

    public ProcedureComponent AddProcedure(Type procedureType)
    {
        if (_started) throw new FrameworkException("Procedures can be added only before the procedure machine starts.");
        if (procedureType is null || !typeof(ProcedureBase).IsAssignableFrom(procedureType) || procedureType.IsAbstract)
            throw new FrameworkException($"Procedure type '{procedureType?.FullName}' is invalid.");
        if (!_procedureTypes.Contains(procedureType)) _procedureTypes.Add(procedureType);
        return this;
    }

    public ProcedureComponent SetEntrance<T>() where T : ProcedureBase, new() => SetEntrance(typeof(T));

    public ProcedureComponent SetEntrance(Type procedureType)
    {
        AddProcedure(procedureType);
        _entrance = procedureType;
        return this;
    }

    public bool HasProcedure<T>() where T : ProcedureBase => _fsm?.HasState<T>() ?? _procedureTypes.Contains(typeof(T));

    public ProcedureBase? GetProcedure(Type procedureType) => _fsm?.GetState(procedureType) as ProcedureBase;

    public T? GetProcedure<T>() where T : ProcedureBase => _fsm?.GetState<T>();

    protected internal override void OnFrameworkUpdate(float elapseSeconds, float realElapseSeconds)
    {
        if (_started) return;
        _started = true;
        if (_procedureTypes.Count == 0) return;
        if (_entrance is null) throw new FrameworkException("Entrance procedure is invalid.");
        var states = new List<FsmState<IProcedureManager>>();
        foreach (var type in _procedureTypes)
        {
            ProcedureBase? procedure;
            try { procedure = Activator.CreateInstance(type) as ProcedureBase; }
            catch (Exception e) { throw new FrameworkException($"Can not create procedure instance '{type.FullName}'.", e); }
            states.Add(procedure ?? throw new FrameworkException($"Can not create procedure instance '{type.FullName}'."));
        }
        _fsm = Require<FsmComponent>().CreateFsm<IProcedureManager>("", this, states);
        _fsm.Start(_entrance);
    }

    protected internal override void OnFrameworkShutdown()
    {
        if (_fsm is null) return;
        Framework.Get<FsmComponent>()?.DestroyFsm(_fsm);
        _fsm = null;
    }
}
