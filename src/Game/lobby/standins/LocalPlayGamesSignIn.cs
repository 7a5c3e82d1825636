using Trovala.Engine.Core;
using Trovala.Lobby.Forms;
using Trovala.Platform;
using Trovala.Shell.Hub;

namespace Trovala.Lobby.StandIns;

/// <summary>
/// The desktop stand-in of Play Games sign-in. Until configured and activated it cannot authenticate. The first
/// authentication of a run shows the account chooser in the game's window; later ones ask again for the same
/// account without it. An authenticated user has the id token and server auth code the backend's Google
/// stand-in answered for that account (the platform checks the token).
/// </summary>
public sealed class LocalPlayGamesSignIn : IPlayGamesSignIn
{
    public const string PlatformName = "Google";

    private readonly Func<World?> m_World;
    private readonly Func<DeploymentSettings?> m_Settings;
    private string? m_IdToken;
    private string? m_AuthCode;

    public LocalPlayGamesSignIn(Func<World?>? world = null, Func<DeploymentSettings?>? settings = null)
    {
        m_World = world ?? (static () => GameEntry.CurrentWorld);
        m_Settings = settings ?? (static () => Qarn.Settings);
    }

    public bool RequestsIdToken { get; private set; }
    public IReadOnlyList<string> Scopes { get; private set; } = [];
    public bool IsConfigured { get; private set; }
    public bool IsActivated { get; private set; }

    /// <summary>The authenticated account, none before.</summary>
    public LocalAccount? Account { get; private set; }

    public void Configure(bool requestIdToken, IReadOnlyList<string> scopes)
    {
        RequestsIdToken = requestIdToken;
        Scopes = scopes.ToArray();
        IsConfigured = true;
    }

    public void Activate() => IsActivated = IsConfigured;

    public void Authenticate(Action<bool> onResult)
    {
        if (!IsActivated || m_World() is not { } world)
        {
            onResult(false);
            return;
        }
        if (Account is { } known)
        {
            Issue(world, known, onResult);
            return;
        }
        AccountChooser.Of(world).Choose(PlatformName, LobbySprites.GoogleBlue, account =>
        {
            if (account is null)
            {
                onResult(false);
                return;
            }
            Issue(world, account, ok =>
            {
                if (ok) Account = account;
                onResult(ok);
            });
        });
    }

    public string? GetServerAuthCode() => Account is null ? null : m_AuthCode;

    public string? GetIdToken() => Account is null || !RequestsIdToken ? null : m_IdToken;

    /// <summary>Forgets the authenticated account (the player logged out).</summary>
    public void SignOut()
    {
        Account = null;
        m_IdToken = null;
        m_AuthCode = null;
    }

    private void Issue(World world, LocalAccount account, Action<bool> onResult) =>
        ProviderStandIn.Authorize(world, m_Settings(), ProviderStandIn.Google, account, grant =>
        {
            if (grant is null)
            {
                onResult(false);
                return;
            }
            m_IdToken = grant.Token;
            m_AuthCode = grant.AuthCode;
            onResult(true);
        });
}
