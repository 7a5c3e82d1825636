using Trovala.Engine.Core;
using Trovala.Engine.Sprites;
using Trovala.Toolkit.LocalTexts;

namespace Trovala.Toolkit.Sprites;

/// <summary>One sprite set: a sprite per language, the first record being the default.</summary>
public sealed class SpritesData : Component
{
    public bool m_Localized = true;
    public List<LocalizeImage.LocalizationImage> m_LocalizedImageArray = new();

    /// <summary>The first record of the language; the first record when the set is not localized or lacks it.</summary>
    public Sprite? GetSprite(eLocalizationLanguages language)
    {
        if (m_LocalizedImageArray.Count == 0) return null;
        if (m_Localized)
            foreach (var record in m_LocalizedImageArray)
                if (record.m_Language == language) return record.m_LocalizedImage;
        return m_LocalizedImageArray[0].m_LocalizedImage;
    }
}
