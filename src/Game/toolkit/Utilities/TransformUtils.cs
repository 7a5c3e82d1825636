using System.Numerics;
using Trovala.Engine.Core;
using Trovala.Engine.UI;
using Trovala.Framework.Resources;

namespace Trovala.Toolkit.Utilities;

/// <summary>
/// Creates scene objects from templates and places them. A template is built with the local position, rotation
/// and scale its builder gives it; "rotation" below is the parent's world rotation plus the template's local
/// rotation. A missing template gives no object. UI objects are placed through their rect layout, so a placement
/// survives the next layout pass.
/// </summary>
public static class TransformUtils
{
    /// <summary>
    /// A copy at the parent's transformation of the template's local position, with the rotation and the
    /// template's scale as its world scale; linked, it becomes the parent's child keeping that placement.
    /// </summary>
    public static SceneObject? Instantiate(PrefabAsset? template, Transform parent, bool linkParent)
    {
        if (template is null) return null;
        var o = Build(template, parent, out var scale);
        if (linkParent) o.Transform.LocalScale = Divide(scale, parent.LossyScale);
        else Detach(o, scale);
        return o;
    }

    /// <summary>As <see cref="Instantiate(PrefabAsset?, Transform, bool)"/>; linked, the copy keeps its own local scale.</summary>
    public static SceneObject? ViewInstantiate(PrefabAsset? template, RectTransform parent, bool linkParent)
    {
        if (template is null) return null;
        var o = Build(template, parent.Transform, out var scale);
        if (linkParent) o.Transform.LocalScale = scale;
        else Detach(o, scale);
        return o;
    }

    /// <summary>A copy at the parent's world position with the rotation; linked, it keeps its own local scale.</summary>
    public static SceneObject? InstantiateUIElement(PrefabAsset? template, Transform parent, bool linkParent)
    {
        if (template is null) return null;
        var o = Build(template, parent, out var scale);
        SetLocalPosition(o, Vector2.Zero);
        o.Transform.LocalScale = scale;
        if (!linkParent) Detach(o, scale);
        return o;
    }

    /// <summary>The <typeparamref name="T"/> on a copy made as <see cref="ViewInstantiate"/> makes it.</summary>
    public static T? Instantiate<T>(PrefabAsset? template, Transform parent, bool linkParent = true) where T : class
    {
        if (template is null) return null;
        var o = Build(template, parent, out var scale);
        if (linkParent) o.Transform.LocalScale = scale;
        else Detach(o, scale);
        return o.GetComponent<T>();
    }

    /// <summary>A copy under the parent at its origin, scale one, with no size beyond its anchors (list tiles).</summary>
    public static T? InstantiateTile<T>(PrefabAsset? template, Transform parent) where T : class
    {
        if (template is null) return null;
        var o = template.Instantiate(parent.Owner.World, parent.Owner);
        o.Transform.LocalScale = Vector2.One;
        SetLocalPosition(o, Vector2.Zero);
        if (o.GetComponent<RectTransform>() is { } rect) rect.SizeDelta = Vector2.Zero;
        return o.GetComponent<T>();
    }

    /// <summary>Moves an existing object under the parent at its origin with scale one.</summary>
    public static T? SetParent<T>(SceneObject? obj, Transform parent) where T : class
    {
        if (obj is null || !obj.IsAlive) return null;
        obj.SetParent(parent.Owner);
        obj.Transform.LocalScale = Vector2.One;
        SetLocalPosition(obj, Vector2.Zero);
        return obj.GetComponent<T>();
    }

    /// <summary>The names from the root down to the transform, joined by "/".</summary>
    public static string GetPath(Transform transform)
    {
        var names = new Stack<string>();
        for (var t = transform; t is not null; t = t.Parent) names.Push(t.Owner.Name);
        return string.Join("/", names);
    }

    // ---- placement that respects rect layout -----------------------------------------------------------------

    /// <summary>The object's world position, its rect laid out first.</summary>
    public static Vector2 GetWorldPosition(SceneObject o)
    {
        o.GetComponent<RectTransform>()?.EnsureLayout();
        return o.Transform.Position;
    }

    /// <summary>Puts the object's pivot at a world position (through the anchored position for UI objects).</summary>
    public static void SetWorldPosition(SceneObject o, Vector2 world)
    {
        var parent = o.Transform.Parent;
        var local = parent is null ? world : parent.InverseTransformPoint(world);
        SetLocalPosition(o, local);
    }

    /// <summary>Puts the object's pivot at a position in its parent's space.</summary>
    public static void SetLocalPosition(SceneObject o, Vector2 local)
    {
        var rect = o.GetComponent<RectTransform>();
        if (rect is null)
        {
            o.Transform.LocalPosition = local;
            return;
        }
        rect.EnsureLayout();
        rect.AnchoredPosition += local - o.Transform.LocalPosition;
    }

    /// <summary>Re-parents keeping the world position, rotation and scale (UI objects through their layout).</summary>
    public static void SetParentKeepWorld(SceneObject o, SceneObject? parent)
    {
        var world = GetWorldPosition(o);
        o.SetParent(parent, keepWorldTransform: true);
        SetWorldPosition(o, world);
    }

    private static SceneObject Build(PrefabAsset template, Transform parent, out Vector2 scale)
    {
        var o = template.Instantiate(parent.Owner.World, parent.Owner);
        o.GetComponent<RectTransform>()?.EnsureLayout();
        scale = o.Transform.LocalScale;
        return o;
    }

    // Unparented, the copy keeps its world placement and takes the template's scale as its world scale.
    private static void Detach(SceneObject o, Vector2 scale)
    {
        SetParentKeepWorld(o, null);
        o.Transform.LocalScale = scale;
    }

    private static Vector2 Divide(Vector2 a, Vector2 b) =>
        new(b.X == 0 ? a.X : a.X / b.X, b.Y == 0 ? a.Y : a.Y / b.Y);
}
