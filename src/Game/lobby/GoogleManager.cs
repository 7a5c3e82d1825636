using Trovala.Engine.Core;
using Trovala.Lobby.StandIns;
using Trovala.Platform;
using Trovala.Shell;

namespace Trovala.Lobby;

/// <summary>
/// Google (Play Games) sign-in and account linking. Start-up waits for the cloud-services SDK's default start,
/// then configures Play Games with an id token and the scopes "profile" and "email". Outcomes are framework
/// events as for Facebook; a refused authentication fires nothing.
/// </summary>
public sealed class GoogleManager
{
    public const string UnsuccessfulLogin = "Unsuccessful login";

    public static readonly IReadOnlyList<string> Scopes = ["profile", "email"];

    private readonly ICloudServicesSdk? m_CloudServices;
    private readonly IPlayGamesSignIn? m_PlayGames;
    private Action<string, string>? m_OnLoginSuccess;

    /// <summary>The desktop build's manager, over the local cloud-services and Play Games stand-ins.</summary>
    public GoogleManager() : this(new LocalCloudServicesSdk(), new LocalPlayGamesSignIn()) { }

    public GoogleManager(ICloudServicesSdk? cloudServices, IPlayGamesSignIn? playGames)
    {
        m_CloudServices = cloudServices;
        m_PlayGames = playGames;
    }

    public IPlayGamesSignIn? PlayGames => m_PlayGames;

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

    /// <summary>Signs in with Google: the auth code and id token go to the platform's Google login.</summary>
    public void GoogleLogin()
    {
        m_OnLoginSuccess = CallLogin;
        CallSDKLogin();
    }

    /// <summary>Links the signed-in player to a Google account.</summary>
    public void GoogleLink()
    {
        m_OnLoginSuccess = CallLink;
        CallSDKLogin();
    }

    /// <summary>Authenticates the local user and hands the server auth code and id token to the pending action.</summary>
    public void CallSDKLogin()
    {
        var playGames = m_PlayGames;
        if (playGames is null)
        {
            EngineLog.Debug(UnsuccessfulLogin);
            return;
        }
        playGames.Authenticate(ok =>
        {
            if (!ok)
            {
                EngineLog.Debug(UnsuccessfulLogin);
                return;
            }
            m_OnLoginSuccess?.Invoke(playGames.GetServerAuthCode() ?? "", playGames.GetIdToken() ?? "");
        });
    }

    public void CallLogin(string authCode, string idToken) =>
        Qarn.Apis.GetLoginApi(EPlatformLoginApiEnum.GOOGLE).Login(authCode, idToken).OnResponse(LoginOutcome.Fire);

    public void CallLink(string authCode, string idToken) =>
        Qarn.Apis.PlayerApiGoogleLinkApi.GoogleLink(authCode, idToken)
            .OnResponse(ok => LoginOutcome.FireLink(ok, ELoginPlatformType.Google));
}
