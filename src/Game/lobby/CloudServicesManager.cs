using Trovala.Engine.Core;

namespace Trovala.Lobby;

/// <summary>Starts the cloud-services SDK with its environment name; nothing waits for it and nothing is reported.</summary>
public sealed class CloudServicesManager
{
    public const string ProductionEnvironment = "production";

    private readonly ICloudServicesSdk? m_Sdk;

    public CloudServicesManager(ICloudServicesSdk? sdk = null, string environmentName = ProductionEnvironment)
    {
        m_Sdk = sdk;
        EnvironmentName = environmentName;
    }

    public string EnvironmentName { get; }

    public bool IsInitialized { get; private set; }

    /// <summary>
    /// Starts the initialisation and returns at its first wait. A failure is swallowed (logged at debug level):
    /// the game runs on without cloud services.
    /// </summary>
    public async Task Initialize()
    {
        if (m_Sdk is null) return;
        try
        {
            await m_Sdk.InitializeAsync(EnvironmentName);
            IsInitialized = true;
        }
        catch (Exception e)
        {
            EngineLog.Debug($"Cloud services did not start: {e.Message}");
        }
    }
}
