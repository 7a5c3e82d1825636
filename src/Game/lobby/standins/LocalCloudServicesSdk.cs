namespace Trovala.Lobby.StandIns;

/// <summary>The desktop stand-in of the cloud-services SDK: it starts at once and records each start's environment name.</summary>
public sealed class LocalCloudServicesSdk : ICloudServicesSdk
{
    private readonly List<string?> m_Environments = new();

    /// <summary>The environment name of every start, in order (none for a default start).</summary>
    public IReadOnlyList<string?> Environments => m_Environments;

    public bool IsInitialized => m_Environments.Count > 0;

    public Task InitializeAsync(string? environmentName)
    {
        m_Environments.Add(environmentName);
        return Task.CompletedTask;
    }
}
