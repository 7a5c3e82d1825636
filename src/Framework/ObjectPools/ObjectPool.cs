/*
 * Lends registered objects out by name and discards idle ones when the pool is over capacity or
 * they have expired. Each object sits in one Slot that is reachable both by name, for spawning,
 * and by target, for returning and settings; the two indexes must change together. Register adds
 * to both and Discard removes from both. Spawn and Unspawn move the slot's use count, and the
 * release paths gather idle candidates, let a filter choose and pass the choice to Discard.
 * Nothing here takes a lock, so callers must not use a pool from several threads at once.
 */
namespace Trovala.Framework.ObjectPools;

internal abstract class ObjectPoolBase : IObjectPoolBase
{
    protected ObjectPoolBase(string name) => Name = name ?? "";

    public string Name { get; }
    public abstract Type ObjectType { get; }
    public string FullName => string.IsNullOrEmpty(Name) ? ObjectType.FullName! : $"{ObjectType.FullName}.{Name}";
    public abstract int Count { get; }
    public abstract int CanReleaseCount { get; }
    public abstract bool AllowMultiSpawn { get; }
    public abstract float AutoReleaseInterval { get; set; }
    public abstract int Capacity { get; set; }
    public abstract float ExpireTime { get; set; }
    public abstract int Priority { get; set; }
    public abstract void Release();
    public abstract void Release(int toReleaseCount);
    public abstract void ReleaseAllUnused();
    internal abstract void Update(float realElapseSeconds);
    internal abstract void Shutdown();
}

internal sealed class ObjectPool<T> : ObjectPoolBase, IObjectPool<T> where T : ObjectBase
{
    /// <summary>
    /// Pairs an object with its number of current users. In a single-spawn pool the count stays at
    /// 0 or 1; in a multi-spawn pool it rises with each Spawn and the object is idle again only at
    /// 0.
    /// </summary>
    private sealed class Slot
    {
        public required T Object;
        public int SpawnCount;
        public bool IsInUse => SpawnCount > 0;
    }

    private readonly Dictionary<string, List<Slot>> _byName = new(StringComparer.Ordinal);
    /// <summary>
    /// Compares targets by reference, so two distinct targets that are Equal can both be
    /// registered, and a target that changes its hash code is still found.
    /// </summary>
    private readonly Dictionary<object, Slot> _byTarget = new(ReferenceEqualityComparer.Instance);
    private readonly bool _allowMultiSpawn;
    private int _capacity;
    private float _expireTime;
    /// <summary>
    /// Real seconds gathered since the last release pass. Manual passes reset it too, which
    /// postpones the next automatic one.
    /// </summary>
    private float _autoReleaseTime;

    public ObjectPool(string name, bool allowMultiSpawn, float autoReleaseInterval, int capacity, float expireTime, int priority)
        : base(name)
    {
        _allowMultiSpawn = allowMultiSpawn;
        AutoReleaseInterval = autoReleaseInterval;
        // The Capacity and ExpireTime setters validate and may call Release; the pool is still
        // empty here, so that pass discards nothing.
        Capacity = capacity;
        ExpireTime = expireTime;
        Priority = priority;
    }

    public override Type ObjectType => typeof(T);
    public override int Count => _byTarget.Count;
    public override int CanReleaseCount => CandidatesForRelease().Count;
    public override bool AllowMultiSpawn => _allowMultiSpawn;
    public override float AutoReleaseInterval { get; set; }

    public override int Capacity
    {
        get => _capacity;
        set
        {
            if (value < 0) throw new FrameworkException("Capacity is invalid.");
            if (_capacity == value) return;
            _capacity = value;
            // Applies a lower capacity at once: with 10 objects and a new capacity of 8, the pass
            // asks for 2 to go.
            Release();
        }
    }

    public override float ExpireTime
    {
        get => _expireTime;
        set
        {
            if (value < 0f) throw new FrameworkException("ExpireTime is invalid.");
            if (_expireTime == value) return;
            _expireTime = value;
            Release();
        }
    }

