using Trovala.Engine.Core;
using Trovala.Lobby.Forms;
using Trovala.Platform;
using Trovala.Shell.Hub;

namespace Trovala.Lobby.StandIns;

/// <summary>
/// The desktop stand-in of the Facebook SDK. Logging in shows the account chooser in the game's window (the
/// game is reported hidden meanwhile, as the SDK's own screens hide it) and answers the token the backend's
/// Facebook stand-in gives for the chosen account; a cancel or no answer is an error. It keeps the logged-in
/// account for the rest of the run, so a later log-in only asks for a fresh token.
/// </summary>
public sealed class LocalFacebookSdk : IFacebookSdk
{
    public const string PlatformName = "Facebook";
    public const string CancelledError = "The player cancelled the sign-in.";
    public const string NoAnswerError = ProviderStandIn.NoAnswerError;
    public const string NoWindowError = "The sign-in window can not be shown.";
    public const string NoUserError = "No user is logged in.";

    private readonly Func<World?> m_World;
    private readonly Func<DeploymentSettings?> m_Settings;
    private Action<bool>? m_OnHideApplication;
    private LocalAccount? m_Account;
    private string? m_Token;

    public LocalFacebookSdk(Func<World?>? world = null, Func<DeploymentSettings?>? settings = null)
    {
        m_World = world ?? (static () => GameEntry.CurrentWorld);
        m_Settings = settings ?? (static () => Qarn.Settings);
    }

    public bool IsInitialized { get; private set; }

    /// <summary>How often the app reported its activation.</summary>
    public int Activations { get; private set; }

    public bool IsLoggedIn => m_Account is not null;

    public string? CurrentAccessToken => m_Token;

    /// <summary>The logged-in account, none before a log-in.</summary>
    public LocalAccount? Account => m_Account;

    public void Init(Action onInitComplete, Action<bool> onHideApplication)
    {
        IsInitialized = true;
        m_OnHideApplication = onHideApplication;
        onInitComplete();
    }

    public void ActivateApp() => Activations++;

    public void RefreshCurrentAccessToken(Action<FacebookLoginResult?> onResult)
    {
        if (m_Account is null)
        {
            onResult(FacebookLoginResult.Failed(NoUserError));
            return;
        }
        var account = m_Account;
        Issue(account, result =>
        {
            if (result.AccessToken is not null && ReferenceEquals(m_Account, account)) m_Token = result.AccessToken;
            onResult(result);
        });
    }

    public void LogInWithReadPermissions(IReadOnlyList<string> permissions, Action<FacebookLoginResult?> onResult)
    {
        if (m_World() is not { } world)
        {
            onResult(FacebookLoginResult.Failed(NoWindowError));
            return;
        }
        m_OnHideApplication?.Invoke(false);
        AccountChooser.Of(world).Choose(PlatformName, LobbySprites.FacebookBlue, account =>
        {
            m_OnHideApplication?.Invoke(true);
            if (account is null)
            {
                onResult(FacebookLoginResult.Failed(CancelledError));
                return;
            }
            Issue(account, result =>
            {
                if (result.AccessToken is not null)
                {
                    m_Account = account;
                    m_Token = result.AccessToken;
                }
                onResult(result);
            });
        });
    }

    /// <summary>Forgets the logged-in account (the player logged out).</summary>
    public void LogOut()
    {
        m_Account = null;
        m_Token = null;
    }

    private void Issue(LocalAccount account, Action<FacebookLoginResult> onResult)
    {
        if (m_World() is not { } world)
        {
            onResult(FacebookLoginResult.Failed(NoWindowError));
            return;
        }
        ProviderStandIn.Authorize(world, m_Settings(), ProviderStandIn.Facebook, account, grant =>
            onResult(grant is null ? FacebookLoginResult.Failed(NoAnswerError) : new FacebookLoginResult(grant.Token)));
    }
}
