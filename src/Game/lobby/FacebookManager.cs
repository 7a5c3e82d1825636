using Trovala.Engine.Core;
using Trovala.Lobby.StandIns;
using Trovala.Platform;
using Trovala.Shell;
using Trovala.Shell.GameEvents;
using Trovala.Shell.Hub;

namespace Trovala.Lobby;

/// <summary>
/// Facebook sign-in and account linking through the Facebook SDK. Outcomes are framework events, never return
/// values: a sign-in ends in <see cref="LoginSuccessEventArgs"/> or <see cref="LoginFailureEventArgs"/> after
/// the platform's reply, a link in <see cref="LinkSuccessEventArgs"/> or <see cref="LinkFailureEventArgs"/>.
/// When the SDK step itself does not give a token (not started, cancelled, refused) nothing is fired: the
/// sign-in form keeps its buttons and the player may press again.
/// </summary>
public sealed class FacebookManager
{
    public const string PublicProfilePermission = "public_profile";
    public const string NoLoggedInUserNote = "the SDK reports no logged-in user";

    private readonly IFacebookSdk? m_Sdk;
    private Action<string>? m_OnLoginSuccess;

    /// <summary>The desktop build's manager, over the local Facebook stand-in.</summary>
    public FacebookManager() : this(new LocalFacebookSdk()) { }

    public FacebookManager(IFacebookSdk? sdk, IReadOnlyList<string>? readPermissions = null)
    {
        m_Sdk = sdk;
        ReadPermissions = readPermissions ?? [PublicProfilePermission];
    }

    public IReadOnlyList<string> ReadPermissions { get; }

    public IFacebookSdk? Sdk => m_Sdk;

    /// <summary>True once the SDK reported its initialisation complete.</summary>
    public bool IsInitComplete { get; private set; }

    /// <summary>Whether the SDK's own window last said it hides the game.</summary>
    public bool IsApplicationHidden { get; private set; }

    /// <summary>Starts the SDK unless it is already started; without an SDK there is nothing to start.</summary>
    public void Initialize()
    {
        if (m_Sdk is null) return;
        if (m_Sdk.IsInitialized)
        {
            IsInitComplete = true;
            return;
        }
        m_Sdk.Init(OnInitComplete, OnHideGame);
    }

    private void OnInitComplete()
    {
        IsInitComplete = true;
        if (m_Sdk is { IsInitialized: true }) m_Sdk.ActivateApp();
    }

    /// <summary>The game stands still while the SDK's own screens hide it.</summary>
    public void OnHideGame(bool isGameShown)
    {
        IsApplicationHidden = !isGameShown;
        if (GameEntry.Base is { IsAlive: true } game) game.GameSpeed = isGameShown ? 1f : 0f;
    }

    /// <summary>Signs in with Facebook: the SDK's token goes to the platform's Facebook login.</summary>
    public void FacebookLogin()
    {
        m_OnLoginSuccess = CallLogin;
        CallSDKLogin();
    }

    /// <summary>Links the signed-in player to a Facebook account.</summary>
    public void FacebookLink()
    {
        m_OnLoginSuccess = CallLink;
        CallSDKLogin();
    }

    /// <summary>
    /// Gets a token from the SDK and hands it to the pending action (the one of the latest start, also for an
    /// answer that arrives late): a refreshed token when a user is logged in (the current one when the refresh
    /// fails), otherwise a new log-in with the read permissions.
    /// </summary>
    public void CallSDKLogin()
    {
        var sdk = m_Sdk;
        if (sdk is null || !sdk.IsInitialized) return;
        if (sdk.IsLoggedIn)
        {
            sdk.RefreshCurrentAccessToken(result =>
            {
                if (CheckResult(result))
                {
                    m_OnLoginSuccess?.Invoke(result!.AccessToken!);
                    return;
                }
                if (sdk.CurrentAccessToken is { Length: > 0 } current) m_OnLoginSuccess?.Invoke(current);
            });
            return;
        }
        sdk.LogInWithReadPermissions(ReadPermissions, result =>
        {
            if (CheckResult(result)) m_OnLoginSuccess?.Invoke(result!.AccessToken!);
        });
    }

    /// <summary>A result is good when it exists, carries no error and the SDK holds a logged-in user.</summary>
    public bool CheckResult(FacebookLoginResult? result)
    {
        if (result is null) return false;
        if (!string.IsNullOrEmpty(result.Error))
        {
            EngineLog.Error(nameof(FacebookManager) + " CheckResult " + result.Error);
            return false;
        }
        if (m_Sdk is not { IsLoggedIn: true })
        {
            EngineLog.Error(nameof(FacebookManager) + " CheckResult " + NoLoggedInUserNote);
            return false;
        }
        return !string.IsNullOrEmpty(result.AccessToken);
    }

    /// <summary>The platform's Facebook login with the token; its answer becomes the login event.</summary>
    public void CallLogin(string accessToken) =>
        Qarn.Apis.GetLoginApi(EPlatformLoginApiEnum.FACEBOOK).Login(accessToken).OnResponse(LoginOutcome.Fire);

    /// <summary>The platform's Facebook link with the token; its answer becomes the link event.</summary>
    public void CallLink(string accessToken) =>
        Qarn.Apis.PlayerApiFacebookLinkApi.FacebookLink(accessToken)
            .OnResponse(ok => LoginOutcome.FireLink(ok, ELoginPlatformType.Facebook));
}
