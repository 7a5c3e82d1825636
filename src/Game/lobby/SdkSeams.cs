namespace Trovala.Lobby;

// What the sign-in, cloud and store managers need of the platform SDKs, and nothing more. The desktop stand-ins
// in StandIns implement them; members a manager's start-up does not need have harmless defaults, so a test
// double only writes what it exercises.

/// <summary>What one Facebook log-in or token refresh answered: a token, or an error text.</summary>
public sealed record FacebookLoginResult(string? AccessToken, string? Error = null)
{
    public static FacebookLoginResult Failed(string error) => new(null, error);
}

/// <summary>The Facebook sign-in SDK as <see cref="FacebookManager"/> uses it.</summary>
public interface IFacebookSdk
{
    bool IsInitialized { get; }

    /// <summary>Starts the SDK; <paramref name="onHideApplication"/> hears whether the game is shown (false while the SDK's own screens hide it).</summary>
    void Init(Action onInitComplete, Action<bool> onHideApplication);

    /// <summary>Reports the app's activation (start of a session).</summary>
    void ActivateApp() { }

    /// <summary>Whether the SDK holds a logged-in user.</summary>
    bool IsLoggedIn => false;

    /// <summary>The access token of the logged-in user, none without one.</summary>
    string? CurrentAccessToken => null;

    /// <summary>Asks for a fresh access token of the logged-in user; the answer arrives on the main thread.</summary>
    void RefreshCurrentAccessToken(Action<FacebookLoginResult?> onResult) => onResult(null);

    /// <summary>Logs in asking for the read permissions; the answer arrives on the main thread.</summary>
    void LogInWithReadPermissions(IReadOnlyList<string> permissions, Action<FacebookLoginResult?> onResult) => onResult(null);
}

/// <summary>The cloud-services SDK: its default initialisation, or one with an environment name.</summary>
public interface ICloudServicesSdk
{
    Task InitializeAsync(string? environmentName);
}

/// <summary>Play Games sign-in as <see cref="GoogleManager"/> configures and uses it.</summary>
public interface IPlayGamesSignIn
{
    void Configure(bool requestIdToken, IReadOnlyList<string> scopes);
    void Activate();

    /// <summary>Authenticates the local user; the answer (true when signed in) arrives on the main thread.</summary>
    void Authenticate(Action<bool> onResult) => onResult(false);

    /// <summary>The server auth code of the authenticated user, none before.</summary>
    string? GetServerAuthCode() => null;

    /// <summary>The id token of the authenticated user, none before.</summary>
    string? GetIdToken() => null;
}
