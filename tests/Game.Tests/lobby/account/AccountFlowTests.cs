using Trovala.Audio;
using Trovala.Backend.Platform.Storage;
using Trovala.Engine.Core;
using Trovala.Engine.UI;
using Trovala.Framework.UI;
using Trovala.Lobby.Account;
using Trovala.Lobby.StandIns;
using Trovala.Platform;
using Trovala.Shell;
using Trovala.Shell.Forms;
using Trovala.Shell.Hub;
using Trovala.Shell.Procedures;
using Trovala.Tests.Procedures;

namespace Trovala.Tests.Lobby.Account;

/// <summary>
/// Linking, logout and deletion from the settings form through the real start-up against the platform stand-in,
/// pressed through the real input path.
/// </summary>
[Collection(ProcessSingletons.Name)]
public sealed class AccountFlowTests : IAsyncLifetime
{
    private StartupRig _rig = null!;

    public async Task InitializeAsync()
    {
        _rig = await StartupRig.StartAsync();
        _rig.ReachLobbyAsGuest();
    }

    public async Task DisposeAsync() => await _rig.DisposeAsync();

    private UIComponent UI => GameEntry.UI!;

    /// <summary>
    /// The press is aimed at the centre of the target's rectangle, not at the component itself, so
    /// the target must already be laid out and reachable there. The one frame lets the game take
    /// the input in.
    /// </summary>
    private void Click(Component target)
    {
        var box = target.Owner.GetComponent<RectTransform>()!.WorldRect;
        _rig.Host.Click(box.Center.X, box.Center.Y);
        _rig.RunFrames(1);
    }

    private SettingsForm OpenSettings()
    {
        OpenSettingComponent.Open();
        // The pattern fails on a null form as well, so this waits for the form to exist and then
        // for its fade-in to end.
        _rig.RunUntil(() => UI.GetUIForm(EnumUIForm.SettingForm) is { CanvasGroup.Alpha: >= 1f });
        return (SettingsForm)UI.GetUIForm(EnumUIForm.SettingForm)!;
    }

    /// <summary>
    /// Returns whichever message dialog is up and opaque. After dismissing one, wait until it is
    /// gone before calling this again, or the old dialog may be returned.
    /// </summary>
    private DialogMessageForm Dialog()
    {
        _rig.RunUntil(() => UI.GetUIForm(EnumUIForm.DialogMessageForm) is { CanvasGroup.Alpha: >= 1f });
        return (DialogMessageForm)UI.GetUIForm(EnumUIForm.DialogMessageForm)!;
    }

    /// <summary>
    /// Inactive children are included because a linked player's entries are switched off but still
    /// there. Single throws when the form has no such entry or more than one.
    /// </summary>
    private static T Entry<T>(SettingsForm form) where T : Component
    {
        var found = new List<T>();
        form.Owner.GetComponentsInChildren(found, includeInactive: true);
        return found.Single();
    }

    /// <summary>
    /// Follows whoever is signed in now, so a test that logs out or deletes copies the id first.
    /// </summary>
    private int PlayerId => GameEntry.User!.MySelf!.Id;

    /// <summary>Runs until the restart has brought the sign-in form up again.</summary>
    private void RunUntilSignInAgain(int generation)
    {
        // While no framework exists the comparison is with null and gives false, so the wait
        // simply goes on.
        _rig.RunUntil(() => GameEntry.CurrentFramework?.Generation > generation);
        _rig.RunUntil(() => _rig.Is<ProcedureLogin>() && UI.HasUIForm(EnumUIForm.SignInForm));
    }

