namespace Trovala.Framework.ObjectPools;

/// <summary>Chooses which of the candidates to discard; the default takes the lowest priority, oldest first.</summary>
public delegate List<T> ReleaseObjectFilterCallback<T>(List<T> candidates, int toReleaseCount, double expireTime) where T : ObjectBase;

public interface IObjectPoolBase
{
    string Name { get; }
    string FullName { get; }
    Type ObjectType { get; }
    int Count { get; }
    int CanReleaseCount { get; }
    bool AllowMultiSpawn { get; }
    float AutoReleaseInterval { get; set; }
    int Capacity { get; set; }
    float ExpireTime { get; set; }
    int Priority { get; set; }
    void Release();
    void Release(int toReleaseCount);
    void ReleaseAllUnused();
}

/// <summary>
/// Pooled objects by name. A single-spawn pool lends each object to one user at a time; a multi-spawn pool
/// may lend one object to several. Idle objects beyond the capacity, or idle longer than the expire time,
/// are released every <see cref="IObjectPoolBase.AutoReleaseInterval"/> seconds of real time.
/// </summary>
public interface IObjectPool<T> : IObjectPoolBase where T : ObjectBase
{
    void Register(T obj, bool spawned);
    bool CanSpawn();
    bool CanSpawn(string name);
    T? Spawn();
    T? Spawn(string name);
    void Unspawn(T obj);
    void Unspawn(object target);
    void SetLocked(T obj, bool locked);
    void SetLocked(object target, bool locked);
    void SetPriority(T obj, int priority);
    void SetPriority(object target, int priority);
    bool ReleaseObject(T obj);
    bool ReleaseObject(object target);
    void Release(int toReleaseCount, ReleaseObjectFilterCallback<T> filter);
}
