using Trovala.Engine.Core;

namespace Trovala.Toolkit.Utilities;

/// <summary>
/// Scene loads that replace the scenes loaded now (everything outside the persistent scene), by name or by index
/// in the build's scene list. The object named "EventSystem" is removed first, because each scene brings its own.
/// </summary>
public static class SceneUtils
{
    public const string EventSystemName = "EventSystem";

    /// <summary>The build's scenes in order (index 0 is the start scene), kept as a world service.</summary>
    public sealed class BuildSceneList(IReadOnlyList<string> sceneNames)
    {
        public IReadOnlyList<string> SceneNames { get; } = sceneNames;
    }

    public static void SetBuildScenes(World world, params string[] sceneNames) =>
        world.Register(new BuildSceneList(sceneNames.ToArray()));

    public static void DeleteEventSystem(World world) => FindObject(world, EventSystemName)?.Destroy();

    public static Scene? LoadScene(World world, string sceneName)
    {
        DeleteEventSystem(world);
        var asset = SceneAssetOf(world, sceneName);
        if (!world.Assets.HasScene(asset)) throw new KeyNotFoundException($"Scene asset '{asset}' is not registered.");
        UnloadCurrentScenes(world);
        return world.LoadScene(asset);
    }

    public static Scene? LoadScene(World world, int sceneIndex)
    {
        var name = SceneNameAt(world, sceneIndex);
        if (name is null)
        {
            DeleteEventSystem(world);
            EngineLog.Error("Scene index " + sceneIndex + " is not in the build's scene list.");
            return null;
        }
        return LoadScene(world, name);
    }

    /// <summary>Starts the load; the scenes loaded now are unloaded once the new one is in.</summary>
    public static SceneOperation LoadSceneAsync(World world, string sceneName)
    {
        DeleteEventSystem(world);
        var previous = CurrentScenes(world);
        var op = world.LoadSceneAsync(SceneAssetOf(world, sceneName));
        op.Completed += done =>
        {
            if (done.Scene is null) return;
            foreach (var s in previous)
                if (s.IsLoaded) world.UnloadScene(s);
        };
        return op;
    }

    public static SceneOperation? LoadSceneAsync(World world, int sceneIndex)
    {
        var name = SceneNameAt(world, sceneIndex);
        if (name is not null) return LoadSceneAsync(world, name);
        DeleteEventSystem(world);
        EngineLog.Error("Scene index " + sceneIndex + " is not in the build's scene list.");
        return null;
    }

    /// <summary>The first active object of that name in the loaded scenes, searched depth first.</summary>
    public static SceneObject? FindObject(World world, string name) => Search(world, o => o.Name == name);

    /// <summary>The first active object with that tag in the loaded scenes, searched depth first.</summary>
    public static SceneObject? FindWithTag(World world, string tag) => Search(world, o => o.Tag == tag);

    private static SceneObject? Search(World world, Func<SceneObject, bool> match)
    {
        foreach (var scene in world.Scenes)
        {
            if (!scene.IsLoaded) continue;
            foreach (var root in scene.RootObjects)
            {
                var found = Find(root, match);
                if (found is not null) return found;
            }
        }
        return null;
    }

    private static SceneObject? Find(SceneObject o, Func<SceneObject, bool> match)
    {
        if (!o.IsAlive || !o.ActiveInHierarchy) return null;
        if (match(o)) return o;
        foreach (var child in o.Transform.Children)
        {
            var found = Find(child.Owner, match);
            if (found is not null) return found;
        }
        return null;
    }

    private static string? SceneNameAt(World world, int index)
    {
        var list = world.Get<BuildSceneList>()?.SceneNames;
        return list is not null && index >= 0 && index < list.Count ? list[index] : null;
    }

    // A bare name ("Lobby") is the scene asset the game registers under its scene path.
    private static string SceneAssetOf(World world, string sceneName) =>
        world.Assets.HasScene(sceneName) ? sceneName : AssetUtility.GetSceneAsset(sceneName);

    private static List<Scene> CurrentScenes(World world) =>
        world.Scenes.Where(s => s.IsLoaded && s != world.PersistentScene).ToList();

    private static void UnloadCurrentScenes(World world)
    {
        foreach (var s in CurrentScenes(world)) world.UnloadScene(s);
    }
}
