namespace Trovala.Shell;

/// <summary>
/// The scene-object layer numbers the game uses, by name. Scene objects carry a bare layer number (0 to 31);
/// the names are the game's own convention, fixed here so every subsystem picks the same number.
/// </summary>
public static class LayerIds
{
    private static readonly Dictionary<string, int> Layers = new(StringComparer.Ordinal)
    {
        ["Default"] = 0,
        ["TransparentFX"] = 1,
        ["Ignore Raycast"] = 2,
        ["Water"] = 4,
        ["UI"] = 5,
        ["Targetable Object"] = 8,
    };

    /// <summary>The layer number of <paramref name="name"/>, or -1 when the game has no layer of that name.</summary>
    public static int NameToLayer(string name) => Layers.TryGetValue(name, out var id) ? id : -1;
}
