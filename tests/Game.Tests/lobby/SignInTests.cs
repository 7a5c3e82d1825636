/*
 * Plays the guest, Facebook and Google sign-ins from a press on the form's button to the resulting
 * player, against a running platform server. InitializeAsync starts the hub and fetches the
 * settings, which the form needs to bind its buttons. A guest press goes straight to the platform,
 * while Facebook and Google first open the shared AccountChooser, where the test picks a profile,
 * types a name or cancels. Success and refusal arrive as framework events, and the player is then
 * looked up by the client's login token. Cancelled or unanswered sign-ins fire no event and are
 * recognised by their log lines.
 */
using Trovala.Backend.Platform;
using Trovala.Engine.Core;
using Trovala.Lobby;
using Trovala.Lobby.Account;
using Trovala.Lobby.StandIns;
using Trovala.Platform;
using Trovala.Shell;
using Trovala.Shell.Analytics;
using Trovala.Shell.Forms;
using Trovala.Shell.GameEvents;
using Trovala.Tests.Shell;

namespace Trovala.Tests.Lobby;

/// <summary>The sign-in form's three paths end to end against the platform stand-in, pressed through the real input path.</summary>
[Collection(ProcessSingletons.Name)]
public sealed class SignInTests : IAsyncLifetime
{
    private readonly RecordingAnalyticsHelper _analytics = new();
    private LobbyHub _hub = null!;

    public async Task InitializeAsync()
    {
        _hub = await LobbyHub.StartAsync(configure: s => s.Configure<AnalyticsComponent>(a => a.m_CustomAnalyticsHelper = _analytics));
        // Has to come before the form opens: without a settings record the buttons are shown but
        // have no click listener.
        _hub.FetchSettings();
    }

    public async Task DisposeAsync() => await _hub.DisposeAsync();

    private LoginForm OpenSignIn() => _hub.Open<LoginForm>(EnumUIForm.SignInForm);

    /// <summary>
    /// Single throws unless the form has exactly one component of the type.
    /// </summary>
    private static T Component<T>(LoginForm form) where T : BaseLoginComponent => form.m_LoginComponents.OfType<T>().Single();

    private AccountChooser Chooser => AccountChooser.Of(_hub.World);

    /// <summary>
    /// Waits for any recorded event, success or failure; a test that signs in twice clears Fired in
    /// between, or the second wait would end at once.
    /// </summary>
    private void RunUntilAnswered() => _hub.RunUntil(() => _hub.Fired.Count > 0);

    [Fact]
    public void A_guest_press_signs_in_for_this_device_and_reports_the_press()
    {
        var form = OpenSignIn();
        _hub.Click(Component<GuestLoginComponent>(form).m_Button!);
        RunUntilAnswered();

        Assert.Equal([nameof(LoginSuccessEventArgs)], _hub.Fired);
        var player = _hub.CurrentPlayer();
        Assert.NotNull(player);
        Assert.Equal(DeviceExtension.GetDeviceID(), player.GuestDevice);
        Assert.Contains("login_click {login_platform=Guest}", _analytics.Calls);
        // A successful login leaves the form open.
        Assert.True(form.Available, "the form closes only when the procedures move on");
    }

    [Fact]
    public void Facebook_asks_in_the_window_while_the_game_stands_still_and_the_chosen_profile_reaches_its_own_player()
    {
        var form = OpenSignIn();
        _hub.Click(Component<FacebookLoginComponent>(form).m_Button!);

        Assert.True(Chooser.IsShowing);
        Assert.Equal("Entrar com Facebook", Chooser.Title);
        // Game time is stopped while the chooser is up, yet frames still run and the presses below
        // still land.
        Assert.Equal(0f, _hub.World.Time.TimeScale);
        // Index 1 picks the second profile, Bruno, and not the one selected at the start.
        _hub.Click(Chooser.ProfileButtons[1]);
        _hub.Click(Chooser.OkButton!);
        RunUntilAnswered();

        Assert.Equal([nameof(LoginSuccessEventArgs)], _hub.Fired);
        Assert.Equal(1f, _hub.World.Time.TimeScale);
        var bruno = LocalAccountBook.Of(_hub.World).For(LocalAccount.ProfileNames[1])!;
        var player = _hub.CurrentPlayer()!;
        Assert.Equal(bruno.Subject, player.FacebookUid);
        Assert.Equal("Bruno", player.FirstName);
        Assert.Contains("login_click {login_platform=Facebook}", _analytics.Calls);

        // Logged in now: a second press only refreshes the token, and reaches the same player.
        _hub.Fired.Clear();
        _hub.Click(Component<FacebookLoginComponent>(form).m_Button!);
        Assert.False(Chooser.IsShowing);
        RunUntilAnswered();
        Assert.Equal([nameof(LoginSuccessEventArgs)], _hub.Fired);
        Assert.Equal(player.Id, _hub.CurrentPlayer()!.Id);
    }

