namespace Trovala.Lobby.Account;

/// <summary>Which switch of the config's lobby-setting object shows a settings entry (see <see cref="SettingDisplayBase"/>).</summary>
public enum EnumSettingKey
{
    none = 0,
    facebook_display = 1,
    google_display = 2,
    sound_display = 3,
    support_display = 4,
    language_display = 5,
    rating_us_display = 6,
    logout_display = 7,
    delete_account_display = 8,
}
