namespace Trovala.Engine.Sprites;

/// <summary>
/// The world's atlases by name. An atlas can be registered as a factory so its painting waits until a screen
/// first asks for it. Sprites are addressed as "Atlas/sprite" or by atlas and sprite name.
/// </summary>
public sealed class SpriteLibrary
{
    private readonly Dictionary<string, Lazy<SpriteAtlas>> _atlases = new(StringComparer.Ordinal);
    private readonly Dictionary<string, (string Atlas, string Sprite)> _tags = new(StringComparer.Ordinal);

    public void Register(SpriteAtlas atlas) => _atlases[atlas.Name] = new Lazy<SpriteAtlas>(atlas);

    public void Register(string atlasName, Func<SpriteAtlas> paint) => _atlases[atlasName] = new Lazy<SpriteAtlas>(paint);

    public bool HasAtlas(string atlasName) => _atlases.ContainsKey(atlasName);

    /// <summary>The atlases painted so far (those still waiting for a screen to ask are left out).</summary>
    public IEnumerable<SpriteAtlas> Painted => _atlases.Values.Where(a => a.IsValueCreated).Select(a => a.Value);

    public SpriteAtlas GetAtlas(string atlasName) =>
        _atlases.TryGetValue(atlasName, out var a) ? a.Value : throw new KeyNotFoundException($"Sprite atlas '{atlasName}' is not registered.");

    public Sprite Get(string atlasName, string spriteName) => GetAtlas(atlasName).Get(spriteName);

    /// <summary>Looks up "Atlas/sprite".</summary>
    public Sprite Get(string path)
    {
        var slash = path.IndexOf('/');
        if (slash <= 0) throw new ArgumentException($"Sprite path '{path}' is not of the form Atlas/sprite.", nameof(path));
        return Get(path[..slash], path[(slash + 1)..]);
    }

    /// <summary>Names a sprite for the sprite tags of label texts (&lt;sprite="name"&gt;).</summary>
    public void RegisterTag(string tag, string atlasName, string spriteName) => _tags[tag] = (atlasName, spriteName);

    /// <summary>The sprite a tag names: a registered name, else an "Atlas/sprite" path; false when neither is known.</summary>
    public bool TryGetTag(string tag, out Sprite sprite)
    {
        sprite = null!;
        if (!_tags.TryGetValue(tag, out var named)) return TryGet(tag, out sprite);
        return _atlases.TryGetValue(named.Atlas, out var atlas) && atlas.Value.TryGet(named.Sprite, out sprite);
    }

    public bool TryGet(string path, out Sprite sprite)
    {
        sprite = null!;
        var slash = path.IndexOf('/');
        return slash > 0 && _atlases.TryGetValue(path[..slash], out var a) && a.Value.TryGet(path[(slash + 1)..], out sprite);
    }
}
