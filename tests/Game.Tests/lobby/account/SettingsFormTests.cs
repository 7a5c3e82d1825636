/*
 * Tests the settings form in a lobby hub started without the platform but with the game's sound
 * groups, so that muting acts on the real sound component. InitializeAsync sets the shipped config
 * and a named player in static data, and tests that need other values replace them before opening
 * the form or creating an entry. Sliders are driven in two ways: by invoking their change event
 * with a chosen value, and by clicks at screen positions. DisposeAsync stops the hub and then
 * clears the static data.
 */
using System.Numerics;
using Trovala.Audio;
using Trovala.Engine.UI;
using Trovala.Framework.Sounds;
using Trovala.Lobby.Account;
using Trovala.Shell;
using Trovala.Shell.Forms;
using Trovala.Shell.Hub;
using Trovala.Audio.Library;

namespace Trovala.Tests.Lobby.Account;

/// <summary>The settings form: how it opens, its two switches, what it shows of the player and which entries the config shows.</summary>
[Collection(ProcessSingletons.Name)]
public sealed class SettingsFormTests : IAsyncLifetime
{
    private LobbyHub _hub = null!;

    public async Task InitializeAsync()
    {
        _hub = await LobbyHub.StartAsync(platform: false, configure: s => s.Configure<SoundComponent>(GameSoundGroups.AddTo));
        AccountFixtures.UseConfig();
        AccountFixtures.UsePlayer(4021, "Ana Souza");
    }

    public async Task DisposeAsync()
    {
        await _hub.DisposeAsync();
        AccountFixtures.Clear();
    }

    private SettingsForm Open() => _hub.Open<SettingsForm>(EnumUIForm.SettingForm);

    [Fact]
    public void A_button_carrying_the_open_component_opens_the_settings_form_once()
    {
        var canvas = Ui.CreateCanvas(_hub.World, "Bar", 5);
        var gear = Ui.CreateButton(canvas.Owner, "Gear", null, "*", new Vector2(80, 80));
        // The test adds no click handler itself, so the component must hook itself to the button
        // it sits on. The frame after it lets that happen before the press.
        gear.Owner.AddComponent<OpenSettingComponent>();
        _hub.RunFrames(1);

        _hub.Click(gear);
        _hub.RunUntil(() => _hub.UI.GetUIForm(EnumUIForm.SettingForm) is { CanvasGroup.Alpha: >= 1f });
        Assert.IsType<SettingsForm>(_hub.UI.GetUIForm(EnumUIForm.SettingForm));

        // A second press while it is open opens no second form.
        _hub.Click(gear);
        _hub.RunFrames(2);
        // Forms are counted by asset name, so a second instance would be seen even if a lookup by
        // form id returned just the first.
        Assert.Single(_hub.UI.GetUIForms(SettingsFormTemplate.AssetName));
    }

    [Fact]
    public void The_form_shows_the_players_name_and_id_and_a_guest_without_a_name_as_the_player()
    {
        var form = Open();
        Assert.Equal(("Ana Souza", "ID: 4021"), (form.m_NameText!.Text, form.m_IdText!.Text));
        // The first form is closed so that the next Open shows the new player, and not a form
        // filled with the old one.
        form.Close(true);
        _hub.RunFrames(1);

        AccountFixtures.UsePlayer(77, null);
        form = Open();
        Assert.Equal(("Jogador", "ID: 77"), (form.m_NameText!.Text, form.m_IdText!.Text));
    }

    /// <summary>
    /// Only the value 1 unmutes: 0.5 and even 0.99 leave the group muted, just as 0 does.
    /// </summary>
    [Theory]
    [InlineData(Constant.SoundGroupName.Music, true, 1f, false)]
    [InlineData(Constant.SoundGroupName.Music, false, 0.5f, true)]
    [InlineData(Constant.SoundGroupName.Music, false, 0f, true)]
    [InlineData(Constant.SoundGroupName.UISound, true, 1f, false)]
    [InlineData(Constant.SoundGroupName.UISound, false, 0.99f, true)]
    public void A_switch_stands_at_its_groups_state_and_only_its_on_end_unmutes_and_saves(string group, bool mutedBefore,
        float value, bool mutedAfter)
    {
        var sound = GameEntry.Sound!;
        // Set before the form opens, because the slider takes its position from the group's state
        // at that time.
        sound.Mute(group, mutedBefore);
        var form = Open();
        var slider = group == Constant.SoundGroupName.Music ? form.m_MusicSlider! : form.m_UISoundSlider!;
        var other = group == Constant.SoundGroupName.Music ? form.m_UISoundSlider! : form.m_MusicSlider!;
        Assert.Equal((mutedBefore ? 0f : 1f, 1f), (slider.Value, other.Value));

        // What the switch hands on when it is moved (a press lands on an end; a scene control may hand any value).
        slider.OnValueChanged.Invoke(value);

        Assert.Equal(mutedAfter, sound.IsMuted(group));
        // The fallback is the opposite of the expected value, so a setting that was never saved
        // fails the check instead of passing by default.
        Assert.Equal(mutedAfter, GameEntry.Setting!.GetBool("Setting." + group + "Muted", !mutedAfter));
        // The other group was unmuted at the start and must remain so, which shows that each
        // slider acts on its own group.
        Assert.False(sound.IsMuted(group == Constant.SoundGroupName.Music ? Constant.SoundGroupName.UISound : Constant.SoundGroupName.Music));
    }

