using Trovala.Engine.Core;

namespace Trovala.Toolkit.Utilities;

public static partial class Utils
{
    // Each look-up stores what it finds (or none) into the caller's field and returns it.

    /// <summary>The component of type T on the root object itself.</summary>
    public static T? InitializeComponent<T>(SceneObject root, ref T? reference) where T : class =>
        reference = root.GetComponent<T>();

    public static T? InitializeComponent<T>(Component root, ref T? reference) where T : class =>
        InitializeComponent(root.Owner, ref reference);

    /// <summary>The first component of type T on the root or below it, inactive objects included when asked.</summary>
    public static T? InitializeComponentFromChildren<T>(SceneObject root, ref T? reference, bool includeInactive = false)
        where T : class =>
        reference = root.GetComponentInChildren<T>(includeInactive);

    public static T? InitializeComponentFromChildren<T>(Component root, ref T? reference, bool includeInactive = false)
        where T : class =>
        InitializeComponentFromChildren(root.Owner, ref reference, includeInactive);

    /// <summary>
    /// The first component of type T in the subtrees of the root's direct children, in child order; the root's
    /// own components count only when it has no children at all.
    /// </summary>
    public static T? InitializeComponentFromChildrenOnly<T>(SceneObject root, ref T? reference) where T : class
    {
        var children = root.Transform.Children;
        if (children.Count == 0) return reference = root.GetComponentInChildren<T>();
        for (var i = 0; i < children.Count; i++)
        {
            var found = children[i].Owner.GetComponentInChildren<T>();
            if (found is not null) return reference = found;
        }
        return reference = null;
    }

    public static T? InitializeComponentFromChildrenOnly<T>(Component root, ref T? reference) where T : class =>
        InitializeComponentFromChildrenOnly(root.Owner, ref reference);
}