    [Fact]
    public void A_guest_links_facebook_from_the_settings_and_claims_the_link_bonus_once()
    {
        var id = PlayerId;
        var before = _rig.Server.Data.GetPlayer(id)!;
        var form = OpenSettings();
        var facebook = Entry<FacebookLinkComponent>(form);
        var google = Entry<GoogleLinkComponent>(form);
        Assert.True(facebook.Owner.ActiveSelf && google.Owner.ActiveSelf);

        Click(facebook.m_Button!);
        var chooser = AccountChooser.Of(_rig.World);
        Assert.True(chooser.IsShowing);
        // Profile 2 is the one the later checks expect, both in the linked subject and in the name
        // on the form.
        Click(chooser.ProfileButtons[2]);
        Click(chooser.OkButton!);

        var claim = Dialog();
        Assert.Equal("Sua conta foi vinculada ao Facebook!", claim.m_MessageText!.Text.Split('\n')[0]);
        // Linking one platform hides the entries of both.
        Assert.False(facebook.Owner.ActiveSelf || google.Owner.ActiveSelf);
        Click(claim.m_ConfirmButton!);
        // The press only starts the claim; the client's coins change when the answer has come
        // back.
        _rig.RunUntil(() => GameEntry.User!.MySelf!.Coins == before.Coins + 1_000_000);

        var after = _rig.Server.Data.GetPlayer(id)!;
        Assert.Equal((before.Coins + 1_000_000, before.Dinero + 50), (after.Coins, after.Dinero));
        Assert.Equal(LocalAccountBook.Of(_rig.World).For(LocalAccount.ProfileNames[2])!.Subject, after.FacebookUid);
        // The balance must equal the sum of the ledger, so a bonus added to the player's row
        // without a booking would fail here.
        Assert.Equal((after.Coins, after.Dinero), _rig.Server.Data.LedgerSum(id));
        Assert.True(GameEntry.User!.MySelf!.IsLinked());
        _rig.RunUntil(() => form.m_NameText!.Text == LocalAccount.ProfileNames[2]);

        // Claimed once: the list is empty now, and linking again leaves no second bonus.
        bool? again = null;
        GameEntry.Facebook!.FacebookLink();
        Assert.False(chooser.IsShowing, "already logged in with the stand-in: only a fresh token is asked for");
        Qarn.Apis.GetGenericPendingRewardsApi.GetPendingRewards().OnResponse(ok => again = ok);
        _rig.RunUntil(() => again.HasValue);
        // The extra frames give a late second bonus time to show up before the balances are
        // compared. A missing reward list counts as empty below.
        _rig.RunFrames(30);
        Assert.Equal(0, Qarn.Data.GenericPendingRewardsData?.GetPendingRewardsData()?.Size() ?? 0);
        Assert.Equal((after.Coins, after.Dinero), (_rig.Server.Data.GetPlayer(id)!.Coins, _rig.Server.Data.GetPlayer(id)!.Dinero));
    }

    [Fact]
    public void Cancelar_keeps_the_player_signed_in_and_Sair_logs_out_revokes_the_token_and_resets_the_settings()
    {
        var token = Qarn.Data.LoginData.GetToken();
        var form = OpenSettings();
        // Muted here so that the check after logout can tell a reset setting from one that was
        // never changed.
        form.m_MusicSlider!.OnValueChanged.Invoke(0f);
        Assert.True(GameEntry.Setting!.GetBool(Constant.Setting.MusicMuted));

        Click(form.m_LogoutButton!);
        var dialog = Dialog();
        Assert.Equal(("Sair", "Deseja mesmo sair da sua conta?", "Sair", "Cancelar"),
            (dialog.m_TitleText!.Text, dialog.m_MessageText!.Text, dialog.m_ConfirmText!.Text, dialog.m_CancelText!.Text));
        Click(dialog.m_CancelButton!);
        _rig.RunUntil(() => !UI.HasUIForm(EnumUIForm.DialogMessageForm));
        // Leaves time for a logout sent by mistake to reach the server before the token is
        // checked.
        _rig.RunFrames(60);
        Assert.NotNull(_rig.Server.Data.FindPlayerByToken(token));
        Assert.True(_rig.Is<ProcedureLobby>());

        var generation = GameEntry.CurrentFramework!.Generation;
        Click(form.m_LogoutButton!);
        Click(Dialog().m_ConfirmButton!);
        RunUntilSignInAgain(generation);

        Assert.Null(_rig.Server.Data.FindPlayerByToken(token));
        Assert.False(GameEntry.Setting!.HasSetting(LocalKeys.UserToken));
        Assert.False(GameEntry.Sound!.IsMuted(Constant.SoundGroupName.Music));

        // A new run over the same data folder also opens the sign-in form.
        _rig.RestartGame();
        _rig.RunUntil(() => _rig.Is<ProcedureLogin>() && UI.HasUIForm(EnumUIForm.SignInForm));
    }

