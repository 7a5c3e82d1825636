namespace Trovala.Engine.Core;

/// <summary>
/// Scenes, prefabs and other assets are built by code, registered under the asset names the data tables use
/// (for example "Assets/GameMain/UI/UIForms/DialogForm.prefab").
/// </summary>
public sealed class AssetCatalog
{
    private readonly Dictionary<string, Action<Scene>> _scenes = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Action<SceneObject>> _prefabs = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Func<object>> _assets = new(StringComparer.Ordinal);

    public void RegisterScene(string assetName, Action<Scene> build) => _scenes[assetName] = build;
    public void RegisterPrefab(string assetName, Action<SceneObject> build) => _prefabs[assetName] = build;
    public void RegisterAsset(string assetName, Func<object> create) => _assets[assetName] = create;

    public bool HasScene(string assetName) => _scenes.ContainsKey(assetName);
    public bool HasPrefab(string assetName) => _prefabs.ContainsKey(assetName);
    public bool HasAsset(string assetName) => _assets.ContainsKey(assetName) || _prefabs.ContainsKey(assetName);

    internal bool TryGetScene(string assetName, out Action<Scene> build) => _scenes.TryGetValue(assetName, out build!);
    internal bool TryGetPrefab(string assetName, out Action<SceneObject> build) => _prefabs.TryGetValue(assetName, out build!);

    /// <summary>Creates a non-scene asset (a sprite list, a clip, a table) registered under the name.</summary>
    public bool TryCreate(string assetName, out object asset)
    {
        if (_assets.TryGetValue(assetName, out var create)) { asset = create(); return true; }
        asset = null!;
        return false;
    }

    /// <summary>Short name of an asset: the file name without folders and extension.</summary>
    public static string ShortName(string assetName)
    {
        var slash = assetName.LastIndexOf('/');
        var name = slash >= 0 ? assetName[(slash + 1)..] : assetName;
        var dot = name.LastIndexOf('.');
        return dot > 0 ? name[..dot] : name;
    }
}
