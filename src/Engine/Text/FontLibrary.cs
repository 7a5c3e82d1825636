using Trovala.Engine.Core;

namespace Trovala.Engine.Text;

/// <summary>
/// The fonts a world can use, by name. The default family is DejaVu Sans from the game's assets folder; a
/// missing font file stops start-up with a clear error rather than drawing in some other font.
/// </summary>
public sealed class FontLibrary
{
    public const string DefaultFamilyName = "DejaVuSans";

    private readonly Dictionary<string, FontFamily> _families = new(StringComparer.Ordinal);

    public FontLibrary(FontFamily defaultFamily)
    {
        Default = defaultFamily;
        _families[defaultFamily.Name] = defaultFamily;
    }

    public FontFamily Default { get; }

    /// <summary>Loads "DejaVuSans.ttf" and "DejaVuSans-Bold.ttf" from the fonts folder of the assets.</summary>
    public static FontLibrary LoadDefault(string? assetsFolder = null)
    {
        var fonts = Path.Combine(assetsFolder ?? EnginePaths.FindAssetsFolder(), "fonts");
        var regular = FontFace.Load(Path.Combine(fonts, "DejaVuSans.ttf"));
        var bold = FontFace.Load(Path.Combine(fonts, "DejaVuSans-Bold.ttf"));
        return new FontLibrary(new FontFamily(DefaultFamilyName, regular, bold));
    }

    public void Register(FontFamily family) => _families[family.Name] = family;

    public FontFamily Get(string name) =>
        _families.TryGetValue(name, out var f) ? f : throw new KeyNotFoundException($"Font family '{name}' is not registered.");

    public bool TryGet(string name, out FontFamily family) => _families.TryGetValue(name, out family!);
}
