/*
 * Drives the game's start-up through a StartupRig and checks the procedures passed, the stored
 * token, the analytics names and the open forms. A test starts its own rig, steps frames until a
 * condition or procedure is reached, then asserts on GameEntry and on what the rig recorded. Tests
 * of a second start call RestartGame, which ends the run and begins another over the same data
 * folder, so the second run reads what the first one saved. GameEntry and ProcedureLogin.Clock are
 * static, and the rig resets them on start, restart and dispose.
 */
using System.Globalization;
using Trovala.Audio;
using Trovala.Engine.Core;
using Trovala.Lobby.Analytics;
using Trovala.Lobby.Forms;
using Trovala.Platform;
using Trovala.Shell;
using Trovala.Shell.Forms;
using Trovala.Shell.GameEvents;
using Trovala.Shell.Hub;
using Trovala.Shell.Procedures;

namespace Trovala.Tests.Procedures;

/// <summary>
/// xUnit runs the classes of one collection one after another. These tests need that, because a rig
/// starting in parallel would reset the static GameEntry under a running one.
/// </summary>
[Collection(ProcessSingletons.Name)]
public sealed class StartupPathTests
{
    /// <summary>
    /// Compared whole and in order with rig.Visited, so an extra, missing or repeated procedure
    /// fails the test. StartGame clears Visited after GameStartup.Start, so ProcedureLaunch shows
    /// up here only because it is entered on a later frame.
    /// </summary>
    private static readonly string[] GuestPath =
    [
        "ProcedureLaunch", "ProcedureSplash", "ProcedureGetSSettings", "ProcedureInitResources", "ProcedurePreload",
        "ProcedureLogin", "ProcedureGetData", "ProcedureCheckPlayerResource", "ProcedureEnterLobby", "ProcedureLobby",
    ];

    [Fact]
    public async Task A_new_guest_goes_through_the_package_path_and_the_sign_in_form_to_the_lobby_and_keeps_the_token()
    {
        await using var rig = await StartupRig.StartAsync();
        rig.ReachLobbyAsGuest();

        Assert.Equal(GuestPath, rig.Visited);
        Assert.Equal(1, rig.Procedure<ProcedurePreload>().SetComponentsCount);
        Assert.Equal(8, GameEntry.UI!.UIGroupCount);
        var setting = GameEntry.Setting!;
        Assert.Equal(Qarn.Data.LoginData.GetToken(), setting.GetString(LocalKeys.UserToken));
        Assert.Equal(Qarn.Data.LoginData.GetExpiredTime(), setting.GetString(LocalKeys.ExpiredTime));
        // Without this check the two comparisons above would also pass if both sides were empty.
        Assert.False(string.IsNullOrEmpty(setting.GetString(LocalKeys.UserToken)));
        Assert.Single(rig.Analytics.Names, AENConst.launch);
        Assert.Single(rig.Analytics.Names, AENConst.enter_lobby);
        // The bar's default tab opens the machine list; the start-up's forms stay open beneath the lobby.
        rig.RunUntil(() => GameEntry.UI!.HasUIForm(EnumUIForm.MachineForm));
        Assert.True(GameEntry.UI!.HasUIForm(EnumUIForm.SignInForm));
        Assert.True(GameEntry.UI!.HasUIForm(EnumUIForm.LoadingAppForm));
        Assert.True(GameEntry.UI!.HasUIForm(EnumUIForm.LobbyBackgroundForm));
        Assert.True(GameEntry.UI!.HasUIForm(EnumUIForm.UserBarLobbyForm));
        Assert.NotNull(GameEntry.User!.MySelf);
        Assert.True(GameEntry.TournamentManager!.IsInitialized);
    }

    [Fact]
    public async Task The_games_analytics_helper_gives_the_stand_ins_event_log_launch_assets_sign_up_and_lobby_in_that_order()
    {
        await using var rig = await StartupRig.StartAsync(new StartupRigOptions { GameAnalytics = true });
        rig.ReachLobbyAsGuest();
        var helper = Assert.IsType<EventLogAttributionHelper>(GameEntry.Analytics!.Helper);
        var wanted = new[] { AENConst.launch, AENConst.hot_assets_end, AENConst.sign_up, AENConst.enter_lobby };

        // The event log is written as the requests arrive, several at once: the order is the one they were sent
        // in, which the attribution stand-in records; the log must hold each of them once.
        rig.RunUntil(() => wanted.All(rig.EventLogNames().Contains));
        // The filter drops other events but keeps repeats, so this checks both the order and that
        // each wanted name was recorded once.
        Assert.Equal(wanted, helper.Sdk!.Records.Select(r => r.Name).Where(wanted.Contains));
        var log = rig.EventLogNames();
        Assert.All(wanted, name => Assert.Equal(1, log.Count(n => n == name)));
        // RecentEvents gives the newest entry first (EventLogNames reverses it to get the oldest
        // first), so First picks the latest enter_lobby.
        var enter = rig.Server.Data.RecentEvents(50).First(e => e.Name == AENConst.enter_lobby);
        Assert.Equal(GameEntry.User!.MySelf!.Id, enter.PlayerId);
        Assert.Contains("\"time_id\"", enter.Data);
    }