    [Fact]
    public void Google_takes_a_typed_name_and_the_same_name_always_reaches_the_same_player()
    {
        var form = OpenSignIn();
        _hub.Click(Component<GoogleLoginComponent>(form).m_Button!);
        Assert.Equal("Entrar com Google", Chooser.Title);
        // The double space, the trailing space and the capitals are deliberate: the account is
        // found below as "zé pedro", so spacing and case do not make a new player.
        _hub.Host.TypeText("Zé  Pedro ");
        _hub.RunFrames(1);
        // Typing alone moves the choice from the listed profiles to the typed name.
        Assert.Equal(AccountChooser.TypedNameIndex, Chooser.Selected);
        _hub.Click(Chooser.OkButton!);
        RunUntilAnswered();

        Assert.Equal([nameof(LoginSuccessEventArgs)], _hub.Fired);
        var first = _hub.CurrentPlayer()!;
        Assert.Equal(LocalAccountBook.Of(_hub.World).For("zé pedro")!.Subject, first.GoogleUid);

        // A new run (new managers, new stand-ins) asks again; the same name signs in to the same player.
        var google = new GoogleManager();
        Assert.True(google.InitializeSync().IsCompletedSuccessfully);
        // Without this the wait below would return on the first login's event.
        _hub.Fired.Clear();
        google.GoogleLogin();
        Assert.True(Chooser.IsShowing);
        _hub.Host.TypeText("ZÉ PEDRO");
        _hub.RunFrames(1);
        _hub.Click(Chooser.OkButton!);
        RunUntilAnswered();
        // The upper-case spelling leads to the same player id as the first login.
        Assert.Equal(first.Id, _hub.CurrentPlayer()!.Id);
    }

    /// <summary>
    /// The two managers log a cancel differently: Facebook as an error with the SDK's message,
    /// Google as a debug line.
    /// </summary>
    [Theory]
    [InlineData(ELoginPlatformType.Facebook, LogLevel.Error, "FacebookManager CheckResult " + LocalFacebookSdk.CancelledError)]
    [InlineData(ELoginPlatformType.Google, LogLevel.Debug, GoogleManager.UnsuccessfulLogin)]
    public void A_cancelled_platform_sign_in_fires_nothing_and_leaves_the_buttons_to_press_again(ELoginPlatformType platform,
        LogLevel level, string line)
    {
        var form = OpenSignIn();
        var button = form.m_LoginComponents.Single(c => c.MLoginPlatform == platform).m_Button!;
        using var log = EngineLog.Capture();
        _hub.Click(button);
        _hub.Click(Chooser.CancelButton!);
        // Nothing will fire, so a fixed run of frames stands in for a wait.
        _hub.RunFrames(30);

        Assert.Empty(_hub.Fired);
        Assert.False(Chooser.IsShowing);
        // A cancel has to restart game time too, or the lobby would stay frozen behind the closed
        // chooser.
        Assert.Equal(1f, _hub.World.Time.TimeScale);
        Assert.Contains(line, log.At(level));
        Assert.True(form.m_PlatformButtons!.ActiveInHierarchy && button.Owner.ActiveInHierarchy);

        _hub.Click(button);
        Assert.True(Chooser.IsShowing, "the player may press again");
    }

