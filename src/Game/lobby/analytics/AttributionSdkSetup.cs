using Trovala.Engine.Core;
using Trovala.Platform;

namespace Trovala.Lobby.Analytics;

/// <summary>How the two attribution helpers start the service: its component on their object, with the deployment settings' key and secret.</summary>
internal static class AttributionSdkSetup
{
    public static AttributionSdkComponent Start(SceneObject owner, Func<DeploymentSettings?> settings)
    {
        var sdk = owner.GetComponent<AttributionSdkComponent>() ?? owner.AddComponent<AttributionSdkComponent>();
        var deployment = SettingsOrNone(settings);
        sdk.m_ApiKey = deployment?.AnalyticsApiKey ?? "";
        sdk.m_ApiSecret = deployment?.AnalyticsApiSecret ?? "";
        sdk.InitSDK();
        return sdk;
    }

    private static DeploymentSettings? SettingsOrNone(Func<DeploymentSettings?> settings)
    {
        try
        {
            return settings();
        }
        catch (DeploymentSettingsException e)
        {
            EngineLog.Warning($"The attribution service starts without settings: {e.Message}");
            return null;
        }
    }
}