    [Fact]
    public void A_logout_the_platform_does_not_answer_still_restarts_after_the_wait()
    {
        // The request is kept unanswered, so only the client's own time limit can bring the
        // restart. Frames are counted from the moment the request has arrived.
        var hold = _rig.Faults.Hold("/login/logout");
        var form = OpenSettings();
        var generation = GameEntry.CurrentFramework!.Generation;
        Click(form.m_LogoutButton!);
        Click(Dialog().m_ConfirmButton!);
        _rig.RunUntil(() => hold.Count == 1);
        var frames = 0;

        _rig.RunUntil(() => { frames++; return GameEntry.CurrentFramework?.Generation > generation; }, 600);

        // Counts 60 frames to a second. Below 60 the client would hardly have waited for the
        // answer; the upper bound is the full wait plus 30 frames of slack, so a wait of 3 seconds
        // would allow 210.
        Assert.InRange(frames, 60, (int)(AccountExit.LogoutAnswerWaitSeconds * 60) + 30);
        _rig.RunUntil(() => _rig.Is<ProcedureLogin>() && UI.HasUIForm(EnumUIForm.SignInForm));
        hold.Release();
    }

    [Fact]
    public void Logging_out_inside_a_machine_leaves_the_machine_and_opens_the_sign_in_form()
    {
        // The machine's template has to be registered before the machine is selected, because
        // entering it loads that scene.
        RigTemplates.RegisterMachine(_rig.World.Assets, "MachineDedize");
        _rig.SelectMachine(1);
        _rig.RunUntilProcedure<ProcedureMachineEnter>();
        var scene = Trovala.Toolkit.Utilities.AssetUtility.GetSceneAsset("MachineDedize");
        Assert.True(GameEntry.Scene!.SceneIsLoaded(scene));
        var token = Qarn.Data.LoginData.GetToken();
        var generation = GameEntry.CurrentFramework!.Generation;

        Click(OpenSettings().m_LogoutButton!);
        Click(Dialog().m_ConfirmButton!);
        RunUntilSignInAgain(generation);

        Assert.False(GameEntry.Scene!.SceneIsLoaded(scene));
        Assert.False(UI.HasUIForm(EnumUIForm.UserBarMachineForm));
        Assert.Null(_rig.Server.Data.FindPlayerByToken(token));
    }

    [Fact]
    public void A_muted_switch_stays_muted_in_the_next_run()
    {
        OpenSettings().m_UISoundSlider!.OnValueChanged.Invoke(0f);

        // No sign-in follows the restart: the stored token takes the guest straight back to the
        // lobby, where the saved mute must already be applied.
        _rig.RestartGame();
        _rig.RunUntilProcedure<ProcedureLobby>();

        Assert.True(GameEntry.Sound!.IsMuted(Constant.SoundGroupName.UISound));
        Assert.False(GameEntry.Sound!.IsMuted(Constant.SoundGroupName.Music));
        Assert.Equal((0f, 1f), (OpenSettings().m_UISoundSlider!.Value, OpenSettings().m_MusicSlider!.Value));
    }

