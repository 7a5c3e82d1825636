using System.Text.Json;
using Trovala.Framework;
using Trovala.Framework.Localization;
using Trovala.Shell.Hub;

namespace Trovala.Shell.GameData;

/// <summary>
/// Carries the three screens that are templates rather than forms (the start-up status screen, the force-update
/// dialog and the resource download screen), by the asset names their builders are registered under, and the
/// build description. Nothing in the game parses the description, so <see cref="BuildInfo"/> stays empty.
/// </summary>
public sealed class BuiltinDataComponent : FrameworkComponent
{
    public string? m_BuildInfoTextAsset;
    public string? m_DefaultDictionaryTextAsset;
    public string? m_UpdateResourceFormTemplate;
    public string? m_ForceUpdateFormTemplate;
    public string? m_GameStatusForm;
    private BuildInfo? m_BuildInfo;

    public string? UpdateResourceFormTemplate => m_UpdateResourceFormTemplate;
    public string? ForceUpdateFormTemplate => m_ForceUpdateFormTemplate;
    public string? GameStatusFormTemplate => m_GameStatusForm;
    public BuildInfo? BuildInfo => m_BuildInfo;

    /// <summary>Reads the build description; nothing happens when it is missing or empty, or when it is not a description.</summary>
    public void InitBuildInfo()
    {
        if (string.IsNullOrEmpty(m_BuildInfoTextAsset)) return;
        try
        {
            m_BuildInfo = JsonSerializer.Deserialize<BuildInfo>(m_BuildInfoTextAsset);
        }
        catch (JsonException e)
        {
            Log.Warning("Parse build info failure with exception '{0}'.", e.Message);
        }
    }

    /// <summary>Hands the default dictionary text to the localization component; nothing happens when it is missing.</summary>
    public void InitDefaultDictionary()
    {
        if (string.IsNullOrEmpty(m_DefaultDictionaryTextAsset)) return;
        var localization = Framework.Get<LocalizationComponent>();
        if (localization is null) return;
        if (!localization.ParseData(m_DefaultDictionaryTextAsset)) Log.Warning("Parse default dictionary failure.");
    }
}
