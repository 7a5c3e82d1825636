/*
 * Ties an instance's scene object to its current id, asset, group and optional logic, and passes
 * the lifecycle calls from EntityComponent on to that logic. The record stays on the pooled
 * instance, so OnInit can run many times on it.
 */
using Trovala.Engine.Core;

namespace Trovala.Framework.Entities;

/// <summary>The framework's record of one shown entity, on the root of its instance.</summary>
public sealed class Entity : Component
{
    public int Id { get; private set; }
    public string EntityAssetName { get; private set; } = "";
    public IEntityGroup EntityGroup { get; private set; } = null!;
    public EntityLogic? Logic { get; private set; }
    public SceneObject Handle => Owner;

    internal void OnInit(int id, string assetName, IEntityGroup group, Type? logicType, object? userData)
    {
        Id = id;
        EntityAssetName = assetName;
        EntityGroup = group;
        // A reused instance may be shown with a different logic type or none. The old logic is
        // only disabled and stays on the object, where the search below can find it again.
        if (Logic is not null && (logicType is null || Logic.GetType() != logicType))
        {
            Logic.Enabled = false;
            Logic = null;
        }
        // Logic of the same type is kept as it is, without another OnInit.
        if (logicType is null || Logic is not null) return;
        Logic = Owner.Components.FirstOrDefault(c => c.GetType() == logicType) as EntityLogic;
        if (Logic is null)
        {
            if (!typeof(EntityLogic).IsAssignableFrom(logicType) || logicType.GetConstructor(Type.EmptyTypes) is null)
                throw new FrameworkException($"Entity '{assetName}' can not add entity logic.");
            Logic = Owner.AddComponent((EntityLogic)Activator.CreateInstance(logicType)!);
        }
        Logic.Enabled = true;
        Logic.OnInit(userData);
    }

    internal void OnShow(object? userData) => Logic?.OnShow(userData);
    internal void OnHide(bool isShutdown, object? userData) => Logic?.OnHide(isShutdown, userData);
    /// <summary>
    /// The id is reset last, so the logic can still read it.
    /// </summary>
    internal void OnRecycle() { Logic?.OnRecycle(); Id = 0; }
    internal void OnUpdate(float elapse, float real) => Logic?.OnUpdate(elapse, real);
}
