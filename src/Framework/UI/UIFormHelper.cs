using Trovala.Engine.Core;
using Trovala.Framework.Resources;

namespace Trovala.Framework.UI;

/// <summary>
/// Makes and unmakes form instances. The default builds the prefab registered under the asset name, puts
/// the instance under its group's object and gives it a <see cref="UIForm"/>; replace it to build forms
/// differently.
/// </summary>
public class UIFormHelper
{
    /// <summary>A new instance of a loaded form asset, parented under <paramref name="instanceRoot"/>.</summary>
    public virtual SceneObject InstantiateUIForm(World world, object uiFormAsset, SceneObject instanceRoot) => uiFormAsset switch
    {
        PrefabAsset prefab => prefab.Instantiate(world, instanceRoot),
        _ => throw new FrameworkException($"UI form asset '{uiFormAsset}' is not a prefab."),
    };

    /// <summary>Places the instance in its group and returns its form record.</summary>
    public virtual UIForm CreateUIForm(SceneObject uiFormInstance, IUIGroup uiGroup, object? userData)
    {
        uiFormInstance.SetParent(uiGroup.GroupObject);
        uiFormInstance.Transform.LocalScale = System.Numerics.Vector2.One;
        return uiFormInstance.GetComponent<UIForm>() ?? uiFormInstance.AddComponent<UIForm>();
    }

    /// <summary>Frees an instance the pool discards (or a load whose form was closed before it arrived).</summary>
    public virtual void ReleaseUIForm(object uiFormAsset, SceneObject? uiFormInstance)
    {
        if (uiFormInstance is { IsAlive: true }) uiFormInstance.Destroy();
    }
}
