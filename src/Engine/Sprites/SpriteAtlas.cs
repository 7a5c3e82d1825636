/*
 * Finds sprites by exact, case-sensitive name. The constructor fills the dictionary and nothing
 * changes it later. Get throws for an unknown name, while TryGet and Contains report it.
 */
namespace Trovala.Engine.Sprites;

/// <summary>Sprites by name, usually packed on one image so a screen of them draws from one texture.</summary>
public sealed class SpriteAtlas
{
    private readonly Dictionary<string, Sprite> _sprites = new(StringComparer.Ordinal);

    public SpriteAtlas(string name, IEnumerable<Sprite> sprites)
    {
        Name = name;
        // A duplicate name throws instead of replacing the earlier sprite.
        foreach (var s in sprites)
            if (!_sprites.TryAdd(s.Name, s)) throw new ArgumentException($"Atlas '{name}' has two sprites named '{s.Name}'.");
    }

    public string Name { get; }
    public IEnumerable<string> Names => _sprites.Keys;
    public int Count => _sprites.Count;

    public Sprite Get(string spriteName) =>
        _sprites.TryGetValue(spriteName, out var s) ? s : throw new KeyNotFoundException($"Sprite '{spriteName}' is not in atlas '{Name}'.");

    /// <summary>
    /// When this returns false, sprite is null despite its non-nullable type.
    /// </summary>
    public bool TryGet(string spriteName, out Sprite sprite) => _sprites.TryGetValue(spriteName, out sprite!);
    public bool Contains(string spriteName) => _sprites.ContainsKey(spriteName);
}
