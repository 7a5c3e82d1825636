/*
 * Keeps the machines in a list, where owner type and name together identify one. Creating and
 * destroying change that list and mark it dirty; the update loop runs over a copy that is renewed
 * when marked, so states can create or destroy machines while the loop runs. Shutdown ends the
 * machines from newest to oldest.
 */
namespace Trovala.Framework.StateMachines;

/// <summary>
/// Owns the state machines (the procedure machine among them) and updates them once per framework update,
/// after the event pool has delivered, so a flag set by a handler is seen in the same frame.
/// </summary>
public sealed class FsmComponent : FrameworkComponent
{
    private readonly List<FsmBase> _fsms = new();
    private FsmBase[] _iteration = [];
    private bool _dirty;

    public override int Priority => 0;

    public int Count => _fsms.Count;

    public bool HasFsm<T>(string name = "") where T : class => Find(typeof(T), name) is not null;

    public IFsm<T>? GetFsm<T>(string name = "") where T : class => (IFsm<T>?)Find(typeof(T), name);

    public FsmBase[] GetAllFsms() => _fsms.ToArray();

    public IFsm<T> CreateFsm<T>(T owner, params FsmState<T>[] states) where T : class => CreateFsm("", owner, states);

    public IFsm<T> CreateFsm<T>(string name, T owner, params FsmState<T>[] states) where T : class =>
        CreateFsm(name, owner, (IEnumerable<FsmState<T>>)states);

    public IFsm<T> CreateFsm<T>(string name, T owner, IEnumerable<FsmState<T>> states) where T : class
    {
        if (Find(typeof(T), name) is not null)
            throw new FrameworkException($"Already exist FSM '{(string.IsNullOrEmpty(name) ? typeof(T).FullName : typeof(T).FullName + "." + name)}'.");
        var fsm = Fsm<T>.Create(name, owner, states);
        _fsms.Add(fsm);
        _dirty = true;
        return fsm;
    }

    public bool DestroyFsm<T>(string name = "") where T : class
    {
        var fsm = Find(typeof(T), name);
        return fsm is not null && Destroy(fsm);
    }

    public bool DestroyFsm<T>(IFsm<T> fsm) where T : class => fsm is FsmBase b && _fsms.Contains(b) && Destroy(b);

    private bool Destroy(FsmBase fsm)
    {
        // Removed before Shutdown runs the states' hooks, so a lookup from a hook no longer finds
        // the machine and its name is free again.
        _fsms.Remove(fsm);
        _dirty = true;
        fsm.Shutdown();
        return true;
    }

    private FsmBase? Find(Type ownerType, string name)
    {
        // A null name counts as the empty one, just as Fsm.Create stores it.
        name ??= "";
        foreach (var f in _fsms)
            if (f.OwnerType == ownerType && f.Name == name) return f;
        return null;
    }

    protected internal override void OnFrameworkUpdate(float elapseSeconds, float realElapseSeconds)
    {
        if (_dirty) { _iteration = _fsms.ToArray(); _dirty = false; }
        // A machine destroyed earlier in this pass is still in the copy, hence the check. One
        // created during the pass gets its first update in the next.
        foreach (var fsm in _iteration)
            if (!fsm.IsDestroyed) fsm.Update(elapseSeconds, realElapseSeconds);
    }

    protected internal override void OnFrameworkShutdown()
    {
        for (var i = _fsms.Count - 1; i >= 0; i--)
        {
            var fsm = _fsms[i];
            // A fault in one machine is reported and does not keep the others from being shut
            // down.
            try { fsm.Shutdown(); }
            catch (Exception e) { Framework.ReportFault(e, $"FSM '{fsm.FullName}' shutdown"); }
        }
        _fsms.Clear();
        _iteration = [];
    }
}
