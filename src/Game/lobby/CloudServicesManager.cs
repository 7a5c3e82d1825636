using Trovala.Engine.Core;
using Trovala.Lobby.StandIns;

namespace Trovala.Lobby;

/// <summary>Starts the cloud-services SDK with its environment name; nothing waits for it and nothing is reported.</summary>
public sealed class CloudServicesManager
{
    public const string ProductionEnvironment = "production";

    private readonly ICloudServicesSdk? m_Sdk;

    /// <summary>The desktop build's manager, over the local cloud-services stand-in.</summary>
    public CloudServicesManager() : this(new LocalCloudServicesSdk()) { }

    public CloudServicesManager(ICloudServicesSdk? sdk, string environmentName = ProductionEnvironment)
    {
        m_Sdk = sdk;
        EnvironmentName = environmentName;
    }

    public string EnvironmentName { get; }

    public ICloudServicesSdk? Sdk => m_Sdk;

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
