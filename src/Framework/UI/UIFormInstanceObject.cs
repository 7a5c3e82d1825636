/*
 * Ties a form instance to the asset and helper needed to free it: Create fills a pooled object,
 * and Release passes both to the helper.
 */
using Trovala.Engine.Core;
using Trovala.Framework.ObjectPools;

namespace Trovala.Framework.UI;

/// <summary>A closed form's instance waiting in the UI component's pool to be opened again.</summary>
internal sealed class UIFormInstanceObject : ObjectBase
{
    private object? _asset;
    private UIFormHelper? _helper;

    public static UIFormInstanceObject Create(string name, object asset, SceneObject instance, UIFormHelper helper)
    {
        var o = ReferencePool.Acquire<UIFormInstanceObject>();
        o.Initialize(name, instance);
        o._asset = asset;
        o._helper = helper;
        return o;
    }

    /// <summary>
    /// Must run before Clear, which nulls the helper and turns this call into a no-op.
    /// </summary>
    protected internal override void Release(bool isShutdown) => _helper?.ReleaseUIForm(_asset!, Target as SceneObject);

    public override void Clear()
    {
        base.Clear();
        _asset = null;
        _helper = null;
    }
}