    [Fact]
    public void A_refused_deletion_shows_nothing_and_keeps_the_player_signed_in()
    {
        var id = PlayerId;
        var token = Qarn.Data.LoginData.GetToken();
        // Only the first confirmation is refused, with a 503.
        _rig.Faults.Refuse("/player/delete/confirm", 503, times: 1);
        var form = OpenSettings();
        var generation = GameEntry.CurrentFramework!.Generation;

        Click(form.m_DeleteAccountButton!);
        // In the deletion dialog the buttons are swapped: the cancel button carries "Excluir", so
        // this press asks for the deletion.
        Click(Dialog().m_CancelButton!);
        _rig.RunUntil(() => !UI.HasUIForm(EnumUIForm.DialogMessageForm));
        // The checks below are about things that must not happen, so an error dialog or a restart
        // is first given 180 frames to appear.
        _rig.RunFrames(180);

        Assert.Equal(generation, GameEntry.CurrentFramework!.Generation);
        Assert.False(UI.HasUIForm(EnumUIForm.DialogMessageForm));
        Assert.True(_rig.Is<ProcedureLobby>() && UI.HasUIForm(EnumUIForm.SettingForm));
        Assert.Equal(id, _rig.Server.Data.FindPlayerByToken(token)?.Id);
        Assert.Equal(token, GameEntry.Setting!.GetString(LocalKeys.UserToken));
    }

    [Fact]
    public void Deleting_the_account_leaves_no_row_of_the_player_and_the_device_starts_afresh()
    {
        var id = PlayerId;
        var token = Qarn.Data.LoginData.GetToken();
        var form = OpenSettings();

        Click(form.m_DeleteAccountButton!);
        var dialog = Dialog();
        Assert.Equal(("Excluir conta", "Cancelar", "Excluir"), (dialog.m_TitleText!.Text, dialog.m_ConfirmText!.Text, dialog.m_CancelText!.Text));
        // The confirm button reads "Cancelar" here, so this press backs out and the player's row
        // must survive.
        Click(dialog.m_ConfirmButton!);
        _rig.RunUntil(() => !UI.HasUIForm(EnumUIForm.DialogMessageForm));
        _rig.RunFrames(30);
        Assert.NotNull(_rig.Server.Data.GetPlayer(id));

        var generation = GameEntry.CurrentFramework!.Generation;
        Click(form.m_DeleteAccountButton!);
        Click(Dialog().m_CancelButton!);
        RunUntilSignInAgain(generation);

        var data = _rig.Server.Data;
        // The list of tables is read from the database, so a new table with a player column is
        // covered without a change here. The players table is added by hand because its key column
        // is id, not player_id.
        foreach (var table in data.Read(PlayerErasure.TablesWithPlayerColumn).Append("players"))
        {
            var column = table == "players" ? "id" : "player_id";
            // Table and column names are written into the text because an SQL parameter can stand
            // only for a value; the id itself is bound as $p.
            Assert.True(data.Read(sql => (long)sql.Scalar($"SELECT COUNT(*) FROM {table} WHERE {column} = $p;", ("$p", id))!) == 0,
                table + " still holds the player");
        }
        Assert.Null(data.FindPlayerByToken(token));
        Assert.False(GameEntry.Setting!.HasSetting(LocalKeys.UserToken));

        _rig.SignInAsGuest();
        _rig.RunUntilProcedure<ProcedureLobby>();
        var fresh = data.GetPlayer(PlayerId)!;
        // The same device gets a new player with a higher id, not the deleted one back.
        Assert.True(fresh.Id > id);
        Assert.Equal(DeviceExtension.GetDeviceID(), fresh.GuestDevice);
        // Two checks in one: the coins are the starting 250,000, and the dinero agrees with the
        // ledger. The single ledger row below shows that nothing else was booked.
        Assert.Equal((250_000L, fresh.Dinero), (fresh.Coins, data.LedgerSum(fresh.Id).Dinero));
        Assert.Single(data.LedgerRows(fresh.Id));
    }
}
