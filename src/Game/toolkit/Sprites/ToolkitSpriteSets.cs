using Trovala.Engine.Core;
using Trovala.Toolkit.LocalTexts;

namespace Trovala.Toolkit.Sprites;

/// <summary>
/// The painted sprite sets, one root object per kind with a named child per set. The language flag is the one
/// localized set; the others have a single record.
/// </summary>
public static class ToolkitSpriteSets
{
    public const string FlagSet = "language_flag";
    public const string AvatarSet = "avatar_default";
    public const string StarSet = "level_star";

    /// <summary>Builds the root of one kind's sets: inactive, in the persistent scene, so it survives scene loads.</summary>
    public static SceneObject BuildRoot(World world, SpriteAssetBundleType kind)
    {
        var atlas = ToolkitSprites.Register(world);
        var root = world.CreateObject(kind.ToString(), null, world.PersistentScene, active: false);
        void Set(string name, bool localized, params (eLocalizationLanguages Language, string Sprite)[] records)
        {
            var child = world.CreateObject(name, root);
            var data = child.AddComponent<SpritesData>();
            data.m_Localized = localized;
            foreach (var (language, sprite) in records)
                data.m_LocalizedImageArray.Add(new LocalizeImage.LocalizationImage(language, atlas.Get(sprite)));
        }
        switch (kind)
        {
            case SpriteAssetBundleType.game_asset:
                Set(FlagSet, true, ToolkitSprites.FlagLanguages.Select(l => (l, ToolkitSprites.FlagName(l))).ToArray());
                break;
            case SpriteAssetBundleType.btnicon_asset:
                Set(AvatarSet, false, (eLocalizationLanguages.Portuguese, ToolkitSprites.AvatarDefault));
                break;
            case SpriteAssetBundleType.mission_asset:
                Set(StarSet, false, (eLocalizationLanguages.Portuguese, ToolkitSprites.LevelStar));
                break;
        }
        return root;
    }
}
