using Trovala.Framework.Localization;

namespace Trovala.Shell.Hub;

/// <summary>
/// The localization component's dictionary handler. The game's texts come from its own localization table and
/// the platform's configuration texts, so every dictionary is accepted and nothing is stored: the framework's
/// own dictionary stays empty.
/// </summary>
public sealed class TrovalaLocalizationHelper : ILocalizationHelper
{
    /// <summary>Never set: the framework's unspecified language.</summary>
    public string SystemLanguage => "Unspecified";

    public bool ParseData(LocalizationComponent localization, string dictionaryString, object? userData) => true;

    public bool ParseData(LocalizationComponent localization, byte[] dictionaryBytes, int startIndex, int length, object? userData) => true;

    public bool LoadDictionary(string dictionaryAssetName, object dictionaryAsset, object? userData) => true;

    public bool LoadDictionary(string dictionaryAssetName, byte[] dictionaryBytes, object? userData) => true;

    public void ReleaseDataAsset(LocalizationComponent localization, object dictionaryAsset) { }
}
