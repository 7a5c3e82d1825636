/*
 * Creates, finds, loads and unloads the world's scenes. LoadScene builds at once and throws for an
 * unknown asset, while LoadSceneAsync only queues an operation that Step finishes through
 * CompletePendingLoads, with problems stored in its Error. Both build through the same Build
 * method. Unloading marks objects dead now and leaves teardown to ProcessDestroyed.
 */
namespace Trovala.Engine.Core;

public sealed partial class World
{
    /// <summary>Makes an empty scene in code.</summary>
    public Scene CreateScene(string name)
    {
        var scene = new Scene(this, name, "");
        _scenes.Add(scene);
        return scene;
    }

    public Scene? GetScene(string nameOrAsset)
    {
        foreach (var s in _scenes)
            if (s.IsLoaded && (s.Name == nameOrAsset || s.AssetName == nameOrAsset)) return s;
        return null;
    }

    /// <summary>Builds the scene registered under <paramref name="assetName"/> at once, added to the loaded ones.</summary>
    public Scene LoadScene(string assetName)
    {
        if (!Assets.TryGetScene(assetName, out var build))
            throw new KeyNotFoundException($"Scene asset '{assetName}' is not registered.");
        return Build(assetName, build);
    }

    /// <summary>Starts an additive load that completes at the start of the next frame.</summary>
    public SceneOperation LoadSceneAsync(string assetName)
    {
        var op = new SceneOperation(assetName);
        _pendingLoads.Add(op);
        return op;
    }

    /// <summary>Unloads a scene: its objects are destroyed at the end of the frame.</summary>
    public void UnloadScene(Scene scene)
    {
        if (scene == PersistentScene) throw new InvalidOperationException("The persistent scene cannot be unloaded.");
        if (!scene.IsLoaded) return;
        scene.IsLoaded = false;
        // Dead objects stop ticking at once. The roots skip the destroy queue because
        // ProcessDestroyed finishes them from the scene itself.
        foreach (var root in scene.RootObjects) MarkDead(root);
        _pendingUnloads.Add(scene);
    }

    private Scene Build(string assetName, Action<Scene> build)
    {
        var scene = new Scene(this, AssetCatalog.ShortName(assetName), assetName);
        _scenes.Add(scene);
        var previous = ActiveScene;
        // Objects the builder creates without a parent or scene land in the new scene; the
        // previous active scene returns even if the builder throws.
        ActiveScene = scene;
        try { build(scene); }
        finally { ActiveScene = previous; }
        return scene;
    }

    private void CompletePendingLoads()
    {
        if (_pendingLoads.Count == 0) return;
        var ops = _pendingLoads.ToArray();
        // Emptied before any callback runs, so a load requested from a Completed handler waits for
        // the next frame instead of changing the list being walked.
        _pendingLoads.Clear();
        foreach (var op in ops)
        {
            if (!Assets.TryGetScene(op.AssetName, out var build))
                op.Error = $"Scene asset '{op.AssetName}' is not registered.";
            else
            {
                try { op.Scene = Build(op.AssetName, build); }
                catch (Exception e) { op.Error = $"Scene asset '{op.AssetName}' failed to build: {e.Message}"; }
            }
            // Runs after failed loads too; a throwing handler is reported without stopping the
            // remaining operations.
            try { op.Finish(); }
            catch (Exception e) { ReportFailure(e, null, "scene load callback"); }
        }
    }
}
