using System.Globalization;
using Trovala.Audio;
using Trovala.Engine.Text;
using Trovala.Engine.UI;
using Trovala.Framework.Events;
using Trovala.Shell;
using Trovala.Shell.Forms;
using Trovala.Shell.GameEvents;
using Trovala.Shell.Hub;

namespace Trovala.Lobby.Account;

/// <summary>
/// The settings form (40200): music and interface sounds as two-position switches, the player's name and id, and
/// the entries (support, account links, logout, deletion), each shown or hidden by its config switch. The logout and
/// deletion entries do their work through their own components; the form's bindings on them do nothing.
/// </summary>
public sealed class SettingsForm : UGuiFormExtension
{
    public Button? m_ReturnButton;
    public Label? m_NameText;
    public Label? m_IdText;
    public Slider? m_MusicSlider;
    public Slider? m_UISoundSlider;
    public Label? m_MusicState;
    public Label? m_UISoundState;
    public Button? m_SupportButton;
    public Button? m_LogoutButton;
    public Button? m_DeleteAccountButton;

    protected override void OnInit(object? userData)
    {
        base.OnInit(userData);
        m_ReturnButton?.OnClick.AddUniqueListener(OnReturn);
        m_MusicSlider?.OnValueChanged.AddUniqueListener(OnMusicSliderChanged);
        m_UISoundSlider?.OnValueChanged.AddUniqueListener(OnUISoundSliderChanged);
        m_SupportButton?.OnClick.AddUniqueListener(OnSupport);
        m_LogoutButton?.OnClick.AddUniqueListener(OnLogoutEntry);
        m_DeleteAccountButton?.OnClick.AddUniqueListener(OnDeleteAccountEntry);
        m_MusicSlider?.SetValueWithoutNotify(SliderValueOf(Constant.SoundGroupName.Music));
        m_UISoundSlider?.SetValueWithoutNotify(SliderValueOf(Constant.SoundGroupName.UISound));
        RefreshStates();
    }

    protected override void OnOpen(object? userData)
    {
        base.OnOpen(userData);
        // A link made from this form brings the account's name with the next player record.
        Subscribe(OnGetSelfPlayerDataEventArgs.EventId, OnPlayerFetched);
        ShowPlayer();
    }

    private void OnPlayerFetched(object sender, GameEventArgs e) => ShowPlayer();

    private void ShowPlayer()
    {
        var me = GameEntry.User?.MySelf;
        if (m_NameText is not null)
            m_NameText.Text = string.IsNullOrEmpty(me?.Name) ? LobbyTexts.Get(LobbyTexts.Player) : me.Name;
        if (m_IdText is not null)
            m_IdText.Text = AccountTexts.Format(AccountTexts.PlayerId, (me?.Id ?? 0).ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>A scene control may set the music volume; nothing in the game does.</summary>
    public void OnMusicVolumeChanged(float volume) => GameEntry.Sound?.SetVolume(Constant.SoundGroupName.Music, volume);

    /// <summary>A scene control may set the interface-sound volume; nothing in the game does.</summary>
    public void OnUISoundVolumeChanged(float volume) => GameEntry.Sound?.SetVolume(Constant.SoundGroupName.UISound, volume);

    private void OnMusicSliderChanged(float value)
    {
        SetMuteFromSlider(Constant.SoundGroupName.Music, value);
        RefreshStates();
    }

    private void OnUISoundSliderChanged(float value)
    {
        SetMuteFromSlider(Constant.SoundGroupName.UISound, value);
        RefreshStates();
    }

    private void RefreshStates()
    {
        if (m_MusicState is not null) m_MusicState.Text = StateText(Constant.SoundGroupName.Music);
        if (m_UISoundState is not null) m_UISoundState.Text = StateText(Constant.SoundGroupName.UISound);
    }

    private static string StateText(string soundGroupName) =>
        AccountTexts.Get(SliderValueOf(soundGroupName) == 1f ? AccountTexts.On : AccountTexts.Off);

    /// <summary>Only the switch's "on" end (exactly 1) unmutes; anywhere else mutes.</summary>
    public static void SetMuteFromSlider(string soundGroupName, float value) =>
        GameEntry.Sound?.Mute(soundGroupName, value != 1f);

    private static float SliderValueOf(string soundGroupName) =>
        GameEntry.Sound is { } sound && !sound.IsMuted(soundGroupName) ? 1f : 0f;

    private void OnReturn() => Close();

    private static void OnSupport() => GameEntry.UI?.OpenUIForm(EnumUIForm.DialogSupportForm);

    private static void OnLogoutEntry() { }

    private static void OnDeleteAccountEntry() { }
}
