using Trovala.Engine.Core;
using Trovala.Toolkit.Effects;
using Trovala.Toolkit.LocalTexts;
using Trovala.Toolkit.Popups;
using Trovala.Toolkit.Sprites;

namespace Trovala.Toolkit;

/// <summary>
/// Puts the toolkit's scene singletons into a scene (the persistent one by default): the local texts, the sprite
/// sets, the two effect layers and the popup layer. Each one already there is kept.
/// </summary>
public static class ToolkitScene
{
    public const int NormalEffectOrder = 500;
    public const int PopupOrder = 1000;
    public const int PopupEffectOrder = 1500;

    public sealed record Singletons(Localization Localization, SpriteManager Sprites, EffectManager Effects, PopupManager Popups);

    public static Singletons Install(World world, Scene? scene = null)
    {
        scene ??= world.PersistentScene;
        ToolkitPrefabs.EnsureRegistered(world);
        var localization = Localization.isActive
            ? Localization.instance
            : world.CreateObject("Localization", null, scene)
                .AddComponent<Localization>(l => l.languages = LocalTextTable.ReadShipped());
        var sprites = world.FindObjectOfType<SpriteManager>()
                      ?? world.CreateObject("SpriteManager", null, scene).AddComponent<SpriteManager>();
        var effects = EffectManager.instance is { IsAlive: true } e ? e : EffectManager.Create(world, NormalEffectOrder, PopupEffectOrder, scene);
        var popups = PopupManager.GetInstance() is { IsAlive: true } p ? p : PopupManager.Create(world, PopupOrder, scene);
        return new Singletons(localization, sprites, effects, popups);
    }
}
