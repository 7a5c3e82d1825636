using Trovala.Engine.Core;

namespace Trovala.Machine.Peek;

/// <summary>Finds a scene object by name among the loaded scenes, switched-off ones included (a cover waits switched off).</summary>
internal static class SceneNames
{
    public static SceneObject? Find(World world, string name)
    {
        foreach (var scene in world.Scenes)
        {
            if (!scene.IsLoaded) continue;
            foreach (var root in scene.RootObjects)
                if (Find(root, name) is { } found) return found;
        }
        return null;
    }

    private static SceneObject? Find(SceneObject o, string name)
    {
        if (!o.IsAlive) return null;
        if (o.Name == name) return o;
        foreach (var child in o.Transform.Children)
            if (Find(child.Owner, name) is { } found) return found;
        return null;
    }
}
