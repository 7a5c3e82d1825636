/*
 * Runs entities from show to recycle. ShowEntity takes an instance from the group's pool or starts
 * a load that ends in OnLoaded or OnLoadFailed; both successful routes meet in InternalShow, which
 * initialises the Entity, records it and fires the success event. HideEntity takes it off the
 * records at once but queues the instance, and the next update recycles it and returns it to the
 * pool. An id is therefore either loading, shown or free.
 */
using Trovala.Engine.Core;
using Trovala.Framework.ObjectPools;
using Trovala.Framework.Resources;

namespace Trovala.Framework.Entities;

/// <summary>
/// Shows and hides entities by an id the caller chooses, in named groups whose instances are pooled. The
/// asset (a prefab) loads through the resource component unless a hidden instance of it waits in the group's
/// pool; hidden instances go back to the pool in the next update.
/// </summary>
public sealed class EntityComponent : FrameworkComponent
{
    private readonly Dictionary<string, EntityGroup> _groups = new(StringComparer.Ordinal);
    private readonly Dictionary<int, Entity> _entities = new();
    /// <summary>
    /// Entity id to the serial of its pending load.
    /// </summary>
    private readonly Dictionary<int, int> _loading = new();
    /// <summary>
    /// Serials of loads whose result must be dropped. Serials are used because an id can be reused:
    /// show 7 (serial 1), hide it, show 7 again (serial 2), and only the result of serial 1 is
    /// discarded.
    /// </summary>
    private readonly HashSet<int> _releaseOnLoad = new();
    private readonly Queue<Entity> _recycle = new();
    /// <summary>
    /// Reused copy of the shown entities for the update loop, emptied after each pass.
    /// </summary>
    private readonly List<Entity> _scratch = new();
    private SceneObject? _instanceRoot;
    private int _serial;

    public override int Priority => 55;

    public SceneObject InstanceRoot => _instanceRoot ??= World.CreateObject("Entity Instances", Owner);

    public int EntityCount => _entities.Count;
    public int EntityGroupCount => _groups.Count;

    public bool HasEntityGroup(string name) => _groups.ContainsKey(CheckGroup(name));
    public IEntityGroup? GetEntityGroup(string name) => _groups.TryGetValue(CheckGroup(name), out var g) ? g : null;

    public bool AddEntityGroup(string entityGroupName, float instanceAutoReleaseInterval, int instanceCapacity,
        float instanceExpireTime, int instancePriority)
    {
        CheckGroup(entityGroupName);
        if (_groups.ContainsKey(entityGroupName)) return false;
        // Each group has its own pool, so an instance hidden in one group is not reused by
        // another.
        var pool = Require<ObjectPoolComponent>().CreateSingleSpawnObjectPool<EntityInstanceObject>(
            $"Entity Instance Pool ({entityGroupName})", instanceAutoReleaseInterval, instanceCapacity, instanceExpireTime, instancePriority);
        var holder = World.CreateObject($"Entity Group - {entityGroupName}", InstanceRoot);
        _groups.Add(entityGroupName, new EntityGroup(entityGroupName, holder, pool));
        return true;
    }

    public bool HasEntity(int entityId) => _entities.ContainsKey(entityId);
    public Entity? GetEntity(int entityId) => _entities.TryGetValue(entityId, out var e) ? e : null;
    public Entity[] GetAllLoadedEntities() => _entities.Values.ToArray();
    public bool IsLoadingEntity(int entityId) => _loading.ContainsKey(entityId);

    public void ShowEntity<T>(int entityId, string entityAssetName, string entityGroupName, int priority = 0, object? userData = null)
        where T : EntityLogic, new() => ShowEntity(entityId, typeof(T), entityAssetName, entityGroupName, priority, userData);

    public void ShowEntity(int entityId, Type? logicType, string entityAssetName, string entityGroupName, int priority, object? userData)
    {
        if (string.IsNullOrEmpty(entityAssetName)) throw new FrameworkException("Entity asset name is invalid.");
        CheckGroup(entityGroupName);
        if (_entities.ContainsKey(entityId)) throw new FrameworkException($"Entity id '{entityId}' is already exist.");
        if (_loading.ContainsKey(entityId)) throw new FrameworkException($"Entity '{entityId}' is already being loaded.");
        if (!_groups.TryGetValue(entityGroupName, out var group)) throw new FrameworkException($"Entity group '{entityGroupName}' is not exist.");
        // The asset name is the pool key. A hit shows the entity within this call, with a duration
        // of 0.
        var pooled = group.Pool.Spawn(entityAssetName);
        if (pooled is not null)
        {
            InternalShow(entityId, entityAssetName, group, (SceneObject)pooled.Target, logicType, 0f, userData);
            return;
        }
        var serial = ++_serial;
        // Recorded before LoadAsset is called, so a callback that came at once would still find
        // the entry.
        _loading.Add(entityId, serial);
        Require<ResourceComponent>().LoadAsset(entityAssetName, null, priority, new LoadAssetCallbacks(OnLoaded, OnLoadFailed),
            new ShowRequest(serial, entityId, group, logicType, userData));
    }

