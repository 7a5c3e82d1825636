using Trovala.Engine.Core;
using Trovala.Engine.Sprites;
using Trovala.Engine.UI;
using Trovala.Shell.GameEvents;
using Trovala.Toolkit.LocalTexts;

namespace Trovala.Toolkit.Sprites;

/// <summary>
/// Hands out the sprite of a named sprite set in the game's sprite language. One root object per kind of set
/// (<see cref="SpriteAssetBundleType"/>) holds the sets as named children, each with a <see cref="SpritesData"/>.
/// French and Italian use the English sprites and European Portuguese the Portuguese ones.
/// </summary>
public sealed class SpriteManager : Component
{
    public static SpriteManager? instance;

    public SceneObject?[] AssetList = new SceneObject?[KindCount];
    public eLocalizationLanguages gameLanguage = eLocalizationLanguages.Portuguese;

    /// <summary>Fill the kinds' slots with the procedural sprite sets on the first frame.</summary>
    public bool m_LoadProceduralSets = true;

    private const int KindCount = 3;

    public static SpriteManager? GetInstance() => instance;

    /// <summary>Forgets the manager in use (tests).</summary>
    public static void ResetInstance() => instance = null;

    protected override void OnFirstFrame()
    {
        if (instance is null || !instance.IsAlive)
        {
            instance = World.FindObjectOfType<SpriteManager>();
            if (instance is not null) instance.AssetList = new SceneObject?[KindCount];
        }
        Events.instance.AddListener<SocialLoginEvent>(OnSocialLogin);
        Events.instance.AddListener<UILanguageUpdate>(OnLanguageUpdate);
        if (m_LoadProceduralSets && ReferenceEquals(instance, this)) LoadProceduralSets();
    }

    protected override void OnTeardown()
    {
        Events.instance.RemoveListener<SocialLoginEvent>(OnSocialLogin);
        Events.instance.RemoveListener<UILanguageUpdate>(OnLanguageUpdate);
    }

    /// <summary>Puts the game's painted sprite sets into every slot.</summary>
    public void LoadProceduralSets()
    {
        for (var kind = 0; kind < KindCount; kind++)
            AssetList[kind] = ToolkitSpriteSets.BuildRoot(World, (SpriteAssetBundleType)kind);
    }

    /// <summary>Calls <paramref name="completion"/> with the set's sprite; nothing happens while the kind's slot is empty.</summary>
    public void GetSprite(SpriteAssetBundleType kind, string setName, Action<Sprite?> completion)
    {
        var root = Root(kind);
        if (root is null) return;
        var set = root.Transform.Find(setName)?.Owner.GetComponent<SpritesData>();
        if (set is null)
        {
            // Callers of this form name a set that must exist: a missing one is a build mistake.
            EngineLog.Error("Sprite set '" + setName + "' is not in " + kind + ".");
            return;
        }
        completion(set.GetSprite(gameLanguage));
    }

    /// <summary>Shows the set's sprite on the image, then calls <paramref name="completion"/>; a missing set or image does nothing.</summary>
    public void GetSprite(Image? image, SpriteAssetBundleType kind, string setName, Action? completion)
    {
        var root = Root(kind);
        if (root is null || image is null) return;
        var set = root.Transform.Find(setName)?.Owner.GetComponent<SpritesData>();
        if (set is null) return;
        image.Sprite = set.GetSprite(gameLanguage);
        completion?.Invoke();
    }

    /// <summary>The sprite language from the text language.</summary>
    public void InitGameLanguage() => gameLanguage = SpriteLanguageOf(Localization.InstanceIn(World).CurrentLanguage);

    public static eLocalizationLanguages SpriteLanguageOf(eLocalizationLanguages textLanguage) => textLanguage switch
    {
        eLocalizationLanguages.French or eLocalizationLanguages.Italian => eLocalizationLanguages.English,
        eLocalizationLanguages.PortuguesePT => eLocalizationLanguages.Portuguese,
        _ => textLanguage,
    };

    private SceneObject? Root(SpriteAssetBundleType kind)
    {
        var i = (int)kind;
        var root = i >= 0 && i < AssetList.Length ? AssetList[i] : null;
        return root is not null && root.IsAlive ? root : null;
    }

    private void OnSocialLogin(SocialLoginEvent e) => InitGameLanguage();

    private void OnLanguageUpdate(UILanguageUpdate e) => InitGameLanguage();
}
