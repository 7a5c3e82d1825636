/*
 * Checks which platform buttons the sign-in form shows and how many click listeners each one
 * holds, driven by the switches in Qarn.Data.SettingsData. Each test gets its own LobbyHub without
 * a platform server, so the switches stay unset until the test assigns them. They are assigned
 * before the form opens, and the buttons are read once it has faded in.
 */
using Trovala.Lobby.Account;
using Trovala.Platform;
using Trovala.Platform.KeyValue;
using Trovala.Platform.Records;
using Trovala.Shell;
using Trovala.Shell.Forms;

namespace Trovala.Tests.Lobby;

/// <summary>A login component of a platform the form does not know.</summary>
public sealed class UnknownLoginComponent : BaseLoginComponent
{
    /// <summary>
    /// Cast from a number, so the component matches none of the three platforms that the switches
    /// in these tests turn on and off.
    /// </summary>
    public override ELoginPlatformType MLoginPlatform => (ELoginPlatformType)7;
}

/// <summary>Which platform buttons the sign-in form shows, from the platform settings' switches.</summary>
[Collection(ProcessSingletons.Name)]
public sealed class LoginFormTests : IAsyncLifetime
{
    private LobbyHub _hub = null!;

    public async Task InitializeAsync() => _hub = await LobbyHub.StartAsync(platform: false);

    public async Task DisposeAsync() => await _hub.DisposeAsync();

    /// <summary>
    /// Builds the record from JSON text, with apple_login on in each case while no assertion looks
    /// for a button for it.
    /// </summary>
    private static SettingsData Switches(bool facebook, bool google, bool guest) => new(BaseData.Wrap(QarnObject.NewFromJsonData(
        $$$"""{"gameBasicDetails": {"facebook_login": {{{Json(facebook)}}}, "google_login": {{{Json(google)}}}, "guest_login": {{{Json(guest)}}}, "apple_login": true}}""")));

    /// <summary>
    /// JSON needs lower-case literals, while bool.ToString() would give "True" and "False".
    /// </summary>
    private static string Json(bool b) => b ? "true" : "false";

    private LoginForm OpenWithUnknownComponent()
    {
        // Registered under the form's own asset name and before the open, so the form starts with
        // the extra component already in its list.
        _hub.World.Assets.RegisterPrefab(LoginFormTemplate.AssetName, root =>
        {
            LoginFormTemplate.Build(root);
            var form = root.GetComponent<LoginForm>()!;
            var extra = Trovala.Engine.UI.Ui.CreateRect(form.m_PlatformButtons!, "UnknownButton");
            form.m_LoginComponents.Add(extra.Owner.AddComponent<UnknownLoginComponent>());
        });
        return _hub.Open<LoginForm>(EnumUIForm.SignInForm);
    }

    [Theory]
    [InlineData(true, true, true)]
    [InlineData(false, false, true)]
    [InlineData(true, false, false)]
    [InlineData(false, true, false)]
    [InlineData(false, false, false)]
    public void Each_platform_button_shows_when_its_switch_is_on_and_an_unknown_platform_never(bool facebook, bool google, bool guest)
    {
        Qarn.Data.SettingsData = Switches(facebook, google, guest);
        var form = OpenWithUnknownComponent();
        bool Shown<T>() where T : BaseLoginComponent => form.m_LoginComponents.OfType<T>().Single().Owner.ActiveSelf;

        Assert.Equal((facebook, google, guest, false),
            (Shown<FacebookLoginComponent>(), Shown<GoogleLoginComponent>(), Shown<GuestLoginComponent>(), Shown<UnknownLoginComponent>()));
        // A shown button has one listener and a hidden one none; components without m_Button are
        // passed over.
        foreach (var c in form.m_LoginComponents.Where(c => c.m_Button is not null))
            Assert.Equal(c.Owner.ActiveSelf ? 1 : 0, c.m_Button!.OnClick.ListenerCount);
    }

    [Fact]
    public void Reopening_binds_each_button_once_and_without_settings_the_buttons_stay_as_they_are()
    {
        var unset = _hub.Open<LoginForm>(EnumUIForm.SignInForm);
        Assert.All(unset.m_LoginComponents, c => Assert.True(c.Owner.ActiveSelf));
        // With no settings record the buttons stay visible but are not bound, so a press would do
        // nothing.
        Assert.All(unset.m_LoginComponents, c => Assert.Equal(0, c.m_Button!.OnClick.ListenerCount));
        unset.Close(true);
        _hub.RunFrames(1);

        Qarn.Data.SettingsData = Switches(true, true, true);
        var form = _hub.Open<LoginForm>(EnumUIForm.SignInForm);
        form.Close(true);
        _hub.RunFrames(1);
        form = _hub.Open<LoginForm>(EnumUIForm.SignInForm);
        // Two opens of the form must leave one listener, not two, or one press would sign in
        // twice.
        Assert.All(form.m_LoginComponents, c => Assert.Equal(1, c.m_Button!.OnClick.ListenerCount));
    }
}
