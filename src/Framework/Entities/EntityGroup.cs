/*
 * Holds the shown entities of one group, its scene parent and its instance pool, and defines the
 * pooled wrapper around an instance. EntityComponent adds and removes members as it shows and
 * hides them; callers see only IEntityGroup, which leaves out the pool.
 */
using Trovala.Engine.Core;
using Trovala.Framework.ObjectPools;

namespace Trovala.Framework.Entities;

public interface IEntityGroup
{
    string Name { get; }
    int EntityCount { get; }
    SceneObject GroupObject { get; }
    bool HasEntity(int entityId);
    Entity? GetEntity(int entityId);
    Entity[] GetAllEntities();
}

internal sealed class EntityGroup(string name, SceneObject groupObject, IObjectPool<EntityInstanceObject> pool) : IEntityGroup
{
    private readonly List<Entity> _entities = new();

    public string Name { get; } = name;
    public SceneObject GroupObject { get; } = groupObject;
    public IObjectPool<EntityInstanceObject> Pool { get; } = pool;
    public int EntityCount => _entities.Count;
    /// <summary>
    /// Searches the list linearly, so the cost grows with the group's size.
    /// </summary>
    public bool HasEntity(int entityId) => _entities.Exists(e => e.Id == entityId);
    public Entity? GetEntity(int entityId) => _entities.Find(e => e.Id == entityId);
    public Entity[] GetAllEntities() => _entities.ToArray();
    internal void Add(Entity e) => _entities.Add(e);
    internal void Remove(Entity e) => _entities.Remove(e);
}

internal sealed class EntityInstanceObject : ObjectBase
{
    public static EntityInstanceObject Create(string name, SceneObject instance)
    {
        var o = ReferencePool.Acquire<EntityInstanceObject>();
        o.Initialize(name, instance);
        return o;
    }

    /// <summary>
    /// Destroys the instance when the pool lets go of it, unless the scene object is already dead.
    /// </summary>
    protected internal override void Release(bool isShutdown)
    {
        if (Target is SceneObject { IsAlive: true } instance) instance.Destroy();
    }
}
