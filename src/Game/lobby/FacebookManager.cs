namespace Trovala.Lobby;

/// <summary>Facebook sign-in: the read permissions it asks for and the start of the SDK.</summary>
public sealed class FacebookManager
{
    public const string PublicProfilePermission = "public_profile";

    private readonly IFacebookSdk? m_Sdk;

    public FacebookManager(IFacebookSdk? sdk = null, IReadOnlyList<string>? readPermissions = null)
    {
        m_Sdk = sdk;
        ReadPermissions = readPermissions ?? [PublicProfilePermission];
    }

    public IReadOnlyList<string> ReadPermissions { get; }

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
        m_Sdk.Init(OnInitComplete, OnHideApplication);
    }

    private void OnInitComplete() => IsInitComplete = true;

    private void OnHideApplication(bool isGameShown) => IsApplicationHidden = !isGameShown;
}