    public override int Priority { get; set; }

    public void Register(T obj, bool spawned)
    {
        if (obj is null) throw new FrameworkException("Object is invalid.");
        if (_byTarget.ContainsKey(obj.Target))
            throw new FrameworkException($"Target '{obj.Name}' is already registered in object pool '{FullName}'.");
        // An object registered as spawned starts with one user, who must return it through Unspawn
        // like any other borrower.
        var slot = new Slot { Object = obj, SpawnCount = spawned ? 1 : 0 };
        if (!_byName.TryGetValue(obj.Name, out var list)) _byName[obj.Name] = list = new List<Slot>(1);
        list.Add(slot);
        _byTarget.Add(obj.Target, slot);
        obj.LastUseTime = ObjectPoolClock.Now;
        if (spawned) obj.OnSpawn();
        // Going over capacity triggers a pass straight away. An object registered as not spawned
        // is a candidate itself, so with capacity 0 it can be discarded before this method
        // returns.
        if (Count > _capacity) Release();
    }

    public bool CanSpawn() => CanSpawn("");

    public bool CanSpawn(string name) => FindSpawnable(name ?? "") is not null;

    public T? Spawn() => Spawn("");

    public T? Spawn(string name)
    {
        var slot = FindSpawnable(name ?? "");
        if (slot is null) return null;
        slot.SpawnCount++;
        slot.Object.LastUseTime = ObjectPoolClock.Now;
        slot.Object.OnSpawn();
        return slot.Object;
    }

    /// <summary>
    /// Takes the first fitting slot in registration order. A multi-spawn pool therefore keeps
    /// lending the first object of a name, while a single-spawn pool skips those in use and gives
    /// null when none is idle.
    /// </summary>
    private Slot? FindSpawnable(string name)
    {
        if (!_byName.TryGetValue(name, out var list)) return null;
        foreach (var s in list)
            if (_allowMultiSpawn || !s.IsInUse) return s;
        return null;
    }

    public void Unspawn(T obj)
    {
        if (obj is null) throw new FrameworkException("Object is invalid.");
        Unspawn(obj.Target);
    }

    public void Unspawn(object target)
    {
        var slot = GetSlot(target);
        // A count of 0 means the object is not lent out, so returning it once too often throws
        // instead of driving the count negative.
        if (slot.SpawnCount <= 0) throw new FrameworkException($"Object '{slot.Object.Name}' spawn count is less than 0.");
        slot.SpawnCount--;
        slot.Object.LastUseTime = ObjectPoolClock.Now;
        slot.Object.OnUnspawn();
        // While over capacity, the last return starts a pass that may discard this very object, so
        // the caller must not touch it after Unspawn.
        if (Count > _capacity && slot.SpawnCount == 0) Release();
    }

    public void SetLocked(T obj, bool locked) => SetLocked((object)obj.Target, locked);
    public void SetLocked(object target, bool locked) => GetSlot(target).Object.Locked = locked;
    public void SetPriority(T obj, int priority) => SetPriority((object)obj.Target, priority);
    public void SetPriority(object target, int priority) => GetSlot(target).Object.Priority = priority;

    public bool ReleaseObject(T obj) => ReleaseObject((object)obj.Target);

    public bool ReleaseObject(object target)
    {
        if (target is null) throw new FrameworkException("Target is invalid.");
        if (!_byTarget.TryGetValue(target, out var slot)) return false;
        // Returns false, without throwing, for an object that is lent out, locked or refusing
        // release; capacity and expiry play no part here.
        if (slot.IsInUse || slot.Object.Locked || !slot.Object.CustomCanReleaseFlag) return false;
        Discard(slot, false);
        return true;
    }

    /// <summary>
    /// Below capacity the count is negative and is raised to 0 later, so only expired objects go.
    /// </summary>
    public override void Release() => Release(Count - _capacity, DefaultFilter);

    public override void Release(int toReleaseCount) => Release(toReleaseCount, DefaultFilter);

