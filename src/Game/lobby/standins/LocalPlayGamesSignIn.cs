using Trovala.Engine.Core;
using Trovala.Lobby.Forms;
using Trovala.Platform;
using Trovala.Shell.Hub;

namespace Trovala.Lobby.StandIns;

/// <summary>
/// The desktop stand-in of Play Games sign-in. Until configured and activated it cannot authenticate. The first
/// authentication of a run shows the account chooser in the game's window; later ones answer at once for the
/// same account. An authenticated user has an id token signed with the deployment settings' sign-in stand-in
/// key (the platform stand-in checks it) and a server auth code (which nothing checks).
/// </summary>
public sealed class LocalPlayGamesSignIn : IPlayGamesSignIn
{
    public const string PlatformName = "Google";

    public static readonly TimeSpan TokenLifetime = TimeSpan.FromHours(1);

    private readonly Func<World?> m_World;
    private readonly Func<DeploymentSettings?> m_Settings;
    private readonly TimeProvider m_Clock;
    private string? m_IdToken;
    private string? m_AuthCode;

    public LocalPlayGamesSignIn(Func<World?>? world = null, Func<DeploymentSettings?>? settings = null, TimeProvider? clock = null)
    {
        m_World = world ?? (static () => GameEntry.CurrentWorld);
        m_Settings = settings ?? (static () => Qarn.Settings);
        m_Clock = clock ?? TimeProvider.System;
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
        if (!IsActivated || SignInTokenSigner.KeyOf(m_Settings()) is null)
        {
            onResult(false);
            return;
        }
        if (Account is not null)
        {
            onResult(Issue(Account));
            return;
        }
        if (m_World() is not { } world)
        {
            onResult(false);
            return;
        }
        AccountChooser.Of(world).Choose(PlatformName, LobbySprites.GoogleBlue, account =>
        {
            if (account is null || !Issue(account))
            {
                onResult(false);
                return;
            }
            Account = account;
            onResult(true);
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

    private bool Issue(LocalAccount account)
    {
        var key = SignInTokenSigner.KeyOf(m_Settings());
        if (key is null) return false;
        m_IdToken = SignInTokenSigner.Create(key, SignInTokenSigner.Google, account, m_Clock.GetUtcNow() + TokenLifetime);
        m_AuthCode = "local-auth-" + Guid.NewGuid().ToString("N");
        return true;
    }
}
