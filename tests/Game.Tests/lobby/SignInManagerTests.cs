/*
 * Tests FacebookManager and GoogleManager one SDK step at a time, against a running platform
 * server. HeldFacebook queues each refresh or log-in callback, so a test starts a login or link,
 * changes the SDK's state if it wants to, and then dequeues the callback and calls it with the
 * answer of its choice. An accepted answer goes on to the platform, and the outcome is read from
 * the hub's fired events and from the player found by the login token. Tests that expect no event
 * run a fixed number of frames instead of waiting.
 */
using Trovala.Engine.Core;
using Trovala.Lobby;
using Trovala.Lobby.StandIns;
using Trovala.Shell;
using Trovala.Shell.GameEvents;
using Trovala.Shell.Hub;

namespace Trovala.Tests.Lobby;

/// <summary>The managers' SDK steps with SDK doubles whose answers the test holds, against the platform stand-in.</summary>
[Collection(ProcessSingletons.Name)]
public sealed class SignInManagerTests : IAsyncLifetime
{
    /// <summary>A Facebook SDK whose refresh and log-in answers wait until the test gives them.</summary>
    private sealed class HeldFacebook : IFacebookSdk
    {
        public bool Initialized = true;
        public bool LoggedIn;
        public string? Current;
        /// <summary>
        /// Refresh and log-in callbacks share this queue in the order asked; nothing is answered
        /// until a test dequeues one and calls it.
        /// </summary>
        public readonly Queue<Action<FacebookLoginResult?>> Waiting = new();
        public int Activations;
        public bool IsInitialized => Initialized;
        public bool IsLoggedIn => LoggedIn;
        public string? CurrentAccessToken => Current;
        /// <summary>
        /// Completes inside the call, so code that runs after start-up sees the SDK ready without a
        /// frame in between.
        /// </summary>
        public void Init(Action onInitComplete, Action<bool> onHideApplication) { Initialized = true; onInitComplete(); }
        public void ActivateApp() => Activations++;
        public void RefreshCurrentAccessToken(Action<FacebookLoginResult?> onResult) => Waiting.Enqueue(onResult);
        public void LogInWithReadPermissions(IReadOnlyList<string> permissions, Action<FacebookLoginResult?> onResult) => Waiting.Enqueue(onResult);
    }

    private LobbyHub _hub = null!;

    public async Task InitializeAsync() => _hub = await LobbyHub.StartAsync();

    public async Task DisposeAsync() => await _hub.DisposeAsync();

    /// <summary>
    /// Signs with the key from the server's own data folder, so the platform accepts the token;
    /// this needs a hub started with the platform. The token carries the named account's subject
    /// and lasts five minutes.
    /// </summary>
    private string Token(string name) =>
        Trovala.Backend.Platform.Signing.SignInTokens.Create(_hub.SignInKey, Trovala.Backend.Platform.Signing.SignInTokens.Facebook,
            LocalAccountBook.Of(_hub.World).For(name)!.Subject, DateTimeOffset.UtcNow.AddMinutes(5));

    /// <summary>
    /// Returns at once if an event is already recorded, so a test that awaits a second one has to
    /// wait for a higher count.
    /// </summary>
    private void Settle() => _hub.RunUntil(() => _hub.Fired.Count > 0);

    [Fact]
    public void A_failed_refresh_falls_back_to_the_current_token()
    {
        // LoggedIn makes the manager refresh instead of log in, and Current is what it falls back
        // on when the refresh fails.
        var sdk = new HeldFacebook { LoggedIn = true, Current = Token("Dora") };
        var facebook = new FacebookManager(sdk);
        facebook.FacebookLogin();
        using var log = EngineLog.Capture();
        sdk.Waiting.Dequeue()(FacebookLoginResult.Failed("token expired"));
        Settle();
        Assert.Equal([nameof(LoginSuccessEventArgs)], _hub.Fired);
        Assert.Equal(LocalAccountBook.Of(_hub.World).For("Dora")!.Subject, _hub.CurrentPlayer()!.FacebookUid);
        Assert.Equal(["FacebookManager CheckResult token expired"], log.At(LogLevel.Error));
    }

    /// <summary>
    /// The first two cases have no current token to use; in the third a token arrives, but LoggedIn
    /// is still false, so it is not used.
    /// </summary>
    [Theory]
    [InlineData("a refresh that fails with no current token", true, "failed")]
    [InlineData("a refresh that answers nothing", true, "none")]
    [InlineData("a log-in that gives a token while the SDK reports no logged-in user", false, "token")]
    public void A_bad_sdk_answer_without_a_token_to_fall_back_on_fires_nothing(string situation, bool loggedIn, string answer)
    {
        var sdk = new HeldFacebook { LoggedIn = loggedIn };
        var facebook = new FacebookManager(sdk);
        facebook.FacebookLogin();
        sdk.Waiting.Dequeue()(answer switch
        {
            "failed" => FacebookLoginResult.Failed("refused"),
            "token" => new FacebookLoginResult(Token("Eva")),
            _ => null,
        });
        // There is no event to wait for, so thirty frames give a wrong one time to appear.
        _hub.RunFrames(30);
        Assert.True(_hub.Fired.Count == 0, situation);
    }

