/*
 * Keeps the record of scenes loaded by asset name and reports results as events. LoadScene puts
 * the name in _loading and starts an asynchronous load; the completion handler moves it to _loaded
 * and _scenes, or drops it on failure. UnloadScene takes the name out again, and the per-frame
 * update removes entries whose scene is no longer loaded. Misuse, such as loading a name twice,
 * throws a FrameworkException, while the outcome of an accepted request arrives as an event.
 */
using Trovala.Engine.Core;

namespace Trovala.Framework.Scenes;

/// <summary>
/// Loads and unloads scenes by asset name, additively, and knows which scene assets it has loaded. Results
/// arrive as success and failure events carrying the caller's user data.
/// </summary>
public sealed class SceneComponent : FrameworkComponent
{
    /// <summary>
    /// Holds the same names as _scenes and must change together with it; the list keeps the load
    /// order, the dictionary finds the Scene.
    /// </summary>
    private readonly List<string> _loaded = new();
    private readonly Dictionary<string, Scene> _scenes = new(StringComparer.Ordinal);
    private readonly HashSet<string> _loading = new(StringComparer.Ordinal);
    private readonly HashSet<string> _unloading = new(StringComparer.Ordinal);

    public override int Priority => 60;

    public bool SceneIsLoaded(string sceneAssetName) => _loaded.Contains(Check(sceneAssetName));
    public bool SceneIsLoading(string sceneAssetName) => _loading.Contains(Check(sceneAssetName));
    public bool SceneIsUnloading(string sceneAssetName) => _unloading.Contains(Check(sceneAssetName));

    /// <summary>The scene assets loaded through this component, in load order.</summary>
    public string[] GetLoadedSceneAssetNames() => _loaded.ToArray();
    public string[] GetLoadingSceneAssetNames() => _loading.ToArray();
    public string[] GetUnloadingSceneAssetNames() => _unloading.ToArray();

    /// <summary>
    /// Asks the asset store whether the scene exists, whatever its load state here.
    /// </summary>
    public bool HasScene(string sceneAssetName) => World.Assets.HasScene(Check(sceneAssetName));

    /// <summary>The loaded scene of an asset, or null.</summary>
    public Scene? GetScene(string sceneAssetName) => _scenes.TryGetValue(Check(sceneAssetName), out var s) ? s : null;

    public void LoadScene(string sceneAssetName, object? userData = null) => LoadScene(sceneAssetName, 0, userData);

    public void LoadScene(string sceneAssetName, int priority, object? userData)
    {
        Check(sceneAssetName);
        if (_unloading.Contains(sceneAssetName)) throw new FrameworkException($"Scene asset '{sceneAssetName}' is being unloaded.");
        if (_loading.Contains(sceneAssetName)) throw new FrameworkException($"Scene asset '{sceneAssetName}' is being loaded.");
        if (_loaded.Contains(sceneAssetName)) throw new FrameworkException($"Scene asset '{sceneAssetName}' is already loaded.");
        // Registered before the load starts, because the completion handler ignores a name it does
        // not find in _loading.
        _loading.Add(sceneAssetName);
        // Unscaled time, so a paused or slowed game does not distort the reported duration.
        var start = Time.UnscaledTime;
        var op = World.LoadSceneAsync(sceneAssetName);
        op.Completed += done =>
        {
            // Shutdown empties _loading, so a load that finishes afterwards is neither recorded
            // nor reported.
            if (!_loading.Remove(sceneAssetName)) return;
            if (done.Scene is not null && done.Error is null)
            {
                _loaded.Add(sceneAssetName);
                _scenes[sceneAssetName] = done.Scene;
                // Fired after the bookkeeping, so a handler already sees the scene as loaded and
                // may fetch or unload it.
                FireEvent(LoadSceneSuccessEventArgs.Create(sceneAssetName, (float)(Time.UnscaledTime - start), userData));
            }
            else
            {
                // The name is in no collection by now, so a handler may call LoadScene for it
                // again.
                FireEvent(LoadSceneFailureEventArgs.Create(sceneAssetName, done.Error ?? "The scene did not load.", userData));
            }
        };
    }

    /// <summary>Unloads a scene loaded through this component; its objects go at the end of the frame.</summary>
    public void UnloadScene(string sceneAssetName, object? userData = null)
    {
        Check(sceneAssetName);
        if (_unloading.Contains(sceneAssetName)) throw new FrameworkException($"Scene asset '{sceneAssetName}' is being unloaded.");
        if (_loading.Contains(sceneAssetName)) throw new FrameworkException($"Scene asset '{sceneAssetName}' is being loaded.");
        // Both entries go before the scene's state is checked, so the name is free for a new load
        // whichever event follows.
        if (!_loaded.Remove(sceneAssetName) || !_scenes.Remove(sceneAssetName, out var scene))
            throw new FrameworkException($"Scene asset '{sceneAssetName}' is not loaded yet.");
        // Reached when the engine unloaded the scene itself and the next update has not yet
        // noticed.
        if (!scene.IsLoaded)
        {
            FireEvent(UnloadSceneFailureEventArgs.Create(sceneAssetName, userData));
            return;
        }
        World.UnloadScene(scene);
        FireEvent(UnloadSceneSuccessEventArgs.Create(sceneAssetName, userData));
    }

    protected internal override void OnFrameworkUpdate(float elapseSeconds, float realElapseSeconds)
    {
        // A scene unloaded behind our back (by the engine directly) is no longer ours.
        for (var i = _loaded.Count - 1; i >= 0; i--)
        {
            var name = _loaded[i];
            if (_scenes.TryGetValue(name, out var s) && s.IsLoaded) continue;
            _loaded.RemoveAt(i);
            _scenes.Remove(name);
        }
    }

    protected internal override void OnFrameworkShutdown()
    {
        _loaded.Clear();
        _scenes.Clear();
        _loading.Clear();
        _unloading.Clear();
    }

    /// <summary>
    /// Returns the name so that it can wrap an argument inline, and turns null or "" into a
    /// FrameworkException before a collection sees it.
    /// </summary>
    private static string Check(string name) =>
        string.IsNullOrEmpty(name) ? throw new FrameworkException("Scene asset name is invalid.") : name;
}
