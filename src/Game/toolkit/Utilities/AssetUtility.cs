namespace Trovala.Toolkit.Utilities;

/// <summary>The one place asset paths are built; every asset lives under "Assets/GameMain/".</summary>
public static class AssetUtility
{
    /// <summary>Extension of scene asset names (scenes are built by code and registered under these names).</summary>
    public const string SceneExtension = ".scene";

    public static string GetConfigAsset(string assetName, bool fromBytes) =>
        string.Format("Assets/GameMain/Configs/{0}.{1}", assetName, fromBytes ? "bytes" : "txt");

    public static string GetDataTableAsset(string assetName, bool fromBytes) =>
        string.Format("Assets/GameMain/DataTables/{0}.{1}", assetName, fromBytes ? "bytes" : "txt");

    public static string GetDictionaryAsset(string language, string assetName, bool fromBytes) =>
        string.Format("Assets/GameMain/Localization/{0}/Dictionaries/{1}.{2}", language, assetName,
            fromBytes ? "bytes" : "xml");

    /// <summary>The local text table (tab-separated, one column per language).</summary>
    public static string GetLocalTextTableAsset(string assetName) =>
        string.Format("Assets/GameMain/Localization/{0}.txt", assetName);

    public static string GetSceneAsset(string assetName) => "Assets/GameMain/Scenes/" + assetName + SceneExtension;

    public static string GetMusicAsset(string assetName) => string.Format("Assets/GameMain/Music/{0}.ogg", assetName);

    public static string GetSoundAsset(string assetName) => string.Format("Assets/GameMain/Sounds/{0}.ogg", assetName);

    public static string GetUISoundAsset(string assetName) =>
        string.Format("Assets/GameMain/UI/UISounds/{0}.ogg", assetName);

    public static string GetUIFormAsset(string assetName) => string.Format("Assets/GameMain/UI/UIForms/{0}.prefab", assetName);

    public static string GetUIItemAsset(string assetName) => string.Format("Assets/GameMain/UI/UIItems/{0}.prefab", assetName);
}
