/*
 * Finds or creates components on scene objects, sets a layer over a whole subtree, and changes the
 * Y of a local position. The layer change fills one shared static list first and writes the layers
 * afterwards, so a nested call would clear the list while the outer loop still reads it.
 */
using System.Numerics;
using Trovala.Engine.Core;

namespace Trovala.Shell;

/// <summary>Shortcuts on scene objects and transforms.</summary>
public static class EngineExtension
{
    // Reused by the recursive layer change so deep trees do not allocate a list per call (main thread only).
    private static readonly List<Transform> s_CachedTransforms = new();

    public static T GetOrAddComponent<T>(this SceneObject sceneObject) where T : Component, new() =>
        sceneObject.GetComponent<T>() ?? sceneObject.AddComponent<T>();

    /// <summary>
    /// A live component of a derived type also counts as a match. Without a match, an abstract type
    /// passes the check below but makes Activator throw.
    /// </summary>
    public static Component GetOrAddComponent(this SceneObject sceneObject, Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        if (!typeof(Component).IsAssignableFrom(type))
            throw new ArgumentException($"Type '{type.FullName}' is not a component.", nameof(type));
        foreach (var c in sceneObject.Components)
            if (type.IsInstanceOfType(c) && c.IsAlive) return c;
        var created = (Component?)Activator.CreateInstance(type)
            ?? throw new InvalidOperationException($"Can not create component '{type.FullName}'.");
        return sceneObject.AddComponent(created);
    }

    /// <summary>Sets the layer of the object and of every descendant, inactive ones included.</summary>
    public static void SetLayerRecursively(this SceneObject sceneObject, int layer)
    {
        // Drops entries left behind if an earlier Collect threw, since it runs outside the try.
        s_CachedTransforms.Clear();
        Collect(sceneObject.Transform);
        try
        {
            foreach (var t in s_CachedTransforms) t.Owner.Layer = layer;
        }
        finally
        {
            // Keeps the static list from holding transforms alive between calls.
            s_CachedTransforms.Clear();
        }
    }

    private static void Collect(Transform t)
    {
        s_CachedTransforms.Add(t);
        foreach (var child in t.Children) Collect(child);
    }

    public static void SetLocalPositionY(this Transform transform, float y)
    {
        var p = transform.LocalPosition;
        transform.LocalPosition = new Vector2(p.X, y);
    }

    /// <summary>
    /// Repeated calls add up: from Y 5, two calls with -2 give 1.
    /// </summary>
    public static void AddLocalPositionY(this Transform transform, float deltaY)
    {
        var p = transform.LocalPosition;
        transform.LocalPosition = new Vector2(p.X, p.Y + deltaY);
    }
}
