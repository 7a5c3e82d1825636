using Trovala.Engine.Core;

namespace Trovala.Machine;

/// <summary>
/// Finds components below an object that are switched on in the scene (every object down from the root is
/// active itself). A parent's creation runs before its children are marked active, so the engine's own search
/// would find none of them at that moment.
/// </summary>
internal static class SceneSearch
{
    public static void ActiveBelow<T>(SceneObject root, List<T> results) where T : class
    {
        if (!root.ActiveSelf) return;
        root.GetComponents(results);
        var children = root.Transform.Children;
        for (var i = 0; i < children.Count; i++) ActiveBelow(children[i].Owner, results);
    }

    public static T? FirstActiveBelow<T>(SceneObject root) where T : class
    {
        var found = new List<T>(1);
        ActiveBelow(root, found);
        return found.Count > 0 ? found[0] : null;
    }
}
