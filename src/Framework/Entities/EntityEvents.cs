/*
 * Reports the outcome of showing and hiding entities; EntityComponent creates and fires these
 * arguments. Create fills an instance taken from ReferencePool, and Clear empties it again so that
 * it holds no entity, group or user object while unused.
 */
using Trovala.Framework.Events;

namespace Trovala.Framework.Entities;

public sealed class ShowEntitySuccessEventArgs : GameEventArgs
{
    public static readonly int EventId = EventIdRegistry.IdOf<ShowEntitySuccessEventArgs>();
    public override int Id => EventId;

    public Entity Entity { get; private set; } = null!;
    public float Duration { get; private set; }
    public object? UserData { get; private set; }

    /// <summary>
    /// The duration is the load time reported by the resource component, or 0 when the instance
    /// came from the pool.
    /// </summary>
    public static ShowEntitySuccessEventArgs Create(Entity entity, float duration, object? userData)
    {
        var e = ReferencePool.Acquire<ShowEntitySuccessEventArgs>();
        (e.Entity, e.Duration, e.UserData) = (entity, duration, userData);
        return e;
    }

    public override void Clear() => (Entity, Duration, UserData) = (null!, 0, null);
}

/// <summary>
/// Names the entity by id, asset and group, because no shown Entity exists when showing fails.
/// </summary>
public sealed class ShowEntityFailureEventArgs : GameEventArgs
{
    public static readonly int EventId = EventIdRegistry.IdOf<ShowEntityFailureEventArgs>();
    public override int Id => EventId;

    public int EntityId { get; private set; }
    public string EntityAssetName { get; private set; } = "";
    public string EntityGroupName { get; private set; } = "";
    public string ErrorMessage { get; private set; } = "";
    public object? UserData { get; private set; }

    public static ShowEntityFailureEventArgs Create(int id, string asset, string group, string message, object? userData)
    {
        var e = ReferencePool.Acquire<ShowEntityFailureEventArgs>();
        (e.EntityId, e.EntityAssetName, e.EntityGroupName, e.ErrorMessage, e.UserData) = (id, asset, group, message, userData);
        return e;
    }

    public override void Clear() => (EntityId, EntityAssetName, EntityGroupName, ErrorMessage, UserData) = (0, "", "", "", null);
}

/// <summary>
/// Holds the id and asset name as values, so they stay correct after recycling resets the Entity's
/// own Id to 0. The group is passed as the object itself, not by name.
/// </summary>
public sealed class HideEntityCompleteEventArgs : GameEventArgs
{
    public static readonly int EventId = EventIdRegistry.IdOf<HideEntityCompleteEventArgs>();
    public override int Id => EventId;

    public int EntityId { get; private set; }
    public string EntityAssetName { get; private set; } = "";
    public IEntityGroup? EntityGroup { get; private set; }
    public object? UserData { get; private set; }

    public static HideEntityCompleteEventArgs Create(int id, string asset, IEntityGroup group, object? userData)
    {
        var e = ReferencePool.Acquire<HideEntityCompleteEventArgs>();
        (e.EntityId, e.EntityAssetName, e.EntityGroup, e.UserData) = (id, asset, group, userData);
        return e;
    }

    public override void Clear() => (EntityId, EntityAssetName, EntityGroup, UserData) = (0, "", null, null);
}