    [Fact]
    public async Task The_status_screen_stays_for_the_first_400_ms_of_sign_in_and_is_then_destroyed()
    {
        await using var rig = await StartupRig.StartAsync();
        rig.RunUntil(() => rig.World.FindObjectOfType<GameStatusForm>() is not null);
        var screen = rig.World.FindObjectOfType<GameStatusForm>()!;
        rig.RunUntilProcedure<ProcedureLogin>();
        // Taken on the frame where ProcedureLogin is first seen as current. Unscaled time is used,
        // so the measure does not depend on the time scale.
        var left = rig.World.Time.UnscaledTime;

        rig.RunUntil(() => !screen.IsAlive, 60);

        var gone = rig.World.Time.UnscaledTime - left;
        // Time moves in whole frames, so the screen can't be seen to go at exactly 0.4 s; the
        // range allows for a frame or so around it.
        Assert.InRange(gone, 0.39, 0.45);
        // Nobody has signed in, so ProcedureGetData must not have begun to collect its flags.
        // Procedure<T> returns the instance even when it is not the current one.
        Assert.False(rig.Procedure<ProcedureGetData>().GetDataFlag.Count > 0);
    }

    /// <summary>
    /// The limit is inclusive: 48 * 60 = 2880 minutes left signs in directly, while 47 * 60 + 59 =
    /// 2879 minutes already brings up the form.
    /// </summary>
    [Theory]
    [InlineData(48 * 60, true)]
    [InlineData(47 * 60 + 59, false)]
    [InlineData(47 * 60, false)]
    [InlineData(30 * 24 * 60, true)]
    public async Task A_second_start_signs_in_directly_only_while_the_stored_token_has_two_days_left(int minutesLeft, bool direct)
    {
        await using var rig = await StartupRig.StartAsync();
        rig.ReachLobbyAsGuest();
        var token = GameEntry.Setting!.GetString(LocalKeys.UserToken);
        var expiry = GameEntry.Setting.GetString(LocalKeys.ExpiredTime);
        Assert.True(ProcedureLogin.TryParseExpiry(expiry, out var expires));

        rig.RestartGame();
        // Must come after RestartGame, which puts the clock back to system time, and before any
        // frame runs ProcedureLogin. With 2880 minutes left, the clock stands exactly two days
        // before the stored expiry.
        ProcedureLogin.Clock = new FixedClock(expires - TimeSpan.FromMinutes(minutesLeft));
        rig.RunUntilProcedure<ProcedureLogin>();
        rig.RunFrames(5);

        if (direct)
        {
            rig.RunUntilProcedure<ProcedureLobby>();
            // Only the first four names are compared, since later steps such as entering the lobby
            // add more. The absence of sign_up is part of the check.
            Assert.Equal([AENConst.launch, AENConst.hot_assets_end, AENConst.login_direct, AENConst.sign_in],
                rig.Analytics.Names.Take(4));
            Assert.False(GameEntry.UI!.HasUIForm(EnumUIForm.SignInForm));
            // A direct login keeps the stored token and expiry as they were. Setting is read
            // through GameEntry again, so these are the second run's values.
            Assert.Equal(token, GameEntry.Setting.GetString(LocalKeys.UserToken));
            Assert.Equal(expiry, GameEntry.Setting.GetString(LocalKeys.ExpiredTime));
        }
        else
        {
            Assert.True(GameEntry.UI!.HasUIForm(EnumUIForm.SignInForm));
            Assert.DoesNotContain(AENConst.login_direct, rig.Analytics.Names);
            Assert.True(rig.Is<ProcedureLogin>());
            rig.SignInAsGuest();
            rig.RunUntilProcedure<ProcedureLobby>();
            Assert.Contains(AENConst.sign_in, rig.Analytics.Names);
        }
    }

