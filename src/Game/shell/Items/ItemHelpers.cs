using Trovala.Engine.Core;
using Trovala.Framework;
using Trovala.Framework.Resources;

namespace Trovala.Shell.Items;

/// <summary>Base of the scene component that makes, wraps and frees item instances for the item module.</summary>
public abstract class ItemHelperBase : Component, IItemHelper
{
    public abstract object InstantiateItem(object itemAsset);
    public abstract IItem? CreateItem(object itemInstance, IItemGroup itemGroup, object? userData);
    public abstract void ReleaseItem(object itemAsset, object? itemInstance);
}

/// <summary>Base of the scene component that stands for one item group; its object holds the group's instances.</summary>
public abstract class ItemGroupHelperBase : Component, IItemGroupHelper
{
}

/// <summary>Builds instances from prefab assets, places them under their group's object and gives each an <see cref="Item"/>.</summary>
public sealed class DefaultItemHelper : ItemHelperBase
{
    private ResourceComponent? m_ResourceComponent;

    protected override void OnFirstFrame()
    {
        m_ResourceComponent = FrameworkRoot.TryOf(World)?.Get<ResourceComponent>();
        if (m_ResourceComponent is null) Log.Fatal("Resource component is invalid.");
    }

    public override object InstantiateItem(object itemAsset) => itemAsset switch
    {
        PrefabAsset prefab => prefab.Instantiate(World, Owner),
        _ => throw new FrameworkException(string.Format("Item asset '{0}' is not a prefab.", itemAsset)),
    };

    public override IItem? CreateItem(object itemInstance, IItemGroup itemGroup, object? userData)
    {
        if (itemInstance is not SceneObject instance)
        {
            Log.Error("Item instance is invalid.");
            return null;
        }
        if (itemGroup.Helper is Component groupHelper) instance.SetParent(groupHelper.Owner);
        return instance.GetComponent<Item>() ?? instance.AddComponent<Item>();
    }

    public override void ReleaseItem(object itemAsset, object? itemInstance)
    {
        (m_ResourceComponent ?? FrameworkRoot.TryOf(World)?.Get<ResourceComponent>())?.UnloadAsset(itemAsset);
        if (itemInstance is SceneObject { IsAlive: true } instance) instance.Destroy();
    }
}

/// <summary>The group helper with nothing to add: its object is where the group's instances live.</summary>
public sealed class DefaultItemGroupHelper : ItemGroupHelperBase
{
}
