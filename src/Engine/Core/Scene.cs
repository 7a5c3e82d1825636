namespace Trovala.Engine.Core;

/// <summary>A named group of root scene objects, loaded additively and unloaded as a whole.</summary>
public sealed class Scene
{
    private readonly List<SceneObject> _roots = new();

    internal Scene(World world, string name, string assetName)
    {
        World = world;
        Name = name;
        AssetName = assetName;
    }

    public World World { get; }
    public string Name { get; }

    /// <summary>The asset name the scene was built from ("" for scenes made in code).</summary>
    public string AssetName { get; }

    public bool IsLoaded { get; internal set; } = true;
    public IReadOnlyList<SceneObject> RootObjects => _roots;

    public SceneObject CreateObject(string name, bool active = true) => World.CreateObject(name, null, this, active);

    internal void AddRoot(SceneObject o) { if (!_roots.Contains(o)) _roots.Add(o); }
    internal void RemoveRoot(SceneObject o) => _roots.Remove(o);
    internal int IndexOfRoot(SceneObject o) => _roots.IndexOf(o);

    internal void MoveRoot(SceneObject o, int index)
    {
        if (!_roots.Remove(o)) return;
        _roots.Insert(Math.Clamp(index, 0, _roots.Count), o);
        World.NotifyHierarchyChanged();
    }

    public override string ToString() => $"Scene {Name}";
}