    public void Release(int toReleaseCount, ReleaseObjectFilterCallback<T> filter)
    {
        if (filter is null) throw new FrameworkException("Release object filter callback is invalid.");
        _autoReleaseTime = 0f;
        if (toReleaseCount < 0) toReleaseCount = 0;
        // An expire time of float.MaxValue means no expiry: the limit becomes double.MinValue,
        // which no use time can reach. Otherwise, at clock 100 with expire time 60, objects last
        // used at 40 or earlier have expired.
        var expireBefore = _expireTime < float.MaxValue ? ObjectPoolClock.Now - _expireTime : double.MinValue;
        var candidates = CandidatesForRelease();
        var chosen = filter(candidates, toReleaseCount, expireBefore);
        // The use count is checked again because a custom filter chose the list, and the release
        // hook of an earlier object may have spawned a later one.
        foreach (var obj in chosen)
            if (_byTarget.TryGetValue(obj.Target, out var slot) && !slot.IsInUse) Discard(slot, false);
    }

    public override void ReleaseAllUnused()
    {
        _autoReleaseTime = 0f;
        foreach (var obj in CandidatesForRelease())
            if (_byTarget.TryGetValue(obj.Target, out var slot)) Discard(slot, false);
    }

    internal override void Update(float realElapseSeconds)
    {
        _autoReleaseTime += realElapseSeconds;
        // The timer is reset inside Release, not here, so every kind of pass restarts the
        // interval.
        if (_autoReleaseTime < AutoReleaseInterval) return;
        Release();
    }

    internal override void Shutdown()
    {
        // Discards everything, including objects in use, locked or refusing release. The values
        // are copied first because Discard removes entries from the dictionary being walked.
        foreach (var slot in _byTarget.Values.ToArray()) Discard(slot, true);
        _byName.Clear();
        _byTarget.Clear();
    }

    private Slot GetSlot(object target)
    {
        if (target is null) throw new FrameworkException("Target is invalid.");
        return _byTarget.TryGetValue(target, out var slot)
            ? slot
            : throw new FrameworkException($"Can not find target in object pool '{FullName}'.");
    }

    private List<T> CandidatesForRelease()
    {
        // A new list each time, so filters may reorder it and Discard may change the indexes while
        // the result is walked.
        var list = new List<T>();
        foreach (var slot in _byTarget.Values)
            if (!slot.IsInUse && !slot.Object.Locked && slot.Object.CustomCanReleaseFlag) list.Add(slot.Object);
        return list;
    }

    private void Discard(Slot slot, bool isShutdown)
    {
        var obj = slot.Object;
        // Both index entries must go before the object is released: ReferencePool.Release calls
        // Clear, which wipes the Target and Name used as keys. It also means the object can no
        // longer be spawned while its Release hook runs.
        _byTarget.Remove(obj.Target);
        if (_byName.TryGetValue(obj.Name, out var list))
        {
            list.Remove(slot);
            if (list.Count == 0) _byName.Remove(obj.Name);
        }
        obj.Release(isShutdown);
        ReferencePool.Release(obj);
    }

    // Expired objects always go; beyond them, the lowest priority and then the longest idle make room.
    private static List<T> DefaultFilter(List<T> candidates, int toReleaseCount, double expireBefore)
    {
        var result = new List<T>();
        var rest = new List<T>();
        foreach (var c in candidates)
            if (c.LastUseTime <= expireBefore) result.Add(c); else rest.Add(c);
        // Expired objects count towards the request: asked for 5 with 3 expired, only 2 more are
        // taken from the rest. With 5 or more expired, all of them go and nothing else does.
        toReleaseCount -= result.Count;
        if (toReleaseCount > 0)
        {
            rest.Sort(static (a, b) => a.Priority != b.Priority ? a.Priority.CompareTo(b.Priority) : a.LastUseTime.CompareTo(b.LastUseTime));
            result.AddRange(rest.Take(toReleaseCount));
        }
        return result;
    }
}