    private void OnLoaded(string assetName, object asset, float duration, object? userData)
    {
        var r = (ShowRequest)userData!;
        // Remove both tests and clears the mark. _loading is left alone, because an entry under
        // this id may now belong to a newer request.
        if (_releaseOnLoad.Remove(r.Serial)) return;
        _loading.Remove(r.EntityId);
        if (asset is not PrefabAsset prefab)
        {
            FireEvent(ShowEntityFailureEventArgs.Create(r.EntityId, assetName, r.Group.Name, $"Entity asset '{assetName}' is not a prefab.", r.UserData));
            return;
        }
        var instance = prefab.Instantiate(World, r.Group.GroupObject);
        // Registered before InternalShow, which hands the instance back with Unspawn if
        // initialising fails.
        r.Group.Pool.Register(EntityInstanceObject.Create(assetName, instance), true);
        InternalShow(r.EntityId, assetName, r.Group, instance, r.LogicType, duration, r.UserData);
    }

    private void OnLoadFailed(string assetName, LoadResourceStatus status, string errorMessage, object? userData)
    {
        var r = (ShowRequest)userData!;
        if (_releaseOnLoad.Remove(r.Serial)) return;
        _loading.Remove(r.EntityId);
        FireEvent(ShowEntityFailureEventArgs.Create(r.EntityId, assetName, r.Group.Name,
            $"Load entity failure, asset name '{assetName}', status '{status}', error message '{errorMessage}'.", r.UserData));
    }

    private void InternalShow(int id, string asset, EntityGroup group, SceneObject instance, Type? logicType, float duration, object? userData)
    {
        Entity entity;
        // A failure here, such as an unsuitable logic type, becomes a failure event. The id has
        // not been recorded yet, so it can be shown again.
        try
        {
            instance.SetParent(group.GroupObject);
            if (!instance.ActiveSelf) instance.SetActive(true);
            entity = instance.GetComponent<Entity>() ?? instance.AddComponent<Entity>();
            entity.OnInit(id, asset, group, logicType, userData);
        }
        catch (Exception e)
        {
            group.Pool.Unspawn(instance);
            FireEvent(ShowEntityFailureEventArgs.Create(id, asset, group.Name, e.Message, userData));
            return;
        }
        // Recorded before OnShow, so the logic can already look itself up by id.
        _entities.Add(id, entity);
        group.Add(entity);
        entity.OnShow(userData);
        FireEvent(ShowEntitySuccessEventArgs.Create(entity, duration, userData));
    }

    public void HideEntity(int entityId, object? userData = null)
    {
        // Hiding an entity that is still loading only marks the load for dropping; no event is
        // fired and userData is not used.
        if (_loading.Remove(entityId, out var serial))
        {
            _releaseOnLoad.Add(serial);
            return;
        }
        if (!_entities.Remove(entityId, out var entity)) throw new FrameworkException($"Can not find entity '{entityId}'.");
        var group = (EntityGroup)entity.EntityGroup;
        entity.OnHide(false, userData);
        group.Remove(entity);
        FireEvent(HideEntityCompleteEventArgs.Create(entityId, entity.EntityAssetName, group, userData));
        // Recycling waits for the next update, so the instance cannot be spawned again during the
        // current call, though the id is free already.
        _recycle.Enqueue(entity);
    }

    public void HideEntity(Entity entity, object? userData = null) =>
        HideEntity((entity ?? throw new FrameworkException("Entity is invalid.")).Id, userData);

    public void HideAllLoadedEntities(object? userData = null)
    {
        // The keys are copied because HideEntity removes from the dictionary.
        foreach (var id in _entities.Keys.ToArray()) HideEntity(id, userData);
    }

    public void HideAllLoadingEntities()
    {
        foreach (var serial in _loading.Values) _releaseOnLoad.Add(serial);
        _loading.Clear();
    }

    protected internal override void OnFrameworkUpdate(float elapseSeconds, float realElapseSeconds)
    {
        while (_recycle.Count > 0)
        {
            var entity = _recycle.Dequeue();
            entity.OnRecycle();
            // An instance destroyed in the meantime is not given back to the pool.
            if (entity.IsAlive) ((EntityGroup)entity.EntityGroup).Pool.Unspawn(entity.Owner);
        }
        if (_entities.Count == 0) return;
        _scratch.Clear();
        _scratch.AddRange(_entities.Values);
        // Works on a copy because logic may show or hide entities while updating. If entity 1
        // hides entity 2, the lookup fails and 2 is skipped; newly shown ones start with the next
        // update.
        foreach (var entity in _scratch)
            if (_entities.ContainsKey(entity.Id)) entity.OnUpdate(elapseSeconds, realElapseSeconds);
        _scratch.Clear();
    }

    protected internal override void OnFrameworkShutdown()
    {
        // Logic hears isShutdown as true; no hide events are fired and nothing is recycled.
        foreach (var entity in _entities.Values.ToArray()) entity.OnHide(true, null);
        _entities.Clear();
        _recycle.Clear();
        // Marks pending loads, so results arriving after shutdown are dropped.
        HideAllLoadingEntities();
        _groups.Clear();
    }

    private static string CheckGroup(string name) =>
        string.IsNullOrEmpty(name) ? throw new FrameworkException("Entity group name is invalid.") : name;

    /// <summary>
    /// Travels through the resource component as user data, giving the load callbacks the original
    /// request and the caller's own UserData.
    /// </summary>
    private sealed record ShowRequest(int Serial, int EntityId, EntityGroup Group, Type? LogicType, object? UserData);
}