    [Fact]
    public async Task A_refused_direct_login_opens_the_sign_in_form_and_sends_login_failure()
    {
        await using var rig = await StartupRig.StartAsync();
        rig.ReachLobbyAsGuest();
        rig.RestartGame();
        // The faults belong to the platform server, which outlives a game restart. Only the direct
        // path is refused, so the guest sign-in further down still works. The clock is at system
        // time here, so the token just issued has to have two days left for the direct login to be
        // tried.
        rig.Faults.Refuse("/login/direct", 401);

        rig.RunUntilProcedure<ProcedureLogin>();
        rig.RunUntil(() => rig.Analytics.Names.Contains(AENConst.login_failure));
        rig.RunUntil(() => GameEntry.UI!.HasUIForm(EnumUIForm.SignInForm));

        Assert.True(rig.Is<ProcedureLogin>());
        rig.SignInAsGuest();
        rig.RunUntilProcedure<ProcedureGetData>();
    }

    [Fact]
    public async Task A_failed_sign_in_leaves_the_form_up_and_the_next_one_goes_on()
    {
        await using var rig = await StartupRig.StartAsync();
        rig.RunUntilProcedure<ProcedureLogin>();
        // Raises the same event SignInAsGuest fires on failure, but without any request to the
        // platform, so only the procedure's reaction is tested.
        rig.Fire(new LoginFailureEventArgs());
        rig.RunFrames(30);

        Assert.True(rig.Is<ProcedureLogin>());
        Assert.Contains(AENConst.login_failure, rig.Analytics.Names);
        Assert.True(GameEntry.UI!.HasUIForm(EnumUIForm.SignInForm));
        // A setting that was never stored reads as an empty string, so this shows the failure
        // saved no token.
        Assert.Equal("", GameEntry.Setting!.GetString(LocalKeys.UserToken));
        rig.SignInAsGuest();
        rig.RunUntilProcedure<ProcedureGetData>();
    }

    [Fact]
    public async Task A_refused_settings_fetch_holds_the_start_up_for_good_and_is_never_sent_again()
    {
        await using var rig = await StartupRig.StartAsync();
        // Refused once only: a second request would succeed and move the start-up on.
        rig.Faults.Refuse("/setting/get", 503, times: 1);
        rig.RestartGame();

        rig.RunUntilProcedure<ProcedureGetSSettings>();
        // Gives a retry 300 frames to happen. As the refusal is used up by the first request, any
        // retry would succeed and the next assertion would fail.
        rig.RunFrames(300);

        Assert.True(rig.Is<ProcedureGetSSettings>());
        Assert.Equal(1, rig.Analytics.Names.Count(n => n == AENConst.launch));
        Assert.NotNull(rig.World.FindObjectOfType<GameStatusForm>());
    }

    [Fact]
    public async Task Sound_settings_default_to_unmuted_at_full_volume_and_stored_ones_are_applied_per_group()
    {
        await using var rig = await StartupRig.StartAsync();
        rig.RunUntilProcedure<ProcedureSplash>();
        var sound = GameEntry.Sound!;
        Assert.False(sound.IsMuted(Constant.SoundGroupName.Music));
        Assert.False(sound.IsMuted(Constant.SoundGroupName.UISound));
        Assert.Equal(1f, sound.GetVolume(Constant.SoundGroupName.Music));
        Assert.Equal(1f, sound.GetVolume(Constant.SoundGroupName.UISound));

        var setting = GameEntry.Setting!;
        setting.SetBool(Constant.Setting.MusicMuted, true);
        setting.SetFloat(Constant.Setting.UISoundVolume, 0.25f);
        // Saved before RestartGame disposes the host, so the second run finds the values in the
        // shared data folder.
        setting.Save();
        rig.RestartGame();
        rig.RunUntilProcedure<ProcedureSplash>();

        // Fetched again because the restart resets GameEntry; the earlier reference belongs to the
        // run that has ended.
        sound = GameEntry.Sound!;
        Assert.True(sound.IsMuted(Constant.SoundGroupName.Music));
        // Mute and volume are separate settings: muting music leaves its volume at 1, and lowering
        // the UI sound volume does not mute that group.
        Assert.Equal(1f, sound.GetVolume(Constant.SoundGroupName.Music));
        Assert.False(sound.IsMuted(Constant.SoundGroupName.UISound));
        Assert.Equal(0.25f, sound.GetVolume(Constant.SoundGroupName.UISound));
    }

    /// <summary>
    /// Time stands still on this clock, so the minutes left on the token stay exact however many
    /// frames run before the login check.
    /// </summary>
    private sealed class FixedClock(DateTimeOffset now) : TimeProvider
    {
        public override DateTimeOffset GetUtcNow() => now;
    }
}