    [Fact]
    public void An_sdk_that_is_not_started_is_not_asked()
    {
        var sdk = new HeldFacebook { Initialized = false };
        new FacebookManager(sdk).FacebookLogin();
        // An empty queue shows that neither a refresh nor a log-in was requested.
        Assert.Empty(sdk.Waiting);
    }

    [Fact]
    public void A_late_answer_runs_the_action_of_the_latest_start()
    {
        var sdk = new HeldFacebook();
        var facebook = new FacebookManager(sdk);
        facebook.FacebookLogin();
        facebook.FacebookLink();
        // Set before the answer is given, because a token is ignored while the SDK reports no
        // logged-in user.
        sdk.LoggedIn = true;
        sdk.Waiting.Dequeue()(new FacebookLoginResult(Token("Fabio")));
        Settle();
        // Nobody is signed in, so the link the latest start asked for is refused; no login is attempted.
        Assert.Equal([nameof(LinkFailureEventArgs)], _hub.Fired);
        Assert.Equal(ELoginPlatformType.Facebook, ((LinkFailureEventArgs)_hub.FiredArgs[0]).m_LoginPlatform);
    }

    [Fact]
    public void A_signed_in_guest_links_facebook_and_google_accounts()
    {
        bool? guest = null;
        // Both links below attach to this guest, so the login must be answered first; a link with
        // nobody signed in is refused.
        Trovala.Platform.Qarn.Apis.GetLoginApi(Trovala.Platform.EPlatformLoginApiEnum.GUEST).Login().OnResponse(ok => guest = ok);
        _hub.RunUntil(() => guest.HasValue);
        var sdk = new HeldFacebook { LoggedIn = true };
        new FacebookManager(sdk).FacebookLink();
        sdk.Waiting.Dequeue()(new FacebookLoginResult(Token("Gil")));
        Settle();

        var google = new GoogleManager(new LocalCloudServicesSdk(), new LocalPlayGamesSignIn());
        Assert.True(google.InitializeSync().IsCompletedSuccessfully);
        google.GoogleLink();
        // OK is pressed without choosing a profile, so the preselected first one is linked, as the
        // last assertion expects.
        _hub.Click(AccountChooser.Of(_hub.World).OkButton!);
        // The Facebook link is already recorded, so this waits for the second event.
        _hub.RunUntil(() => _hub.Fired.Count > 1);

        Assert.Equal([nameof(LinkSuccessEventArgs), nameof(LinkSuccessEventArgs)], _hub.Fired);
        Assert.Equal([ELoginPlatformType.Facebook, ELoginPlatformType.Google],
            _hub.FiredArgs.Select(e => ((LinkSuccessEventArgs)e).m_LoginPlatform));
        var player = _hub.CurrentPlayer()!;
        var book = LocalAccountBook.Of(_hub.World);
        Assert.Equal((book.For("Gil")!.Subject, book.For(LocalAccount.ProfileNames[0])!.Subject), (player.FacebookUid, player.GoogleUid));
    }

    [Fact]
    public void Start_up_activates_the_app_and_the_sdk_screens_hold_the_game_while_they_hide_it()
    {
        var sdk = new HeldFacebook { Initialized = false };
        var facebook = new FacebookManager(sdk);
        facebook.Initialize();
        // The SDK began uninitialized, so the one activation comes through the completion callback
        // of Init.
        Assert.Equal(1, sdk.Activations);
        // The argument tells whether the game is visible: false pauses it, true brings the speed
        // back to 1.
        facebook.OnHideGame(false);
        Assert.True(GameEntry.Base!.IsGamePaused);
        facebook.OnHideGame(true);
        Assert.Equal(1f, GameEntry.Base.GameSpeed);
    }

    [Fact]
    public void Play_games_cannot_authenticate_before_it_is_configured_and_activated()
    {
        var playGames = new LocalPlayGamesSignIn();
        bool? answer = null;
        playGames.Authenticate(ok => answer = ok);
        // The refusal comes inside the call, with no frame run and no chooser opened.
        Assert.False(answer);
        Assert.False(AccountChooser.Of(_hub.World).IsShowing);
        var google = new GoogleManager(new LocalCloudServicesSdk(), playGames);
        Assert.True(google.InitializeSync().IsCompletedSuccessfully);
        Assert.True(playGames.IsActivated && playGames.RequestsIdToken);
        Assert.Equal(["profile", "email"], playGames.Scopes);
    }
}
