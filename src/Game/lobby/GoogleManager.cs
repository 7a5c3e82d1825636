using Trovala.Engine.Core;

namespace Trovala.Lobby;

/// <summary>Google sign-in: after the cloud-services SDK's default start, Play Games sign-in with an id token.</summary>
public sealed class GoogleManager
{
    public static readonly IReadOnlyList<string> Scopes = ["profile", "email"];

    private readonly ICloudServicesSdk? m_CloudServices;
    private readonly IPlayGamesSignIn? m_PlayGames;

    public GoogleManager(ICloudServicesSdk? cloudServices = null, IPlayGamesSignIn? playGames = null)
    {
        m_CloudServices = cloudServices;
        m_PlayGames = playGames;
    }

    /// <summary>True once Play Games sign-in is configured and activated.</summary>
    public bool IsActivated { get; private set; }

    /// <summary>
    /// Returns at its first wait; the rest continues when the cloud-services SDK has started. A failure ends the
    /// work and is logged; nothing else reacts.
    /// </summary>
    public async Task InitializeSync()
    {
        try
        {
            if (m_CloudServices is not null) await m_CloudServices.InitializeAsync(null);
            if (m_PlayGames is null) return;
            m_PlayGames.Configure(true, Scopes);
            m_PlayGames.Activate();
            IsActivated = true;
        }
        catch (Exception e)
        {
            EngineLog.Error($"Google sign-in did not start: {e.GetType().Name}: {e.Message}");
        }
    }
}