    [Fact]
    public void Typing_edits_the_name_and_an_empty_name_cannot_be_confirmed_while_escape_cancels()
    {
        var form = OpenSignIn();
        _hub.Click(Component<GoogleLoginComponent>(form).m_Button!);
        _hub.Click(Chooser.NameField!);
        // Selecting the name field while it is empty leaves no choice, so OK is disabled until
        // something is typed.
        Assert.Null(Chooser.Choice);
        Assert.False(Chooser.OkButton!.Interactable);
        _hub.Host.TypeText("Li");
        _hub.RunFrames(1);
        // Takes the last letter off, "Li" to "L"; one letter is enough to enable OK.
        _hub.Host.PressKey(Trovala.Engine.Input.Key.Backspace);
        _hub.RunFrames(1);
        Assert.Equal("L", Chooser.TypedName);
        Assert.True(Chooser.OkButton.Interactable);
        // The back key closes the chooser as Cancel does, even with a valid name typed.
        _hub.Host.PressBack();
        _hub.RunFrames(30);
        Assert.False(Chooser.IsShowing);
        Assert.Empty(_hub.Fired);
    }

    [Fact]
    public void A_refused_platform_login_fires_the_failure_and_the_form_shows_its_buttons_again()
    {
        var form = OpenSignIn();
        // Only the next guest login gets the 503; later ones are answered as usual.
        _hub.Faults.Refuse("/login/guest", 503, times: 1);
        _hub.Click(Component<GuestLoginComponent>(form).m_Button!);
        // The test hides the buttons by hand, so finding them active later shows that the failure
        // brought them back.
        form.m_PlatformButtons!.SetActive(false);
        RunUntilAnswered();
        _hub.RunFrames(1);

        Assert.Equal([nameof(LoginFailureEventArgs)], _hub.Fired);
        Assert.True(form.m_PlatformButtons.ActiveSelf);
    }

    [Fact]
    public async Task A_token_from_another_platforms_provider_stand_in_is_refused_by_this_platform()
    {
        using var otherFolder = new TempFolder();
        // A second server with its own data folder has its own signing key, so this hub's platform
        // does not accept tokens signed with it.
        var other = await PlatformServer.StartAsync(new PlatformServerOptions { DataFolder = otherFolder.Path, Port = 0 });
        try
        {
            var elsewhere = DeploymentSettings.LoadDefault();
            elsewhere.PlatformBaseUrl = other.BaseUrl;
            var facebook = new FacebookManager(new LocalFacebookSdk(settings: () => elsewhere));
            facebook.Initialize();
            facebook.FacebookLogin();
            _hub.Click(Chooser.OkButton!);
            RunUntilAnswered();
            Assert.Equal([nameof(LoginFailureEventArgs)], _hub.Fired);
        }
        finally
        {
            // Runs before the folder declared above is disposed, so the server has stopped by the
            // time its data is removed.
            await other.StopAsync();
        }
    }

    [Fact]
    public void Without_an_answer_from_the_provider_stand_in_the_sign_ins_fire_nothing()
    {
        var nobody = DeploymentSettings.LoadDefault();
        // A loopback port on which nothing is expected to listen, so connections are refused.
        nobody.PlatformBaseUrl = "http://127.0.0.1:9";
        var facebook = new FacebookManager(new LocalFacebookSdk(settings: () => nobody));
        facebook.Initialize();
        var google = new GoogleManager(new LocalCloudServicesSdk(), new LocalPlayGamesSignIn(settings: () => nobody));
        Assert.True(google.InitializeSync().IsCompletedSuccessfully);
        using var log = EngineLog.Capture();

        facebook.FacebookLogin();
        _hub.Click(Chooser.OkButton!);
        // No event marks this failure, so the wait watches for the log line. Google starts only
        // afterwards, when the shared chooser is free again.
        _hub.RunUntil(() => Waited(log.At(LogLevel.Error).Contains("FacebookManager CheckResult " + LocalFacebookSdk.NoAnswerError)));
        google.GoogleLogin();
        _hub.Click(Chooser.OkButton!);
        _hub.RunUntil(() => Waited(log.At(LogLevel.Debug).Contains(GoogleManager.UnsuccessfulLogin)));

        Assert.False(Chooser.IsShowing);
        Assert.Empty(_hub.Fired);
    }

    // A refused connection is answered on the network's own time; the headless frames take none.
    private static bool Waited(bool done)
    {
        // Sleeps only while the answer is missing; over the default limit of 600 frames that gives
        // the network at least 1.2 seconds of real time.
        if (!done) Thread.Sleep(2);
        return done;
    }
}
