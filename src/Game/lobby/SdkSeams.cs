namespace Trovala.Lobby;

// What the sign-in and cloud managers need of the platform SDKs, and nothing more. The desktop stand-ins that
// implement them come with the sign-in forms; until one is given, a manager's start-up has nothing to start.

/// <summary>The Facebook sign-in SDK as <see cref="FacebookManager"/> starts it.</summary>
public interface IFacebookSdk
{
    bool IsInitialized { get; }

    /// <summary>Starts the SDK; <paramref name="onHideApplication"/> hears whether the SDK's window hides the game.</summary>
    void Init(Action onInitComplete, Action<bool> onHideApplication);
}

/// <summary>The cloud-services SDK: its default initialisation, or one with an environment name.</summary>
public interface ICloudServicesSdk
{
    Task InitializeAsync(string? environmentName);
}

/// <summary>Play Games sign-in as <see cref="GoogleManager"/> configures it.</summary>
public interface IPlayGamesSignIn
{
    void Configure(bool requestIdToken, IReadOnlyList<string> scopes);
    void Activate();
}

/// <summary>The app-store purchase service as <see cref="PurchaseManager"/> registers products with it.</summary>
public interface IStoreService
{
    void RegisterProducts(IReadOnlyList<string> storeProductIds);
}