    [Fact]
    public void Pressing_the_music_switch_at_its_ends_mutes_and_unmutes_through_the_input_path()
    {
        var form = Open();
        var slider = form.m_MusicSlider!;
        var box = slider.RectTransform.WorldRect;

        // Presses 4 units inside the edge, not on it. The slider must still come to rest at
        // exactly 0, and at exactly 1 for the other end.
        _hub.Host.Click(box.X + 4, box.Center.Y);
        _hub.RunFrames(1);
        Assert.Equal((0f, true, "Desligado"), (slider.Value, GameEntry.Sound!.IsMuted(Constant.SoundGroupName.Music), form.m_MusicState!.Text));
        _hub.Host.Click(box.X + box.Width - 4, box.Center.Y);
        _hub.RunFrames(1);
        Assert.Equal((1f, false, "Ligado"), (slider.Value, GameEntry.Sound!.IsMuted(Constant.SoundGroupName.Music), form.m_MusicState!.Text));
    }

    /// <summary>
    /// Most keys share their name with the config switch, but rating_us_display reads
    /// rating_display, so the switch cannot be derived from the key's name. The key none and the
    /// undefined value 9 have no switch.
    /// </summary>
    [Theory]
    [InlineData(EnumSettingKey.facebook_display, "facebook_display")]
    [InlineData(EnumSettingKey.google_display, "google_display")]
    [InlineData(EnumSettingKey.sound_display, "sound_display")]
    [InlineData(EnumSettingKey.support_display, "support_display")]
    [InlineData(EnumSettingKey.language_display, "language_display")]
    [InlineData(EnumSettingKey.rating_us_display, "rating_display")]
    [InlineData(EnumSettingKey.logout_display, "logout_display")]
    [InlineData(EnumSettingKey.delete_account_display, "delete_account_display")]
    [InlineData(EnumSettingKey.none, null)]
    [InlineData((EnumSettingKey)9, null)]
    public void Each_key_reads_its_config_switch_and_a_key_outside_the_table_stops_the_entry_at_creation(EnumSettingKey key, string? configSwitch)
    {
        // Both states are tried, so an entry that ignored its switch would fail one of the two
        // rounds.
        foreach (var on in new[] { true, false })
        {
            AccountFixtures.UseConfig((configSwitch ?? "facebook_display", on));
            var canvas = Ui.CreateCanvas(_hub.World, "Entries", 5);
            // Failures of earlier hooks are dropped, so the checks below count only those of this
            // entry.
            _hub.World.ClearHookFailures();
            // The key is set in the callback of AddComponent because the component looks it up
            // while it is being created.
            var entry = Ui.CreateRect(canvas.Owner, "Entry").Owner.AddComponent<SettingDisplayBase>(d => d.m_SettingKey = key);
            if (configSwitch is null)
            {
                // The world records an exception thrown by a hook instead of passing it on, so it
                // is read from there as the inner exception. The switch's state plays no part for
                // such a key, so one round is enough.
                Assert.IsType<ArgumentOutOfRangeException>(Assert.Single(_hub.World.HookFailures).InnerException);
                return;
            }
            Assert.Equal(configSwitch, SettingDisplayBase.ConfigSwitchOf(key));
            Assert.Equal(on, entry.Owner.ActiveSelf);
            Assert.Empty(_hub.World.HookFailures);
        }
    }

    [Fact]
    public void The_support_entry_opens_the_support_dialog_over_the_form_and_the_close_button_closes_the_form()
    {
        var form = Open();
        _hub.Click(form.m_SupportButton!);
        _hub.RunUntil(() => _hub.UI.HasUIForm(EnumUIForm.DialogSupportForm));
        Assert.True(_hub.UI.HasUIForm(EnumUIForm.SettingForm));
        // The dialog lies over the form, so it is closed before the form's own close button is
        // pressed.
        _hub.UI.GetUIForm(EnumUIForm.DialogSupportForm)!.Close(true);
        _hub.RunFrames(1);

        _hub.Click(form.m_ReturnButton!);
        _hub.RunUntil(() => !_hub.UI.HasUIForm(EnumUIForm.SettingForm));
    }

    [Fact]
    public void The_shipped_config_shows_every_entry_but_language_and_rating_and_hidden_entries_leave_no_gap()
    {
        var form = Open();
        // Children come in hierarchy order, so the comparison fixes the order of the entries as
        // well as which ones are shown.
        var shown = form.Owner.Find("Panel/Entries")!.Transform.Children.Where(c => c.Owner.ActiveSelf).Select(c => c.Owner.Name);
        Assert.Equal(["SupportEntry", "FacebookLinkEntry", "GoogleLinkEntry", "LogoutEntry", "DeleteAccountEntry"], shown);
        Assert.True(form.m_MusicSlider!.Owner.ActiveInHierarchy && form.m_UISoundSlider!.Owner.ActiveInHierarchy);
        var logout = form.m_LogoutButton!.RectTransform.WorldRect;
        var google = form.Owner.Find("Panel/Entries/GoogleLinkEntry")!.GetComponent<RectTransform>()!.WorldRect;
        // Google and logout are neighbours among the shown entries and must sit at the same
        // height, within half a unit, which holds only if hidden entries take no place in the
        // layout.
        Assert.Equal(google.Y, logout.Y, 0.5f);
    }
}
