using Trovala.Engine.Core;
using Trovala.Engine.Sprites;
using Trovala.Engine.UI;
using Trovala.Toolkit.Sprites;

namespace Trovala.Toolkit.LocalTexts;

/// <summary>Chooses an image's sprite by language when the image is created: from its own records, or from a sprite set.</summary>
public sealed class LocalizeImage : Component
{
    /// <summary>One language's version of a sprite.</summary>
    public sealed class LocalizationImage
    {
        public eLocalizationLanguages m_Language;
        public Sprite? m_LocalizedImage;

        public LocalizationImage() { }

        public LocalizationImage(eLocalizationLanguages language, Sprite? image)
        {
            m_Language = language;
            m_LocalizedImage = image;
        }
    }

    public List<LocalizationImage> m_LocalizedImageArray = new();
    public Image? m_ImageToReplace;
    public bool SetNativeSize = true;

    /// <summary>Take the sprite from the sprite manager's set <see cref="m_SpriteName"/> of <see cref="spriteAssetType"/>.</summary>
    public bool LoadAssetBundle;

    public SpriteAssetBundleType spriteAssetType;
    public string m_SpriteName = "";

    protected override void OnCreated() => LoadImage();

    public void LoadImage()
    {
        var image = m_ImageToReplace;
        if (LoadAssetBundle)
        {
            var manager = SpriteManager.GetInstance();
            if (manager is null)
            {
                EngineLog.Warning("LocalizeImage needs the sprite manager: '" + Owner.Name + "' keeps its sprite.");
                return;
            }
            manager.GetSprite(image, spriteAssetType, m_SpriteName, () =>
            {
                if (SetNativeSize) image?.SetNativeSize();
            });
            return;
        }
        if (image is null) return;
        // The game shows its Portuguese version; the last Portuguese record wins.
        foreach (var record in m_LocalizedImageArray)
        {
            if (record.m_Language != eLocalizationLanguages.Portuguese) continue;
            image.Sprite = record.m_LocalizedImage;
            if (SetNativeSize) image.SetNativeSize();
        }
    }
}
