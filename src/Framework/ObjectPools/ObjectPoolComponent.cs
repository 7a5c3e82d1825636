/*
 * Owns the pools, keyed by object type and name, with a second list that keeps them in creation
 * order. Both Create overload pairs lead to one private method that fills the two collections, and
 * DestroyObjectPool empties both and shuts the pool down, so they hold the same pools. The
 * framework update passes real time to each pool, which decides for itself when to release.
 * Framework shutdown goes through the pools from newest to oldest.
 */
namespace Trovala.Framework.ObjectPools;

/// <summary>
/// The object-pool manager: creates and finds pools by object type and name, ticks their automatic release
/// on real time and releases everything at shutdown.
/// </summary>
public sealed class ObjectPoolComponent : FrameworkComponent
{
    public const int DefaultCapacity = int.MaxValue;
    public const float DefaultExpireTime = float.MaxValue;
    public const int DefaultPriority = 0;

    /// <summary>
    /// The key holds the exact type argument, so a pool made for a derived type is not found by
    /// asking for its base type. A null name is turned into "" before each lookup.
    /// </summary>
    private readonly Dictionary<(Type, string), ObjectPoolBase> _pools = new();
    private readonly List<ObjectPoolBase> _order = new();

    public override int Priority => 30;

    public int Count => _pools.Count;

    public bool HasObjectPool<T>(string name = "") where T : ObjectBase => _pools.ContainsKey((typeof(T), name ?? ""));

    public IObjectPool<T>? GetObjectPool<T>(string name = "") where T : ObjectBase =>
        _pools.TryGetValue((typeof(T), name ?? ""), out var p) ? (IObjectPool<T>)p : null;

    public IObjectPoolBase[] GetAllObjectPools() => _order.ToArray<IObjectPoolBase>();

    /// <summary>
    /// The expire time doubles as the release interval. With 60 seconds, an object returned just
    /// after one pass is not yet expired at the next, so it may stay idle for nearly 120 seconds.
    /// With the default of float.MaxValue, automatic passes practically never come.
    /// </summary>
    public IObjectPool<T> CreateSingleSpawnObjectPool<T>(string name = "", int capacity = DefaultCapacity,
        float expireTime = DefaultExpireTime, int priority = DefaultPriority) where T : ObjectBase =>
        Create<T>(name, false, expireTime, capacity, expireTime, priority);

    public IObjectPool<T> CreateSingleSpawnObjectPool<T>(string name, float autoReleaseInterval, int capacity,
        float expireTime, int priority) where T : ObjectBase =>
        Create<T>(name, false, autoReleaseInterval, capacity, expireTime, priority);

    public IObjectPool<T> CreateMultiSpawnObjectPool<T>(string name = "", int capacity = DefaultCapacity,
        float expireTime = DefaultExpireTime, int priority = DefaultPriority) where T : ObjectBase =>
        Create<T>(name, true, expireTime, capacity, expireTime, priority);

    public IObjectPool<T> CreateMultiSpawnObjectPool<T>(string name, float autoReleaseInterval, int capacity,
        float expireTime, int priority) where T : ObjectBase =>
        Create<T>(name, true, autoReleaseInterval, capacity, expireTime, priority);

    private IObjectPool<T> Create<T>(string name, bool multi, float autoReleaseInterval, int capacity, float expireTime, int priority)
        where T : ObjectBase
    {
        name ??= "";
        // A name can be used once per object type; a second creation throws instead of returning
        // the existing pool.
        if (_pools.ContainsKey((typeof(T), name)))
            throw new FrameworkException($"Already exist object pool '{(name.Length == 0 ? typeof(T).FullName : typeof(T).FullName + "." + name)}'.");
        var pool = new ObjectPool<T>(name, multi, autoReleaseInterval, capacity, expireTime, priority);
        _pools.Add((typeof(T), name), pool);
        _order.Add(pool);
        return pool;
    }

    public bool DestroyObjectPool<T>(string name = "") where T : ObjectBase
    {
        // The pool leaves both collections before Shutdown runs the objects' release hooks, so a
        // hook that looks the pool up no longer finds it.
        if (!_pools.Remove((typeof(T), name ?? ""), out var pool)) return false;
        _order.Remove(pool);
        pool.Shutdown();
        return true;
    }

    public bool DestroyObjectPool<T>(IObjectPool<T> pool) where T : ObjectBase => DestroyObjectPool<T>(pool.Name);

    /// <summary>Releases what each pool may release (beyond capacity or expired), highest priority pools last.</summary>
    public void Release()
    {
        foreach (var p in SortedByPriority()) p.Release();
    }

    public void ReleaseAllUnused()
    {
        foreach (var p in SortedByPriority()) p.ReleaseAllUnused();
    }

    private List<ObjectPoolBase> SortedByPriority()
    {
        // Sorts a copy, which keeps the creation order in _order and lets release hooks create or
        // destroy pools during the walk. Pools of equal priority come in no fixed order, since
        // List.Sort is not stable.
        var list = new List<ObjectPoolBase>(_order);
        list.Sort(static (a, b) => a.Priority.CompareTo(b.Priority));
        return list;
    }

    protected internal override void OnFrameworkUpdate(float elapseSeconds, float realElapseSeconds)
    {
        // Runs backwards and checks the index again, because an update can release objects whose
        // hooks destroy pools and shorten the list. A pool added meanwhile lands at the end and
        // waits for the next update.
        for (var i = _order.Count - 1; i >= 0; i--)
            if (i < _order.Count) _order[i].Update(realElapseSeconds);
    }

    protected internal override void OnFrameworkShutdown()
    {
        for (var i = _order.Count - 1; i >= 0; i--) _order[i].Shutdown();
        _order.Clear();
        _pools.Clear();
    }
}
